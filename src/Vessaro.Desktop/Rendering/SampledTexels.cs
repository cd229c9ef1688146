using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The image pixels that bilinear filtering reads to draw a quad into a target. For a quad whose edges
/// follow the target's axes this is worked out from the pixel centres it covers, so an image drawn one
/// texel to one pixel reads nothing beyond its rectangle; any other quad is given a pixel of margin all round.
/// </summary>
internal static class SampledTexels
{
    /// <summary>A filter weight below this is taken as none: it is float rounding, not a texel really read.</summary>
    private const double Slack = 1.0 / 65536;

    /// <summary>The rasteriser snaps corners to a fraction of a pixel: a centre this close outside an edge may be drawn.</summary>
    private const double Snap = 1.0 / 128;

    /// <summary>
    /// The rectangle of image pixels, both ends included, read for <paramref name="uv"/> (image pixels from the
    /// top-left) drawn on corners in target pixels (origin bottom-left); false when no pixel centre is covered.
    /// </summary>
    public static bool Of(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, RectF uv, int targetWidth, int targetHeight,
        out int x0, out int y0, out int x1, out int y1)
    {
        var aligned = bl.Y == br.Y && tl.Y == tr.Y && bl.X == tl.X && br.X == tr.X && bl.X != br.X && bl.Y != tl.Y;
        if (!aligned)
        {
            x0 = (int)MathF.Floor(uv.X) - 1;
            y0 = (int)MathF.Floor(uv.Y) - 1;
            x1 = (int)MathF.Ceiling(uv.XMax);
            y1 = (int)MathF.Ceiling(uv.YMax);
            return uv.Width > 0f && uv.Height > 0f;
        }
        x0 = y0 = x1 = y1 = 0;
        // Along x the quad runs from bl (u = X) to br (u = XMax); along y from bl (v = YMax) up to tl (v = Y).
        if (!Axis(bl.X, br.X, uv.X, uv.XMax, targetWidth, out x0, out x1)) return false;
        return Axis(bl.Y, tl.Y, uv.YMax, uv.Y, targetHeight, out y0, out y1);
    }

    // In doubles: the slack is finer than a float's step at a thousand pixels.
    private static bool Axis(double from, double to, double tFrom, double tTo, int size, out int lo, out int hi)
    {
        lo = hi = 0;
        var min = Math.Min(from, to);
        var max = Math.Max(from, to);
        var first = Math.Max(0, (int)Math.Ceiling(min - 0.5 - Snap));
        var last = Math.Min(size - 1, (int)Math.Floor(max - 0.5 + Snap));
        if (last < first) return false;
        var a = Texel(first + 0.5, from, to, tFrom, tTo);
        var b = Texel(last + 0.5, from, to, tFrom, tTo);
        lo = (int)Math.Floor(Math.Min(a, b) - 0.5 + Slack);
        hi = (int)Math.Floor(Math.Max(a, b) + 0.5 - Slack);
        return true;
    }

    private static double Texel(double at, double from, double to, double tFrom, double tTo) => tFrom + (at - from) * (tTo - tFrom) / (to - from);
}
