using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Drive;

/// <summary>
/// Finds a way on foot between two points of the world: a grid search over the cells a body of the hero's
/// size fits in, tested against the colliders that block walking.
/// </summary>
public sealed class Navigator
{
    public const float Cell = 0.4f;
    // The hero's body is a capsule standing on its feet (0.56 wide, 0.9 tall): two circles cover it.
    public const float BodyRadius = 0.31f;
    public static readonly float[] BodyHeights = { 0.3f, 0.6f };
    public const float Margin = 3f;

    private readonly int blockMask;

    public Navigator()
    {
        blockMask = 0;
        foreach (var layer in new[] { "wall", "Wall2", "Box" })
        {
            var i = LayerMask.NameToLayer(layer);
            if (i >= 0) blockMask |= 1 << i;
        }
    }

    public bool Blocked(Vector2 feet)
    {
        foreach (var h in BodyHeights)
            if (Physics2D.OverlapCircle(feet + new Vector2(0, h), BodyRadius, blockMask) != null) return true;
        return false;
    }

    /// <summary>Whether a straight walk from a to b is clear.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-3f) return true;
        var steps = (int)MathF.Ceiling(len / (Cell * 0.5f));
        for (var i = 1; i <= steps; i++)
            if (Blocked(a + d * (i / (float)steps))) return false;
        return true;
    }

    /// <summary>The next point to walk toward on the way from <paramref name="from"/> to <paramref name="to"/>, or the goal itself when no way is found.</summary>
    public Vector2 NextStep(Vector2 from, Vector2 to)
    {
        if (Clear(from, to)) return to;
        var path = FindPath(from, to);
        if (path == null || path.Count == 0) return to;
        // The farthest waypoint still in plain sight.
        var next = path[0];
        foreach (var p in path)
        {
            if (!Clear(from, p)) break;
            next = p;
        }
        return next;
    }

    private List<Vector2>? FindPath(Vector2 from, Vector2 to)
    {
        var min = Vector2.Min(from, to) - new Vector2(Margin);
        var max = Vector2.Max(from, to) + new Vector2(Margin);
        var w = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        var h = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        if (w * h > 40000) return null;
        Vector2 At(int x, int y) => min + new Vector2(x * Cell, y * Cell);
        (int, int) Of(Vector2 p) => ((int)MathF.Round((p.X - min.X) / Cell), (int)MathF.Round((p.Y - min.Y) / Cell));
        var start = Of(from);
        var goal = Of(to);
        var blocked = new sbyte[w, h];
        bool Free(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return false;
            if ((x, y) == goal || (x, y) == start) return true;
            if (blocked[x, y] == 0) blocked[x, y] = (sbyte)(Blocked(At(x, y)) ? 1 : -1);
            return blocked[x, y] < 0;
        }
        var came = new Dictionary<(int, int), (int, int)>();
        var cost = new Dictionary<(int, int), float> { [start] = 0 };
        var open = new PriorityQueue<(int x, int y), float>();
        open.Enqueue(start, 0);
        var dirs = new (int dx, int dy, float c)[] { (1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1), (1, 1, 1.414f), (1, -1, 1.414f), (-1, 1, 1.414f), (-1, -1, 1.414f) };
        var found = false;
        var budget = 20000;
        while (open.Count > 0 && budget-- > 0)
        {
            var c = open.Dequeue();
            if (c == goal) { found = true; break; }
            foreach (var (dx, dy, step) in dirs)
            {
                var n = (c.x + dx, c.y + dy);
                if (!Free(n.Item1, n.Item2)) continue;
                if (dx != 0 && dy != 0 && (!Free(c.x + dx, c.y) || !Free(c.x, c.y + dy))) continue;
                var g = cost[c] + step;
                if (cost.TryGetValue(n, out var old) && old <= g) continue;
                cost[n] = g;
                came[n] = c;
                var hx = n.Item1 - goal.Item1;
                var hy = n.Item2 - goal.Item2;
                open.Enqueue(n, g + MathF.Sqrt(hx * hx + hy * hy));
            }
        }
        if (!found) return null;
        var path = new List<Vector2>();
        var cur = goal;
        while (cur != start)
        {
            path.Add(At(cur.Item1, cur.Item2));
            cur = came[cur];
        }
        path.Reverse();
        return path;
    }
}
