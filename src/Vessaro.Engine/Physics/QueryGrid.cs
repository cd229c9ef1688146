/*
 * Keeps 2D colliders findable by position. Update is the way in: it writes a collider's world
 * pieces and bounds onto the collider itself, then files an entry for it in each cell the bounds
 * cover, or in one separate list when the shape is too large or too far out. Remove undoes that
 * using the cell range, slots and flags stored on the collider, so those fields must describe the
 * last insertion until it has run. Raycast and the overlap queries read the pieces as the last
 * Update left them, so a moved collider is seen at its old place until it is updated again.
 * Queries write to shared state (the stamp, the ray inverse and each tested collider's
 * queryStamp), so two must not run at the same time.
 */
using System.Numerics;

namespace Vessaro.Engine.Physics;

/// <summary>
/// World-space copies of the shapes that take part, bucketed in a uniform grid, for ray casts and overlap
/// queries. Rays walk the cells in order and stop once the best hit lies before the next cell, so a cast
/// costs a handful of cells whatever the room holds.
/// </summary>
internal sealed class QueryGrid
{
    /// <summary>A collider in a cell, with its layer bit so masked-out entries cost no lookup.</summary>
    internal readonly struct Entry(Collider2D collider, int layerBit, bool trigger, Vector2 min, Vector2 max)
    {
        public readonly Collider2D collider = collider;
        public readonly int layerBit = layerBit;
        public readonly bool trigger = trigger;
        /// <summary>
        /// Bounds as they were at the last Update. TestRay rejects on these before it reads any
        /// field of the collider, so Update must rewrite them in each cell even when the collider
        /// stays in the same cells.
        /// </summary>
        public readonly Vector2 min = min;
        public readonly Vector2 max = max;
    }

    /// <summary>
    /// One cell's entries, solid shapes and triggers apart, each with the union of its layer bits: a ray
    /// whose mask leaves out every layer of a list skips it, and a solid shape looking for triggers reads
    /// only the trigger list. Each collider knows where its entry sits (<see cref="Collider2D.gridSlots"/>),
    /// and how many entries each layer has is counted, so an entry comes, goes or is refreshed at a cost that
    /// does not grow with how crowded the cell is.
    /// </summary>
    internal sealed class GridCell(int x, int y)
    {
        public readonly int x = x, y = y;
        public readonly List<Entry> solids = new(8);
        public readonly List<Entry> triggers = new(8);
        public int solidLayers;
        public int triggerLayers;
        private readonly int[] solidCounts = new int[32];
        private readonly int[] triggerCounts = new int[32];

        public List<Entry> ListFor(bool trigger) => trigger ? triggers : solids;

        /// <summary>Adds the entry; returns where it sits in its list.</summary>
        public int Add(in Entry entry)
        {
            // The layer bit has exactly one bit set, so the number of trailing zeros is the layer
            // index: bit 32 gives layer 5. This keeps the index within the 32 counters.
            var layer = System.Numerics.BitOperations.TrailingZeroCount(entry.layerBit);
            if (entry.trigger)
            {
                triggers.Add(entry);
                triggerCounts[layer]++;
                triggerLayers |= entry.layerBit;
                return triggers.Count - 1;
            }
            solids.Add(entry);
            solidCounts[layer]++;
            solidLayers |= entry.layerBit;
            return solids.Count - 1;
        }

