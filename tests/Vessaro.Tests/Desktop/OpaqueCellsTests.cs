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
    [InlineData(0, 0, 8, 8, true)]       // a tile of opaque cells
    [InlineData(0, 0, 15, 16, true)]     // its filtering border stays in opaque cells
    [InlineData(0, 0, 16, 16, false)]    // the border reaches the cell of the see-through pixel
    [InlineData(16, 9, 6, 6, true)]      // under that pixel's cell
    [InlineData(17, 3, 4, 2, false)]     // around that pixel
    [InlineData(24, 0, 8, 16, false)]    // half transparent
    [InlineData(0, 0, 0, 8, false)]      // nothing to draw
    public void A_region_is_opaque_only_when_every_pixel_filtering_reads_is(float x, float y, float w, float h, bool opaque) =>
        Assert.Equal(opaque, Image().Covers(x, y, w, h));

    [Fact]
    public void An_image_with_no_opaque_cell_keeps_no_cells()
    {
        var pixels = new XColor[16 * 16];
        Array.Fill(pixels, new XColor(255, 255, 255, 255));
        for (var i = 0; i < 16; i++) pixels[i * 16 + i] = pixels[i * 16 + 15 - i] = default; // a cross through every cell
        Assert.Null(OpaqueCells.Of(pixels, 16, 16));
    }
}
