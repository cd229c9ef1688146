using System.Globalization;
using System.Reflection;

namespace Vessaro.Tables;

/// <summary>
/// The ranges the game's arithmetic holds, one per kind of number, and the columns of each kind. A column is
/// named "Table.Column", or "Table.Column|b" for the second number of its "a|b" cells; an array column's
/// every element is held to the range. Each range leaves the shipped tables a wide margin (the largest shipped
/// health is 4,800 of 1,000,000) while keeping the sums and products the game makes of them inside the integer
/// range: a hero's health with its equipment, a hit's damage with its factors. Every decimal of every table
/// must be a finite number besides. Each finding names the table, the row's key and the column.
/// A figure the HUD shows that several columns add up to (the hero's most health and most magic) is held to
/// its kind as a whole, by <c>HeroFigureCheck</c>: the largest the tables let it reach and the least must
/// both be of the kind, so every column that feeds it is bounded by the figure's own rule.
/// </summary>
public static class NumberRanges
{
    public sealed record Kind(string What, double Least, double Most);

    public static readonly Kind Health = new("a health", 1, 1_000_000);
    /// <summary>Attack, fixed damage, an equipment attribute's amount.</summary>
    public static readonly Kind Amount = new("a stat amount", 0, 1_000_000);
    /// <summary>A multiplier of a stat or a hit.</summary>
    public static readonly Kind Factor = new("a factor", 0, 100);
    /// <summary>A share of a hit the target keeps off.</summary>
    public static readonly Kind Share = new("a share", 0, 1);
    public static readonly Kind Speed = new("a speed", 0, 1_000);
    public static readonly Kind Seconds = new("a time in seconds", 0, 86_400);
    public static readonly Kind MonsterCount = new("a count of monsters", 1, 100);
    /// <summary>Magic: the hero's most, and what one regeneration tick or one kill gives (the HUD writes it out whole up to 7 digits).</summary>
    public static readonly Kind Mana = new("a magic amount", 0, 1_000_000);
    /// <summary>A number a skill button's badge shows, its magic cost or charges: four digits fill the badge.</summary>
    public static readonly Kind Badge = new("a number a skill button's badge shows", 0, 9_999);
    /// <summary>A skill's charges, shown on its button's badge; 0 or less for none, when the badge shows the magic cost.</summary>
    public static readonly Kind Charges = new("a count of charges a badge shows (0 or less for none)", double.NegativeInfinity, 9_999);
    /// <summary>An id of another row or template, where 0 names none.</summary>
    public static readonly Kind Reference = new("a reference (0 for none)", 0, int.MaxValue);

    public static readonly IReadOnlyList<(string Column, Kind Kind)> Rules =
    [
        ("T_Role_Info.HP", Health),
        ("T_Role_Info.ATK", Amount),
        ("T_Role_Info.FixedMinusHp", Amount),
        ("T_exp.Level_up_recover", Amount),
        ("T_Role_Info.MagicReg", Mana),
        ("T_Role_Info.MagicBallNum", Mana),
        ("T_skilldata.Skill_MagicReduce", Badge),
        ("T_skilldata.Skill_clips", Charges),
        ("T_skilldata.FixedHp", Amount),
        ("T_equipmentUpgrade.Attribute_num_1", Amount),
        ("T_equipmentUpgrade.Attribute_num_2", Amount),
        ("T_equipmentUpgrade.Attribute_num_3", Amount),
        ("T_equipmentUpgrade.Attribute_num_4", Amount),
        ("T_equipmentUpgrade.Attribute_num_5", Amount),
        ("T_Role_Info.ATKBonus", Factor),
        ("T_Role_Info.HPBonus", Factor),
        ("T_Role_Info.CTRHurt", Factor),
        ("T_skilldata.HurtRDW", Factor),
        ("T_Role_Info.DEF", Share),
        ("T_Role_Info.SPD", Speed),
        ("T_Role_Info.SPD_track", Speed),
        ("T_mapMonsterGroup.Monster_force_time", Seconds),
        ("T_mapMonsterGroup.Enermy_group|b", MonsterCount),
        ("T_mapChapter.Special_map_id", Reference),
    ];