        /// <summary>Takes out the collider's entry, found at <paramref name="slot"/>; the list's last entry takes its place.</summary>
        public void Remove(Collider2D c, int slot)
        {
            // The list is chosen by the trigger flag stored at insertion, not the collider's
            // current one, so this must run before Update overwrites gridTrigger.
            var trigger = c.gridTrigger;
            var list = ListFor(trigger);
            // The slot is a hint that is checked before use. If it is out of range (a negative
            // value becomes a huge uint) or holds another collider, a linear search finds the
            // entry, and a collider that is absent leaves the cell unchanged.
            if ((uint)slot >= (uint)list.Count || list[slot].collider != c) slot = IndexOf(list, c);
            if (slot < 0) return;
            var layerBit = list[slot].layerBit;
            var last = list.Count - 1;
            if (slot != last)
            {
                // Filling the hole with the last entry avoids shifting the rest, which would make
                // the slots of all later entries wrong. The moved collider must be told its new
                // slot for this cell, or its next removal would have to search.
                var moved = list[last];
                list[slot] = moved;
                moved.collider.gridSlots[moved.collider.GridSlotOf(x, y)] = slot;
            }
            list.RemoveAt(last);
            var counts = trigger ? triggerCounts : solidCounts;
            // The layer's bit may go only with its last entry. With two entries on layer 3, the
            // first removal takes the count to 1 and returns with bit 8 still set; the second
            // reaches 0 and clears it. Clearing it earlier would make queries skip a list that
            // still holds a match.
            if (--counts[System.Numerics.BitOperations.TrailingZeroCount(layerBit)] > 0) return;
            if (trigger) triggerLayers &= ~layerBit;
            else solidLayers &= ~layerBit;
        }
    }

    private const float CellSize = 4f;
    private const float InvCell = 1f / CellSize;
    /// <summary>
    /// The most cells one collider may fill before it goes to the oversize list: a range of 32 by
    /// 32 cells is exactly 1024 and stays in the grid, 33 by 32 does not. Collect uses the same
    /// number to decide when walking coordinates costs too much.
    /// </summary>
    private const int MaxCellsPerCollider = 1024;
    /// <summary>
    /// Cell coordinates beyond 512 either way send a collider to the oversize list. With the margin
    /// of 8 that Grow adds, the window can reach from -520 to 520, so at most 1041 cells a side.
    /// </summary>
    private const int WindowLimit = 512;

    // A window of cells that grows to cover whatever has been inserted; rooms are bounded, so it settles.
    private GridCell?[] window = [];
    private int windowX, windowY, windowW, windowH;
    private readonly List<GridCell> allCells = new();
    private readonly List<Entry> oversize = new();
    /// <summary>
    /// Identifies the current query. A collider whose queryStamp equals it has already been tested,
    /// which is how a shape filed in several cells is handled once. Raycast, Collect and NextStamp
    /// all advance this one counter, so a query started in the middle of another takes over its
    /// marks.
    /// </summary>
    private int stamp;

