/*
 * Checks how a scroll view moves its content: through the normalized position, by dragging, by
 * gliding or springing back after release, and by the wheel. Scene builds a view with content
 * larger than it, and the tests then send pointer input step by step and read the anchored
 * position of the content. The content hangs from the top-left corner, so it can travel 600 - 200
 * = 400 to the left and 1000 - 200 = 800 up. Its anchored x therefore runs from 0 to -400 and y
 * from 0 to 800.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class ScrollRectTests
{
    /// <summary>A 200x200 viewport at (100,100) showing a 600x1000 content anchored at its top-left.</summary>
    private static (UiFixture ui, ScrollRect scroll, RectTransform content) Scene(ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped)
    {
        var ui = new UiFixture();
        var view = ui.Box("View", 100, 100, 200, 200);
        // Draws nothing, but gives the pointer something to hit in the view; the content has no
        // image of its own.
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFixture.Box("Content", view, 0, 0, 600, 1000);
        // With anchor and pivot in the same corner, an anchored position of zero means that the
        // top-left of the content is showing.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.movementType = movement;
        return (ui, scroll, content);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, -400f, 0f)]
    [InlineData(0f, 0f, 0f, 800f)]
    [InlineData(0.5f, 0.25f, -200f, 600f)]
    [InlineData(0.25f, 0.75f, -100f, 200f)]
    public void Normalized_position_moves_the_content_and_reads_back(float x, float y, float anchoredX, float anchoredY)
    {
        // Vertical 1 is the top and 0 the bottom. For (0.5, 0.25) the content moves 0.5 * 400 =
        // 200 to the left and (1 - 0.25) * 800 = 600 up.
        var (_, scroll, content) = Scene();
        scroll.normalizedPosition = new Vector2(x, y);
        Assert.Equal(anchoredX, content.anchoredPosition.X, 2);
        Assert.Equal(anchoredY, content.anchoredPosition.Y, 2);
        Assert.Equal(x, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(y, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_no_larger_than_the_view_reads_zero_and_does_not_move_when_set()
    {
        var (_, scroll, content) = Scene();
        content.sizeDelta = new Vector2(100, 100);
        // There is no distance to scroll here, so a fraction of it has no meaning, and the answer
        // is zero on both axes although vertical 0 otherwise means the bottom.
        Assert.Equal(Vector2.Zero, scroll.normalizedPosition);
        scroll.normalizedPosition = new Vector2(0.5f, 0.5f);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_clamped_content_stops_at_its_edge()
    {
        var (ui, scroll, content) = Scene();
        scroll.horizontal = false;
        ui.Input.Press(200, 150); ui.Step();
        ui.Input.Move(200, 170); ui.Step();
        ui.Input.Move(200, 250); ui.Step();
        Assert.True(scroll.isDragging);
        // The drag counts from where it began (past the threshold, at 170).
        Assert.Equal(new Vector2(0, 80), content.anchoredPosition);
        // 80 of the 800 are scrolled away, and 1 - 80 / 800 = 0.9.
        Assert.Equal(0.9f, scroll.verticalNormalizedPosition, 3);

        // 0 - 170 would put the content at -170, but clamped content stops at 0.
        ui.Input.Move(200, 0); ui.Step(); // past the top edge
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
        ui.Input.Release(); ui.Step();
        Assert.False(scroll.isDragging);
    }

    [Fact]
    public void Elastic_content_stretches_past_its_edge_while_dragged_and_springs_back_after()
    {
        var (ui, scroll, content) = Scene(ScrollRect.MovementType.Elastic);
        // Without inertia the content has no speed of its own after release, so the way back is
        // due to the spring alone.
        scroll.inertia = false;
        ui.Input.Press(200, 250); ui.Step();
        ui.Input.Move(200, 200); ui.Step();
        ui.Input.Move(200, 150); ui.Step();
        var stretched = content.anchoredPosition.Y;
        // Dragging down from the top edge makes y negative. The range asks for a visible stretch
        // without fixing how strongly it resists.
        Assert.InRange(stretched, -99f, -1f);

        ui.Input.Release();
        for (var i = 0; i < 45; i++) ui.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void With_inertia_a_flicked_content_glides_on_and_slows_down()
    {
        var (ui, scroll, content) = Scene();
        ui.Input.Press(200, 110); ui.Step();
        // Five moves of 20 in successive steps build up a steady speed, and the release follows
        // straight after the last one.
        for (var y = 130; y <= 210; y += 20) { ui.Input.Move(200, y); ui.Step(); }
        ui.Input.Release(); ui.Step();
        var atRelease = content.anchoredPosition.Y;
        var speed0 = scroll.velocity.Y;
        for (var i = 0; i < 10; i++) ui.Step();

        Assert.True(content.anchoredPosition.Y > atRelease + 10, $"{content.anchoredPosition.Y} vs {atRelease}");
        // The lower bound shows it is still gliding after ten steps, the upper one that it has
        // lost speed.
        Assert.InRange(scroll.velocity.Y, 1f, speed0 * 0.99f);

        // Turning inertia off during the glide must stop it at the next step.
        scroll.inertia = false;
        ui.Step();
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Drag_callbacks_also_reach_another_handler_beside_the_scroll_view()
    {
        var (ui, scroll, _) = Scene();
        var log = EventLog.On(new List<string>(), (RectTransform)scroll.transform);
        ui.Input.Press(200, 150); ui.Step();
        ui.Input.Move(240, 150); ui.Step();
        ui.Input.Release(); ui.Step();
        // Searching for "rag" catches both "drag" and the capital D in "beginDrag" and "endDrag".
        // The logger sits on the same node as the scroll view, so neither may keep the events from
        // the other.
        Assert.Equal(["View:beginDrag", "View:drag40,0", "View:endDrag"], log.Where(e => e.Contains("rag")));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_mouse()
    {
        var (ui, scroll, content) = Scene();
        scroll.scrollSensitivity = 50;
        ui.Input.mousePresent = true;
        ui.Input.mousePosition = new Vector2(200, 200);
        ui.Input.Scroll(new Vector2(0, -2)); // towards the user: further down the list
        ui.Step();
        // Two notches at 50 each move the content up by 100, so a negative wheel value gives a
        // positive y.
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
    }
}
