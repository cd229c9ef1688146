using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Vessaro.Engine.UI;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Loads a font whose <see cref="FontFaces.CritMark"/> is a critical-hit burst instead of the letter: a
/// spiked star as tall as the digits and centred on them, drawn as a glyph's coverage, so it takes the
/// text's colour and outline like any other character. Every other character is the font's own.
/// </summary>
internal sealed class CritMarkFont(IFontLoader inner) : IFontLoader
{
    /// <summary>The glyph id the burst answers to, beyond any real font's glyph count.</summary>
    internal const int BurstGlyph = 0x7FFF0000;

    /// <summary>The burst's height over the digits' height: its spikes reach a little past them.</summary>
    internal const float Reach = 1.3f;

    private const int Spikes = 8;
    private const float InnerRadius = 0.42f, ShortSpike = 0.76f;
    private const int Samples = 4;

    /// <summary>Over the font reader a face uses when it is given none.</summary>
    public CritMarkFont() : this(Reader()) { }

    /// <summary>The font reader a face uses when it is given none, with the same settings.</summary>
    internal static IFontLoader Reader() => new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings
    {
        KernelWidth = FontSystemDefaults.KernelWidth,
        KernelHeight = FontSystemDefaults.KernelHeight,
        UseOldRasterizer = FontSystemDefaults.StbTrueTypeUseOldRasterizer,
    });

    public IFontSource Load(byte[] data) => new Source(inner.Load(data));

    private sealed class Source(IFontSource font) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            font.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => codepoint == FontFaces.CritMark ? BurstGlyph : font.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        {
            if (glyphId != BurstGlyph)
            {
                font.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
                return;
            }
            // Measured on the digit zero: the burst stands where the number's figures stand.
            var zero = font.GetGlyphId('0');
            int za = (int)MathF.Ceiling(fontSize * 0.55f), zx0 = 0, zy0 = -(int)(fontSize * 0.7f), zx1 = za, zy1 = 0;
            if (zero is { } z) font.GetGlyphMetrics(z, fontSize, out za, out zx0, out zy0, out zx1, out zy1);
            var size = Math.Max(1, (int)MathF.Round((zy1 - zy0) * Reach));
            var middle = (zy0 + zy1) / 2f;
            var bearing = Math.Max(0, zx0);
            x0 = bearing;
            x1 = bearing + size;
            y0 = (int)MathF.Round(middle - size / 2f);
            y1 = y0 + size;
            // A gap before the first digit, so the spikes never touch it.
            advance = x1 + Math.Max(Math.Max(bearing, za - zx1), Math.Max(1, (int)MathF.Round(fontSize * 0.06f)));
        }

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            if (glyphId == BurstGlyph) DrawBurst(buffer, startIndex, outWidth, outHeight, outStride);
            else font.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
        }

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            previousGlyphId == BurstGlyph || glyphId == BurstGlyph ? 0 : font.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void Dispose() => font.Dispose();
    }

    /// <summary>The burst's coverage over a box of <paramref name="width"/> by <paramref name="height"/> bytes, rows from the top.</summary>
    internal static void DrawBurst(byte[] buffer, int start, int width, int height, int stride)
    {
        Span<float> xs = stackalloc float[Spikes * 2];
        Span<float> ys = stackalloc float[Spikes * 2];
        for (var k = 0; k < Spikes * 2; k++)
        {
            // One spike points up; the spikes between the long ones are shorter, as a spark's are.
            var radius = k % 2 == 1 ? InnerRadius : k / 2 % 2 == 1 ? ShortSpike : 1f;
            var angle = MathF.PI / 2 + k * MathF.PI / Spikes;
            xs[k] = radius * MathF.Cos(angle);
            ys[k] = radius * MathF.Sin(angle);
        }
        float hw = width / 2f, hh = height / 2f;
        for (var j = 0; j < height; j++)
            for (var i = 0; i < width; i++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (i + (sx + 0.5f) / Samples - hw) / hw;
                        var v = (hh - j - (sy + 0.5f) / Samples) / hh;
                        if (Inside(xs, ys, u, v)) hits++;
                    }
                buffer[start + j * stride + i] = (byte)(hits * 255 / (Samples * Samples));
            }
    }

    private static bool Inside(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float x, float y)
    {
        var inside = false;
        for (int a = 0, b = xs.Length - 1; a < xs.Length; b = a++)
            if ((ys[a] > y) != (ys[b] > y) && x < (xs[b] - xs[a]) * (y - ys[a]) / (ys[b] - ys[a]) + xs[a]) inside = !inside;
        return inside;
    }
}
