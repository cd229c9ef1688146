/*
 * Holds two benchmarks. The first fills a world on manual clocks with an event bus and a timer
 * manager, then times dispatches, a frame with many live timers and a frame that replaces some of
 * them; its parts share that world, so the timers of one are still there in the next. The second
 * copies the content to a temporary folder and boots the game from it repeatedly, stepping the
 * host until the boot reports ready.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Bench;

/// <summary>The core services' per-frame costs: event dispatch and the timer pass, as shares of a frame.</summary>
public static class CoreBench
{
    public static Benchmark Core() => new("core", Run);

    private static void Run()
    {
        // The world is replaced before any object is made, since the bus and the timer manager
        // must belong to the world that is stepped later.
        World.Reset(new ManualRealClock(), new ManualUtcClock(new DateTime(2026, 1, 1)));
        CoreMgr.ResetForTests();
        var bus = new GameObject("EventMgr").AddComponent<EventMgr>();
        // All handlers and timers add to this counter, and the check at the end of the method
        // reads it, so their work has a result that is used.
        var sink = 0;
        for (var i = 0; i < 8; i++) bus.AddEventListener(EventMsg.PLAYER_MOVE_DIST, (e, d) => sink++);
        // Boxed once out here, so the dispatch figure does not include an allocation per call.
        var payload = (object)3;
        var dispatch = Program.MedianMs(() =>
        {
            // With 8 listeners, one timed run makes 8,000 handler calls.
            for (var i = 0; i < 1000; i++) bus.DispatchEvent(EventMsg.PLAYER_MOVE_DIST, payload);
        });
        Program.Report("1,000 dispatches to 8 handlers", dispatch, perFrame: true);

        var world = World.Current;
        new GameObject("TimerManager").AddComponent<TimerManager>();
        for (var i = 0; i < 1000; i++)
        {
            // Half the timers come due during the measurement, at intervals from 0.2 to 0.8 s (i =
            // 8 gives 0.2 + 1 * 0.1 = 0.3). The other half wait a million seconds, so they stay
            // live and cost only their place in the pass.
            if (i % 2 == 0) TimerManager.runTimeUpdate(0.2f + i % 7 * 0.1f, () => sink++, -1);
            else TimerManager.runTimeOnce(1e6f, () => sink++);
        }
        var pass = Program.MedianMs(() =>
        {
            for (var i = 0; i < 100; i++) world.Step();
        }) / 100;
        Program.Report("frame with 1,000 live timers", pass, perFrame: true);

        // Churn: owners replacing their timers every frame, as skill effects and buffs do.
        var ids = new long[200];
        // These 200 timers come on top of the 1,000 above, hence 1,200 in the report. The ids
        // start as 0, so the first frame's removals pass 0 and only later ones name a timer made
        // here.
        var churn = Program.MedianMs(() =>
        {
            for (var f = 0; f < 100; f++)
            {
                for (var k = 0; k < ids.Length; k++)
                {
                    TimerManager.RemoveTimer(ids[k]);
                    ids[k] = TimerManager.runTimeOnce(0.5f, () => sink++);
                }
                world.Step();
            }
        }) / 100;
        Program.Report("frame replacing 200 of 1,200 timers", churn, perFrame: true);
        if (sink == int.MinValue) Console.WriteLine(sink);
    }
}

/// <summary>Start-up from the boot scene to "GameReady": the wall time of the frames it takes, and the heaviest frame.</summary>
public static class StartupBench
{
    public static Benchmark Startup() => new("startup", Run);

    private static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bench-" + Guid.NewGuid().ToString("N"));
        var packaged = Path.Combine(root, "content");
        var shipped = ShippedContent();
        try
        {
            // Without shipped content the packaged folder is passed as its own source, which just
            // creates it empty.
            CopyTree(Directory.Exists(shipped) ? shipped : packaged, packaged);
            // The index is written into the copy, so the shipped folder stays untouched.
            ABManifest.WriteIndex(packaged);
            var frames = 0;
            var worst = 0.0;
            var ms = Program.MedianMs(() =>
            {
                // A new data folder for each run keeps one boot from finding what the previous one
                // saved.
                var data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
                Vessaro.Engine.IO.DataFolder.Configure(writable: data, packaged: packaged);
                Vessaro.Engine.Assets.AssetLibrary.ResetShared();
                var host = Vessaro.Engine.Hosting.HeadlessHost.Start();
                CoreMgr.ResetForTests();
                Logger.EnableLog = false;
                var boot = BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Release, 1));
                // Reset in each run, so the frame count and the heaviest frame reported are those
                // of the last run, while the total time is the median of all five.
                frames = 0;
                worst = 0;
                // The cap of 1,350 frames keeps a boot that never gets ready from looping for
                // ever.
                while (!boot.isGameReady && frames < 45 * 30)
                {
                    var sw = System.Diagnostics.Stopwatch.StartNew();
                    host.Step();
                    worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
                    frames++;
                }
            }, runs: 5);
            Program.Report($"boot to GameReady ({frames} frames, all work)", ms);
            // The lower bound of 1 avoids a division by zero if no frame was stepped.
            Program.Report("  per frame on average", ms / Math.Max(1, frames), perFrame: true);
            Program.Report("  heaviest frame (the table step)", worst, perFrame: true);
        }
        finally
        {
            Vessaro.Engine.IO.DataFolder.Configure();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The desktop build's content folder (with its built tables) when there is one, else the source tree's.</summary>
    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The nearest parent with the solution file settles the search: a built content folder
            // there, or else that tree's own content folder. The folder beside the program is used
            // only when no solution is found.
            if (!File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) continue;
            foreach (var cfg in new[] { "Release", "Debug" })
            {
                var built = Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", cfg, "net10.0", "content");
                if (Directory.Exists(built)) return built;
            }
            return Path.Combine(dir.FullName, "content");
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    private static void CopyTree(string from, string to)
    {
        // The target is made even when the source is missing, so callers can rely on it existing.
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        // Folders are made before the files, because File.Copy does not create them. A file
        // a/b.png under the source lands at a/b.png under the target.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
