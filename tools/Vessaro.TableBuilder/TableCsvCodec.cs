/*
 * Converts between CSV text and the binary table format, with TableInfo's columns giving the order
 * and kind of the cells. Encode parses the text, checks the header, fills one row object per
 * record by reflection through TryParseCell, and hands the rows to Serialize. ToCsv goes the other
 * way through FormatCell. A change to how one kind is formatted needs the matching change in how
 * it is parsed, or dumped tables won't build again.
 */
using System.Globalization;
using System.Reflection;
using Vessaro.Tables;

namespace Vessaro.TableBuilder;

/// <summary>A cell the builder refuses, with where it stands.</summary>
public sealed record CellError(string File, int Line, int ColumnNumber, string Column, string Value, string Reason)
{
    /// <summary>
    /// Column number 0 marks an error about a whole record or file, which is printed without a
    /// column.
    /// </summary>
    public override string ToString() => ColumnNumber > 0
        ? $"{File}({Line},{ColumnNumber}): column {ColumnNumber} ({Column}): bad value \"{Value}\": {Reason}"
        : $"{File}({Line}): {Reason}" + (Value.Length > 0 ? $": \"{Value}\"" : "");
}

/// <summary>
/// Turns a designer's CSV table into a table file with the game's own row classes and writers,
/// and back. Array cells join their elements with ";"; numbers use the invariant culture.
/// </summary>
public static class TableCsvCodec
{
    /// <summary>
    /// There is no escape for it, so text elements must not contain it.
    /// </summary>
    public const char ArraySeparator = ';';
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Encodes CSV text; null when any cell is refused (then <paramref name="errors"/> says why).</summary>
    public static byte[]? Encode(TableInfo table, string csvText, string fileLabel, List<CellError> errors)
    {
        // The list is shared across tables, so this table's success is judged by growth, not by
        // emptiness.
        var before = errors.Count;
        var records = Csv.Parse(csvText, out var parseError);
        if (parseError != null)
        {
            errors.Add(new CellError(fileLabel, 0, 0, "-", "", parseError));
            return null;
        }
        if (records.Count == 0)
        {
            errors.Add(new CellError(fileLabel, 1, 0, "-", "", "no header row"));
            return null;
        }
        var header = records[0];
        var expected = table.Columns.Select(c => c.Name).ToArray();
        // Cells are matched to fields by position, so names, order and case must agree exactly.
        if (!header.Cells.SequenceEqual(expected))
        {
            errors.Add(new CellError(fileLabel, header.Line, 0, "-", string.Join(",", header.Cells),
                "header must be exactly: " + string.Join(",", expected)));
            return null;
        }
        var fields = table.Columns.Select(c => table.RowType.GetField(c.Name)!).ToArray();
        var rows = new List<ByteBase>();
        foreach (var record in records.Skip(1))
        {
            if (record.Cells.Length != expected.Length)
            {
                errors.Add(new CellError(fileLabel, record.Line, 0, "-", string.Join(",", record.Cells),
                    $"{record.Cells.Length} cells where the header has {expected.Length}"));
                // Cells can't be paired with columns here, but the loop goes on so that one run
                // reports the bad cells of every record.
                continue;
            }
            var row = (ByteBase)Activator.CreateInstance(table.RowType)!;
            var ok = true;
            for (var c = 0; c < expected.Length; c++)
            {
                var cell = record.Cells[c];
                if (TryParseCell(table.Columns[c].Kind, fields[c].FieldType, cell, out var value, out var reason))
                    fields[c].SetValue(row, value);
                else
                {
                    errors.Add(new CellError(fileLabel, record.Line, c + 1, expected[c], cell, reason));
                    ok = false;
                }
            }
            if (ok) rows.Add(row);
        }
        // One refused cell discards the whole table, so a file with rows left out is not produced.
        return errors.Count > before ? null : Serialize(rows);
    }

    /// <summary>A whole table file: the row count, then each row's columns.</summary>
    public static byte[] Serialize(IReadOnlyCollection<ByteBase> rows)
    {
        // The head object and the rows share one stream, so write order is file order: the count
        // has to come first.
        var stream = new ByteStream();
        var head = new ByteBase();
        head.SetStream(stream);
        head.WriteInt(rows.Count);
        foreach (var row in rows)
        {
            row.SetStream(stream);
            row.Write();
        }
        return stream.ToArray();
    }

