using Vessaro.Engine;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Profile;

/// <summary>
/// A fresh process for the profile: its own data folder, the shipped tables, an event bus, and clocks
/// that the test moves by hand. Restart() drops everything held and opens a new store over the same file.
/// </summary>
internal sealed class ProfileFixture : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly string root = Path.Combine(Path.GetTempPath(), "vessaro-profile-" + Guid.NewGuid().ToString("N"));
    private readonly TimeSpan zoneOffset;
    public ManualRealClock Real { get; private set; } = null!;
    public ManualUtcClock Utc { get; private set; } = null!;
    public readonly List<string> Events = new();

    public static readonly string[] ProfileEvents =
    {
        EventMsg.UPDATE_GOLDS, EventMsg.UPDATE_DIAMONDS, EventMsg.UPDATE_STAMINA, EventMsg.UPDATE_STAMINA_TIME,
        EventMsg.UPDATE_EQUIPINFO, EventMsg.UPDAT_EGOODSNFO, EventMsg.UPDATA_IDLEINFO,
    };

    public ProfileFixture(DateTime? utcStart = null, double zoneHours = 0)
    {
        zoneOffset = TimeSpan.FromHours(zoneHours);
        Directory.CreateDirectory(root);
        DataFolder.Configure(root, TableKit.ShippedContent);
        SettingsStore.ResetShared();
        TableKit.LoadShipped();
        StartProcess(utcStart ?? DefaultStart);
    }

    public string SettingsPath => Path.Combine(root, SettingsStore.FileName);

    public PlayerSaveData Profile => PlayerSaveData.Instance;

    public SettingsStore Store => PlayerSaveData.Store;

    /// <summary>What the store holds under a key, as the profile wrote it.</summary>
    public string Text(string key) => Store.GetString(key, "<absent>");

    /// <summary>A new process: new world and clocks, the local time base fixed, nothing held by the profile.</summary>
    public void StartProcess(DateTime utcNow, SettingsStore? store = null)
    {
        Real = new ManualRealClock();
        Utc = new ManualUtcClock(utcNow);
        World.Reset(Real, Utc);
        CoreMgr.ResetForTests();
        Logger.EnableLog = true;
        TimeTool.Zone = zoneOffset == TimeSpan.Zero
            ? TimeZoneInfo.Utc
            : TimeZoneInfo.CreateCustomTimeZone("profile-test", zoneOffset, "profile-test", "profile-test");
        TimeTool.FixLocalBase();
        CoreMgr.events = new GameObject("EventMgr").AddComponent<EventMgr>();
        Events.Clear();
        foreach (var name in ProfileEvents) CoreMgr.events.AddEventListener(name, (e, _) => Events.Add(e));
        PlayerSaveData.ResetForTests(store);
        GameMapCtrl.Instance.mapStruct = new List<MapStruct>();
    }

    /// <summary>Ends this process (the shared store writes what is pending) and starts the next one over the same file.</summary>
    public void Restart(DateTime? utcNow = null)
    {
        SettingsStore.ResetShared();
        StartProcess(utcNow ?? Utc.UtcNow);
    }

    /// <summary>Lets real time pass: the profile clock moves with it.</summary>
    public void Advance(double seconds)
    {
        Real.Advance(seconds);
        Utc.Advance(TimeSpan.FromSeconds(seconds));
    }

    public int Now => TimeTool.GetServerTimeStamp();

    public static void SetConfig(int uid, int value) => Vessaro.Config.config.GetData(uid)!.Value = value;

    public static T_shopgoods ShopRow(int goodsId) =>
        Vessaro.Config.shopgoods.itemData.Values.SelectMany(g => g).First(r => r.Goods_id == goodsId);

    public static T_equipmentExtract ChestRow(int chestId) =>
        Vessaro.Config.equipmentExtract.itemData.Values.SelectMany(g => g).First(r => r.Chest_id == chestId);

    public List<string> TakeEvents()
    {
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    public void Dispose()
    {
        PlayerSaveData.ResetForTests();
        SettingsStore.ResetShared();
        DataFolder.Configure();
        CoreMgr.ResetForTests();
        World.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
