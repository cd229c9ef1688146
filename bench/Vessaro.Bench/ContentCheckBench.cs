/*
 * Times two steps separately: loading the bundle name index, and validating tables already in
 * memory against it. The tables come from a desktop build's output, the bundles from the source
 * tree, and both are found by climbing from the running program to the solution file. The data
 * folder and logger are switched for the run and put back in the finally block.
 */
using Vessaro.Core;
using Vessaro.Engine.IO;
using Vessaro.Tables;

namespace Vessaro.Bench;

/// <summary>
/// The content check the table build runs: reading the names in the bundle indexes, and checking
/// the loaded tables against them (goal: a few ms together, so every table build can afford it).
/// </summary>
public static class ContentCheckBench
{
    public static Benchmark ContentCheck() => new("ContentCheck", Run);

    private static void Run()
    {
        // Ends as null when no parent folder holds the solution file, which leads to the skip
        // below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
        // Release wins over Debug, and a folder counts only if it holds the built T_config table.
        var built = dir == null ? null : new[] { "Release", "Debug" }
            .Select(c => Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", c, "net10.0", "content"))
            .FirstOrDefault(c => File.Exists(Path.Combine(c, "Config", "T_config.bytes")));
        if (dir == null || built == null)
        {
            Console.WriteLine("  no built tables found: run `dotnet build src/Vessaro.Desktop -c Release` first");
            return;
        }
        var bundles = Path.Combine(dir.FullName, "content", "bundles");
        var enableBefore = Logger.EnableLog;
        Logger.EnableLog = false;
        var empty = Path.Combine(Path.GetTempPath(), "vessaro-bench-check-" + Environment.ProcessId);
        Directory.CreateDirectory(empty);
        DataFolder.Configure(empty, built);
        try
        {
            Config.LoadAllNow();
            Program.Report("bundle name index", Program.MedianMs(() => BundleIndex.Load(bundles)));
            // Loaded once more because the timed runs discard their result.
            var index = BundleIndex.Load(bundles)!;
            Program.Report("tables against the bundle index", Program.MedianMs(() => ContentValidator.Check(index)));
        }
        finally
        {
            DataFolder.Configure();
            Directory.Delete(empty, true);
            Logger.EnableLog = enableBefore;
        }
    }
}
