using System.Text;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Run;

/// <summary>
/// The floor generator: lays out one depth on the 4 by 4 grid, either six rooms drawn around a shortest
/// way from the born room to the end room, or the depth's hand-made layout. Cell <c>pos</c> 0..15 stands
/// at grid x = pos div 4, y = pos mod 4.
/// </summary>
public sealed partial class GameMapCtrl
{
    public const int GridSize = 4;

    /// <summary>Distance layers of the generated grid (born 1, then 2, 3, 4; farther 0), or the hand-made codes.</summary>
    public int[,] allPos = new int[GridSize, GridSize];
    public int bornNum;
    public int rx, ry;
    public T_fixedMap? mapcfg;

    /// <summary>Uniform draw of an index below the bound; the default uses the game's shared random source.</summary>
    public static Func<int, int> Pick = DefaultPick;

    internal static int DefaultPick(int bound) => bound <= 1 ? 0 : MyUtil.Shared.Next(bound);

    /// <summary>Lays out the given depth of the run's chapter.</summary>
    public void SetMapStruct(int depth)
    {
        mapStruct = new List<MapStruct>();
        if (selChapterCfg == null)
        {
            Loger.Error("====SetMapStruct: no chapter selected, depth " + depth);
            return;
        }
        var row = Config.mapChapter.GetData(selChapterCfg.Chapter, depth);
        if (row != null && row.Special_map_id != 0)
        {
            CheckFixedMap(row.Special_map_id);
            return;
        }
        RandomBron();

        mapStruct.Add(new MapStruct { type = MapType.born, pos = bornNum, posType = 1 });

        var end = Draw(getAllPosByNum(4));
        mapStruct.Add(new MapStruct { type = MapType.end, pos = end, posType = 4, isTruePath = true });

        var first = Draw(getMonster(new List<int> { end }, 3));
        mapStruct.Add(new MapStruct { type = MapType.monster, pos = first, posType = Layer(first), isTruePath = true });

        var second = Draw(getMonster(new List<int> { first }, 2));
        mapStruct.Add(new MapStruct { type = MapType.monster, pos = second, posType = Layer(second), isTruePath = true });

        var extra = Draw(getMonster(new List<int> { first, second }, bornNum, end));
        mapStruct.Add(new MapStruct { type = MapType.monster, pos = extra, posType = Layer(extra) });

        var lucky = Draw(getMonster(new List<int> { first, second, extra }, bornNum, end));
        mapStruct.Add(new MapStruct { type = MapType.lucky, pos = lucky, posType = Layer(lucky) });

        MapLog();
        MapSetDataLog();
    }

    private static int Draw(List<int> cells) => cells.Count == 0 ? 0 : cells[Pick(cells.Count)];

    private int Layer(int pos) => allPos[pos / GridSize, pos % GridSize];

    /// <summary>Draws the born cell and gives every cell its distance layer.</summary>
    public void RandomBron()
    {
        allPos = new int[GridSize, GridSize];
        bornNum = Pick(GridSize * GridSize);
        rx = bornNum / GridSize;
        ry = bornNum % GridSize;
        allPos[rx, ry] = 1;
        setPosNum(1);
        setPosNum(2);
        setPosNum(3);
        if (!CheckCount(2) || !CheckCount(3))
        {
            MapLog();
            Loger.Error("====数据有误重新刷新===");
        }
    }

    /// <summary>Gives layer n + 1 to the empty neighbours of every cell of layer n.</summary>
    public void setPosNum(int n)
    {
        for (var x = 0; x < GridSize; x++)
            for (var y = 0; y < GridSize; y++)
                if (allPos[x, y] == n) checkPos(x, y, n + 1);
    }

    /// <summary>Sets the value into the empty in-grid neighbours (x, y-1), (x, y+1), (x-1, y), (x+1, y).</summary>
    public void checkPos(int x, int y, int value)
    {
        void Set(int cx, int cy)
        {
            if (cx < 0 || cy < 0 || cx >= GridSize || cy >= GridSize || allPos[cx, cy] != 0) return;
            allPos[cx, cy] = value;
            rx = cx;
            ry = cy;
        }
        Set(x, y - 1);
        Set(x, y + 1);
        Set(x - 1, y);
        Set(x + 1, y);
    }

    public bool CheckCount(int n)
    {
        foreach (var v in allPos) if (v == n) return true;
        return false;
    }

    /// <summary>The cells of layer n in ascending <c>pos</c>.</summary>
    public List<int> getAllPosByNum(int n)
    {
        var list = new List<int>();
        for (var pos = 0; pos < GridSize * GridSize; pos++)
            if (Layer(pos) == n) list.Add(pos);
        return list;
    }

    /// <summary>The in-grid neighbours pos-1, pos+1, pos-4, pos+4 of a cell, in that order.</summary>
    private static IEnumerable<int> Neighbours(int pos)
    {
        var y = pos % GridSize;
        if (y > 0) yield return pos - 1;
        if (y < GridSize - 1) yield return pos + 1;
        if (pos - GridSize >= 0) yield return pos - GridSize;
        if (pos + GridSize < GridSize * GridSize) yield return pos + GridSize;
    }

