namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Places rectangles in a page as they come: each goes where its top would be lowest (then
/// leftmost), resting on what is there, so images of mixed heights share rows without wasting the space
/// above the short ones.
/// </summary>
internal sealed class SkylinePacker
{
    private readonly int width;
    private readonly int height;
    /// <summary>The top edge of what is placed, left to right: segments of (x, y, width) covering the page's width.</summary>
    private readonly List<(int X, int Y, int Width)> line = new();

    public SkylinePacker(int width, int height)
    {
        this.width = width;
        this.height = height;
        line.Add((0, 0, width));
    }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        var best = -1;
        var bestY = int.MaxValue;
        for (var i = 0; i < line.Count; i++)
        {
            var left = line[i].X;
            if (left + w > width) break;
            // The rectangle rests on the highest segment it spans.
            var top = 0;
            for (var j = i; j < line.Count && line[j].X < left + w; j++) top = Math.Max(top, line[j].Y);
            if (top + h > height || top >= bestY) continue;
            best = i;
            bestY = top;
        }
        if (best < 0) return false;
        x = line[best].X;
        y = bestY;
        // Its top becomes a segment; the segments it covers are cut back or dropped.
        var right = x + w;
        var k = best;
        while (k < line.Count && line[k].X < right)
        {
            var seg = line[k];
            var segRight = seg.X + seg.Width;
            if (segRight <= right) line.RemoveAt(k);
            else
            {
                line[k] = (right, seg.Y, segRight - right);
                break;
            }
        }
        line.Insert(best, (x, y + h, w));
        // Neighbours at the same height merge, so the line stays short.
        for (var i = line.Count - 1; i > 0; i--)
        {
            if (line[i].Y != line[i - 1].Y) continue;
            line[i - 1] = (line[i - 1].X, line[i - 1].Y, line[i - 1].Width + line[i].Width);
            line.RemoveAt(i);
        }
        return true;
    }
}
