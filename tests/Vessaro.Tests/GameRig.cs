using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.Services;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests;

/// <summary>
/// The one rig for tests that touch the game's process-wide state. Making one starts a new process as far
/// as the game can tell (<see cref="ProcessState.ResetAll"/>, a fresh world with clocks the test moves, a data
/// folder of its own); disposing it resets everything again and removes the folder. A test then asks for
/// what it needs: the shipped tables, the event bus and timers, a profile, the services, fake bundles, or
/// the whole boot scene. <see cref="Restart"/> begins the next process over the same data folder with the
/// same parts.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The events the profile announces.</summary>
    public static readonly string[] ProfileEvents =
    {
        EventMsg.UPDATE_GOLDS, EventMsg.UPDATE_DIAMONDS, EventMsg.UPDATE_STAMINA, EventMsg.UPDATE_STAMINA_TIME,
        EventMsg.UPDATE_EQUIPINFO, EventMsg.UPDAT_EGOODSNFO, EventMsg.UPDATA_IDLEINFO,
    };

    private bool tables, bus, profile, services;
    private string[] recorded = [];
    private SettingsStore? servicesStore, profileStore;
    private AppConst.WorkModeDef mode = AppConst.WorkModeDef.Editor;

    /// <summary>The rig's folder: "content" (packaged, when the rig has its own), "data" (writable), removed on dispose.</summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vessaro-rig-" + Guid.NewGuid().ToString("N"));
    public string Data => Path.Combine(Root, "data");
    public string Packaged { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public World World => Host.World;
    public ManualRealClock Real => Host.Clock;
    public ManualUtcClock Utc => Host.UtcClock;
    public LogCapture Log { get; } = new();

    /// <summary>The device's time zone for the profile's processes; a test moves it between restarts.</summary>
    public TimeZoneInfo Zone { get; set; }
    public FakeBundles Bundles { get; } = new();
    public RecordingBackend Device { get; } = new();

    /// <summary>Events recorded since the last take, for the names given to <see cref="Record"/>.</summary>
    public List<(string name, object? data)> Events { get; } = new();
    public List<string> EventNames => Events.Select(e => e.name).ToList();

    /// <param name="ownPackaged">Give the rig a packaged content folder of its own (a boot needs one with an index); otherwise the shipped content of the test output is packaged.</param>
    public GameRig(DateTime? utcStart = null, double zoneHours = 0, bool ownPackaged = false, bool withIndex = true)
    {
        Zone = FixedZone(zoneHours);
        Packaged = ownPackaged ? Path.Combine(Root, "content") : TableKit.ShippedContent;
        Directory.CreateDirectory(Data);
        if (ownPackaged)
        {
            Directory.CreateDirectory(Path.Combine(Packaged, "bundles", "role"));
            File.WriteAllText(Path.Combine(Packaged, "bundles", "role", "1000.json"), "{\"name\":\"1000\"}");
            if (withIndex) ABManifest.WriteIndex(Packaged);
        }
        BeginProcess(utcStart ?? DefaultStart);
    }

    /// <summary>A zone <paramref name="hours"/> east of UTC all year.</summary>
    public static TimeZoneInfo FixedZone(double hours) =>
        hours == 0 ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone("rig-zone", TimeSpan.FromHours(hours), "rig-zone", "rig-zone");

    /// <summary>A rig for profile tests: the shipped tables, the profile over the data folder's store, its events recorded.</summary>
    public static GameRig ForProfile(DateTime? utcStart = null, double zoneHours = 0) =>
        new GameRig(utcStart, zoneHours).WithTables().WithProfile().Record(ProfileEvents);

    /// <summary>A rig for profile tests whose first process runs in <paramref name="zone"/>.</summary>
    public static GameRig ForProfile(DateTime utcStart, TimeZoneInfo zone) =>
        new GameRig(utcStart) { Zone = zone }.WithTables().WithProfile().Record(ProfileEvents);

    /// <summary>A rig for service tests in <paramref name="mode"/>, with the advert results recorded.</summary>
    public static GameRig ForServices(AppConst.WorkModeDef mode = AppConst.WorkModeDef.Debug) =>
        new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)).WithServices(mode)
            .Record(EventMsg.ADMOD_VIDEO_SUCESS, EventMsg.ADMOD_VIDEO_FAIL);

    /// <summary>A rig for boot tests: a packaged folder of its own (with its bundle index unless told otherwise).</summary>
    public static GameRig ForBoot(bool withIndex = true) =>
        new GameRig(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc), ownPackaged: true, withIndex: withIndex);

    // ----- what a test asks for -----

    /// <summary>The shipped tables, loaded into the table statics.</summary>
    public GameRig WithTables()
    {
        tables = true;
        TableKit.LoadShipped();
        return this;
    }

    /// <summary>The event bus and the timer service, as the persistent managers would have them.</summary>
    public GameRig WithBus()
    {
        bus = true;
        if (CoreMgr.events == null || !SceneObject.IsAlive(CoreMgr.events))
            CoreMgr.events = new GameObject("EventMgr").AddComponent<EventMgr>();
        if (TimerManager.instance == null) new GameObject("TimerManager").AddComponent<TimerManager>();
        HookRecorder();
        return this;
    }

    /// <summary>
    /// The profile over the shared settings store of the data folder (or over <paramref name="store"/>), with
    /// the local time base fixed (and held at the profile's clock mark) and the bus to announce on.
    /// </summary>
    public GameRig WithProfile(SettingsStore? store = null)
    {
        profile = true;
        profileStore = store ?? profileStore ?? servicesStore;
        WithBus();
        Logger.EnableLog = true;
        TimeTool.Zone = Zone;
        TimeTool.FixLocalBase();
        PlayerSaveData.ResetForTests(profileStore);
        // As the start-up does once the time base is fixed: a clock behind the profile's mark is taken up from it.
        PlayerSaveData.HoldClock();
        return this;
    }

    /// <summary>
    /// The services in <paramref name="workMode"/>: a settings store of the rig's own for services and profile,
    /// a sound device that remembers what it was asked to play, bundles held in memory, the bus and timers.
    /// </summary>
    public GameRig WithServices(AppConst.WorkModeDef workMode = AppConst.WorkModeDef.Debug)
    {
        services = true;
        mode = workMode;
        AppConst.WorkMode = workMode;
        servicesStore ??= new SettingsStore(Path.Combine(Data, "services-settings.json"));
        ServiceSettings.UseForTests(servicesStore);
        PlayerSaveData.ResetForTests(profileStore ?? servicesStore);
        AudioDevice.Install(Device);
        WithBus();
        CoreMgr.assetBundle.source = Bundles;
        CoreMgr.assetBundle.Initialize();
        return this;
    }

    /// <summary>Records the events of these names into <see cref="Events"/> (the bus is made when missing).</summary>
    public GameRig Record(params string[] names)
    {
        recorded = recorded.Concat(names).Distinct().ToArray();
        return WithBus();
    }

    /// <summary>Builds the real boot scene with these settings; the boot runs as the rig steps frames.</summary>
    public StartLogic Boot(AppConst.WorkModeDef workMode = AppConst.WorkModeDef.Develop, int selGame = 1) =>
        BootScene.Build(new BootScene.Settings(workMode, selGame));

    private EventMgr? hookedBus;

    private void HookRecorder()
    {
        var bus = CoreMgr.events;
        if (bus == null || recorded.Length == 0) return;
        if (hookedBus != bus)
        {
            hookedBus = bus;
            hookedNames.Clear();
        }
        foreach (var name in recorded)
            if (hookedNames.Add(name)) bus.AddEventListener(name, (e, d) => Events.Add((e, d)));
    }

    private readonly HashSet<string> hookedNames = new();

    // ----- the process -----

    /// <summary>A new process: everything process-wide reset, a new world with its clocks, the data folder configured.</summary>
    private void BeginProcess(DateTime utcNow)
    {
        ProcessState.ResetAll();
        DataFolder.Configure(writable: Data, packaged: Packaged);
        Host = HeadlessHost.Start(utcNow);
        Events.Clear();
        hookedBus = null;
        hookedNames.Clear();
    }

    /// <summary>
    /// The next process over the same data folder, with the parts asked for so far; the profile reads
    /// <paramref name="store"/> (null: the shared store of the data folder). What the last process left
    /// pending in a store of its own is not written, as after a kill.
    /// </summary>
    public void StartProcess(DateTime utcNow, SettingsStore? store = null)
    {
        // Tables never change in a process, so the next one gets the same managers, with any value a test set.
        var held = tables ? Vessaro.Tables.Config.CaptureTables() : null;
        BeginProcess(utcNow);
        profileStore = store;
        if (held != null) Vessaro.Tables.Config.RestoreTables(held);
        if (services) WithServices(mode);
        if (profile) WithProfile();
        else if (bus) WithBus();
    }

    /// <summary>Ends this process (the shared store writes what is pending) and starts the next one.</summary>
    public void Restart(DateTime? utcNow = null)
    {
        var now = utcNow ?? Utc.UtcNow;
        SettingsStore.ResetShared();
        StartProcess(now);
    }

    // ----- stepping and clocks -----

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public float timeScale
    {
        set => World.Time.timeScale = value;
    }

    /// <summary>Lets real time pass without frames: the profile clock moves with it.</summary>
    public void Advance(double seconds)
    {
        Real.Advance(seconds);
        Utc.Advance(TimeSpan.FromSeconds(seconds));
    }

    // ----- the profile -----

    public PlayerSaveData Profile => PlayerSaveData.Instance;

    public SettingsStore Store => PlayerSaveData.Store;

    public string SettingsPath => Path.Combine(Data, SettingsStore.FileName);

    /// <summary>What the store holds under a key, as the profile wrote it.</summary>
    public string Text(string key) => Store.GetString(key, "<absent>");

    public int Now => TimeTool.GetServerTimeStamp();

    public List<string> TakeEvents()
    {
        var taken = EventNames;
        Events.Clear();
        return taken;
    }

    public static int ConfigValue(int uid) => Vessaro.Tables.Config.config.GetData(uid)!.Value;

    public static void SetConfig(int uid, int value) => Vessaro.Tables.Config.config.GetData(uid)!.Value = value;

    public static T_shopgoods ShopRow(int goodsId) =>
        Vessaro.Tables.Config.shopgoods.itemData.Values.SelectMany(g => g).First(r => r.Goods_id == goodsId);

    public static T_equipmentExtract ChestRow(int chestId) =>
        Vessaro.Tables.Config.equipmentExtract.itemData.Values.SelectMany(g => g).First(r => r.Chest_id == chestId);

    public void Dispose()
    {
        Log.Dispose();
        AudioDevice.Install(null);
        ProcessState.ResetAll();
        servicesStore?.Dispose();
        DataFolder.Configure();
        World.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
