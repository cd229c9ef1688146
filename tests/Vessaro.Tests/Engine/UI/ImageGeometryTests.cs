/*
 * Checks the geometry an image hands to the renderer: the corners of its quads on screen and the
 * part of the texture each one shows. Most tests take the same 200 by 200 image from Scene, set
 * its type or fill, and read the quads back through Quads, which draws anew on each call. Screen y
 * grows upwards while texture rows count down from the top, so the expected texture rectangles are
 * flipped vertically. The sprite has 40 texels a side, so a stretched image shows one texel per 5
 * units.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class ImageGeometryTests
{
    private static readonly Texture Sheet = new("sheet", 256, 256);

    /// <summary>An image at (100,100)-(300,300) on screen with a 40x40 sprite taken from (20,10) of a sheet.</summary>
    private static (UiFixture ui, Image image) Scene(Vector4 border = default)
    {
        var ui = new UiFixture();
        var image = ui.ImageBox("Image", ui.Root, 100, 100, 200, 200);
        image.sprite = new Sprite("s", Sheet, new RectI(20, 10, 40, 40), new Vector2(0.5f, 0.5f), 100, border);
        return (ui, image);
    }

    private static List<DrawCommand> Quads(UiFixture ui) => ui.Draw().Commands.Where(c => c.Kind == DrawKind.Quad).ToList();

    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring corners, with the modulo closing
    /// the ring, and halves the result. A 200 by 200 square sums to 80000 and gives 40000. The
    /// absolute value makes the winding irrelevant, and a quad collapsed to a triangle still gets
    /// its true area.
    /// </summary>
    private static float Area(Quad q)
    {
        Vector2[] p = [q.BL, q.BR, q.TR, q.TL];
        var a = 0f;
        for (var i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, 1 from the right or top. The screen rectangle is
    /// given by its edges, the texture one by start and size. A quarter from the bottom covers y
    /// 100 to 150 and shows the sprite's last ten rows, 40 to 50.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 100, 100, 200, 300, 20, 10, 20, 40)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.5f, 200, 100, 300, 300, 40, 10, 20, 40)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.25f, 100, 100, 300, 150, 20, 40, 40, 10)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.25f, 100, 250, 300, 300, 20, 10, 40, 10)]
    public void Linear_fills_cut_the_rectangle_and_the_sprite_alike(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u, float v, float uw, float vh)
    {
        var (ui, image) = Scene();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var quad = Assert.Single(Quads(ui));
        Assert.Equal(Quad.FromRect(new RectF(x0, y0, x1 - x0, y1 - y0)), quad.Corners);
        Assert.Equal(new RectF(u, v, uw, vh), quad.Uv);
    }

    /// <summary>
    /// Amounts below zero count as empty. A full radial fill must come out as one plain quad, not
    /// as several pieces.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 1)]
    public void Empty_and_full_fills_draw_nothing_or_the_whole_image(float amount, int quads)
    {
        var (ui, image) = Scene();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = amount;
        Assert.Equal(quads, Quads(ui).Count);
    }

    // amount, origin (0 bottom, 1 right, 2 top, 3 left), clockwise -> side of the centre (150+100=200) that holds the fill
    [Theory]
    [InlineData(0.125f, 2, true, "right,top")]
    [InlineData(0.25f, 2, true, "right,top")]
    [InlineData(0.25f, 2, false, "left,top")]
    [InlineData(0.5f, 0, true, "left")]
    [InlineData(0.5f, 0, false, "right")]
    [InlineData(0.5f, 1, true, "bottom")]
    [InlineData(0.5f, 3, true, "top")]
    [InlineData(0.75f, 2, true, "")]
    public void Radial_fill_covers_its_share_of_the_area_on_the_side_it_sweeps(float amount, int origin, bool clockwise, string sides)
    {
        var (ui, image) = Scene();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var quads = Quads(ui);

        // The pieces must add up to the exact share, for example 0.125 * 40000 = 5000, so gaps or
        // overlaps between them would show here.
        Assert.Equal(amount * 200 * 200, quads.Sum(q => Area(q.Corners)), 1);
        var points = quads.SelectMany(q => new[] { q.Corners.BL, q.Corners.BR, q.Corners.TR, q.Corners.TL }).ToList();
        // An empty string gives no sides to check: a fill of 0.75 reaches both sides of the centre
        // on each axis, so only its area and texture points are tested.
        foreach (var side in sides.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The small tolerance lets corners lie on the centre line despite rounding.
            Func<Vector2, bool> ok = side switch
            {
                "right" => p => p.X >= 200 - 1e-3f,
                "left" => p => p.X <= 200 + 1e-3f,
                "top" => p => p.Y >= 200 - 1e-3f,
                _ => p => p.Y <= 200 + 1e-3f,
            };
            Assert.All(points, p => Assert.True(ok(p), $"{p} not on the {side}"));
        }
        // Each corner's texture point matches its place on the image.
        foreach (var q in quads)
        {
            var uv = q.UvCorners!.Value;
            // Maps the bottom right corner back to the sprite: a corner at (300, 100) must read
            // texel (60, 50). The vertical share is subtracted from one because texture rows run
            // downwards.
            Assert.Equal(20 + (q.Corners.BR.X - 100) / 200 * 40, uv.BR.X, 3);
            Assert.Equal(10 + (1 - (q.Corners.BR.Y - 100) / 200) * 40, uv.BR.Y, 3);
        }
    }

    [Fact]
    public void Sliced_image_keeps_the_border_size_and_stretches_the_middle()
    {
        var (ui, image) = Scene(border: new Vector4(10, 5, 10, 15)); // left, bottom, right, top
        image.type = Image.Type.Sliced;
        var quads = Quads(ui);

        // The pieces start at the bottom left, with the middle at index 4 and the top right last.
        // Borders keep their size of one unit per texel, and the middle takes what is left: 200 -
        // 10 - 10 = 180 wide and 200 - 5 - 15 = 180 high.
        Assert.Equal(9, quads.Count);
        var bottomLeft = quads[0];
        Assert.Equal(Quad.FromRect(new RectF(100, 100, 10, 5)), bottomLeft.Corners);
        Assert.Equal(new RectF(20, 45, 10, 5), bottomLeft.Uv);
        var middle = quads[4];
        Assert.Equal(Quad.FromRect(new RectF(110, 105, 180, 180)), middle.Corners);
        Assert.Equal(new RectF(30, 25, 20, 20), middle.Uv);
        var topRight = quads[8];
        Assert.Equal(Quad.FromRect(new RectF(290, 285, 10, 15)), topRight.Corners);
        Assert.Equal(new RectF(50, 10, 10, 15), topRight.Uv);

        image.fillCenter = false;
        Assert.Equal(8, Quads(ui).Count);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_around_the_pivot()
    {
        var (ui, image) = Scene();
        image.rectTransform.sizeDelta = new Vector2(200, 100);
        image.preserveAspect = true;
        var quad = Assert.Single(Quads(ui));
        // The square sprite shrinks to the height of 100. It stays at the left edge, x = 100,
        // because the rectangle's pivot is there; a centred pivot would move it to 150.
        Assert.Equal(Quad.FromRect(new RectF(100, 100, 100, 100)), quad.Corners);
    }

    [Fact]
    public void Colour_group_alpha_and_grey_look_reach_the_draw_command()
    {
        var (ui, image) = Scene();
        image.color = new Color(1, 0.5f, 0.5f, 0.8f);
        image.grey = true;
        ui.Root.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var quad = Assert.Single(Quads(ui));
        // The group multiplies only the alpha, 0.8 * 0.5 = 0.4. Grey travels as a separate flag
        // and leaves the colour as it was.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.4f), quad.Color);
        Assert.True(quad.Grey);
        Assert.Same(Sheet, quad.Texture);
    }

    [Fact]
    public void Raw_image_maps_its_uv_rectangle_from_the_bottom_onto_texture_rows_from_the_top()
    {
        var ui = new UiFixture();
        var raw = UiFixture.With<RawImage>(ui.Box("Preview", 0, 0, 100, 100));
        raw.texture = new Texture("target", 200, 100) { IsRenderTarget = true };
        raw.uvRect = new RectF(0.5f, 0, 0.5f, 0.25f);
        var quad = Assert.Single(Quads(ui));
        // The bottom quarter of a texture 100 rows high is rows 75 to 100, and the right half of
        // its 200 columns starts at 100.
        Assert.Equal(new RectF(100, 75, 100, 25), quad.Uv);
        Assert.True(quad.Texture!.IsRenderTarget);
    }
}
