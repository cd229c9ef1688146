/*
 * Measures table loading in two independent parts, the first being skipped when no built tables
 * are found. That part times the shipped tables from disk and then from memory, with DataFolder
 * pointed at the content for the while. The second builds T_Role_Info files in memory with
 * WideTable and times them one load at a time through SingleLoad, reporting the median load at
 * each size. Logging is off throughout, and the shared settings are put back in finally blocks.
 */
using Vessaro.Core;
using Vessaro.Engine.IO;
using Vessaro.Tables;

namespace Vessaro.Bench;

/// <summary>
/// Loading all the tables: the shipped data set from the desktop build's content folder (goal
/// under 50 ms), and a wide table at growing row counts to show the load stays linear.
/// </summary>
public static class TableLoadBench
{
    public static Benchmark TableLoad() => new("TableLoad", Run);

    private static void Run()
    {
        // The switch is global to the process, so its earlier value is kept and restored for the
        // benchmarks that follow.
        var enableBefore = Logger.EnableLog;
        Logger.EnableLog = false;
        try
        {
            var content = ShippedContent.Find();
            if (content == null)
            {
                Console.WriteLine("  no built tables found: run `dotnet build src/Vessaro.Desktop -c Release` first");
            }
            else
            {
                // The process id keeps two benches running at once out of each other's folder.
                var empty = Path.Combine(Path.GetTempPath(), "vessaro-bench-" + Environment.ProcessId);
                Directory.CreateDirectory(empty);
                DataFolder.Configure(empty, content);
                try
                {
                    var bytes = TableCatalog.Loaded.Sum(t => new FileInfo(Path.Combine(content, t.RelativePath)).Length);
                    var rows = 0;
                    var ms = Program.MedianMs(() =>
                    {
                        Config.LoadAllNow();
                        // Counting runs inside the timed action, so walking the rows is a small
                        // part of the reported time.
                        rows = Config.LoadedManagers().Sum(m => m.Rows.Count());
                    });
                    var tables = TableCatalog.Loaded.Count();
                    Program.Report($"all {tables} tables from {content} ({rows} rows, {bytes / 1024.0:0} KiB)", ms);
                    // The files are read before timing starts, so the next figure leaves out the
                    // disk; its gap to the one above is roughly what reading the files costs.
                    var files = TableCatalog.Loaded.ToDictionary(t => t.Name, t => File.ReadAllBytes(Path.Combine(content, t.RelativePath)));
                    Program.Report($"all {tables} tables decoded from memory", Program.MedianMs(() => Config.LoadFromBytes(t => files[t.Name])));
                }
                finally
                {
                    // DataFolder is reset first, so it no longer points at the folder when that is
                    // deleted.
                    DataFolder.Configure();
                    Directory.Delete(empty, true);
                }
            }

            Console.WriteLine("  T_Role_Info, rows of 54 columns; each load starts on a collected heap and keeps its rows, as the game does:");
            foreach (var count in new[] { 1_000, 10_000, 100_000 })
            {
                var file = WideTable(count);
                var loads = new List<LoadCost>();
                var warm = System.Diagnostics.Stopwatch.StartNew();
                // Warms up for at least 500 ms and at least 3 loads, whichever takes longer, so
                // that compiling the code does not count; these results are thrown away.
                do loads.Add(SingleLoad(file)); while (warm.ElapsedMilliseconds < 500 || loads.Count < 3);
                loads.Clear();
                for (var i = 0; i < 9; i++) loads.Add(SingleLoad(file));
                loads.Sort((a, b) => a.Ms.CompareTo(b.Ms));
                // Index 4 of 9 sorted loads is the median. Taking the whole record keeps time,
                // pauses, bytes and collections from the same load.
                var m = loads[loads.Count / 2];
                // Time per row is what shows linear growth: it should stay about level as the
                // count rises. 50 ms for 100,000 rows is 0.5 us.
                Console.WriteLine($"    {count,7} rows ({file.Length / 1024,6} KiB): {m.Ms,8:0.00} ms, {m.Ms * 1000.0 / count,5:0.00} us per row " +
                    $"({(m.Ms - m.PauseMs) * 1000.0 / count:0.00} without the collector's pauses), {m.Bytes / (double)count:0} B per row, " +
                    $"pauses {m.PauseMs:0.0} ms in {m.Gen0}/{m.Gen1}/{m.Gen2} collections of gen 0/1/2");
            }
        }
        finally
        {
            Logger.EnableLog = enableBefore;
        }
    }

    private readonly record struct LoadCost(double Ms, long Bytes, double PauseMs, int Gen0, int Gen1, int Gen2);

    /// <summary>One load of a table into a fresh manager, after collecting what earlier loads left, so it pays only for its own garbage.</summary>
    private static LoadCost SingleLoad(byte[] file)
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they held.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        // Counts this thread only, while the pauses and collection counts cover the whole process.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var mgr = new T_Role_InfoMgr();
        mgr.ReadBytes(file, "bench");
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var cost = new LoadCost(ms, GC.GetAllocatedBytesForCurrentThread() - bytes, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        // Keeps the manager and its rows reachable until the counters are read, so collections
        // during the load have to treat them as live data.
        GC.KeepAlive(mgr);
        return cost;
    }

    private static byte[] WideTable(int count)
    {
        var stream = new ByteStream();
        var head = new ByteBase();
        head.SetStream(stream);
        // The row count goes in front, then the rows follow on the same stream, which each row
        // must be given before it writes.
        head.WriteInt(count);
        for (var i = 0; i < count; i++)
        {
            // The key, name and HP change with the row; the other values repeat, so the bytes per
            // row hardly vary between table sizes.
            var row = new T_Role_Info
            {
                Rolekey = i, RoleName = "Monster " + i, Icon = 2001, Borntype = new[] { 1, 2 }, Skill = new[] { "2101|10", "2201|5" },
                ATKSPD = new[] { 1, 3 }, Shadow_position = new[] { 0f, -0.4f }, Shadow_scale = new[] { 1f, 0.5f, 1f }, Role_color = "FFFFFF",
                HP = 100 + i, ATK = 10, SPD = 2.5f, Desc = "a monster of the bench",
            };
            row.SetStream(stream);
            row.Write();
        }
        return stream.ToArray();
    }
}
