using Vessaro.TableBuilder;
using Vessaro.Tables;

namespace Vessaro.Tests.Tables;

/// <summary>
/// Table files as the game has always written them, kept in Fixtures/tables beside the rows they hold (as
/// the builder's CSV): the shipped tables, and rows of every kind for the tables that ship no file. Every
/// row class, whose reader and writer the build generates, must read each file and write it back byte for
/// byte, and the builder must encode the same rows into the same bytes.
/// </summary>
public sealed class StoredTableFormatTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "tables");

    public static TheoryData<string> StoredTables =>
        new(Directory.GetFiles(Folder, "*.bytes").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(StoredTables))]
    public void Each_table_reads_its_stored_file_into_the_same_rows_and_writes_it_back_byte_for_byte(string name)
    {
        var table = TableCatalog.Find(name);
        Assert.True(table != null, $"Fixtures/tables/{name}.bytes is the stored file of a table the game no longer has");
        var stored = File.ReadAllBytes(Path.Combine(Folder, name + ".bytes"));
        var csv = File.ReadAllText(Path.Combine(Folder, name + ".csv"));

        var mgr = table!.CreateManager();
        var result = mgr.ReadBytes(stored, name);
        Assert.False(result.Faulted, $"{name}: the stored file reads as damaged");
        Assert.Equal(csv, TableCsvCodec.ToCsv(table, mgr.Rows));
        Assert.Equal(stored, TableCsvCodec.Serialize(mgr.Rows.ToList()));

        var errors = new List<CellError>();
        Assert.Equal(stored, TableCsvCodec.Encode(table, csv, name + ".csv", errors));
        Assert.Empty(errors);
    }
}
