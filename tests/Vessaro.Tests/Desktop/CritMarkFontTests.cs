/*
 * Loads the same shipped font bytes twice, once through the plain StbTrueTypeSharp loader and once
 * through CritMarkFont, and compares the two at three sizes. Glyph boxes are checked first, then
 * the burst's rasterized pixels, and last a sample of characters that must match in both faces.
 */
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using FontStashSharp.Interfaces;
using Vessaro.Desktop.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Desktop;

/// <summary>The floating numbers' face: its "c" is a critical-hit burst standing with the digits; the rest is the shipped font.</summary>
public sealed class CritMarkFontTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, FontLibrary.DefaultFontFile));

    /// <summary>
    /// Packs the out values into a tuple, so one Assert.Equal can compare the advance and the whole
    /// box.
    /// </summary>
    private static (int advance, int x0, int y0, int x1, int y1) Metrics(IFontSource font, int glyph, float size)
    {
        font.GetGlyphMetrics(glyph, size, out var advance, out var x0, out var y0, out var x1, out var y1);
        return (advance, x0, y0, x1, y1);
    }

    [Theory]
    [InlineData(18f)]
    [InlineData(46f)]
    [InlineData(96f)]
    public void The_numbers_face_draws_its_c_as_a_burst_as_tall_as_the_digits_and_every_other_character_as_the_font_does(float size)
    {
        using var plain = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Shipped);
        using var numbers = new CritMarkFont().Load(Shipped);

        var letter = plain.GetGlyphId('c')!.Value;
        var mark = numbers.GetGlyphId(FontFaces.CritMark)!.Value;
        Assert.NotEqual(letter, mark);
        var zero = Metrics(plain, plain.GetGlyphId('0')!.Value, size);
        var burst = Metrics(numbers, mark, size);
        var digitHeight = zero.y1 - zero.y0;
        // The letter stands at the x-height; the burst is a square reaching past the digits' top and bottom, centred on them.
        Assert.True(burst.y1 - burst.y0 > digitHeight, $"the mark is {burst.y1 - burst.y0} px tall, the digits {digitHeight}");
        Assert.Equal(burst.x1 - burst.x0, burst.y1 - burst.y0);
        // Boxes have whole-pixel edges, so centres can fall on halves: 0 to 13 centres on 6.5, -1
        // to 15 on 7, and that 0.5 passes.
        Assert.InRange((burst.y0 + burst.y1) / 2f - (zero.y0 + zero.y1) / 2f, -1f, 1f);
        Assert.True(burst.advance > burst.x1, "the mark touches the digit after it");

        int w = burst.x1 - burst.x0, h = burst.y1 - burst.y0;
        var pixels = new byte[w * h];
        // Starts at offset 0 with a stride of w, so the rows are packed without gaps, as At's y *
        // w + x expects.
        numbers.RasterizeGlyphBitmap(mark, size, pixels, 0, w, h, w);
        byte At(int x, int y) => pixels[y * w + x];
        Assert.Equal(255, At(w / 2, h / 2));                                            // a solid heart
        // The OR is 0 only when all four corners are empty.
        Assert.Equal(0, At(0, 0) | At(w - 1, 0) | At(0, h - 1) | At(w - 1, h - 1));     // spikes, not a disc
        // Looks one pixel in from the top and left edges, so a spike's faint tip may leave the
        // outermost row blank.
        Assert.True(At(w / 2, 1) > 0 && At(1, h / 2) > 0, "the spikes do not reach the box's edges");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Assert.InRange(At(x, y) - At(w - 1 - x, y), -40, 40);                  // even on both sides

        foreach (var ch in "0123456789+-a")
        {
            var id = plain.GetGlyphId(ch);
            Assert.Equal(id, numbers.GetGlyphId(ch));
            // A character missing from both faces passes on equal null ids and has no metrics to
            // compare.
            if (id is { } g) Assert.Equal(Metrics(plain, g, size), Metrics(numbers, g, size));
        }
    }
}
