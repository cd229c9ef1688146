using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Which 8-pixel cells of an image are fully opaque, so a quad that shows only such cells (a floor tile, a
/// backdrop) can be drawn without blending: the software rasteriser then writes its pixels without reading
/// back what lies under them, which is most of the cost of a full-screen floor.
/// </summary>
internal sealed class OpaqueCells
{
    public const int Cell = 8;

    private readonly bool[] opaque;
    private readonly int columns;
    private readonly int width;
    private readonly int height;

    private OpaqueCells(bool[] opaque, int columns, int width, int height)
    {
        this.opaque = opaque;
        this.columns = columns;
        this.width = width;
        this.height = height;
    }

    /// <summary>The cells of an image of <paramref name="w"/> by <paramref name="h"/> pixels (rows from the top); null when none is opaque.</summary>
    public static OpaqueCells? Of(XColor[] pixels, int w, int h) =>
        pixels.Length < w * h ? null : Of(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), w, h);

    /// <summary>The cells of an image given as RGBA bytes.</summary>
    public static OpaqueCells? Of(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) return null;
        var columns = (w + Cell - 1) / Cell;
        var rows = (h + Cell - 1) / Cell;
        var cells = new bool[columns * rows];
        Array.Fill(cells, true);
        var any = false;
        for (var y = 0; y < h; y++)
        {
            var rowOf = y / Cell * columns;
            for (var x = 0; x < w; x++)
                if (rgba[(y * w + x) * 4 + 3] != 255) cells[rowOf + x / Cell] = false;
        }
        foreach (var c in cells) any |= c;
        return any ? new OpaqueCells(cells, columns, w, h) : null;
    }

    /// <summary>
    /// True when every pixel filtering may read for this rectangle of the image (in pixels from the top-left,
    /// one pixel around it included) lies in an opaque cell.
    /// </summary>
    public bool Covers(float x, float y, float w, float h)
    {
        if (w <= 0f || h <= 0f) return false;
        var x0 = Math.Max(0, (int)MathF.Floor(x) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(y) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling(x + w) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling(y + h) + 1);
        if (x1 <= x0 || y1 <= y0) return false;
        for (var cy = y0 / Cell; cy <= (y1 - 1) / Cell; cy++)
            for (var cx = x0 / Cell; cx <= (x1 - 1) / Cell; cx++)
                if (!opaque[cy * columns + cx]) return false;
        return true;
    }
}
