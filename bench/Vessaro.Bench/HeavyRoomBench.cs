using System.Diagnostics;
using System.Numerics;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Storage;
using Vessaro.Engine.UI;

namespace Vessaro.Bench;

/// <summary>
/// The heavy room: a walled room of the run's size with the hero, a boss and 20 monsters of the shipped
/// roles fighting by their AI rows, 300 live projectiles and 100 live effects of the shipped content,
/// stepped headless at 1/45 s: 1,000 frames to settle, then 2,000 measured. Reports the median and 99th percentile of a frame's
/// simulation time (as a share of the 22.2 ms frame) and the bytes a settled frame allocates.
/// </summary>
public static class HeavyRoomBench
{
    public const int Frames = 2000;
    // The runtime recompiles hot code with what it has learnt for its first twenty seconds or so; a long
    // session runs the result, so the measured frames start after it.
    public const int Settle = 1000;
    public static Benchmark HeavyRoom() => new("heavyroom", Run);

    private static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bench-room-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var room = Build(root);
            var times = new double[Settle + Frames];
            var bytes = new long[Settle + Frames];
            for (var f = 0; f < Settle + Frames; f++)
            {
                room.Feed(f);
                // The clock is read without making a stopwatch, so the measured bytes are the frame's own.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                room.Host.Step();
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var settled = times.Skip(Settle).OrderBy(t => t).ToArray();
            var alloc = bytes.Skip(Settle).OrderBy(b => b).ToArray();
            Console.WriteLine($"  the hero, a boss and {room.Monsters.Count - 1} monsters; at the end {room.ShotCount()} live shots and {room.EffectCount()} live effects");
            Program.Report("frame simulation, median", settled[settled.Length / 2], perFrame: true);
            Program.Report("frame simulation, 99th percentile", settled[(int)(settled.Length * 0.99)], perFrame: true);
            Console.WriteLine($"  {"bytes allocated by a settled frame, median",-48} {alloc[alloc.Length / 2],10} B");
            Console.WriteLine($"  {"bytes allocated by a settled frame, 99th percentile",-48} {alloc[(int)(alloc.Length * 0.99)],10} B");
            Console.WriteLine($"  {"settled frames that allocated anything",-48} {alloc.Count(b => b > 0),10} of {alloc.Length}");
        }
        finally
        {
            DataFolder.Configure();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The fight and what keeps it at full strength.</summary>
    internal sealed class Room
    {
        public HeadlessHost Host = null!;
        public PlayerActor Hero = null!;
        public Crowd Crowd = null!;
        public List<Monster> Monsters => Crowd.Monsters;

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

    internal static Room Build(string root)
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

        var monsters = new List<Monster>();
        run.currRoomMonsters = monsters;
        room.Crowd = Crowd.Stage(room.Hero, Vector2.Zero, monsters);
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
