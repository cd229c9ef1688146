using System.Globalization;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Run;

/// <summary>
/// Whether the floor can build a saved run's depth again as its continue record lays it out. The record's
/// own numbers are checked where it is read; this checks what only the floor knows: the templates the
/// depth's row chooses for each kind of room, the room rows and waves of its monster rooms, and the doors.
/// </summary>
public sealed partial class GameMapCtrl
{
    /// <summary>Why the depth cannot be built and finished from <paramref name="record"/>'s layout, or null when it can.</summary>
    public static string? SavedLayoutProblem(ContinueInfo record)
    {
        var chapter = Config.Chapter.itemData.GetValueOrDefault(record.Chapter);
        if (chapter == null) return "no chapter " + record.Chapter;
        if (!Config.mapChapter.HasData(chapter.Chapter, record.Depth)) return "no rooms for depth " + record.Depth + " of chapter " + chapter.Chapter;
        var row = Config.mapChapter.GetData(chapter.Chapter, record.Depth)!;
        var fixedMap = row.Special_map_id > 0 ? Config.fixedMap.itemData.GetValueOrDefault(row.Special_map_id) : null;
        if (row.Special_map_id > 0 && fixedMap == null) return "no hand-made layout " + row.Special_map_id;
        var roomRows = Config.mapMonster.itemData.GetValueOrDefault(chapter.Chapter);
        var folder = MainGameMgr.RoomFolder(chapter);
        var monsterIndex = 0;
        foreach (var cell in record.MapStruct)
        {
            var index = cell.type == MapType.monster ? monsterIndex++ : -1;
            if (cell.selRoomId <= 0) continue;
            var room = "room " + cell.selRoomId + " at cell " + cell.pos;
            if (RoomProblem(cell, index, row, fixedMap, roomRows) is { } problem) return room + " " + problem;
            if (CoreMgr.assetBundle.LoadGameObject(folder, cell.selRoomId.ToString(CultureInfo.InvariantCulture)) == null)
                return room + " has no template in " + folder;
        }
        return EndReachable(record.MapStruct) ? null : "no way through the doors from the born room to the end room";
    }

    /// <summary>Why the stored template of a cell is not one the depth's row builds there, with waves to clear; null when it is.</summary>
    private static string? RoomProblem(MapStruct cell, int monsterIndex, T_mapChapter row, T_fixedMap? fixedMap, List<T_mapMonster>? roomRows)
    {
        var template = cell.selRoomId;
        switch (cell.type)
        {
            case MapType.born: return template == row.BirthMap ? null : "is not the depth's born room";
            case MapType.end: return row.BossMap.Contains(template) ? null : "is not one of the depth's end rooms";
            case MapType.lucky: return row.EventMap.Contains(template) ? null : "is not one of the depth's event rooms";
        }
        if (fixedMap != null)
        {
            if (!fixedMap.Monster_room_id.Contains(template)) return "is not one of the hand-made layout's monster rooms";
            if (monsterIndex >= fixedMap.Enermy_group.Length || !MapDtls.HasWaves(fixedMap.Enermy_group[monsterIndex]))
                return "has no wave group in the hand-made layout";
            return null;
        }
        var list = cell.selRoomSize switch { 0 => row.Map_small_id, 1 => row.Map_mid_id, 2 => row.Map_big_id, _ => null };
        if (list == null || !list.Contains(template)) return "is not one of the depth's monster rooms of size " + cell.selRoomSize;
        var roomRow = roomRows == null ? null : MapDtls.RoomRow(roomRows, row.Deepth, cell.posType, cell.selRoomSize + 1, template);
        if (roomRow == null) return "of size " + cell.selRoomSize + " has no room row";
        for (var i = 0; i < roomRow.Weight.Length; i++)
            if (roomRow.Weight[i] > 0 && (i >= roomRow.Enermy_id.Length || !MapDtls.HasWaves(roomRow.Enermy_id[i])))
                return "has no waves for its wave group " + (i < roomRow.Enermy_id.Length ? roomRow.Enermy_id[i] : 0);
        return roomRow.Weight.Length == 0 || roomRow.Weight[0] == 0 ? "has no weight for its waves" : null;
    }

    /// <summary>
    /// Whether the end room can be walked to from the born room: rooms side by side share doors, except that
    /// the born and end rooms close theirs to rooms off the true path (as the depth does once it is built).
    /// </summary>
    private static bool EndReachable(List<MapStruct> cells)
    {
        var at = new Dictionary<int, MapStruct>();
        foreach (var cell in cells) at[cell.pos] = cell;
        var born = cells.Find(c => c.type == MapType.born);
        if (born == null) return false;
        var seen = new HashSet<int> { born.pos };
        var next = new Queue<MapStruct>();
        next.Enqueue(born);
        while (next.Count > 0)
        {
            var room = next.Dequeue();
            if (room.type == MapType.end) return true;
            foreach (var pos in Neighbours(room.pos))
                if (at.TryGetValue(pos, out var beside) && Linked(room, beside) && seen.Add(pos)) next.Enqueue(beside);
        }
        return false;
    }

    private static bool Linked(MapStruct a, MapStruct b) => !(ClosesSideDoors(a) && !b.isTruePath) && !(ClosesSideDoors(b) && !a.isTruePath);

    private static bool ClosesSideDoors(MapStruct cell) => cell.type is MapType.born or MapType.end;
}
