using System.Diagnostics;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Storage;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Bench;

/// <summary>
/// The heavy room: a walled room of the run's size with the hero, a boss and 20 monsters of the shipped
/// roles fighting by their AI rows, 300 live projectiles and 100 live effects of the shipped content,
/// stepped headless at 1/45 s: 1,000 frames to settle, then 2,000 measured. Reports the median and 99th percentile of a frame's
/// simulation time (as a share of the 22.2 ms frame) and the bytes a settled frame allocates.
/// <c>heavyroom M S</c> stages M monsters and S shots instead; <c>heavyroom scale [repeats]</c> measures the
/// rooms of 20, 40, 80 and 160 monsters with 300 and 1,000 shots and reports how the cost grows.
/// </summary>
public static class HeavyRoomBench
{
    public const int Frames = 2000;
    // The runtime recompiles hot code with what it has learnt for its first twenty seconds or so; a long
    // session runs the result, so the measured frames start after it.
    public const int Settle = 1000;
    public const int DefaultMonsters = Crowd.DefaultFollowers;
    public const int DefaultShots = Crowd.DefaultShots;

    private static readonly int[] ScaleMonsters = { 20, 40, 80, 160 };
    private static readonly int[] ScaleShots = { 300, 1000 };

    public static Benchmark HeavyRoom() => new("heavyroom", Run);

    private static void Run(string[] options)
    {
        if (options.Length > 0 && options[0] == "scale")
        {
            Scale(options.Length > 1 && int.TryParse(options[1], out var r) && r > 0 ? r : 1);
            return;
        }
        var monsters = options.Length > 0 && int.TryParse(options[0], out var m) && m > 0 ? m : DefaultMonsters;
        var shots = options.Length > 1 && int.TryParse(options[1], out var s) && s >= 0 ? s : DefaultShots;
        var result = Measure(monsters, shots);
        Console.WriteLine($"  the hero, a boss and {result.Monsters} monsters; at the end {result.LiveShots} live shots and {result.LiveEffects} live effects");
        Program.Report("frame simulation, median", result.Median, perFrame: true);
        Program.Report("frame simulation, 99th percentile", result.P99, perFrame: true);
        Program.Report("frame simulation, processor time, median", result.CpuMedian, perFrame: true);
        Console.WriteLine($"  {"shots fired a settled frame, mean",-48} {result.FiredPerFrame,10:0.0}");
        Console.WriteLine($"  {"bytes allocated by a settled frame, median",-48} {result.BytesMedian,10} B");
        Console.WriteLine($"  {"bytes allocated by a settled frame, 99th percentile",-48} {result.BytesP99,10} B");
        Console.WriteLine($"  {"settled frames that allocated anything",-48} {result.AllocatingFrames,10} of {Frames}");
    }

    /// <summary>What one room measured: a frame's simulation time and bytes over the settled frames.</summary>
    internal sealed record Result(int Monsters, int Shots, double Median, double P99, double CpuMedian, long BytesMedian, long BytesP99,
        int AllocatingFrames, int LiveShots, int LiveEffects, double FiredPerFrame);