    /// <summary>For each cell in order, its neighbours of layer n.</summary>
    public List<int> getMonster(List<int> cells, int n)
    {
        var list = new List<int>();
        foreach (var c in cells)
            foreach (var nb in Neighbours(c))
                if (Layer(nb) == n) list.Add(nb);
        return list;
    }

    /// <summary>
    /// For each cell in order, its neighbours that are on the grid's layers, not listed themselves and
    /// neither the born nor the end cell; a cell next to two listed cells appears twice.
    /// </summary>
    public List<int> getMonster(List<int> cells, int born, int end) => getMonster(cells, born, end, -1);

    public List<int> getMonster(List<int> cells, int born, int end, int other)
    {
        var list = new List<int>();
        foreach (var c in cells)
            foreach (var nb in Neighbours(c))
                if (!isExitMonster(nb, cells) && nb != born && nb != end && nb != other && Layer(nb) > 0) list.Add(nb);
        return list;
    }

    public bool isExitMonster(int num, List<int> cells) => cells.Contains(num);

    /// <summary>
    /// The hand-made layout: rows split at "|", cells at ","; the born and end codes of the row, 2 for a
    /// monster room (in reading order) and 3 for the lucky room. A layout without a 3 has no lucky room.
    /// </summary>
    public void CheckFixedMap(int id)
    {
        mapStruct = new List<MapStruct>();
        mapcfg = Config.fixedMap.GetData(id);
        allPos = new int[GridSize, GridSize];
        if (mapcfg == null) return;
        var layout = ReadFixedLayout(mapcfg);
        if (layout.error != null)
        {
            Loger.Error("====T_fixedMap " + id + " " + layout.error);
            return;
        }
        foreach (var (pos, value) in layout.cells) allPos[pos / GridSize, pos % GridSize] = value;
        mapStruct.Add(new MapStruct { type = MapType.born, pos = layout.born, posType = 1 });
        mapStruct.Add(new MapStruct { type = MapType.end, pos = layout.end, posType = 4, isTruePath = true });
        foreach (var pos in layout.monsters)
            mapStruct.Add(new MapStruct { type = MapType.monster, pos = pos, posType = Layer(pos), isTruePath = true });
        if (layout.lucky >= 0)
            mapStruct.Add(new MapStruct { type = MapType.lucky, pos = layout.lucky, posType = Layer(layout.lucky), isTruePath = true });
        MapLog();
        MapSetDataLog();
    }

    /// <summary>What a hand-made layout holds, or why it cannot be built (also used by the content check).</summary>
    public sealed record FixedLayout(List<(int pos, int value)> cells, int born, int end, List<int> monsters, int lucky, string? error);

    public static FixedLayout ReadFixedLayout(T_fixedMap cfg)
    {
        var cells = new List<(int, int)>();
        int born = -1, end = -1, lucky = -1;
        var monsters = new List<int>();
        FixedLayout Fail(string why) => new(cells, born, end, monsters, lucky, why);
        var rows = (cfg.Map_struct ?? string.Empty).Split('|');
        if (rows.Length > GridSize) return Fail("has " + rows.Length + " rows, at most " + GridSize);
        var pos = 0;
        for (var i = 0; i < rows.Length; i++)
        {
            var parts = rows[i].Split(',');
            if (parts.Length > GridSize) return Fail("row " + (i + 1) + " has " + parts.Length + " cells, at most " + GridSize);
            foreach (var part in parts)
            {
                if (!int.TryParse(part.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v))
                    return Fail("cell \"" + part + "\" of row " + (i + 1) + " is not a number");
                cells.Add((pos, v));
                if (v == cfg.First_room_id)
                {
                    if (born >= 0) return Fail("has two born cells (" + cfg.First_room_id + ")");
                    born = pos;
                }
                else if (v == cfg.Last_room_id)
                {
                    if (end >= 0) return Fail("has two end cells (" + cfg.Last_room_id + ")");
                    end = pos;
                }
                else if (v == 2) monsters.Add(pos);
                else if (v == 3) lucky = pos;
                pos++;
            }
        }
        if (born < 0) return Fail("has no born cell (" + cfg.First_room_id + ")");
        if (end < 0) return Fail("has no end cell (" + cfg.Last_room_id + ")");
        return new FixedLayout(cells, born, end, monsters, lucky, null);
    }

    /// <summary>Every cell with that position is won.</summary>
    public void SetUpSetMap(int mappos)
    {
        foreach (var cell in mapStruct)
            if (cell.pos == mappos) cell.isWin = true;
    }

    public void SetMap(List<MapStruct> map) => mapStruct = map;

    public void MapLog()
    {
        var sb = new StringBuilder("  allpos:\n");
        for (var i = 0; i < GridSize * GridSize; i++)
            sb.Append(i).Append(" [").Append(i / GridSize).Append(',').Append(i % GridSize).Append("]:").Append(allPos[i / GridSize, i % GridSize]).Append('\n');
        Loger.Log(sb.ToString());
    }

    public void MapSetDataLog()
    {
        var sb = new StringBuilder(" MapStruct:\n");
        foreach (var cell in mapStruct)
            sb.Append("  type:").Append(cell.type).Append("  pos:").Append(cell.pos).Append("  posType:").Append(cell.posType).Append('\n');
        Loger.Log(sb.ToString());
    }
}