    /// <summary>
    /// Floor, not truncation, keeps cells the same width across zero: 9 falls in cell 2 and -1 in
    /// cell -1, where a plain cast would put -1 in cell 0. The clamp keeps the cast in range and
    /// also lets callers compute x1 - x0 + 1 in int, since that is at most 2,000,000,001.
    /// </summary>
    internal static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e9f, 1e9f));

    internal GridCell? CellAt(int x, int y)
    {
        var ix = x - windowX;
        var iy = y - windowY;
        // The unsigned comparison catches coordinates below the window too, as a negative offset
        // turns into a very large number. Null means either outside the window or a cell that
        // nothing has been filed in yet.
        if ((uint)ix >= (uint)windowW || (uint)iy >= (uint)windowH) return null;
        return window[iy * windowW + ix];
    }

    private GridCell CellFor(int x, int y)
    {
        if (x < windowX || y < windowY || x >= windowX + windowW || y >= windowY + windowH) Grow(x, y);
        // The reference must be taken after Grow, which replaces the array and shifts its origin;
        // one taken before would write the new cell into the discarded array.
        ref var slot = ref window[(y - windowY) * windowW + (x - windowX)];
        if (slot == null)
        {
            slot = new GridCell(x, y);
            allCells.Add(slot);
        }
        return slot;
    }

    /// <summary>
    /// Widens the window to include the cell plus 8 more on each side, so that small moves do not
    /// reallocate each time. A first cell at 0 gives -8 to 8, 17 wide; asking for x = 10 then gives
    /// -8 to 18, 27 wide. The area already covered is never given up.
    /// </summary>
    private void Grow(int x, int y)
    {
        int x0, y0, x1, y1;
        if (windowW == 0)
        {
            x0 = x - 8; y0 = y - 8; x1 = x + 8; y1 = y + 8;
        }
        else
        {
            x0 = Math.Min(windowX, x - 8);
            y0 = Math.Min(windowY, y - 8);
            x1 = Math.Max(windowX + windowW - 1, x + 8);
            y1 = Math.Max(windowY + windowH - 1, y + 8);
        }
        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        var grown = new GridCell?[w * h];
        // Moves each cell to its index under the new origin and width. The cell objects are
        // carried over, so their entries and the slots held by colliders stay valid.
        for (var j = 0; j < windowH; j++)
            for (var i = 0; i < windowW; i++)
                grown[(windowY + j - y0) * w + (windowX + i - x0)] = window[j * windowW + i];
        window = grown;
        windowX = x0; windowY = y0; windowW = w; windowH = h;
    }

    internal List<Entry> Oversize => oversize;

    /// <summary>A fresh stamp for a query that visits colliders at most once.</summary>
    internal int NextStamp() => ++stamp;

    /// <summary>Recomputes the collider's world pieces and moves its grid entries if its cell range changed.</summary>
    public void Update(Collider2D c)
    {
        // The lengths of the first two matrix rows are the scales along the local axes. A circle
        // piece gets the larger of the two, so scales of 2 and 3 pass 3 and the circle stays a
        // circle.
        var m = c.transform.localToWorldMatrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var radiusScale = MathF.Max(sx, sy);
        // The bounds start inverted so that the first piece sets them. A collider with no pieces
        // keeps them inverted but finite, ends up in the oversize list, and matches no query
        // because there is no piece to test.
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
        // Infinite or NaN bounds cannot be mapped to cells, so the collider is taken out. That
        // clears inGrid, and a later Update with finite bounds files it afresh.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            Remove(c);
            return;
        }
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        // Far-flung or huge shapes go to a list every query checks, so the window stays small.
        var isOversize = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider || Math.Abs((long)x0) > WindowLimit || Math.Abs((long)y0) > WindowLimit
            || Math.Abs((long)x1) > WindowLimit || Math.Abs((long)y1) > WindowLimit;
        // Only the low five bits of the layer count, so the bit always matches one of the 32
        // per-layer counters.
        var layerBit = 1 << (c.gameObject.layer & 31);
        var trigger = c.syncedTrigger;
        var entry = new Entry(c, layerBit, trigger, min, max);
        // Entries can be overwritten in place only if list, layer and cells are all unchanged. A
        // new layer or trigger flag would leave the per-cell counts and layer unions wrong, so it
        // takes the full remove and insert below.
        if (c.inGrid && c.gridLayerBit == layerBit && c.gridTrigger == trigger && c.oversize == isOversize
            && (isOversize || (c.cellX0 == x0 && c.cellY0 == y0 && c.cellX1 == x1 && c.cellY1 == y1)))
        {
            // Same cells: refresh the bounds the entries carry.
            if (isOversize) Replace(oversize, c.gridSlots[0], entry);
            else
            {
                var k = 0;
                for (var x = x0; x <= x1; x++)
                    for (var y = y0; y <= y1; y++, k++)
                        if (CellAt(x, y) is { } cell) c.gridSlots[k] = Replace(cell.ListFor(trigger), c.gridSlots[k], entry);
            }
            return;
        }
        // Must come before the assignments below: Remove finds the old entries through the cell
        // range, slots, oversize flag and trigger flag that they overwrite.
        Remove(c);
        c.inGrid = true;
        c.oversize = isOversize;
        c.gridLayerBit = layerBit;
        c.gridTrigger = trigger;
        c.gridSlots.Clear();
        if (isOversize)
        {
            // The count before the Add is the index the entry is about to get.
            c.gridSlots.Add(oversize.Count);
            oversize.Add(entry);
            return;
        }
        c.cellX0 = x0; c.cellY0 = y0; c.cellX1 = x1; c.cellY1 = y1;
        // In the order GridSlotOf counts them: x outer, y inner.
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                c.gridSlots.Add(CellFor(x, y).Add(entry));
    }

    /// <summary>
    /// Takes the collider out of wherever its stored fields say it was filed; does nothing if it is
    /// not in the grid, so it can be called twice. The counter k must advance in the same x-outer,
    /// y-inner order in which Update added the slots.
    /// </summary>
    public void Remove(Collider2D c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversize)
        {
            RemoveOversize(c, c.gridSlots.Count > 0 ? c.gridSlots[0] : -1);
            return;
        }
        var k = 0;
        for (var x = c.cellX0; x <= c.cellX1; x++)
            for (var y = c.cellY0; y <= c.cellY1; y++, k++)
                if (CellAt(x, y) is { } cell) cell.Remove(c, c.gridSlots[k]);
    }

    /// <summary>Overwrites the collider's entry, expected at <paramref name="slot"/>; returns where it was.</summary>
    private static int Replace(List<Entry> list, int slot, in Entry entry)
    {
        if ((uint)slot >= (uint)list.Count || list[slot].collider != entry.collider) slot = IndexOf(list, entry.collider);
        if (slot >= 0) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[slot] = entry;
        return slot;
    }

    /// <summary>
    /// Same swap with the last entry as in a cell, but an oversize collider has a single entry, so
    /// its slot is always element 0 of gridSlots.
    /// </summary>
    private void RemoveOversize(Collider2D c, int slot)
    {
        if ((uint)slot >= (uint)oversize.Count || oversize[slot].collider != c) slot = IndexOf(oversize, c);
        if (slot < 0) return;
        var last = oversize.Count - 1;
        if (slot != last)
        {
            var moved = oversize[last];
            oversize[slot] = moved;
            moved.collider.gridSlots[0] = slot;
        }
        oversize.RemoveAt(last);
    }

    private static int IndexOf(List<Entry> list, Collider2D c)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (span[i].collider == c) return i;
        return -1;
    }

    // ----- rays -----

    public Collider2D? Raycast(Vector2 origin, Vector2 dir, float distance, int mask, out float hitT, out Vector2 normal)
    {
        // The direction must have length 1, because RayCircle relies on it, and distances then
        // come out in world units. On a miss the result is null, hitT equals the given distance
        // and the normal is zero. A hit must be strictly nearer than the distance to count.
        stamp++;
        rayInv = new Vector2(1f / dir.X, 1f / dir.Y);
        Collider2D? best = null;
        var bestT = distance;
        normal = default;
        foreach (var e in oversize)
            if ((e.layerBit & mask) != 0) TestRay(e, origin, dir, ref best, ref bestT, ref normal);

        // Walk only the stretch of the ray inside the window of cells.
        if (windowW == 0) return Done(best, bestT, out hitT);
        var lo = new Vector2(windowX * CellSize, windowY * CellSize);
        var hi = new Vector2((windowX + windowW) * CellSize, (windowY + windowH) * CellSize);
        var tx1 = (lo.X - origin.X) * rayInv.X;
        var tx2 = (hi.X - origin.X) * rayInv.X;
        var ty1 = (lo.Y - origin.Y) * rayInv.Y;
        var ty2 = (hi.Y - origin.Y) * rayInv.Y;
        // A ray parallel to an axis that starts exactly on a window border computes 0 times
        // infinity, which is NaN. That axis is then treated as setting no limit, leaving the
        // decision to the other one.
        if (float.IsNaN(tx1) || float.IsNaN(tx2)) { tx1 = float.NegativeInfinity; tx2 = float.PositiveInfinity; }
        if (float.IsNaN(ty1) || float.IsNaN(ty2)) { ty1 = float.NegativeInfinity; ty2 = float.PositiveInfinity; }
        var enterWindow = MathF.Max(MathF.Max(MathF.Min(tx1, tx2), MathF.Min(ty1, ty2)), 0f);
        var leaveWindow = MathF.Min(MathF.Max(tx1, tx2), MathF.Max(ty1, ty2));
        var limit = MathF.Min(distance, leaveWindow);
        if (enterWindow > limit) return Done(best, bestT, out hitT);
        var start = origin + dir * enterWindow;
        // A start point on the far border belongs to the next cell over: a window of cells -8 to 8
        // ends at 36, and a ray entering there leftwards gives cell 9, which the clamp turns into
        // 8. It also absorbs rounding.
        var x = Math.Clamp(Cell(start.X), windowX, windowX + windowW - 1);
        var y = Math.Clamp(Cell(start.Y), windowY, windowY + windowH - 1);
        var stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        var stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        // nextX and nextY are the ray distances to the next cell border on each axis, and the
        // deltas the distance between borders. From (1, 1) along (0.6, 0.8), nextX is 3 / 0.6 = 5
        // and nextY is 3 / 0.8 = 3.75, so the walk steps in y first and nextY becomes 8.75. An
        // axis without movement gets infinity and is never stepped.
        var nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * CellSize - origin.X) / dir.X;
        var nextY = stepY == 0 ? float.PositiveInfinity : ((y + (stepY > 0 ? 1 : 0)) * CellSize - origin.Y) / dir.Y;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var deltaY = stepY == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Y);
        while (true)
        {
            if (CellAt(x, y) is { } cell)
            {
                if ((cell.solidLayers & mask) != 0)
                    foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.solids))
                        if ((e.layerBit & mask) != 0) TestRay(e, origin, dir, ref best, ref bestT, ref normal);
                if ((cell.triggerLayers & mask) != 0)
                    foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.triggers))
                        if ((e.layerBit & mask) != 0) TestRay(e, origin, dir, ref best, ref bestT, ref normal);
            }
            // The distance at which the ray leaves this cell. A hit up to there cannot be beaten
            // by later cells, but one further on, from a shape reaching into other cells, still
            // can, so the walk continues.
            var exit = MathF.Min(nextX, nextY);
            if (bestT <= exit || exit > limit) break;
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
        return Done(best, bestT, out hitT);
    }

    private static Collider2D? Done(Collider2D? best, float bestT, out float hitT)
    {
        hitT = bestT;
        return best;
    }

    private void TestRay(in Entry e, Vector2 origin, Vector2 dir, ref Collider2D? best, ref float bestT, ref Vector2 normal)
    {
        // Skipping without setting the stamp is harmless: the best distance only shrinks, so
        // bounds missed now are missed again in the next cell.
        if (!SlabHit(e.min, e.max, origin, rayInv, bestT)) return;
        var c = e.collider;
        if (c.queryStamp == stamp) return;
        // Marked before the pieces are tested, so a collider passed over for containing the origin
        // is also passed over in later cells. One visit is enough because all pieces are tested,
        // not just those in the current cell.
        c.queryStamp = stamp;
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

    private Vector2 rayInv;

    /// <summary>Whether the ray's stretch [0, limit] crosses the collider's bounds (infinite inverses handle axis-parallel rays).</summary>
    private static bool SlabHit(Vector2 min, Vector2 max, Vector2 o, Vector2 inv, float limit)
    {
        // Distances at which the ray crosses the two borders on each axis. The ray is within the
        // bounds from the later entry to the earlier exit: bounds from 2 to 4 ahead give near 2
        // and far 4, which a limit of 1.5 rejects.
        var tx1 = (min.X - o.X) * inv.X;
        var tx2 = (max.X - o.X) * inv.X;
        var ty1 = (min.Y - o.Y) * inv.Y;
        var ty2 = (max.Y - o.Y) * inv.Y;
        if (float.IsNaN(tx1) || float.IsNaN(tx2)) { tx1 = float.NegativeInfinity; tx2 = float.PositiveInfinity; }
        if (float.IsNaN(ty1) || float.IsNaN(ty2)) { ty1 = float.NegativeInfinity; ty2 = float.PositiveInfinity; }
        var near = MathF.Max(MathF.Min(tx1, tx2), MathF.Min(ty1, ty2));
        var far = MathF.Min(MathF.Max(tx1, tx2), MathF.Max(ty1, ty2));
        return far >= MathF.Max(near, 0f) && near <= limit;
    }

    /// <summary>Returns true when the origin is inside; otherwise <paramref name="t"/> is the entry distance or infinity.</summary>
    private static bool RayCircle(in ShapePiece p, Vector2 o, Vector2 d, out float t, out Vector2 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var s = o - p.center;
        // Solves for the distance with a direction of length 1, so the quadratic has no leading
        // factor. With the centre 5 ahead and radius 1, c is 24, b is -5, disc is 1 and t is 4. An
        // origin exactly on the rim gives c = 0 and is not inside; a positive b means the ray is
        // heading away.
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

    /// <summary>
    /// Clips the ray against the four edges of a convex quad, keeping the latest entry and the
    /// earliest exit. A square from x = 2 to 4 straight ahead gives enter 2 and leave 4, so t is 2
    /// with a normal facing back. If the entry comes after the exit the ray passes by, and a
    /// negative entry lies behind the origin. An origin on the border counts as inside.
    /// </summary>
    private static bool RayQuad(in ShapePiece p, Vector2 o, Vector2 d, out float t, out Vector2 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var inside = true;
        // The corner order can run either way, for instance after a mirroring scale, so the
        // turning direction is measured to make the normals point outward.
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
            // The ray runs along this edge: outside it there can be no hit, and inside it the edge
            // sets no limit. Either way the division below is avoided.
            if (MathF.Abs(rate) < 1e-12f)
            {
                if (dist > 0f) return false;
                continue;
            }
            // The normal is not unit length, but its length is in both dist and rate and cancels
            // out here.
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

    /// <summary>Every collider on a layer in the mask that touches the circle (a point at radius 0).</summary>
    public void Overlap(Vector2 center, float radius, int mask, List<Collider2D> results) =>
        Collect(ShapePiece.Circle(center, radius), center - new Vector2(radius), center + new Vector2(radius), mask, results);

    /// <summary>Every collider on a layer in the mask whose shape overlaps the axis-aligned box (touching edges do not count).</summary>
    public void OverlapBox(Vector2 min, Vector2 max, int mask, List<Collider2D> results) =>
        Collect(ShapePiece.Quad((min + max) * 0.5f, new Vector2((max.X - min.X) * 0.5f, 0f), new Vector2(0f, (max.Y - min.Y) * 0.5f)), min, max, mask, results);

    /// <summary>
    /// Shared by both overlap queries; min and max are the bounds of the query shape. Matches are
    /// appended, and the list is not cleared first.
    /// </summary>
    private void Collect(in ShapePiece query, Vector2 min, Vector2 max, int mask, List<Collider2D> results)
    {
        stamp++;
        foreach (var e in oversize)
            if ((e.layerBit & mask) != 0) TestOverlap(e.collider, query, min, max, results);
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider)
        {
            // For a very large range it is cheaper to go through the cells that exist than through
            // each coordinate. This also visits cells outside the range, whose colliders the
            // bounds check in TestOverlap rejects.
            foreach (var cell in allCells) CollectCell(cell, query, min, max, mask, results);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                if (CellAt(x, y) is { } cell) CollectCell(cell, query, min, max, mask, results);
    }

    private void CollectCell(GridCell cell, in ShapePiece query, Vector2 min, Vector2 max, int mask, List<Collider2D> results)
    {
        if ((cell.solidLayers & mask) != 0)
            foreach (var e in cell.solids)
                if ((e.layerBit & mask) != 0) TestOverlap(e.collider, query, min, max, results);
        if ((cell.triggerLayers & mask) != 0)
            foreach (var e in cell.triggers)
                if ((e.layerBit & mask) != 0) TestOverlap(e.collider, query, min, max, results);
    }

    private void TestOverlap(Collider2D c, in ShapePiece query, Vector2 min, Vector2 max, List<Collider2D> results)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        // Equal borders pass here because a circle query counts touching; for a box, the strict
        // comparisons in PiecesOverlap have the final say.
        if (c.worldMin.X > max.X || c.worldMax.X < min.X || c.worldMin.Y > max.Y || c.worldMax.Y < min.Y) return;
        if (query.circle ? Touches(c, query.center, query.radius) : OverlapsQuad(c, query)) results.Add(c);
    }

    private static bool OverlapsQuad(Collider2D c, in ShapePiece quad)
    {
        for (var i = 0; i < c.pieceCount; i++)
            if (PiecesOverlap(c.worldPieces[i], quad)) return true;
        return false;
    }

    /// <summary>Whether a circle (a point at radius 0) touches any of the collider's world pieces.</summary>
    public static bool Touches(Collider2D c, Vector2 center, float radius)
    {
        for (var i = 0; i < c.pieceCount; i++)
        {
            ref readonly var p = ref c.worldPieces[i];
            if (p.circle)
            {
                // Touching counts: radii 1 and 0.5 with centres 1.5 apart compare 2.25 with 2.25
                // and match, while PiecesOverlap with its strict comparison rejects the same pair.
                var r = p.radius + radius;
                if (Vector2.DistanceSquared(center, p.center) <= r * r) return true;
            }
            else if (QuadDistanceSquared(p, center) <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>Whether two colliders' world shapes overlap (touching edges do not count).</summary>
    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a.worldMin.X >= b.worldMax.X || b.worldMin.X >= a.worldMax.X || a.worldMin.Y >= b.worldMax.Y || b.worldMin.Y >= a.worldMax.Y) return false;
        for (var i = 0; i < a.pieceCount; i++)
            for (var j = 0; j < b.pieceCount; j++)
                if (PiecesOverlap(a.worldPieces[i], b.worldPieces[j])) return true;
        return false;
    }

    private static bool PiecesOverlap(in ShapePiece p, in ShapePiece q)
    {
        if (p.circle && q.circle)
        {
            var r = p.radius + q.radius;
            return Vector2.DistanceSquared(p.center, q.center) < r * r;
        }
        if (p.circle) return QuadDistanceSquared(q, p.center) < p.radius * p.radius;
        if (q.circle) return QuadDistanceSquared(p, q.center) < q.radius * q.radius;
        // Both quads' normals are needed. For a square from 0 to 2 and a diamond around (3, 3)
        // reaching 1.5 each way, the square's axes show an overlap from 1.5 to 2, but along the
        // diamond's diagonal the square ends at 4 and the diamond starts at 4.5.
        return !Separates(p, q) && !Separates(q, p);
    }

    /// <summary>Whether an edge normal of <paramref name="p"/> separates the two quads.</summary>
    private static bool Separates(in ShapePiece p, in ShapePiece q)
    {
        for (var i = 0; i < 4; i++)
        {
            var (v0, v1) = i switch { 0 => (p.a, p.b), 1 => (p.b, p.c), 2 => (p.c, p.d), _ => (p.d, p.a) };
            var axis = new Vector2(v0.Y - v1.Y, v1.X - v0.X);
            Project(p, axis, out var pMin, out var pMax);
            Project(q, axis, out var qMin, out var qMax);
            // Meeting ends count as a gap, so touching quads do not overlap. An edge of zero
            // length projects everything to 0 and also counts as a gap, so a box without width
            // overlaps no quad.
            if (pMax <= qMin || qMax <= pMin) return true;
        }
        return false;
    }

    private static void Project(in ShapePiece p, Vector2 axis, out float min, out float max)
    {
        float a = Vector2.Dot(p.a, axis), b = Vector2.Dot(p.b, axis), c = Vector2.Dot(p.c, axis), d = Vector2.Dot(p.d, axis);
        min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
    }

    /// <summary>
    /// Returns 0 for a point inside or on the border, otherwise the squared distance to the nearest
    /// edge. For a square from 0 to 2, the point (3, 1) gives 1 from the middle of the right edge,
    /// and (3, 3) gives 2 from the corner, where the clamp holds f at an end.
    /// </summary>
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
            // An edge of zero length would divide by zero, so it is measured as its single point
            // v0.
            var f = len2 > 0f ? Math.Clamp(Vector2.Dot(q - v0, edge) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(q, v0 + edge * f));
        }
        return inside ? 0f : best;
    }
}