    /// <summary>CSV text of rows, header first, as the designers keep it.</summary>
    public static string ToCsv(TableInfo table, IEnumerable<ByteBase> rows)
    {
        // Fields and columns share an index, which FormatCell's caller below relies on.
        var fields = table.Columns.Select(c => table.RowType.GetField(c.Name)!).ToArray();
        var lines = new List<string> { Csv.Line(table.Columns.Select(c => c.Name)) };
        foreach (var row in rows)
            lines.Add(Csv.Line(fields.Select((f, i) => FormatCell(table.Columns[i].Kind, f.GetValue(row)))));
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>
    /// Floats use "R" so they parse back to the same value. An enumeration value without a member
    /// name is written as its number, which TryParseCell accepts within 16 bits.
    /// </summary>
    public static string FormatCell(ColumnKind kind, object? value) => kind switch
    {
        ColumnKind.Int => ((int)value!).ToString(Inv),
        ColumnKind.Float => ((float)value!).ToString("R", Inv),
        ColumnKind.Text => (string?)value ?? "",
        ColumnKind.Bool => (bool)value! ? "1" : "0",
        ColumnKind.Enum => Enum.IsDefined(value!.GetType(), value) ? value.ToString()! : Convert.ToInt32(value, Inv).ToString(Inv),
        ColumnKind.IntArray => string.Join(ArraySeparator, ((int[])value!).Select(v => v.ToString(Inv))),
        ColumnKind.FloatArray => string.Join(ArraySeparator, ((float[])value!).Select(v => v.ToString("R", Inv))),
        ColumnKind.TextArray => string.Join(ArraySeparator, (string[])value!),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// On success value is set and reason is empty; on failure reason holds text for CellError. The
    /// field type matters for enumerations alone.
    /// </summary>
    public static bool TryParseCell(ColumnKind kind, Type fieldType, string cell, out object? value, out string reason)
    {
        value = null;
        reason = "";
        switch (kind)
        {
            case ColumnKind.Int:
                if (TryInt(cell, out var i)) { value = i; return true; }
                reason = "not a whole number";
                return false;
            case ColumnKind.Float:
                if (TryFloat(cell, out var f)) { value = f; return true; }
                reason = "not a number";
                return false;
            case ColumnKind.Text:
                // Text is kept as written, outer spaces included, unlike the other scalar kinds,
                // which are trimmed.
                value = cell;
                return true;
            case ColumnKind.Bool:
                switch (cell.Trim().ToLowerInvariant())
                {
                    case "1": case "true": value = true; return true;
                    case "0": case "false": value = false; return true;
                }
                reason = "not a truth value (1, 0, true or false)";
                return false;
            case ColumnKind.Enum:
                var name = cell.Trim();
                // The first character decides: a digit or minus sign means a number, anything else
                // a member name. An empty cell falls through and is refused as a number.
                if (name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-')
                {
                    // Names are compared exactly first because Enum.Parse would also accept a
                    // comma-separated list of members.
                    var member = Enum.GetNames(fieldType).FirstOrDefault(n => n == name);
                    if (member != null) { value = Enum.Parse(fieldType, member); return true; }
                    reason = "no member of " + fieldType.Name + " has this name";
                    return false;
                }
                // The number needn't belong to a member, but must fit 16 bits: -1 passes, 40000 is
                // refused.
                if (TryInt(name, out var e) && e >= short.MinValue && e <= short.MaxValue)
                {
                    value = Enum.ToObject(fieldType, e);
                    return true;
                }
                reason = "not a member name or a 16-bit number";
                return false;
            case ColumnKind.IntArray:
                {
                    // "1; 2" gives 1 and 2, while "1;;3" is refused at element 2.
                    var parts = SplitArray(cell);
                    var result = new int[parts.Length];
                    for (var k = 0; k < parts.Length; k++)
                        if (!TryInt(parts[k], out result[k])) { reason = $"element {k + 1} \"{parts[k]}\" is not a whole number"; return false; }
                    value = result;
                    return true;
                }
            case ColumnKind.FloatArray:
                {
                    var parts = SplitArray(cell);
                    var result = new float[parts.Length];
                    for (var k = 0; k < parts.Length; k++)
                        if (!TryFloat(parts[k], out result[k])) { reason = $"element {k + 1} \"{parts[k]}\" is not a number"; return false; }
                    value = result;
                    return true;
                }
            case ColumnKind.TextArray:
                // Elements aren't trimmed, and a cell of one space is an array with one element,
                // not an empty one.
                value = cell.Length == 0 ? Array.Empty<string>() : cell.Split(ArraySeparator);
                return true;
        }
        reason = "unknown column kind";
        return false;
    }

    /// <summary>
    /// A blank cell means no elements; a trailing separator adds an empty element, which the number
    /// parsers refuse.
    /// </summary>
    private static string[] SplitArray(string cell) =>
        cell.Trim().Length == 0 ? Array.Empty<string>() : cell.Split(ArraySeparator);

    /// <summary>
    /// Takes a sign and digits, so "1.0", "1,000" and the overflowing "2147483648" are refused.
    /// </summary>
    private static bool TryInt(string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, Inv, out v);

    /// <summary>
    /// Exponents such as "1e3" are accepted. The finite test refuses NaN and infinity, including
    /// "1e39", which parses to infinity as a float.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, Inv, out v) && float.IsFinite(v);
}
