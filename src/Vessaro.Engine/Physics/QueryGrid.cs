using System.Numerics;

namespace Vessaro.Engine.Physics;

/// <summary>
/// World-space copies of the shapes that take part, bucketed in a uniform grid, for ray casts and overlap
/// queries. Rays walk the cells in order and stop once the best hit lies before the next cell, so a cast
/// costs a handful of cells whatever the room holds.
/// </summary>
internal sealed class QueryGrid
{
    private const float CellSize = 2f;
    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 4096;

    private readonly Dictionary<long, List<Collider2D>> cells = new();
    private readonly List<Collider2D> oversize = new();
    private int stamp;

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
    private static int Cell(float v) => (int)MathF.Floor(v * InvCell);

    /// <summary>Recomputes the collider's world pieces and moves its grid entries if its cell range changed.</summary>
    public void Update(Collider2D c)
    {
        var m = c.transform.localToWorldMatrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var radiusScale = MathF.Max(sx, sy);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < c.pieceCount; i++)
        {
            var p = c.localPieces[i].Transformed(m, radiusScale);
            c.worldPieces[i] = p;
            if (p.circle)
            {
                min = Vector2.Min(min, p.center - new Vector2(p.radius));
                max = Vector2.Max(max, p.center + new Vector2(p.radius));
            }
            else
            {
                min = Vector2.Min(min, Vector2.Min(Vector2.Min(p.a, p.b), Vector2.Min(p.c, p.d)));
                max = Vector2.Max(max, Vector2.Max(Vector2.Max(p.a, p.b), Vector2.Max(p.c, p.d)));
            }
        }
        c.worldMin = min;
        c.worldMax = max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            Remove(c);
            return;
        }
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        var isOversize = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
        if (c.inGrid && c.oversize == isOversize && (isOversize || (c.cellX0 == x0 && c.cellY0 == y0 && c.cellX1 == x1 && c.cellY1 == y1))) return;
        Remove(c);
        c.inGrid = true;
        c.oversize = isOversize;
        if (isOversize)
        {
            oversize.Add(c);
            return;
        }
        c.cellX0 = x0; c.cellY0 = y0; c.cellX1 = x1; c.cellY1 = y1;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider2D>(4);
                list.Add(c);
            }
    }

    public void Remove(Collider2D c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversize)
        {
            oversize.Remove(c);
            return;
        }
        for (var x = c.cellX0; x <= c.cellX1; x++)
            for (var y = c.cellY0; y <= c.cellY1; y++)
                if (cells.TryGetValue(Key(x, y), out var list)) list.Remove(c);
    }

    // ----- rays -----

    public Collider2D? Raycast(Vector2 origin, Vector2 dir, float distance, int mask, out float hitT, out Vector2 normal)
    {
        stamp++;
        Collider2D? best = null;
        var bestT = distance;
        normal = default;
        foreach (var c in oversize) TestRay(c, origin, dir, mask, ref best, ref bestT, ref normal);

        var x = Cell(origin.X);
        var y = Cell(origin.Y);
        var stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        var stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * CellSize - origin.X) / dir.X;
        var nextY = stepY == 0 ? float.PositiveInfinity : ((y + (stepY > 0 ? 1 : 0)) * CellSize - origin.Y) / dir.Y;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var deltaY = stepY == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Y);
        while (true)
        {
            if (cells.TryGetValue(Key(x, y), out var list))
                foreach (var c in list) TestRay(c, origin, dir, mask, ref best, ref bestT, ref normal);
            var exit = MathF.Min(nextX, nextY);
            if (bestT <= exit || exit > distance) break;
            if (nextX < nextY)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                y += stepY;
                nextY += deltaY;
            }
        }
        hitT = bestT;
        return best;
    }

    private void TestRay(Collider2D c, Vector2 origin, Vector2 dir, int mask, ref Collider2D? best, ref float bestT, ref Vector2 normal)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if ((mask & (1 << (c.gameObject.layer & 31))) == 0) return;
        var t = float.PositiveInfinity;
        var n = default(Vector2);
        for (var i = 0; i < c.pieceCount; i++)
        {
            ref readonly var p = ref c.worldPieces[i];
            float pt;
            Vector2 pn;
            var inside = p.circle ? RayCircle(p, origin, dir, out pt, out pn) : RayQuad(p, origin, dir, out pt, out pn);
            if (inside) return; // a collider containing the origin is never hit
            if (pt < t)
            {
                t = pt;
                n = pn;
            }
        }
        if (t < bestT)
        {
            bestT = t;
            best = c;
            normal = n;
        }
    }

    /// <summary>Returns true when the origin is inside; otherwise <paramref name="t"/> is the entry distance or infinity.</summary>
    private static bool RayCircle(in ShapePiece p, Vector2 o, Vector2 d, out float t, out Vector2 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var s = o - p.center;
        var c = Vector2.Dot(s, s) - p.radius * p.radius;
        if (c < 0f) return true;
        var b = Vector2.Dot(s, d);
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        n = Vector2.Normalize(s + d * t);
        return false;
    }

    private static bool RayQuad(in ShapePiece p, Vector2 o, Vector2 d, out float t, out Vector2 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var inside = true;
        var ccw = Cross(p.b - p.a, p.c - p.a) >= 0f;
        Vector2 enterNormal = default;
        for (var i = 0; i < 4; i++)
        {
            var (v0, v1) = i switch { 0 => (p.a, p.b), 1 => (p.b, p.c), 2 => (p.c, p.d), _ => (p.d, p.a) };
            var edge = v1 - v0;
            var outward = ccw ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            var dist = Vector2.Dot(o - v0, outward);   // > 0: outside this edge
            var rate = Vector2.Dot(d, outward);
            if (dist > 0f) inside = false;
            if (MathF.Abs(rate) < 1e-12f)
            {
                if (dist > 0f) return false;
                continue;
            }
            var at = -dist / rate;
            if (rate < 0f)
            {
                if (at > enter)
                {
                    enter = at;
                    enterNormal = outward;
                }
            }
            else if (at < leave) leave = at;
        }
        if (inside) return true;
        if (enter > leave || enter < 0f) return false;
        t = enter;
        n = Vector2.Normalize(enterNormal);
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ----- overlaps -----

    public void Overlap(Vector2 center, float radius, int mask, List<Collider2D> results)
    {
        stamp++;
        foreach (var c in oversize) TestOverlap(c, center, radius, mask, results);
        int x0 = Cell(center.X - radius), y0 = Cell(center.Y - radius), x1 = Cell(center.X + radius), y1 = Cell(center.Y + radius);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider)
        {
            foreach (var list in cells.Values)
                foreach (var c in list) TestOverlap(c, center, radius, mask, results);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                if (cells.TryGetValue(Key(x, y), out var list))
                    foreach (var c in list) TestOverlap(c, center, radius, mask, results);
    }

    private void TestOverlap(Collider2D c, Vector2 center, float radius, int mask, List<Collider2D> results)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if ((mask & (1 << (c.gameObject.layer & 31))) == 0) return;
        if (c.worldMin.X > center.X + radius || c.worldMax.X < center.X - radius || c.worldMin.Y > center.Y + radius || c.worldMax.Y < center.Y - radius) return;
        if (Touches(c, center, radius)) results.Add(c);
    }

    /// <summary>Whether a circle (a point at radius 0) touches any of the collider's world pieces.</summary>
    public static bool Touches(Collider2D c, Vector2 center, float radius)
    {
        for (var i = 0; i < c.pieceCount; i++)
        {
            ref readonly var p = ref c.worldPieces[i];
            if (p.circle)
            {
                var r = p.radius + radius;
                if (Vector2.DistanceSquared(center, p.center) <= r * r) return true;
            }
            else if (QuadDistanceSquared(p, center) <= radius * radius) return true;
        }
        return false;
    }

    private static float QuadDistanceSquared(in ShapePiece p, Vector2 q)
    {
        var ccw = Cross(p.b - p.a, p.c - p.a) >= 0f;
        var inside = true;
        var best = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var (v0, v1) = i switch { 0 => (p.a, p.b), 1 => (p.b, p.c), 2 => (p.c, p.d), _ => (p.d, p.a) };
            var edge = v1 - v0;
            var side = Cross(edge, q - v0);
            if (ccw ? side < 0f : side > 0f) inside = false;
            var len2 = edge.LengthSquared();
            var f = len2 > 0f ? Math.Clamp(Vector2.Dot(q - v0, edge) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(q, v0 + edge * f));
        }
        return inside ? 0f : best;
    }
}
