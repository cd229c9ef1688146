using Vessaro.Desktop.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

public sealed class OpaqueCellsTests
{
    /// <summary>A 32x16 image: opaque but for one see-through pixel at (20, 4); the right 8 columns are half transparent.</summary>
    private static OpaqueCells Image()
    {
        var pixels = new XColor[32 * 16];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 32; x++)
                pixels[y * 32 + x] = x >= 24 ? new XColor(60, 60, 60, 128) : new XColor(200, 100, 50, 255);
        pixels[4 * 32 + 20] = new XColor(0, 0, 0, 250);
        return OpaqueCells.Of(pixels, 32, 16)!;
    }

    [Theory]
    [InlineData(0, 0, 8, 8, true)]       // a tile of opaque pixels
    [InlineData(0, 0, 19, 16, true)]     // its filtering border stops just short of the see-through pixel
    [InlineData(0, 0, 20, 16, false)]    // the border reaches it
    [InlineData(16, 6, 6, 6, true)]      // under it, in the same cell
    [InlineData(19, 4, 1, 1, false)]     // beside it
    [InlineData(22, 0, 2, 16, false)]    // the border reaches the half transparent columns
    [InlineData(24, 0, 8, 16, false)]    // half transparent
    [InlineData(0, 0, 0, 8, false)]      // nothing to draw
    public void A_region_is_opaque_only_when_every_pixel_filtering_reads_is(float x, float y, float w, float h, bool opaque) =>
        Assert.Equal(opaque, Image().Covers(x, y, w, h));

    [Theory]
    [InlineData(0, 0, 19, 15, true)]     // up to the see-through pixel, both ends included
    [InlineData(20, 4, 20, 4, false)]    // the see-through pixel alone
    [InlineData(-5, -5, 3, 3, true)]     // beyond the edge reads the edge
    [InlineData(21, 0, 40, 15, false)]   // clamped, still reaches the half transparent columns
    [InlineData(5, 5, 4, 4, false)]      // an empty rectangle
    public void A_rectangle_of_pixels_is_opaque_only_when_each_of_them_is(int x0, int y0, int x1, int y1, bool opaque) =>
        Assert.Equal(opaque, Image().CoversPixels(x0, y0, x1, y1));

    [Fact]
    public void An_image_with_no_opaque_pixel_keeps_nothing()
    {
        var pixels = new XColor[16 * 16];
        Array.Fill(pixels, new XColor(128, 128, 128, 128));
        Assert.Null(OpaqueCells.Of(pixels, 16, 16));
        pixels[3 * 16 + 5] = new XColor(255, 255, 255, 255);
        Assert.True(OpaqueCells.Of(pixels, 16, 16)!.CoversPixels(5, 3, 5, 3));
    }

    [Theory]
    // name, quad left, right, bottom, top (target pixels), texel rectangle read: x0, x1, y0, y1
    [InlineData("one texel to one pixel reads only its rectangle", 0f, 1280f, 0f, 720f, 2, 1281, 2, 721)]
    [InlineData("magnified twice, the first centre reads the texel before", 0f, 2560f, 0f, 720f, 1, 642, 2, 721)]
    [InlineData("an edge snapped onto a centre reads beside it", 0.501f, 1280f, 0f, 720f, 1, 1281, 2, 721)]
    [InlineData("off the target, only the centres on it count", -640f, 640f, 0f, 720f, 642, 1281, 2, 721)]
    public void A_quad_along_the_axes_samples_the_texels_around_the_centres_it_covers(string what, float left, float right, float bottom, float top, int x0, int x1, int y0, int y1)
    {
        var uv = new Vessaro.Engine.Rendering.RectF(2, 2, 1280, 720);
        var corners = (bl: new System.Numerics.Vector2(left, bottom), br: new System.Numerics.Vector2(right, bottom), tr: new System.Numerics.Vector2(right, top), tl: new System.Numerics.Vector2(left, top));
        Assert.True(SampledTexels.Of(corners.bl, corners.br, corners.tr, corners.tl, uv, 1280, 720, out var ax0, out var ay0, out var ax1, out var ay1), what);
        Assert.True((x0, x1, y0, y1) == (ax0, ax1, ay0, ay1), $"{what}: read {ax0}..{ax1}, {ay0}..{ay1}");
    }

    [Theory]
    // name, image width, height, transparent margin, soft rim beyond it, a hole in the middle, the core found (x0, y0, x1, y1) or none
    [InlineData("a transparent margin is trimmed", 96, 80, 2, 0, false, "2,2,93,77")]
    [InlineData("so is a half transparent rim within it", 96, 80, 2, 3, false, "5,5,90,74")]
    [InlineData("a see-through pixel inside leaves no core", 96, 80, 2, 0, true, "")]
    [InlineData("a small image is not searched", 48, 48, 2, 0, false, "")]
    public void An_images_opaque_core_is_what_its_rim_leaves_whole(string what, int w, int h, int margin, int rim, bool hole, string core)
    {
        var pixels = new XColor[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                pixels[y * w + x] = edge < margin ? XColor.Transparent : edge < margin + rim ? new XColor(40, 40, 40, 128) : new XColor(90, 160, 30, 255);
            }
        if (hole) pixels[h / 2 * w + w / 3] = new XColor(0, 0, 0, 200);
        var found = OpaqueCells.Of(pixels, w, h)!.Core;
        Assert.True(core == (found is { } c ? $"{c.X0},{c.Y0},{c.X1},{c.Y1}" : ""), $"{what}: {found}");
    }
}
