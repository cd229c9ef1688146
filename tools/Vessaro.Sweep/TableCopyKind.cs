using System.Globalization;
using Vessaro.TableBuilder;
using Vessaro.Tables;

namespace Vessaro.Sweep;

/// <summary>
/// Table copies: for every table the game loads, each column that holds numbers (whole numbers, decimals,
/// enumerations, each element of an array, each side of an "a|b" pair, a text that is a number or a list of
/// them, as a hand-made layout's grid) set to one value in every row that holds one, one table and one column
/// at a time, written with the builder's own writer so the copy reads whole. The values are <see cref="Values"/>;
/// a decimal column also gets NaN and the largest float, and an enumeration, 16 bits in the file, the
/// <see cref="EnumValues"/>.
/// </summary>
public sealed partial class TableCopyKind : ICopyKind
{
    public static readonly int[] Values = [int.MaxValue, int.MinValue, -1];

    /// <summary>An enumeration's limits in the file, and -1: none of them a member of any.</summary>
    public static readonly short[] EnumValues = [short.MaxValue, short.MinValue, -1];

    private static readonly float[] FloatOnly = [float.NaN, float.MaxValue];

    public string Name => "tables";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        foreach (var table in TableCatalog.Loaded)
        {
            var path = Path.Combine(packaged, table.RelativePath);
            var bytes = File.ReadAllBytes(path);
            foreach (var column in table.Columns)
                foreach (var (label, change) in Changes(table, column, Decode(table, bytes)))
                {
                    var rows = Decode(table, bytes);
                    var field = table.RowType.GetField(column.Name)!;
                    foreach (var row in rows) field.SetValue(row, change(field.GetValue(row)));
                    yield return new SweepCopy(Name, $"{table.Name}.{column.Name}{label}", [new CopyFile(table.RelativePath, TableCsvCodec.Serialize(rows))], NeedsRenderer: false);
                }
        }
    }

    private static List<ByteBase> Decode(TableInfo table, byte[] bytes)
    {
        var mgr = table.CreateManager();
        mgr.ReadBytes(bytes, table.RelativePath);
        return mgr.Rows.ToList();
    }

    /// <summary>The changes one column takes, each with the label its copy's name ends in; none for a column without numbers.</summary>
    private static IEnumerable<(string Label, Func<object?, object?> Change)> Changes(TableInfo table, ColumnInfo column, List<ByteBase> rows)
    {
        var field = table.RowType.GetField(column.Name)!;
        var cells = rows.Select(r => field.GetValue(r)).ToList();
        switch (column.Kind)
        {
            case ColumnKind.Int:
                foreach (var v in Values) yield return ("=" + I(v), _ => v);
                break;
            case ColumnKind.Float:
                foreach (var v in Values.Select(v => (float)v).Concat(FloatOnly)) yield return ("=" + F(v), _ => v);
                break;
            case ColumnKind.Enum:
                foreach (var v in EnumValues) yield return ("=" + I(v), _ => Enum.ToObject(field.FieldType, v));
                break;
            case ColumnKind.IntArray:
                foreach (var v in Values) yield return ("[]=" + I(v), c => ((int[])c!).Select(_ => v).ToArray());
                break;
            case ColumnKind.FloatArray:
                foreach (var v in Values.Select(v => (float)v).Concat(FloatOnly)) yield return ("[]=" + F(v), c => ((float[])c!).Select(_ => v).ToArray());
                break;
            case ColumnKind.Text:
                foreach (var change in TextChanges(cells.Cast<string>().ToList(), "="))
                    yield return (change.Label, c => change.Change((string)c!));
                break;
            case ColumnKind.TextArray:
                foreach (var change in TextChanges(cells.SelectMany(c => (string[])c!).ToList(), "[]="))
                    yield return (change.Label, c => ((string[])c!).Select(change.Change).ToArray());
                break;
        }
    }

    /// <summary>
    /// A text column's changes: a number text, and every number of a list of them, set to each value; each side of
    /// a pair of numbers set to each value.
    /// </summary>
    private static IEnumerable<(string Label, Func<string, string> Change)> TextChanges(List<string> cells, string equals)
    {
        if (cells.Any(c => IsNumber(c) || IsNumberList(c)))
            foreach (var v in Values) yield return (equals + I(v), c => IsNumber(c) ? I(v) : IsNumberList(c) ? NumberList().Replace(c, I(v)) : c);
        if (!cells.Any(IsPair)) yield break;
        foreach (var side in new[] { 0, 1 })
            foreach (var v in Values)
                yield return ((side == 0 ? ".a" : ".b") + equals + I(v), c =>
                {
                    if (!IsPair(c)) return c;
                    var parts = c.Split('|');
                    parts[side] = I(v);
                    return string.Join('|', parts);
                });
    }

    private static bool IsNumber(string cell) => cell.Length > 0 && double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static bool IsPair(string cell) => cell.Split('|') is { Length: 2 } parts && parts.All(IsNumber);

    /// <summary>Numbers joined by "," and "|" that are no pair: "1,0,0,0|2,2,4,0".</summary>
    private static bool IsNumberList(string cell) => !IsPair(cell) && cell.Split(',', '|') is { Length: > 1 } parts && parts.All(IsNumber);

    [System.Text.RegularExpressions.GeneratedRegex(@"[^,|]+")]
    private static partial System.Text.RegularExpressions.Regex NumberList();

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
