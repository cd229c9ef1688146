/*
 * Checks the view base against a small hand-built tree, Window > Body > Ok Btn, with a probe view
 * on the root. The probe counts its OnShow calls and records the bus events it hears, which lets
 * the tests see binding and unbinding from outside. Scene builds the rig, the event bus and the
 * tree; the test that receives the rig disposes it. The last test places a separate window over
 * its layer and needs only the rig.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>Child lookup, sub-views, recorded bus handlers and click binding of the view base.</summary>
[Collection(WorldCollection.Name)]
public sealed class ViewBaseTests
{
    internal sealed class ProbeView : UIViewBase
    {
        public int shows;
        public readonly List<string> heard = new();
        public override void OnShow() => shows++;
        public void Heard(string e, object? data) => heard.Add(e);
    }

    /// <summary>
    /// The rig comes first because the objects live in its world. It is handed back undisposed,
    /// which is why callers wrap their work in using (rig).
    /// </summary>
    private static (GameRig rig, ProbeView view) Scene()
    {
        var rig = new GameRig().WithBus();
        var root = GameObject.CreateRect("Window");
        var body = GameObject.CreateRect("Body");
        body.transform.SetParent(root.transform, false);
        GameObject.CreateRect("Ok Btn").transform.SetParent(body.transform, false);
        return (rig, root.AddComponent<ProbeView>());
    }

    [Fact]
    public void Children_are_found_by_path_and_a_missing_one_is_logged_with_the_path_asked_for()
    {
        var (rig, view) = Scene();
        using (rig)
        {
            Assert.Equal("Ok Btn", view.SwapChild("Body/Ok Btn")!.name);
            Assert.True(view.HasChild("Body"));
            Assert.Null(view.SwapChild("Body/Cancel"));
            Assert.Contains("child is not find, name:Body/Cancel", rig.Log.Errors);
            // The node exists but has no text, so the result is null without an error. Together
            // with the silent HasChild below, this leaves the one error from "Body/Cancel".
            Assert.Null(view.SwapText("Body/Ok Btn"));
            Assert.False(view.HasChild("Nope"));
            Assert.Single(rig.Log.Errors);
        }
    }

    [Fact]
    public void A_sub_view_is_added_once_and_bound_again_on_every_swap()
    {
        var (rig, view) = Scene();
        using (rig)
        {
            var sub = view.SwapView<ProbeView>("Body")!;
            var again = view.SwapView<ProbeView>("Body")!;

            Assert.Same(sub, again);
            // The second swap finds the component already there and adds none, yet runs OnShow
            // again: two swaps, two shows, one component.
            Assert.Equal(2, sub.shows);
            Assert.Same(view, sub.parentClass);
            Assert.Single(sub.gameObject.GetComponents<ProbeView>());
        }
    }

    [Fact]
    public void A_click_handler_added_twice_runs_twice_and_removing_it_once_leaves_one()
    {
        var (rig, view) = Scene();
        using (rig)
        {
            var button = view.SwapChild("Body/Ok Btn")!;
            var clicks = new List<object>();
            // Kept in a variable so that adding and removing use the same delegate. The first
            // click runs it twice and the click after one removal runs it once, making three
            // entries.
            EventTriggerListener.VoidDelegate handler = go => clicks.Add(go);
            view.AddBtnClickListener(button, handler);
            view.AddBtnClickListener(button, handler);
            var listener = button.GetComponent<EventTriggerListener>()!;

            listener.onClick!(button);
            view.RemoveBtnClickListener(button, handler);
            listener.onClick!(button);

            Assert.Equal([button, button, button], clicks);
            view.ClearBtnClickListener(button);
            Assert.Null(listener.onClick);
        }
    }

    [Fact]
    public void Recorded_bus_handlers_leave_with_the_view_and_unrecorded_names_are_left_alone()
    {
        var (rig, view) = Scene();
        using (rig)
        {
            var bus = CoreMgr.events!;
            var other = new List<string>();
            // Registered on the bus directly, so the view has no record of it. Delegates to the
            // same method of the same object are equal, so the bus would drop this one if the view
            // passed on the unrecorded removal below.
            EventMgr.EventFunc outside = view.Heard;
            bus.AddEventListener(EventMsg.UPDATE_GOLDS, outside);
            view.AddEventListener(EventMsg.PLAYER_MOVE, view.Heard);
            view.AddEventListener(EventMsg.PLAYER_STOP, view.Heard);
            // A second handler under the same name: destroying the view must take off both, not
            // just one per event name.
            view.AddEventListener(EventMsg.PLAYER_STOP, (e, _) => other.Add(e));

            view.RemoveEventListener(EventMsg.UPDATE_GOLDS, view.Heard); // never recorded: the bus keeps it
            bus.DispatchEvent(EventMsg.UPDATE_GOLDS, null);
            bus.DispatchEvent(EventMsg.PLAYER_STOP, null);
            Assert.Equal([EventMsg.UPDATE_GOLDS, EventMsg.PLAYER_STOP], view.heard);

            view.Destroy();
            foreach (var name in new[] { EventMsg.PLAYER_MOVE, EventMsg.PLAYER_STOP }) bus.DispatchEvent(name, null);
            // Both lists are unchanged after the second round of events, so the recorded handlers
            // left with the view.
            Assert.Equal([EventMsg.UPDATE_GOLDS, EventMsg.PLAYER_STOP], view.heard);
            Assert.Equal([EventMsg.PLAYER_STOP], other);
            Assert.False(bus.HasListener(EventMsg.PLAYER_MOVE));
        }
    }

    [Fact]
    public void A_window_is_put_over_its_whole_layer_at_scale_one_whatever_its_template_says()
    {
        var (rig, _) = Scene();
        using (rig)
        {
            var go = GameObject.CreateRect("Window");
            var rt = (RectTransform)go.transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            // With anchors at 0 and 1 the size delta is added to the parent's size, so 40 would
            // overhang the layer by 40 on each axis and only zero covers it exactly.
            rt.sizeDelta = new Vector2(40, 40);
            rt.anchoredPosition = new Vector2(5, 5);
            rt.localScale = new Vector3(0.5f, 0.5f, 1f);
            var window = go.AddComponent<UIBaseWindow>();

            window.InitPosition();

            Assert.Equal(Vector3.One, rt.localScale);
            Assert.Equal(Vector2.Zero, rt.anchoredPosition);
            Assert.Equal(Vector2.Zero, rt.sizeDelta);
        }
    }
}
