/*
 * Takes each table in TableCatalog through the whole path its rows travel: made-up rows become
 * CSV, the builder's codec encodes the CSV to bytes, and the table's manager loads those bytes.
 * The loaded rows must equal the written ones, field by field and in the same order. A second test
 * holds the catalog's columns to the row class's fields, since both tests look fields up or
 * compare them by column name.
 */
using System.Reflection;
using Vessaro.TableBuilder;
using Vessaro.Tables;

namespace Vessaro.Tests.Tables;

public sealed class RoundTripTests
{
    public static TheoryData<string> AllTables => new(TableCatalog.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Columns_are_the_row_class_fields_in_file_order(string name)
    {
        var table = TableCatalog.Find(name)!;
        // DeclaredOnly leaves out fields inherited from ByteBase. Reflection promises no order for
        // GetFields, so the fields are sorted by metadata token, which follows their order in the
        // source.
        var fields = table.RowType.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name);
        Assert.Equal(table.Columns.Select(c => c.Name), fields);
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_row_class_survives_csv_builder_and_loader(string name)
    {
        var table = TableCatalog.Find(name)!;
        var written = Enumerable.Range(0, 3).Select(i => MakeRow(table, i)).ToList();

        var csv = TableCsvCodec.ToCsv(table, written);
        var errors = new List<CellError>();
        var bytes = TableCsvCodec.Encode(table, csv, name + ".csv", errors);
        // Comes before the bytes are used, so a cell the builder refuses shows up as its error and
        // not as a failure in the loader.
        Assert.Empty(errors);

        var mgr = table.CreateManager();
        var result = mgr.ReadBytes(bytes!, name);
        Assert.Equal(new TableReadResult(3, false), result);
        Assert.Equal(3, mgr.size);
        var loaded = mgr.Rows.ToList();
        Assert.Equal(3, loaded.Count);
        for (var i = 0; i < 3; i++)
            foreach (var column in table.Columns)
            {
                var f = table.RowType.GetField(column.Name)!;
                // Both values are compared as text because Equals on two arrays compares
                // references, and a loaded array is a different object from the written one.
                Assert.True(Equals(Render(f.GetValue(written[i])), Render(f.GetValue(loaded[i]))),
                    $"{name}.{column.Name} row {i}: {Render(f.GetValue(written[i]))} became {Render(f.GetValue(loaded[i]))}");
            }
    }

    /// <summary>Distinct values per row and column, including texts that need CSV quoting.</summary>
    private static ByteBase MakeRow(TableInfo table, int i)
    {
        var row = (ByteBase)Activator.CreateInstance(table.RowType)!;
        var c = 0;
        foreach (var column in table.Columns)
        {
            c++;
            var f = table.RowType.GetField(column.Name)!;
            // Row 0 gets empty arrays. Some numbers are pushed below zero: column 5 of row 0 is
            // 1000 + 5 - 5000 = -3995. The floats are multiples of 0.25 or similar binary
            // fractions, so they are held exactly. Enum.ToObject gives the field's own enumeration
            // type, which SetValue needs.
            object value = column.Kind switch
            {
                ColumnKind.Int => (i + 1) * 1000 + c - (c % 5 == 0 ? 5000 : 0),
                ColumnKind.Float => (i + 1) * 0.25f + c * 1.5f - (c % 4 == 0 ? 10 : 0),
                ColumnKind.Text => i switch { 0 => $"plain {c}", 1 => $"comma, \"quote\" {c}", _ => $"体力 {c}\nline" },
                ColumnKind.Bool => (i + c) % 2 == 0,
                ColumnKind.Enum => Enum.ToObject(f.FieldType, i + 1),
                ColumnKind.IntArray => i == 0 ? Array.Empty<int>() : new[] { c, -i, 70000 + c },
                ColumnKind.FloatArray => i == 0 ? Array.Empty<float>() : new[] { c * 0.5f, -1.125f },
                ColumnKind.TextArray => i == 0 ? Array.Empty<string>() : new[] { $"{c}|{i}", "敌人", "a b" },
                _ => throw new InvalidOperationException(),
            };
            f.SetValue(row, value);
        }
        return row;
    }

    /// <summary>
    /// The string case must stand before the IEnumerable one, as a string is also a sequence of
    /// characters. Null, "" and an empty array come out differently, so one turning into another is
    /// noticed.
    /// </summary>
    private static string Render(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        System.Collections.IEnumerable e => "[" + string.Join(";", e.Cast<object>().Select(Render)) + "]",
        float x => x.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };
}
