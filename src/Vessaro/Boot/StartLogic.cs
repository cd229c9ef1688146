using System.Collections;
using System.Reflection;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Boot;

/// <summary>
/// The boot component: brings the process up in order (work mode, persistent managers, version check,
/// splash, loading overlay, tables, run manager, local time base, "GameReady") and runs the stamina
/// regeneration ticker.
/// </summary>
public sealed class StartLogic : Component
{
    private static StartLogic? _instance;

    public static StartLogic? Instance => _instance;

    public static int SelGameID = 1;
    public static int serverTime;

    /// <summary>Frames per second the host runs the world at.</summary>
    public static int targetFrameRate { get; private set; } = AppConst.GameFrameRate;

    /// <summary>Scene setting: the work mode of this build.</summary>
    public AppConst.WorkModeDef ShowWorkMode = AppConst.WorkModeDef.Release;
    public int SelGame = 1;
    public GameObject? MainMgr;

    /// <summary>The boot scene's debug button; may be absent.</summary>
    public Button? debugBtn;

    /// <summary>The boot scene's in-game log console, made under its interface root the first time it opens.</summary>
    public LogConsole? debug;
    public int StaminaRecordTime;
    public bool IsIsMaxStamina;

    /// <summary>Whether the log console is shown.</summary>
    public bool isDebugShown => debug != null && debug.isShown;

    /// <summary>The profile's stamina operations, once the profile is loaded.</summary>
    public static IStaminaStore? stamina;

    /// <summary>The table loader.</summary>
    public Config? config;

    /// <summary>The boot routine's progress, for whoever watches start-up.</summary>
    public bool isGameReady { get; private set; }

    internal static void ResetForTests()
    {
        _instance = null;
        SelGameID = 1;
        serverTime = 0;
        targetFrameRate = AppConst.GameFrameRate;
        stamina = null;
        clearProfile = null;
    }

    // ----- creation and first frame -----

    protected override void Awake()
    {
        _instance = this;
        AppConst.WorkMode = ShowWorkMode;
        targetFrameRate = AppConst.GameFrameRate;
        SelGameID = SelGame;
        if (MainMgr == null) MainMgr = GameObject.Find("MainMgr");
        debugBtn?.onClick.AddListener(CallOpenDebug);
        if (AppConst.WorkMode == AppConst.WorkModeDef.Release) Logger.EnableLog = false;
        Loger.Info("===Application===" + ApplicationVersion);
    }

    public static string ApplicationVersion =>
        typeof(StartLogic).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(StartLogic).Assembly.GetName().Version?.ToString() ?? "0";

    protected override void Start()
    {
        // A table loader on "System" itself means this scene was brought up already.
        config = GameObject.Find("System")?.GetComponent<Config>();
        if (config != null) return;
        config = AddManager<Config>();
        CoreMgr.InitMgr();
        StartCoroutine(CoreMgr.assetBundle.CheckManifest(InitOK));
    }

    private void InitOK() => StartCoroutine(init());

    /// <summary>The boot routine.</summary>
    private IEnumerator init()
    {
        var splash = StartOver.Instance;
        if (splash != null && SceneObject.IsAlive(splash)) yield return splash.Run();
        else Loger.Error("=====boot scene has no splash=====");

        var overlay = LoadingUI.Instance;
        if (overlay != null && SceneObject.IsAlive(overlay))
        {
            overlay.ESCSelFun = () =>
            {
                SavingNotice.StartScreenGone();
                DamagedSave.StartScreenGone();
                LoginCtrl.Instance.Start();
            };
            overlay.Show();
        }
        else Loger.Error("=====boot scene has no loading overlay=====");
        yield return Config.InitConfig();

        // With the tables in, the notice text is known: a data folder that cannot be written is said
        // on the start-up screen, since nothing the player does this session will be kept.
        if (overlay != null && SceneObject.IsAlive(overlay))
        {
            // Damage found while starting (game data, the save) is said there too.
            StartupNotices.ShowOn(overlay);
            SavingNotice.ShowOn(overlay);
        }
        var unwritable = CoreMgr.assetBundle.unwritableDataFolder;
        if (unwritable != null) SavingNotice.Report(unwritable);

        CoreMgr.Send(EventMsg.LOADING, 30);
        AudioManager.instance?.InitAudioPathDict();
        yield return new WaitForSeconds(0.1f);

        if (MainMgr != null && SceneObject.IsAlive(MainMgr)) MainMgr.AddComponent<MainGameMgr>();
        else Loger.Error("=====boot scene has no MainMgr=====");
        CoreMgr.Listen(EventMsg.UPDATE_STAMINA, UpdateIsMaxStaMina);
        yield return ServerTime(null);
        StartupNotices.ReadSave();

        // Reminders: with the clock base fixed, the stamina-full reminder matches the stored stamina.
        PushMgr.PushPow();

        isGameReady = true;
        if (overlay == null || !SceneObject.IsAlive(overlay))
        {
            SavingNotice.StartScreenGone();
            DamagedSave.StartScreenGone();
        }
        CoreMgr.Send(EventMsg.GameReady, null);
    }

