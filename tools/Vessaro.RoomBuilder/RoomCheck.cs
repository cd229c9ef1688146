/*
 * Validates a parsed room grid and returns its problems as messages, an empty list meaning the
 * room passes. Check runs in stages, and a failed stage ends the run because later ones index the
 * grid on its strength: first size and shape, then marks and door landings, then a flood fill from
 * door 0. Landing points come from RoomWriter and are turned back into cells by LandingCells, so
 * the check follows the geometry the templates are built with. It needs the grid already filled
 * in, so a room copying another must be resolved first.
 */
namespace Vessaro.RoomBuilder;

/// <summary>
/// What a room grid must satisfy for the dungeon to play it: the marks its kind needs, free landing
/// cells behind every door, every door and anchor reachable on foot, and no spawn anchor beside a door.
/// </summary>
public static class RoomCheck
{
    /// <summary>
    /// A new mark has to be added here too, or each use of it is reported as unknown.
    /// </summary>
    private const string Marks = ".ou;~,:123456BXGHPEefgh";
    /// <summary>
    /// Measured from the landing point inside the room, not from the door; a distance of exactly
    /// 1.8 passes.
    /// </summary>
    public const float SpawnClearOfDoor = 1.8f;

    public static List<string> Check(RoomFile room)
    {
        var e = new List<string>();
        var at = room.Path;
        if (room.Id <= 0) e.Add($"{at}: no id");
        if (room.H == 0) { e.Add($"{at}: no grid"); return e; }
        if (room.Grid.Any(r => r.Length != room.W)) e.Add($"{at}: the grid's rows differ in length");
        if (room.W > 10 || room.H > 10) e.Add($"{at}: {room.W} x {room.H} is too big for rooms 16 units apart (at most 10 x 10)");
        // W is only the first row's length, so uneven rows would make the cell lookups below run
        // out of range.
        if (e.Count > 0) return e;
        foreach (var (i, j, c) in room.Cells())
            if (!Marks.Contains(c)) e.Add($"{at}: unknown mark '{c}' at column {i + 1}, row {j + 1}");
        int Count(char c) => room.Cells().Count(x => x.c == c);
        switch (room.Kind)
        {
            case "born":
                if (Count('H') != 1) e.Add($"{at}: a born room needs one hero start H");
                if (Count('E') != 1) e.Add($"{at}: a born room needs one event spot E");
                foreach (var c in "efgh") if (Count(c) != 1) e.Add($"{at}: a born room needs one event anchor '{c}' (its rest room uses anchors 1 to 3)");
                break;
            case "monster":
                if (Count('1') < 3) e.Add($"{at}: a monster room needs at least three spawn anchors of type 1");
                break;
            case "lucky":
                foreach (var c in "efgh") if (Count(c) != 1) e.Add($"{at}: an event room needs one event anchor '{c}'");
                break;
            case "end":
                if (Count('P') != 1) e.Add($"{at}: an end room needs one portal P");
                if (Count('E') != 1) e.Add($"{at}: an end room needs one event spot E");
                if (Count('1') < 3) e.Add($"{at}: an end room needs at least three spawn anchors of type 1");
                break;
            default: e.Add($"{at}: unknown kind {room.Kind}"); break;
        }
        // RoomWriter places only the first of each of these marks, so a second would be dropped
        // silently, also in kinds whose case above doesn't count it.
        foreach (var c in "HPEefgh") if (Count(c) > 1) e.Add($"{at}: mark '{c}' appears {Count(c)} times");

        // Walk from the first door's landing over every cell that does not block.
        var landings = Enumerable.Range(0, 4).Select(d => LandingCells(room, RoomWriter.Landing(room, d))).ToList();
        // The bounds tests come first because At would throw outside the grid, as for a room one
        // row high, whose door 0 landing falls in row index 1.
        for (var d = 0; d < 4; d++)
            foreach (var (i, j) in landings[d])
                if (i < 0 || j < 0 || i >= room.W || j >= room.H || RoomFile.Blocks(room.At(i, j)) || room.At(i, j) is 'B' or 'X' or 'P' or 'E' or 'e' or 'f' or 'g' or 'h' or 'G')
                    e.Add($"{at}: the landing behind door {d} (column {i + 1}, row {j + 1}) is not free floor");
        if (e.Count > 0) return e;
        var seen = new bool[room.W, room.H];
        var queue = new Queue<(int i, int j)>();
        queue.Enqueue(landings[0][0]);
        seen[landings[0][0].i, landings[0][0].j] = true;
        while (queue.Count > 0)
        {
            // Steps go to the four side neighbours only, so a diagonal gap between two blocking
            // cells doesn't count as a way through.
            var (i, j) = queue.Dequeue();
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ni = i + di, nj = j + dj;
                if (ni < 0 || nj < 0 || ni >= room.W || nj >= room.H || seen[ni, nj] || RoomFile.Blocks(room.At(ni, nj))) continue;
                seen[ni, nj] = true;
                queue.Enqueue((ni, nj));
            }
        }
        for (var d = 0; d < 4; d++)
            if (!landings[d].All(c => seen[c.i, c.j])) e.Add($"{at}: door {d} cannot be reached from door 0");
        foreach (var (i, j, c) in room.Cells())
        {
            // Blocking cells are never entered by the fill, and plain or decorated floor may be
            // cut off without harm.
            if (RoomFile.Blocks(c) || c is '.' or ',' or ':') continue;
            if (!seen[i, j]) e.Add($"{at}: mark '{c}' at column {i + 1}, row {j + 1} cannot be reached");
            if (c is >= '1' and <= '6')
            {
                var (x, y) = room.Cell(i, j);
                for (var d = 0; d < 4; d++)
                {
                    var (lx, ly) = RoomWriter.Landing(room, d);
                    if (MathF.Sqrt((x - lx) * (x - lx) + (y - ly) * (y - ly)) < SpawnClearOfDoor)
                        e.Add($"{at}: spawn anchor at column {i + 1}, row {j + 1} is beside door {d}");
                }
            }
        }
        return e;
    }

    /// <summary>The cells the hero covers when standing at the point (two along an axis where it lies between cells).</summary>
    private static List<(int i, int j)> LandingCells(RoomFile room, (float x, float y) p)
    {
        // Inverse of RoomFile.Cell. The 0.25 margin snaps near-centred points to one cell and
        // splits midway ones: with W = 10, x = 0 gives 4.5 and columns 4 and 5, while door 0's row
        // value 0.85 gives only row 1.
        var fi = p.x + (room.W - 1) / 2f;
        var fj = (room.H - 1) / 2f - p.y;
        var list = new List<(int, int)>();
        foreach (var i in new[] { (int)MathF.Floor(fi + 0.25f), (int)MathF.Ceiling(fi - 0.25f) }.Distinct())
            foreach (var j in new[] { (int)MathF.Floor(fj + 0.25f), (int)MathF.Ceiling(fj - 0.25f) }.Distinct())
                list.Add((i, j));
        return list;
    }
}
