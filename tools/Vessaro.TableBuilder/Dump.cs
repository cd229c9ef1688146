/*
 * Reads each known table's .bytes file through its manager and writes the rows as CSV with
 * TableCsvCodec.ToCsv. Tables without a file are skipped.
 */
using Vessaro.Tables;

namespace Vessaro.TableBuilder;

/// <summary>Turns table files back into designer CSV, to read an override copy or a shipped table.</summary>
public static class Dump
{
    public static int Run(string bytesDir, string csvDir, TextWriter log)
    {
        if (!Directory.Exists(bytesDir))
        {
            log.WriteLine("error: folder not found: " + bytesDir);
            return 2;
        }
        Directory.CreateDirectory(csvDir);
        var written = 0;
        foreach (var table in TableCatalog.All)
        {
            var path = Path.Combine(bytesDir, table.Name + ".bytes");
            if (!File.Exists(path)) continue;
            var mgr = table.CreateManager();
            var result = mgr.ReadBytes(File.ReadAllBytes(path), path);
            // Damage doesn't stop the dump: the rows read before the fault are still written, and
            // the exit code stays 0, so the warning is the sole sign of it.
            if (result.Faulted) log.WriteLine($"warning: {path} is damaged; wrote its {result.RowsRead} complete row(s)");
            File.WriteAllText(Path.Combine(csvDir, table.Name + ".csv"), TableCsvCodec.ToCsv(table, mgr.Rows));
            written++;
        }
        log.WriteLine($"wrote {written} table(s) to {csvDir}");
        return 0;
    }
}