    public static void Check(List<string> e)
    {
        foreach (var (column, kind) in Rules)
        {
            var (tableName, field, side) = Parse(column);
            if (Managed(tableName) is not { } table || table.Info.RowType.GetField(field) is not { } info) continue;
            foreach (var row in table.Manager.Rows)
                foreach (var value in Numbers(info.GetValue(row), side))
                    if (double.IsFinite(value) && (value < kind.Least || value > kind.Most))
                        e.Add($"{tableName} {Key(table.Info, row)}: {field}{(side ? " (second number)" : "")} {Text(value)} is not {Of(kind)}");
        }
        foreach (var table in TableCatalog.Loaded)
        {
            var floats = table.Columns.Where(c => c.Kind is ColumnKind.Float or ColumnKind.FloatArray).Select(c => table.RowType.GetField(c.Name)!).ToList();
            if (floats.Count == 0 || Managed(table.Name) is not { } managed) continue;
            foreach (var row in managed.Manager.Rows)
                foreach (var f in floats)
                    foreach (var v in Numbers(f.GetValue(row), false))
                        if (!double.IsFinite(v))
                        {
                            e.Add($"{table.Name} {Key(table, row)}: {f.Name} {Text(v)} is not a finite number");
                            break;
                        }
        }
    }

    /// <summary>The kind as a finding names it: "a health of 1 to 1000000", "... of at most 9999".</summary>
    public static string Of(Kind kind) =>
        double.IsNegativeInfinity(kind.Least) ? $"{kind.What} of at most {Text(kind.Most)}" : $"{kind.What} of {Text(kind.Least)} to {Text(kind.Most)}";

    /// <summary>Whether <paramref name="value"/> is of the kind (NaN never is).</summary>
    public static bool Holds(Kind kind, double value) => !double.IsNaN(value) && value >= kind.Least && value <= kind.Most;

    private static (string Table, string Field, bool Side) Parse(string column)
    {
        var dot = column.IndexOf('.');
        var field = column[(dot + 1)..];
        var side = field.EndsWith("|b", StringComparison.Ordinal);
        return (column[..dot], side ? field[..^2] : field, side);
    }

    private static (TableInfo Info, ITableMgr Manager)? Managed(string name)
    {
        if (TableCatalog.Find(name) is not { IsLoaded: true } info) return null;
        var mgr = Config.LoadedManagers().FirstOrDefault(m => m.TableName == name);
        return mgr == null ? null : (info, mgr);
    }

    /// <summary>The numbers of a cell: the value, an array's elements, or (with <paramref name="side"/>) each pair's second number.</summary>
    private static IEnumerable<double> Numbers(object? cell, bool side)
    {
        switch (cell)
        {
            case int i: yield return i; break;
            case float f: yield return f; break;
            case int[] ints: foreach (var i in ints) yield return i; break;
            case float[] floats: foreach (var f in floats) yield return f; break;
            case string s when side:
                if (Second(s) is { } one) yield return one;
                break;
            case string[] cells when side:
                foreach (var c in cells)
                    if (Second(c) is { } each) yield return each;
                break;
        }
    }

    private static double? Second(string cell) =>
        cell.Split('|') is { Length: 2 } parts && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static string Key(TableInfo table, ByteBase row)
    {
        var key = table.RowType.GetFields(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(f => f.GetCustomAttribute<TableKeyAttribute>() != null);
        return key == null ? "" : Convert.ToString(key.GetValue(row), CultureInfo.InvariantCulture) ?? "";
    }

    public static string Text(double v) =>
        double.IsFinite(v) && Math.Abs(v) < 1e15 && v == Math.Floor(v) ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("G9", CultureInfo.InvariantCulture);
}
