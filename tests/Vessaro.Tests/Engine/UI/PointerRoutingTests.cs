/*
 * Feeds made-up presses, moves and releases to the interface and checks which nodes receive which
 * events: hit testing, clicks, hover, drags and selection. Tests build nodes, set the input and
 * call Step to have it routed, then compare a click counter or an event log with the expected
 * result. Input set between two steps is seen together by the next one, so a press, a move and a
 * release that must count separately each need their own step. Questions about the pointer go to
 * the static EventSystem.current, which belongs to the scene built last. Choosy and DragOnly are
 * small handlers that show who wins a drag.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class PointerRoutingTests
{
    /// <summary>A button at (100,100)-(300,200) on a canvas; returns the click counter.</summary>
    private static (UiFixture ui, Button button, Func<int> clicks) ButtonScene()
    {
        var ui = new UiFixture();
        var rt = ui.Box("Button", 100, 100, 200, 100);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        var count = 0;
        button.onClick.AddListener(() => count++);
        // The counter is handed out as a function because a plain int would be copied here, while
        // still 0.
        return (ui, button, () => count);
    }

    /// <summary>
    /// The ways a window can lie over the button. ModalBlocker is the window just as it is built,
    /// so it has no case in the switch below.
    /// </summary>
    public enum Cover { None, ModalBlocker, GroupAlphaZero, GroupNotBlocking, BlockerWithoutRaycastTarget, HiddenBlocker }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.ModalBlocker, 0)]
    [InlineData(Cover.GroupAlphaZero, 0)]
    [InlineData(Cover.GroupNotBlocking, 1)]
    [InlineData(Cover.BlockerWithoutRaycastTarget, 1)]
    [InlineData(Cover.HiddenBlocker, 1)]
    public void What_lies_on_top_decides_whether_the_button_under_it_is_clicked(Cover cover, int expectedClicks)
    {
        var (ui, _, clicks) = ButtonScene();
        if (cover != Cover.None)
        {
            // A full-screen window over the button, with a transparent background.
            var window = ui.Box("Window", 0, 0, 1920, 1080);
            var bg = window.gameObject.AddComponent<Image>();
            // Being invisible does not let the pointer through: in the ModalBlocker case this
            // clear image still takes the tap.
            bg.color = Color.clear;
            switch (cover)
            {
                // Alpha 0 hides the group but it goes on taking the pointer, so 0 clicks are
                // expected. Letting the pointer through takes blocksRaycasts, as in the next case.
                case Cover.GroupAlphaZero: window.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
                case Cover.GroupNotBlocking: window.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
                case Cover.BlockerWithoutRaycastTarget: bg.raycastTarget = false; break;
                case Cover.HiddenBlocker: window.gameObject.SetActive(false); break;
            }
        }
        ui.Tap(150, 150);
        Assert.Equal(expectedClicks, clicks());
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_its_children_too()
    {
        var (ui, _, clicks) = ButtonScene();
        var window = ui.Box("Window", 0, 0, 1920, 1080);
        window.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The panel has no group of its own and its image would take the tap, so the click gets
        // through only if the setting of the window applies to its children as well.
        ui.ImageBox("Panel", window, 0, 0, 1920, 1080);
        ui.Tap(150, 150);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_non_interactable_group_keeps_the_button_from_clicking_but_still_takes_the_pointer()
    {
        var (ui, button, clicks) = ButtonScene();
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Tap(150, 150);
        Assert.Equal(0, clicks());
        // The pointer must still count as over the interface, or a tap on a disabled button would
        // fall through to whatever lies behind it.
        Assert.True(EventSystem.current.IsPointOverInterface(new Vector2(150, 150)));
    }

    [Theory]
    [InlineData(150, 150, 150, 150, 1)] // press and release on the button
    [InlineData(150, 150, 280, 190, 1)] // release elsewhere on the same button
    [InlineData(150, 150, 500, 500, 0)] // release outside
    [InlineData(500, 500, 150, 150, 0)] // press outside, release on it
    public void Click_needs_press_and_release_on_the_same_node(float px, float py, float rx, float ry, int expected)
    {
        // The second case moves 130 across and 40 up and still clicks, so distance alone does not
        // cancel a press; what counts is that the release lands on the same button. The last case
        // shows that a release on the button is worth nothing without a press there.
        var (ui, _, clicks) = ButtonScene();
        ui.Input.Press(px, py);
        ui.Step();
        ui.Input.Move(rx, ry);
        ui.Step();
        ui.Input.Release();
        ui.Step();
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks_but_a_cancel_does_not()
    {
        var (ui, _, clicks) = ButtonScene();
        ui.Input.Press(150, 150); ui.Step();
        // This step has the pointer outside the button while still held down. It must suspend the
        // click, not drop it, since the next move comes back.
        ui.Input.Move(900, 900); ui.Step();
        ui.Input.Move(160, 160); ui.Step();
        ui.Input.Release(); ui.Step();
        Assert.Equal(1, clicks());

        ui.Input.Press(150, 150); ui.Step();
        ui.Input.Cancel(); ui.Step();
        // The counter runs on from the first half, so 1 here means that the cancelled press added
        // nothing.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_the_topmost_sibling_wins()
    {
        var (ui, button, clicks) = ButtonScene();
        // An icon inside the button: it has no handler, so the button takes the click.
        ui.ImageBox("Icon", button.transform, 10, 10, 50, 50);
        ui.Tap(120, 120);
        Assert.Equal(1, clicks());

        // A later sibling drawn over the button takes the pointer instead.
        var log = EventLog.On(new List<string>(), ui.ImageBox("Over", ui.Root, 100, 100, 50, 50).rectTransform);
        ui.Tap(120, 120);
        Assert.Equal(1, clicks());
        // The filter leaves out selection and hover events, which are not the subject here. The
        // click counter staying at 1 shows that the button got nothing from this tap.
        Assert.Equal(["Over:down", "Over:up", "Over:click"], log.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")));
    }

    [Fact]
    public void A_mask_clips_the_hit_test_of_what_lies_outside_it()
    {
        var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        // The item covers x 100 to 200 and y 250 to 350 on screen, while the viewport ends at y
        // 300. Its upper half is therefore cut off.
        var log = EventLog.On(new List<string>(), ui.ImageBox("Item", viewport, 0, 150, 100, 100).rectTransform);

        ui.Tap(150, 320); // on the item, above the viewport
        Assert.Empty(log);
        ui.Tap(150, 280); // on the item, inside the viewport
        Assert.Contains("Item:click", log);
    }

    [Fact]
    public void Hover_enters_and_exits_each_node_of_the_chain_below_the_common_parent()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 1000, 1000);
        var a = ui.ImageBox("A", panel, 0, 0, 100, 100).rectTransform;
        var b = ui.ImageBox("B", panel, 200, 0, 100, 100).rectTransform;
        var log = EventLog.On(new List<string>(), panel, a, b);
        // Hover needs a mouse; the steps below only move it and never press.
        ui.Input.mousePresent = true;

        ui.Input.mousePosition = new Vector2(50, 50); ui.Step();
        // The panel has no image, so it is entered merely as an ancestor of A, and after it: the
        // order runs from the inside out.
        Assert.Equal(["A:enter", "Panel:enter"], log);
        // Empties the same list instead of replacing it, because the logging handlers go on
        // writing to this one.
        log.Clear();
        ui.Input.mousePosition = new Vector2(250, 50); ui.Step();
        // The panel is the parent of both A and B, so moving from one to the other must neither
        // leave nor enter it.
        Assert.Equal(["A:exit", "B:enter"], log);
        log.Clear();
        ui.Input.mousePosition = new Vector2(1500, 50); ui.Step();
        Assert.Equal(["B:exit", "Panel:exit"], log);
    }

    [Fact]
    public void A_touch_enters_on_press_and_exits_after_release()
    {
        var ui = new UiFixture();
        var log = EventLog.On(new List<string>(), ui.ImageBox("A", ui.Root, 0, 0, 100, 100).rectTransform);
        ui.Tap(50, 50);
        // Compared without a filter, so the order counts too: selection and hover come before the
        // press is reported, and hover ends after the click, since a lifted finger is no longer
        // anywhere.
        Assert.Equal(["A:select", "A:enter", "A:down", "A:up", "A:click", "A:exit"], log);
    }

    [Fact]
    public void Dragging_begins_past_the_threshold_then_sends_deltas_and_ends_on_release()
    {
        var ui = new UiFixture();
        var log = EventLog.On(new List<string>(), ui.ImageBox("Handle", ui.Root, 0, 0, 400, 400).rectTransform);

        ui.Input.Press(100, 100); ui.Step();
        // 4 across and 3 up make a distance of 5.
        ui.Input.Move(104, 103); ui.Step(); // 5 px: below the threshold
        ui.Input.Move(124, 103); ui.Step();
        ui.Input.Move(124, 133); ui.Step();
        ui.Input.Release(); ui.Step();

        // The first drag arrives in the same step as beginDrag and carries the movement of that
        // step, 124 - 104 = 20, not the 24 since the press. The handle takes its own drag, so its
        // press survives and it is clicked before the drag ends.
        Assert.Equal(["Handle:select", "Handle:enter", "Handle:down", "Handle:beginDrag", "Handle:drag20,0", "Handle:drag0,30",
            "Handle:up", "Handle:click", "Handle:endDrag", "Handle:exit"], log);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_press_of_the_child()
    {
        var ui = new UiFixture();
        var list = ui.ImageBox("List", ui.Root, 0, 0, 400, 400).rectTransform;
        var dragLog = new List<string>();
        list.gameObject.AddComponent<DragOnly>().log = dragLog;
        var clicks = 0;
        var button = ui.ImageBox("Cell", list, 0, 0, 100, 100).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);

        ui.Input.Press(50, 50); ui.Step();
        // Moves up 40 but stays inside the 100x100 cell. The release is thus over the button, and
        // the missing click can only come from the list having taken the drag.
        ui.Input.Move(50, 90); ui.Step();
        ui.Input.Release(); ui.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "end"], dragLog);
    }

    [Theory]
    [InlineData(false, "List")]
    [InlineData(true, "Cell")]
    public void A_selective_handler_that_declines_drags_leaves_them_to_its_parent(bool cellTakesDrags, string dragged)
    {
        var ui = new UiFixture();
        var list = ui.ImageBox("List", ui.Root, 0, 0, 400, 400).rectTransform;
        var log = new List<string>();
        list.gameObject.AddComponent<DragOnly>().log = log;
        var cell = ui.ImageBox("Cell", list, 0, 0, 100, 100).gameObject.AddComponent<Choosy>();
        cell.takesDrags = cellTakesDrags;
        // Both handlers write to one list, so it shows the order of their calls across the two
        // nodes.
        cell.log = log;

        ui.Input.Press(50, 50); ui.Step();
        ui.Input.Move(50, 90); ui.Step();
        ui.Input.Release(); ui.Step();

        // If the cell declines, the list begins the drag and the cell gets its up at once, before
        // the first drag event, and no click. If the cell takes it, the list hears nothing: no
        // begin or end appears, as Choosy implements neither interface.
        Assert.Equal(dragged == "List" ? ["down", "begin", "up", "drag", "end"] : ["down", "cell drag", "up", "click"], log);
    }

    private sealed class Choosy : Component, ISelectiveEventHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        [NonSerialized] public List<string> log = new();
        public bool takesDrags;
        /// <summary>
        /// Implementing IDragHandler is not enough to get drags: a false answer here makes the
        /// search go on to the parent. Other events are accepted whatever takesDrags says.
        /// </summary>
        public bool Handles(Type eventInterface) => eventInterface != typeof(IDragHandler) || takesDrags;
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnDrag(PointerEventData e) => log.Add("cell drag");
    }

    /// <summary>
    /// Has no press or click handler, so what it receives comes from drags alone.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        [NonSerialized] public List<string> log = new();
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Fact]
    public void Pointer_over_interface_is_known_per_frame_for_the_world_input()
    {
        var (ui, _, _) = ButtonScene();
        ui.Input.Press(150, 150); ui.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        // The first press must end before the next, so that the second one at (800,800), where
        // nothing lies, is a new press with a fresh hit test.
        ui.Input.Release(); ui.Step();
        ui.Input.Press(800, 800); ui.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Pressing_elsewhere_deselects_and_pressing_a_selectable_selects_it()
    {
        var ui = new UiFixture();
        var log = EventLog.On(new List<string>(), ui.ImageBox("A", ui.Root, 0, 0, 100, 100).rectTransform);
        ui.Tap(50, 50);
        Assert.Equal("A", EventSystem.current.currentSelectedGameObject?.name);
        ui.Tap(900, 900);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // The filter matches "select" and "deselect" alike. One of each shows that the tap on
        // empty space selected nothing in place of A.
        Assert.Equal(["A:select", "A:deselect"], log.Where(e => e.Contains("select")));
    }

    [Fact]
    public void A_higher_sorting_canvas_is_hit_before_a_lower_one_created_later()
    {
        var ui = new UiFixture();
        // Both canvases have a box under (50,50), and the other canvas is made later. This order
        // must outweigh the order of creation.
        ui.Canvas.sortingOrder = 5;
        var topLog = EventLog.On(new List<string>(), ui.ImageBox("Top", ui.Root, 0, 0, 100, 100).rectTransform);
        var other = GameObject.CreateRect("Lower").AddComponent<Canvas>();
        var lowLog = EventLog.On(new List<string>(), ui.ImageBox("Low", other.transform, 0, 0, 100, 100).rectTransform);
        ui.Tap(50, 50);
        Assert.Contains("Top:click", topLog);
        Assert.Empty(lowLog);
    }

    [Fact]
    public void Two_fingers_press_and_release_two_buttons_independently()
    {
        var ui = new UiFixture();
        var log = EventLog.On(new List<string>(),
            ui.ImageBox("Stick", ui.Root, 0, 0, 400, 400).rectTransform,
            ui.ImageBox("Skill", ui.Root, 1500, 0, 200, 200).rectTransform);

        ui.Input.Press(100, 100, finger: 0); ui.Step();
        // Finger 0 is still down here, so each finger needs its own record of what it pressed.
        ui.Input.Press(1600, 100, finger: 1); ui.Step();
        ui.Input.Release(finger: 1); ui.Step();
        Assert.Equal(["Stick:down", "Skill:down", "Skill:up", "Skill:click"], log.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")));
        // Lifting finger 1 must not disturb what is known about finger 0.
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));

        ui.Input.Release(finger: 0); ui.Step();
        // The log still holds the earlier up and click of Skill; skipping those two leaves what
        // finger 0 added.
        Assert.Equal(["Stick:up", "Stick:click"], log.Where(e => e.EndsWith("up") || e.EndsWith("click")).Skip(2));
    }

    [Fact]
    public void Routing_sees_the_input_of_the_same_frame_even_when_the_canvas_came_before_the_input_source()
    {
        // Built by hand instead of through UiFixture, because the order matters here: the canvas
        // must exist before the input source is installed.
        var world = World.Reset();
        var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        var button = UiFixture.Box("B", canvas.transform, 0, 0, 100, 100);
        button.gameObject.AddComponent<Image>();
        var clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var input = Vessaro.Engine.Input.SyntheticInputSource.InstallOn(world);

        input.Press(50, 50);
        world.Step();
        // Checked after a single step. If the canvas read the pointer before the source had
        // updated it, the press would show up one frame late.
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        input.Release();
        world.Step();
        Assert.Equal(1, clicks);
    }
}
