using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Which pixels of an image are fully opaque, one bit each in 8x8-pixel cells, so a quad that shows only
/// such pixels (a floor tile, a backdrop) can be drawn without blending: the software rasteriser then
/// writes its pixels without reading back what lies under them, which is most of the cost of a
/// full-screen floor. Per pixel, not per cell: atlases keep a transparent seam of a pixel or two around
/// each sprite, which would spoil every cell at a sprite's edge.
/// </summary>
internal sealed class OpaqueCells
{
    public const int Cell = 8;

    /// <summary>Bit (row * 8 + column) of a cell is set when that pixel of the cell is opaque.</summary>
    private readonly ulong[] bits;
    private readonly int columns;
    private readonly int width;
    private readonly int height;

    private OpaqueCells(ulong[] bits, int columns, int width, int height)
    {
        this.bits = bits;
        this.columns = columns;
        this.width = width;
        this.height = height;
    }

    /// <summary>The opaque pixels of an image of <paramref name="w"/> by <paramref name="h"/> pixels (rows from the top); null when none is opaque.</summary>
    public static OpaqueCells? Of(XColor[] pixels, int w, int h) =>
        pixels.Length < w * h ? null : Of(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), w, h);

    /// <summary>The opaque pixels of an image given as RGBA bytes.</summary>
    public static OpaqueCells? Of(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) return null;
        var columns = (w + Cell - 1) / Cell;
        var rows = (h + Cell - 1) / Cell;
        var bits = new ulong[columns * rows];
        var any = false;
        for (var y = 0; y < h; y++)
        {
            var rowOf = y / Cell * columns;
            var shift = y % Cell * Cell;
            for (var x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] != 255) continue;
                bits[rowOf + x / Cell] |= 1UL << (shift + x % Cell);
                any = true;
            }
        }
        if (!any) return null;
        var cells = new OpaqueCells(bits, columns, w, h);
        if (w >= CoreSide && h >= CoreSide) cells.Core = cells.FindCore();
        return cells;
    }

    /// <summary>Images smaller than this on a side are not searched for a <see cref="Core"/>: none is drawn large enough to gain by it.</summary>
    public const int CoreSide = 64;

    /// <summary>
    /// A rectangle of the image (pixels, both ends included) whose pixels are all opaque, found by trimming rows and
    /// columns off the edges that are not (an atlas image's transparent margin, a backdrop's soft rim); null when the
    /// trim leaves nothing whole or the image is small.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? Core { get; private set; }

    private (int X0, int Y0, int X1, int Y1)? FindCore()
    {
        int l = 0, t = 0, r = width - 1, b = height - 1;
        while (l <= r && t <= b)
        {
            var trimmed = false;
            if (!CoversPixels(l, t, r, t)) { t++; trimmed = true; }
            if (t <= b && !CoversPixels(l, b, r, b)) { b--; trimmed = true; }
            if (t <= b && !CoversPixels(l, t, l, b)) { l++; trimmed = true; }
            if (l <= r && t <= b && !CoversPixels(r, t, r, b)) { r--; trimmed = true; }
            if (!trimmed) break;
        }
        if (r - l + 1 < CoreSide / 2 || b - t + 1 < CoreSide / 2 || !CoversPixels(l, t, r, b)) return null;
        return (l, t, r, b);
    }

    /// <summary>
    /// True when every pixel filtering may read for this rectangle of the image (in pixels from the top-left,
    /// one pixel around it included) is opaque.
    /// </summary>
    public bool Covers(float x, float y, float w, float h)
    {
        if (w <= 0f || h <= 0f) return false;
        return CoversPixels((int)MathF.Floor(x) - 1, (int)MathF.Floor(y) - 1, (int)MathF.Ceiling(x + w), (int)MathF.Ceiling(y + h));
    }

    /// <summary>
    /// True when every pixel from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>,
    /// <paramref name="y1"/>), both included, is opaque; the rectangle is first clamped to the image, as
    /// sampling beyond an edge reads the edge.
    /// </summary>
    public bool CoversPixels(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(width - 1, x1);
        y1 = Math.Min(height - 1, y1);
        if (x1 < x0 || y1 < y0) return false;
        for (var cy = y0 / Cell; cy <= y1 / Cell; cy++)
        {
            var rowLo = Math.Max(y0 - cy * Cell, 0);
            var rowHi = Math.Min(y1 - cy * Cell, Cell - 1);
            for (var cx = x0 / Cell; cx <= x1 / Cell; cx++)
            {
                var colLo = Math.Max(x0 - cx * Cell, 0);
                var colHi = Math.Min(x1 - cx * Cell, Cell - 1);
                var need = Need(colLo, colHi, rowLo, rowHi);
                if ((bits[cy * columns + cx] & need) != need) return false;
            }
        }
        return true;
    }

    /// <summary>The bits of the columns <paramref name="colLo"/>..<paramref name="colHi"/> on the rows <paramref name="rowLo"/>..<paramref name="rowHi"/> of a cell.</summary>
    private static ulong Need(int colLo, int colHi, int rowLo, int rowHi)
    {
        if (colLo == 0 && colHi == Cell - 1 && rowLo == 0 && rowHi == Cell - 1) return ulong.MaxValue;
        var row = ((1UL << (colHi - colLo + 1)) - 1) << colLo;
        var need = 0UL;
        for (var r = rowLo; r <= rowHi; r++) need |= row << (r * Cell);
        return need;
    }
}
