using System.Globalization;

namespace Vessaro.RoomBuilder;

/// <summary>
/// One room as authored: a grid of floor cells (walls are implied around it) with single-letter marks.
/// </summary>
/// <remarks>
/// Marks: "." floor; "o" stone column, "u" urn, ";" tombstone, "~" murky pool (all block walking);
/// "," bones, ":" mushrooms (decoration); "1".."6" a monster spawn anchor of that born type;
/// "B" box anchor, "X" spike anchor, "G" wall-turret pillar (solid); "H" the hero's start (born rooms);
/// "P" the portal (end rooms); "E" the event object's spot (born and end rooms); "e", "f", "g", "h"
/// event anchors 0 to 3 (main object, donation, phonograph, toilet).
/// Header lines: "id N", "kind born|monster|lucky|end", "torches i j ...", "banners i j ...",
/// "from N" with "mirror" to reuse another room's grid mirrored left to right.
/// </remarks>
public sealed class RoomFile
{
    public int Id;
    public string Kind = "monster";
    public string Path = "";
    public int? From;
    public bool Mirror;
    public List<string> Grid = new();
    public List<int> Torches = new();
    public List<int> Banners = new();

    public int W => Grid.Count == 0 ? 0 : Grid[0].Length;
    public int H => Grid.Count;
    public int Chapter => Id / 100;

    public static RoomFile Parse(string path)
    {
        var room = new RoomFile { Path = path };
        var inGrid = false;
        var lineNo = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            lineNo++;
            var line = raw.TrimEnd();
            if (line.StartsWith('#') || line.Length == 0)
            {
                if (inGrid && line.Length == 0) inGrid = false;
                continue;
            }
            if (inGrid)
            {
                room.Grid.Add(line.Trim());
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "id": room.Id = Int(parts[1], path, lineNo); break;
                case "kind": room.Kind = parts[1]; break;
                case "from": room.From = Int(parts[1], path, lineNo); break;
                case "mirror": room.Mirror = true; break;
                case "torches": room.Torches = parts.Skip(1).Select(p => Int(p, path, lineNo)).ToList(); break;
                case "banners": room.Banners = parts.Skip(1).Select(p => Int(p, path, lineNo)).ToList(); break;
                case "grid": inGrid = true; break;
                default: throw new FormatException($"{path}:{lineNo}: unknown line \"{line}\"");
            }
        }
        return room;
    }

    private static int Int(string s, string path, int line) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{path}:{line}: \"{s}\" is not a number");

    /// <summary>Takes the grid (and wall dressing) of the room it copies, mirrored when asked.</summary>
    public void Resolve(IReadOnlyDictionary<int, RoomFile> all)
    {
        if (From is not { } from) return;
        if (!all.TryGetValue(from, out var src)) throw new FormatException($"{Path}: copies room {from}, which does not exist");
        src.Resolve(all);
        Grid = src.Grid.Select(r => Mirror ? new string(r.Reverse().ToArray()) : r).ToList();
        if (Torches.Count == 0) Torches = src.Torches.Select(t => Mirror ? src.W - 1 - t : t).ToList();
        if (Banners.Count == 0) Banners = src.Banners.Select(t => Mirror ? src.W - 1 - t : t).ToList();
    }

    public char At(int i, int j) => Grid[j][i];

    /// <summary>World position of cell (i, j), the room's origin at the floor's centre, y upward.</summary>
    public (float x, float y) Cell(int i, int j) => (i - (W - 1) / 2f, (H - 1) / 2f - j);

    public IEnumerable<(int i, int j, char c)> Cells()
    {
        for (var j = 0; j < H; j++)
            for (var i = 0; i < W; i++)
                yield return (i, j, Grid[j][i]);
    }

    public static bool Blocks(char c) => c is 'o' or 'u' or ';' or '~' or 'G';
}
