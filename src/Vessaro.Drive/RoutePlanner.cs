using Vessaro.Run;

namespace Vessaro.Drive;

/// <summary>
/// Which room to head for next: the nearest room <paramref name="first"/> names (such as an event room still
/// to use), else the nearest monster room not yet won, else the end room.
/// </summary>
public static class RoutePlanner
{
    public static MapDtls? NextRoom(MainGameMgr run, MapDtls from, Func<MapDtls, bool>? first = null)
    {
        var rooms = run.MapDtlsList;
        var cameFrom = new Dictionary<MapDtls, MapDtls?> { [from] = null };
        var queue = new Queue<MapDtls>();
        queue.Enqueue(from);
        MapDtls? preferred = null, monster = null, end = null;
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            if (r != from && r.mapdata != null)
            {
                if (first != null && first(r)) preferred ??= r;
                else if (r.mapdata.type == MapType.monster && !r.mapdata.isWin) monster ??= r;
                else if (r.mapdata.type == MapType.end) end ??= r;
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
        var goal = preferred ?? monster ?? end;
        if (goal == null) return null;
        var step = goal;
        while (cameFrom[step] != from && cameFrom[step] != null) step = cameFrom[step]!;
        return step;
    }
}
