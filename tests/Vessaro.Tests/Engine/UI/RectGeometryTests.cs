/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into world
 * rectangles, and how the canvas scales to the window and converts points. No frame is stepped:
 * the tests set properties and read the geometry straight back, so it must be up to date right
 * after a write. Many tests use the 400x200 parent from Pair, which spans -200 to 200 and -100 to
 * 100; expected values follow from those edges.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

/// <summary>
/// World.Reset replaces state that is shared by the whole process. xUnit does not run the tests of
/// one collection in parallel, so they can't reset it under each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class RectGeometryTests
{
    /// <summary>A 400x200 parent centred at the origin (pivot in the middle) and one child.</summary>
    private static (RectTransform parent, RectTransform child) Pair()
    {
        // Comes first, so that the two nodes are created in the fresh world.
        World.Reset();
        var parent = (RectTransform)GameObject.CreateRect("Parent").transform;
        parent.sizeDelta = new Vector2(400, 200);
        var child = (RectTransform)GameObject.CreateRect("Child").transform;
        child.SetParent(parent, false);
        return (parent, child);
    }

    private static RectF WorldRect(RectTransform rt) => rt.WorldBounds();

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rectangle (x0, y0, x1, y1)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10, 20, 100, 50, 10, 20, 110, 70)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -10, -10, -40, -60, -190, -80, 170, 60)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 5, -5, 50, 50, -195, 45, -145, 95)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0, 0, -20, 30, -190, -15, 190, 15)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0, 0, 10, 10, 190, -100, 200, -90)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 0, 0, 0, 0, -200, -100, 0, 100)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x0, float y0, float x1, float y1)
    {
        // The size is the anchor span plus sizeDelta, and the pivot lands on the anchor point plus
        // anchoredPosition. Fourth case: 400 - 40 = 360 by 200 - 60 = 140, centred on (-10,-10),
        // gives x -190 to 170 and y -80 to 60. Fifth case: the top-left corner goes to (-200 + 5,
        // 100 - 5), and 50x50 hangs down from there.
        var (_, child) = Pair();
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        child.anchoredPosition = new Vector2(posX, posY);
        // The case data holds two corners, while RectF takes a corner and a size.
        Assert.Equal(new RectF(x0, y0, x1 - x0, y1 - y0), WorldRect(child));
    }

    [Fact]
    public void Offsets_set_the_insets_of_a_stretched_child()
    {
        var (_, child) = Pair();
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // Offsets are measured from the anchor corners inwards: the left edge is -200 + 10 = -190,
        // the bottom -100 + 20 = -80, and the size 400 - 10 - 30 = 360 by 200 - 20 - 40 = 140.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new RectF(-190, -80, 360, 140), WorldRect(child));
        // The size delta is offsetMax minus offsetMin, so two insets show up as a negative number.
        Assert.Equal(new Vector2(-40, -60), child.sizeDelta);
    }

    [Fact]
    public void A_parent_resize_keeps_insets_of_stretched_children_and_corner_offsets_of_anchored_ones()
    {
        var (parent, stretched) = Pair();
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        stretched.sizeDelta = new Vector2(-20, -20);
        var corner = (RectTransform)GameObject.CreateRect("Corner").transform;
        corner.SetParent(parent, false);
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(30, 30);
        corner.anchoredPosition = new Vector2(-5, -5);
        var grandchild = (RectTransform)GameObject.CreateRect("Grand").transform;
        grandchild.SetParent(stretched, false);
        grandchild.anchorMin = Vector2.Zero;
        grandchild.anchorMax = Vector2.One;
        grandchild.sizeDelta = Vector2.Zero;

        // The parent grows after the children are in place, and nothing is called to refresh them.
        // Its edges are now at 500 and 300 from the centre.
        parent.sizeDelta = new Vector2(1000, 600);

        Assert.Equal(new RectF(-490, -290, 980, 580), WorldRect(stretched));
        // Fills its parent without insets, so it only matches if the resize is passed on through
        // two levels.
        Assert.Equal(new RectF(-490, -290, 980, 580), WorldRect(grandchild));
        // Its top-right corner stays 5 inside the corner (500,300), at (495,295); minus the size
        // of 30 that is (465,265).
        Assert.Equal(new RectF(465, 265, 30, 30), WorldRect(corner));
        Assert.Equal(new Vector2(-5, -5), corner.anchoredPosition);
    }

    [Fact]
    public void Writing_local_position_moves_the_anchored_position_with_it()
    {
        var (_, child) = Pair();
        child.anchorMin = child.anchorMax = new Vector2(0, 0);
        child.localPosition = new Vector3(-150, -60, 0);
        // The local position counts from the centre of the parent and the anchored one from its
        // lower left corner at (-200,-100): -150 + 200 = 50 and -60 + 100 = 40.
        Assert.Equal(new Vector2(50, 40), child.anchoredPosition);
        child.position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(200, 100), child.anchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_the_world_corners()
    {
        var (_, child) = Pair();
        child.sizeDelta = new Vector2(100, 50);
        child.localScale = new Vector3(2, 2, 1);
        child.localRotationZ = 90;
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Bottom-left of the unrotated rectangle (-50,-25) doubled and turned a quarter to the left.
        Assert.Equal(50f, corners[0].X, 3);
        Assert.Equal(-100f, corners[0].Y, 3);
        // The turned rectangle spans 50 to each side and 100 up and down. Without the rotation the
        // two answers would be the other way round.
        Assert.True(child.ContainsWorldPoint(new Vector2(40, 90)));
        Assert.False(child.ContainsWorldPoint(new Vector2(90, 40)));
    }

    [Fact]
    public void An_instance_under_another_parent_keeps_its_anchored_position_and_size_delta()
    {
        World.Reset();
        var template = GameObject.CreateTemplate("Cell", rect: true);
        var rt = (RectTransform)template.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(80, 40);
        rt.anchoredPosition = new Vector2(10, -10);
        var parent = (RectTransform)GameObject.CreateRect("List").transform;
        parent.sizeDelta = new Vector2(300, 500);

        // The template has no parent, so its world position means nothing for the copy; the anchor
        // values are what must carry over.
        var copy = (RectTransform)SceneObject.Instantiate(template, parent).transform;

        Assert.Equal(new Vector2(10, -10), copy.anchoredPosition);
        Assert.Equal(new Vector2(80, 40), copy.sizeDelta);
        // The top-left corner of the list is (-150,250). Adding (10,-10) gives (-140,240), and the
        // height of 40 puts the bottom at 200.
        Assert.Equal(new RectF(-140, 200, 80, 40), copy.WorldBounds());
    }

    [Theory]
    [InlineData(1920, 1080, Canvas.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1280, 720, Canvas.ScreenMatchMode.Expand, 0f, 0.6666667f)]
    [InlineData(2560, 1080, Canvas.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1920, 1200, Canvas.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1920, 1200, Canvas.ScreenMatchMode.Shrink, 0f, 1.1111112f)]
    [InlineData(2560, 1080, Canvas.ScreenMatchMode.MatchWidthOrHeight, 0f, 1.3333334f)]
    [InlineData(2560, 1080, Canvas.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(3840, 2160, Canvas.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2f)]
    [InlineData(1920, 540, Canvas.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    public void The_canvas_scales_its_reference_size_with_the_window(int width, int height, Canvas.ScreenMatchMode mode, float match, float scale)
    {
        // Scale comes from the ratios of the window to 1920x1080. Expand takes the smaller one:
        // for 2560x1080 that is 1, not 1.3333. Shrink takes the larger: 1200 / 1080 = 1.1111. The
        // match value goes from width at 0 to height at 1 and blends by powers: 1920x540 at 0.5
        // has ratios 1 and 0.5 and gives the root of 0.5, 0.7071, where a plain average would be
        // 0.75.
        World.Reset();
        var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        canvas.screenMatchMode = mode;
        canvas.matchWidthOrHeight = match;
        canvas.UpdateLayout(width, height);
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(width / scale, canvas.rectTransform.rect.Width, 2);
        // Whatever the scale, the canvas must cover the window exactly, since scaling up the local
        // size undoes the division.
        Assert.Equal(new RectF(0, 0, width, height), canvas.rectTransform.WorldBounds());
    }

    [Fact]
    public void Screen_and_canvas_local_points_convert_both_ways_around_the_centre()
    {
        World.Reset();
        var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        canvas.UpdateLayout(1280, 720); // scale 2/3
        Assert.Equal(Vector2.Zero, canvas.ScreenToCanvasLocal(new Vector2(640, 360)));
        // The lower right corner is (640,-360) from the centre in pixels; divided by 2/3 that is
        // (960,-540) in canvas units.
        var local = canvas.ScreenToCanvasLocal(new Vector2(1280, 0));
        Assert.Equal(960f, local.X, 3);
        Assert.Equal(-540f, local.Y, 3);
        var back = canvas.CanvasLocalToScreen(new Vector2(-960, 540));
        Assert.Equal(0f, back.X, 3);
        Assert.Equal(720f, back.Y, 3);

        // A camera that maps world metres to pixels at 100 px per metre around the screen centre.
        Vector2 WorldToScreen(Vector3 w) => new(640 + w.X * 100, 360 + w.Y * 100);
        // The point (2,-1) lands on pixel (840,260), which is (200,-100) from the centre, and
        // dividing by 2/3 gives (300,-150).
        var p = canvas.WorldToCanvasLocal(WorldToScreen, new Vector3(2, -1, 0));
        Assert.Equal(300f, p.X, 3);
        Assert.Equal(-150f, p.Y, 3);
    }
}
