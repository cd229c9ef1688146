using System.Numerics;
using Vessaro.Run;

namespace Vessaro.Windows;

/// <summary>
/// Where the mini-map draws a depth: every cell of the 4 by 4 grid that holds a room, the block of them
/// centred in the frame and scaled to fit it inside a margin, never larger than a 3 by 3 block would be
/// drawn. A cell is <see cref="CellShare"/> of the step between cells, so the links between rooms keep
/// the rest of the step and stay long enough to read. Grid x (pos div 4) runs right and grid y (pos mod 4)
/// up, as the rooms stand in the world.
/// </summary>
public readonly record struct MiniMapLayout(float Pitch, float Cell, Vector2 Offset)
{
    /// <summary>Frame units kept clear inside the frame's edge (the current room's mark reaches into it).</summary>
    public const float Margin = 18f;

    /// <summary>The largest step between cells: a block of three in the frame of 300.</summary>
    public const float MaxPitch = 84f;

    public const float CellShare = 0.56f;

    /// <summary>The layout of the rooms at <paramref name="cells"/> in a frame of <paramref name="frame"/> units.</summary>
    public static MiniMapLayout Fit(IEnumerable<int> cells, Vector2 frame)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var pos in cells)
        {
            var (x, y) = Grid(pos);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        if (minX > maxX) return new MiniMapLayout(MaxPitch, MaxPitch * CellShare, Vector2.Zero);
        var pitch = MathF.Min(MaxPitch, MathF.Min((frame.X - 2 * Margin) / (maxX - minX + 1), (frame.Y - 2 * Margin) / (maxY - minY + 1)));
        pitch = MathF.Max(pitch, 0f);
        return new MiniMapLayout(pitch, pitch * CellShare, new Vector2(-(minX + maxX) * pitch / 2f, -(minY + maxY) * pitch / 2f));
    }

    public static (int x, int y) Grid(int pos) => (pos / GameMapCtrl.GridSize, pos % GameMapCtrl.GridSize);

    /// <summary>The middle of a cell, from the middle of the frame.</summary>
    public Vector2 CentreOf(int pos)
    {
        var (x, y) = Grid(pos);
        return Offset + new Vector2(x * Pitch, y * Pitch);
    }

    /// <summary>Whether two cells share a side, and so may be linked.</summary>
    public static bool Adjacent(int a, int b)
    {
        var (ax, ay) = Grid(a);
        var (bx, by) = Grid(b);
        return Math.Abs(ax - bx) + Math.Abs(ay - by) == 1;
    }
}
