/*
 * Builds the table files in two stages. Prepare encodes each CSV in memory through TableCsvCodec,
 * then loads the resulting bytes with Config and gathers what the loader logs as errors, together
 * with the findings of ContentValidator. Run prints those findings and writes to disk when
 * Result.Ok holds, so a bad cell or reference leaves the output folder untouched.
 */
using Vessaro.Engine.Diagnostics;
using System.Text;
using Vessaro.Tables;

namespace Vessaro.TableBuilder;

/// <summary>
/// Encodes every designer table of a folder, checks what the rows reference, and only when
/// everything is sound writes the table files (each through a temporary file and a rename).
/// </summary>
public static class ContentBuild
{
    /// <summary>
    /// Files is keyed by table name and lacks a table whose cells were refused, so check Ok before
    /// using it.
    /// </summary>
    public sealed record Result(List<CellError> CellErrors, List<string> ReferenceErrors, Dictionary<string, byte[]> Files)
    {
        public bool Ok => CellErrors.Count == 0 && ReferenceErrors.Count == 0;
    }

    /// <summary>Encodes and checks without writing anything.</summary>
    public static Result Prepare(string tablesDir)
    {
        var cellErrors = new List<CellError>();
        var files = new Dictionary<string, byte[]>();
        var missing = new List<string>();
        foreach (var table in TableCatalog.All)
        {
            var path = Path.Combine(tablesDir, table.Name + ".csv");
            if (!File.Exists(path))
            {
                // A missing CSV is an error for a table the game loads; another table is skipped
                // silently.
                if (table.IsLoaded) missing.Add(table.Name + ".csv is missing from " + tablesDir);
                continue;
            }
            var bytes = TableCsvCodec.Encode(table, File.ReadAllText(path, Encoding.UTF8), path, cellErrors);
            if (bytes != null) files[table.Name] = bytes;
        }
        var referenceErrors = new List<string>(missing);
        // Loading an incomplete set would report references to absent rows as dangling, so
        // reference errors appear once the cells are clean.
        if (cellErrors.Count == 0 && missing.Count == 0)
        {
            // Repeated keys and broken files are logged by the loader as errors; they are content faults here.
            var loadErrors = new List<string>();
            void Sink(LogEntry e) { if (e.Level == LogLevel.Error) loadErrors.Add(e.Text); }
            EngineLog.AddSink(Sink);
            // The finally detaches the sink even when loading throws, so later log entries don't
            // reach this list.
            try { Config.LoadFromBytes(t => files.TryGetValue(t.Name, out var b) ? b : null); }
            finally { EngineLog.RemoveSink(Sink); }
            referenceErrors.AddRange(loadErrors);
            referenceErrors.AddRange(ContentValidator.CheckBesideTables(tablesDir));
        }
        return new Result(cellErrors, referenceErrors, files);
    }

    /// <summary>
    /// Returns 0 when written, 1 on content errors, 2 when the table folder doesn't exist.
    /// </summary>
    public static int Run(string tablesDir, string outDir, TextWriter log)
    {
        if (!Directory.Exists(tablesDir))
        {
            log.WriteLine("error: table folder not found: " + tablesDir);
            return 2;
        }
        var result = Prepare(tablesDir);
        foreach (var e in result.CellErrors) log.WriteLine("error: " + e);
        foreach (var e in result.ReferenceErrors) log.WriteLine("error: " + e);
        if (!result.Ok)
        {
            log.WriteLine($"tables not written: {result.CellErrors.Count} bad cell(s), {result.ReferenceErrors.Count} reference error(s)");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        foreach (var (name, bytes) in result.Files)
            WriteAtomically(Path.Combine(outDir, name + ".bytes"), bytes);
        log.WriteLine($"wrote {result.Files.Count} table(s) to {outDir}");
        return 0;
    }

    public static void WriteAtomically(string path, byte[] bytes)
    {
        // The temporary file sits beside its target, so the move is a rename within one folder;
        // the process id keeps parallel builds apart.
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left here; this clears up after a failed write or
            // move.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