    /// <summary>Fixes the local time base once: the local wall clock read as if it were UTC.</summary>
    private IEnumerator ServerTime(Action<int>? backTime)
    {
        var l = TimeTool.FixLocalBase();
        serverTime = l - TimeTool.GetTimeStamp();
        PlayerSaveData.HoldClock();
        backTime?.Invoke(l);
        yield return new WaitForEndOfFrame();
    }

    public void GetServeTime(Action<int>? backTime) => StartCoroutine(ServerTime(backTime));

    // ----- stamina regeneration -----

    /// <summary>Starts the stamina ticker: one check now, then one per second of scaled time.</summary>
    public void SetInIt()
    {
        StaminaRecordTime = Config.GetConfigValue(2, 0) * 60;
        UpdateIsMaxStaMina(EventMsg.UPDATE_STAMINA, null);
        UpdatePow();
        TimerManager.RemoveTimer(staminaTimer);
        staminaTimer = TimerManager.runTimeUpdate(1, UpdatePow, -1);
    }

    private long staminaTimer;

    protected override void OnDestroy()
    {
        TimerManager.RemoveTimer(staminaTimer);
        CoreMgr.Unlisten(EventMsg.UPDATE_STAMINA, UpdateIsMaxStaMina);
        debugBtn?.onClick.RemoveListener(CallOpenDebug);
        if (_instance == this) _instance = null;
    }

    public void UpdateIsMaxStaMina(string name, object? data)
    {
        IsIsMaxStamina = stamina?.CheckIsMaxStamina() ?? false;
        MainGameMgr.Current?.UpdateHomePow();
    }

    /// <summary>Adds the points earned since the stamp, up to the cap.</summary>
    public void UpdatePow()
    {
        var store = stamina;
        if (StaminaRecordTime == 0 || IsIsMaxStamina || store == null) return;
        // In 64 bits: a stamp far in the past must not wrap the difference and stall regeneration.
        long last = store.GetLastStaminaTime();
        long now = TimeTool.GetServerTimeStamp();
        if (now < last + StaminaRecordTime) return;
        var add = (now - last) / StaminaRecordTime;
        long cap = Config.GetConfigValue(1, 0);
        if (cap < add + store.pow) add = cap - store.pow;
        // A stale cap flag must never take points away.
        if (add <= 0) return;
        store.AddStamina((int)add);
    }

    // ----- developer console -----

    /// <summary>Switches the gated log levels on for good, then shows (<paramref name="show"/>) or closes the log console.</summary>
    public void OpenDebug(bool show)
    {
        Logger.EnableLog = true;
        if (show && (debug == null || !SceneObject.IsAlive(debug))) debug = LogConsole.Create(GameObject.Find("Canvas")?.transform);
        if (debug == null || !SceneObject.IsAlive(debug)) return;
        debug.gameObject.SetActive(show);
        if (show) debug.Show();
        else debug.Close();
    }

    /// <summary>The boot scene's debug button: nothing in Release.</summary>
    public void CallOpenDebug()
    {
        if (AppConst.WorkMode == AppConst.WorkModeDef.Release) return;
        OpenDebug(true);
        MainFightCtrl.Instance.OpenDebug();
        Logger.EnableLog = true;
    }

    /// <summary>Wipes the player profile.</summary>
    public static Action? clearProfile;

    public void ClearAll() => clearProfile?.Invoke();

    // ----- managers -----

    /// <summary>A new object named after <typeparamref name="T"/> under "System", carrying a <typeparamref name="T"/>.</summary>
    public static T AddManager<T>() where T : Component, new()
    {
        var system = GameObject.Find("System");
        var go = new GameObject(typeof(T).Name);
        var c = go.AddComponent<T>();
        if (system != null) go.transform.SetParent(system.transform, false);
        return c;
    }

    /// <summary>The <typeparamref name="T"/> on the object <paramref name="name"/>, added (and the object made) when missing.</summary>
    public static T AddManager<T>(string name) where T : Component, new()
    {
        var go = GameObject.Find(name);
        if (go != null) return go.GetComponent<T>() ?? go.AddComponent<T>();
        return new GameObject(name).AddComponent<T>();
    }
}
