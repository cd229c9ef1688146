using FontStashSharp.Interfaces;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Counts the glyphs the font library has drawn that came out with ink, over any font reader, so the
/// window's benchmark marks can say that text is being drawn and from which font. Each glyph is drawn once
/// into the glyph page, so the count costs a look over the glyph's pixels once.
/// </summary>
internal sealed class InkCount
{
    private int count;

    public int Count => Volatile.Read(ref count);

    public IFontLoader Over(IFontLoader inner) => new Loader(inner, this);

    private sealed class Loader(IFontLoader inner, InkCount ink) : IFontLoader
    {
        public IFontSource Load(byte[] data) => new Source(inner.Load(data), ink);
    }

    private sealed class Source(IFontSource font, InkCount ink) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            font.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => font.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            font.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            font.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
            for (var y = 0; y < outHeight; y++)
                if (buffer.AsSpan(startIndex + y * outStride, outWidth).IndexOfAnyExcept((byte)0) >= 0)
                {
                    Interlocked.Increment(ref ink.count);
                    return;
                }
        }

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            font.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void Dispose() => font.Dispose();
    }
}
