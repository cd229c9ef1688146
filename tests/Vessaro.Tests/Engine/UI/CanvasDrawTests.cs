/*
 * Checks what a canvas puts in its draw list: the order of the commands, their clips, their alpha
 * and the screen size they are laid out for. Each test builds a small tree through a new
 * UiFixture, draws it and compares the resulting commands. Flat colours serve as labels, so a list
 * of colours shows which graphics were drawn and in what order. Clipping is also checked against
 * the raycast targets, since a graphic that is masked away must not take hits either.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class CanvasDrawTests
{
    [Fact]
    public void Layers_draw_in_tree_order_with_later_siblings_on_top_and_inactive_nodes_left_out()
    {
        var ui = new UiFixture();
        var hp = ui.Box("HpTips", 0, 0, 10, 10);
        var main = ui.Box("MainUI", 0, 0, 10, 10);
        var child = ui.Box("ChildUI", 0, 0, 10, 10);
        ui.ImageBox("toast", main, 0, 0, 5, 5).color = Color.red;
        ui.ImageBox("bar", hp, 0, 0, 5, 5).color = Color.green;
        ui.ImageBox("window", child, 0, 0, 5, 5).color = Color.blue;
        ui.ImageBox("hidden", child, 0, 0, 5, 5).gameObject.SetActive(false);
        // Moves ChildUI between HpTips and MainUI, so the tree order is green, blue, red although
        // MainUI was created before ChildUI. Without the move, red would come before blue.
        child.SetSiblingIndex(1);

        var colours = ui.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal([Color.green, Color.blue, Color.red], colours);
    }

    [Fact]
    public void Masks_put_their_clip_on_what_lies_below_and_nested_masks_intersect()
    {
        var ui = new UiFixture();
        var outer = ui.ImageBox("Outer", ui.Root, 100, 100, 300, 300);
        outer.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Positions are relative to the parent, so Inner spans 300 to 600 on screen while Outer
        // spans 100 to 400. Their overlap, 300 to 400 on both axes, is the clip expected for the
        // text.
        var inner = UiFixture.Box("Inner", outer.transform, 200, 200, 300, 300);
        inner.gameObject.AddComponent<RectMask2D>();
        ui.ImageBox("A", outer.transform, 0, 0, 10, 10);
        UiFixture.With<Text>(UiFixture.Box("B", inner, 0, 0, 100, 30)).text = "hi";

        var commands = ui.Draw().Commands;
        Assert.Equal(2, commands.Count); // the mask's own graphic is hidden
        Assert.Equal(new RectF(300, 300, 100, 100), Assert.Single(commands, c => c.Kind == DrawKind.Text).Clip);
        Assert.Equal(new RectF(100, 100, 300, 300), Assert.Single(commands, c => c.Kind == DrawKind.Quad).Clip);
    }

    [Fact]
    public void A_graphic_wholly_outside_its_masks_is_neither_drawn_nor_hit_but_one_that_overlaps_is()
    {
        var ui = new UiFixture();
        var viewport = UiFixture.Box("Viewport", ui.Root, 100, 100, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        ui.ImageBox("inside", viewport, 50, 50, 20, 20).color = Color.red;
        // The viewport ends at x = 300 on screen. This box runs from 295 to 315, so a part stays
        // visible, while the next one starts at 500 and shares nothing with the viewport.
        ui.ImageBox("straddling", viewport, 195, 50, 20, 20).color = Color.green;
        ui.ImageBox("outside", viewport, 400, 50, 20, 20).color = Color.blue;
        ui.ImageBox("unmasked", ui.Root, 900, 900, 20, 20).color = Color.white;

        Assert.Equal([Color.red, Color.green, Color.white], ui.Draw().Commands.Select(c => c.Color));
        var targets = new List<RaycastEntry>();
        CanvasWalker.CollectTargets(ui.Canvas, targets);
        Assert.DoesNotContain(targets, t => t.Graphic.name == "outside");
        Assert.Contains(targets, t => t.Graphic.name == "straddling");
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var ui = new UiFixture();
        var window = ui.Box("Window", 0, 0, 100, 100);
        window.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = ui.ImageBox("Panel", window, 0, 0, 50, 50);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var own = ui.ImageBox("Own", window, 0, 0, 50, 50);
        var g = own.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.8f;
        // Cuts Own off from the window's 0.5, so it keeps 0.8. Panel has no such flag and gets 0.5
        // * 0.5 = 0.25.
        g.ignoreParentGroups = true;
        Assert.Equal([0.25f, 0.8f], ui.Draw().Commands.Select(c => c.Color.a));

        // At zero alpha Panel yields no command at all, rather than a transparent one, while Own
        // still draws because it ignores the window's group.
        window.GetComponent<CanvasGroup>()!.alpha = 0f;
        Assert.Equal([0.8f], ui.Draw().Commands.Select(c => c.Color.a));
    }

    [Fact]
    public void Canvases_join_the_screen_drawables_while_enabled_and_a_sorting_canvas_draws_its_own_part()
    {
        var ui = new UiFixture();
        var registry = DrawRegistry.Of(ui.World);
        Assert.Contains(ui.Canvas, registry.Screen);

        var overlay = ui.Box("Overlay", 0, 0, 100, 100);
        ui.ImageBox("top", overlay, 0, 0, 10, 10).color = Color.red;
        var nested = overlay.gameObject.AddComponent<Canvas>();
        // From here the overlay's subtree belongs to the nested canvas: the root's list leaves it
        // out, and it appears only when the nested canvas is drawn itself.
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        ui.ImageBox("base", ui.Root, 0, 0, 10, 10).color = Color.blue;

        Assert.Equal([Color.blue], ui.Draw().Commands.Select(c => c.Color));
        var own = new DrawList();
        nested.Draw(own, 1920, 1080);
        Assert.Equal([Color.red], own.Commands.Select(c => c.Color));
        Assert.Contains(nested, registry.Screen);

        // Switching off the root's object must also take the nested canvas out of the registry,
        // though its own object was not touched.
        ui.Canvas.gameObject.SetActive(false);
        Assert.DoesNotContain(ui.Canvas, registry.Screen);
        Assert.DoesNotContain(nested, registry.Screen);
    }

    [Fact]
    public void The_draw_pass_uses_the_screen_size_it_is_given()
    {
        var ui = new UiFixture();
        var corner = ui.ImageBox("Corner", ui.Root, 0, 0, 10, 10).rectTransform;
        // Anchors and pivot at one pin the box's top right corner to that of the screen. At half
        // scale the 10 unit box is 5 pixels wide, so it starts at 960 - 5 = 955 and 540 - 5 = 535.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.anchoredPosition = Vector2.Zero;
        var list = new DrawList();
        ui.Canvas.Draw(list, 960, 540); // scale 0.5
        Assert.Equal(Quad.FromRect(new RectF(955, 535, 5, 5)), list.Commands[0].Corners);
    }
}
