/*
 * Searches breadth-first through the shown, active doors, so the nearest room is the one fewest
 * doors away, and returns only the neighbouring room that starts the path there.
 */
namespace Vessaro.Autoplay;

/// <summary>Which room to head for next: the nearest monster room not yet won, else the end room.</summary>
public static class RoutePlanner
{
    public static MapDtls? NextRoom(MainGameMgr run, MapDtls from)
    {
        var rooms = run.MapDtlsList;
        bool Wanted(MapDtls r) => r.mapdata != null && (r.mapdata.type == MapType.monster && !r.mapdata.isWin || r.mapdata.type == MapType.end);
        // Doubles as the visited set, so loops of rooms end.
        var cameFrom = new Dictionary<MapDtls, MapDtls?> { [from] = null };
        var queue = new Queue<MapDtls>();
        queue.Enqueue(from);
        MapDtls? goal = null, end = null;
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            if (r != from && Wanted(r))
            {
                if (r.mapdata!.type == MapType.monster) { goal = r; break; }
                // An end room is only remembered: a monster room further on still wins.
                end ??= r;
            }
            foreach (var d in r.doorMaps)
            {
                if (!d.IsShow || !d.gameObject.activeSelf) continue;
                var next = (d.partnerMapDoor ?? d.BackPartnerMapDoor)?.mainRoom;
                if (next == null || cameFrom.ContainsKey(next) || !rooms.Contains(next)) continue;
                cameFrom[next] = r;
                queue.Enqueue(next);
            }
        }
        goal ??= end;
        if (goal == null) return null;
        // Walks back to the start's neighbour: for A to B to C with goal C, it returns B.
        var step = goal;
        while (cameFrom[step] != from && cameFrom[step] != null) step = cameFrom[step]!;
        return step;
    }
}