    internal static Result Measure(int monsters, int shots)
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bench-room-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var room = Build(root, monsters, shots);
            var times = new double[Settle + Frames];
            var cpu = new double[Settle + Frames];
            var bytes = new long[Settle + Frames];
            var firedBefore = 0;
            for (var f = 0; f < Settle + Frames; f++)
            {
                if (f == Settle) firedBefore = room.Fired;
                room.Feed(f);
                // The clock is read without making a stopwatch, so the measured bytes are the frame's own.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var cpuStart = ThreadClock.NowMs();
                var start = Stopwatch.GetTimestamp();
                room.Host.Step();
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu[f] = ThreadClock.NowMs() - cpuStart;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var settled = times.Skip(Settle).OrderBy(t => t).ToArray();
            var settledCpu = cpu.Skip(Settle).OrderBy(t => t).ToArray();
            var alloc = bytes.Skip(Settle).OrderBy(b => b).ToArray();
            return new Result(room.Monsters.Count - 1, shots, settled[settled.Length / 2], settled[(int)(settled.Length * 0.99)],
                settledCpu[settledCpu.Length / 2], alloc[alloc.Length / 2], alloc[(int)(alloc.Length * 0.99)], alloc.Count(b => b > 0),
                room.ShotCount(), room.EffectCount(), (room.Fired - firedBefore) / (double)Frames);
        }
        finally
        {
            DataFolder.Configure();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Every room of the scaling table, the whole table <paramref name="repeats"/> times over so a change in
    /// the machine's load falls on every room alike; each room keeps the run with its median median.
    /// Costs per monster and per shot come from a fit over the whole table (see below).
    /// </summary>
    private static void Scale(int repeats)
    {
        var runs = new Dictionary<(int m, int s), List<Result>>();
        for (var i = 0; i < repeats; i++)
            foreach (var m in ScaleMonsters)
                foreach (var s in ScaleShots)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    var r = Measure(m, s);
                    if (!runs.TryGetValue((m, s), out var list)) runs[(m, s)] = list = new List<Result>();
                    list.Add(r);
                    Console.WriteLine($"  run {i + 1}: {m} monsters, {s} shots: {r.Median:0.00} ms");
                }
        var median = runs.ToDictionary(kv => kv.Key, kv => kv.Value.OrderBy(r => r.Median).ElementAt(kv.Value.Count / 2));

        // The frame as a + b·monsters + c·shots + d·monsters·shots, fitted over every room: a monster then costs
        // b + d·shots and a shot c + d·monsters, read off the whole table rather than one noisy pair of rooms.
        var rooms = median.Values.ToArray();
        var fit = LeastSquares(rooms.Select(r => new double[] { 1, r.Monsters, r.Shots, r.Monsters * (double)r.Shots }).ToArray(), rooms.Select(r => r.Median).ToArray());
        double PerMonster(double s) => (fit[1] + fit[3] * s) * 1000.0;
        double PerShot(double m) => (fit[2] + fit[3] * m) * 1000.0;

        Console.WriteLine();
        Console.WriteLine("| monsters | shots | median | share of a frame | 99th percentile | per monster | per shot | shots fired a frame | live shots at the end | bytes a settled frame, median |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var m in ScaleMonsters)
            foreach (var s in ScaleShots)
            {
                var r = median[(m, s)];
                Console.WriteLine($"| {m} | {s:N0} | {r.Median:0.00} ms | {r.Median / Program.FrameBudgetMs * 100:0.0} % | {r.P99:0.00} ms | {PerMonster(s):0.0} µs | {PerShot(m):0.0} µs | {r.FiredPerFrame:0} | {r.LiveShots:N0} | {r.BytesMedian} B |");
            }
        var monsterGrowth = PerMonster(ScaleShots[^1]) / PerMonster(ScaleShots[0]);
        var shotGrowth = PerShot(ScaleMonsters[^1]) / PerShot(ScaleMonsters[0]);
        Console.WriteLine();
        Console.WriteLine($"  fitted frame: {fit[0]:0.00} ms + {fit[1] * 1000:0.0} µs a monster + {fit[2] * 1000:0.00} µs a shot + {fit[3] * 1e6:0.0} ns a monster and shot");
        Console.WriteLine($"  a monster's cost from the smallest room to the largest: {monsterGrowth:0.00} times; a shot's: {shotGrowth:0.00} times (goal at most 1.5 each)");
        // How much of that is the fight's own doing: in a crowd shots end sooner, so more are fired a frame.
        var churn = LeastSquares(rooms.Select(r => new double[] { 1, r.Monsters, r.Shots, r.FiredPerFrame }).ToArray(), rooms.Select(r => r.Median).ToArray());
        Console.WriteLine($"  fitted with the shots fired instead: {churn[0]:0.00} ms + {churn[1] * 1000:0.0} µs a monster + {churn[2] * 1000:0.00} µs a live shot + {churn[3] * 1000:0.0} µs a shot fired");
        var big = median[(ScaleMonsters[^1], ScaleShots[^1])].Median / Program.FrameBudgetMs * 100;
        var mid = median[(80, ScaleShots[^1])].Median / Program.FrameBudgetMs * 100;
        Console.WriteLine($"  {ScaleMonsters[^1]} monsters with {ScaleShots[^1]:N0} shots: {big:0.0} % of a frame (goal under 50 %); 80 with {ScaleShots[^1]:N0}: {mid:0.0} % (goal under 20 %)");
    }

    /// <summary>The coefficients that fit <paramref name="x"/> to <paramref name="y"/> best in least squares (normal equations).</summary>
    private static double[] LeastSquares(double[][] x, double[] y)
    {
        var n = x[0].Length;
        var a = new double[n, n + 1];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++) a[i, j] = x.Select(row => row[i] * row[j]).Sum();
            a[i, n] = x.Select((row, k) => row[i] * y[k]).Sum();
        }
        for (var i = 0; i < n; i++)
        {
            var pivot = Enumerable.Range(i, n - i).MaxBy(r => Math.Abs(a[r, i]));
            for (var j = 0; j <= n; j++) (a[i, j], a[pivot, j]) = (a[pivot, j], a[i, j]);
            for (var r = 0; r < n; r++)
            {
                if (r == i || a[i, i] == 0) continue;
                var f = a[r, i] / a[i, i];
                for (var j = i; j <= n; j++) a[r, j] -= f * a[i, j];
            }
        }
        return Enumerable.Range(0, n).Select(i => a[i, i] == 0 ? 0 : a[i, n] / a[i, i]).ToArray();
    }

    /// <summary>The fight and what keeps it at full strength.</summary>
    internal sealed class Room
    {
        public HeadlessHost Host = null!;
        public PlayerActor Hero = null!;
        public Crowd Crowd = null!;
        public List<Monster> Monsters => Crowd.Monsters;
        public int Fired => Crowd.Fired;

        public int ShotCount() => Crowd.ShotCount();
        public int EffectCount() => Crowd.EffectCount();

        /// <summary>Before each frame: the hero steers and shoots, and the crowd is kept at full strength.</summary>
        public void Feed(int frame)
        {
            var a = frame * 0.02f;
            Hero.MovePos(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), 1f);
            if (frame % 20 == 0) Hero.UserSkilAttack(Config.skilldata.GetData(1001), 0, true);
            Crowd.Feed(frame);
        }
    }

    internal static Room Build(string root, int monsters = DefaultMonsters, int shots = DefaultShots)
    {
        var content = ShippedContent();
        ProcessState.ResetAll();
        var data = Path.Combine(root, "data");
        DataFolder.Configure(writable: data, packaged: content);
        var room = new Room { Host = HeadlessHost.Start() };
        Logger.EnableLog = false;
        Config.LoadAllNow();
        TemplateComponents.Register(typeof(GameWiring).Assembly);
        var bundles = Path.Combine(content, AssetLibrary.BundlesFolderName);
        CoreMgr.assetBundle.source = new AssetLibrarySource(AssetLibrary.Shared);
        CoreMgr.assetBundle.manifest = ABManifest.From(BundleManifest.Build(bundles));
        CoreMgr.assetBundle.Initialize();
        CoreMgr.events = new GameObject("EventMgr").AddComponent<EventMgr>();
        new GameObject("TimerManager").AddComponent<TimerManager>();
        var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920, 1080);
        new GameObject("UIManager").AddComponent<UIManager>();
        // The overlay layers, as after the first window: the monsters' bars and the damage numbers go there.
        _ = UIManager.Instance!.Parent;
        _ = GameObjectPool.instance;
        PlayerSaveData.ResetForTests(new SettingsStore(Path.Combine(data, SettingsStore.FileName)));
        var run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        // The run manager without its start-up (windows, the first load): the room is staged, not a run.
        run.enabled = false;

        Walls();
        var heroTemplate = CoreMgr.assetBundle.LoadGameObject("Role", "1000")!;
        room.Hero = SceneObject.Instantiate(heroTemplate).GetComponent<PlayerActor>()!;
        room.Hero.CreateRoleId(PlayerActor.HeroRoleId);
        room.Hero.roleCfg!.HP = 1_000_000;
        room.Hero.currHp = room.Hero.playerData!.MaxHp;
        room.Hero.SetPos(new Vector3(-5f, 0f, 0f));
        run.Player = room.Hero;
        room.Hero.isReady = true;

        var staged = new List<Monster>();
        run.currRoomMonsters = staged;
        room.Crowd = Crowd.Stage(room.Hero, Vector2.Zero, staged, monsters, shots);
        for (var f = 0; f < 90; f++)
        {
            room.Feed(f);
            room.Host.Step();
        }
        return room;
    }

    // A room of the run's size: 15 by 9 floor cells inside one-cell walls.
    private static void Walls()
    {
        void Wall(float x, float y, float w, float h)
        {
            var go = new GameObject("wall") { layer = LayerMask.NameToLayer("wall") };
            go.transform.position = new Vector3(x, y, 0f);
            go.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
        }
        Wall(0f, 5f, 17f, 1f);
        Wall(0f, -5f, 17f, 1f);
        Wall(-8f, 0f, 1f, 11f);
        Wall(8f, 0f, 1f, 11f);
    }

    /// <summary>The desktop build's content folder, with its built tables.</summary>
    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) continue;
            foreach (var cfg in new[] { "Release", "Debug" })
            {
                var built = Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", cfg, "net10.0", "content");
                if (File.Exists(Path.Combine(built, "Config", "T_skilldata.bytes"))) return built;
            }
        }
        throw new InvalidOperationException("build the desktop project first: its content folder holds the built tables");
    }
}
