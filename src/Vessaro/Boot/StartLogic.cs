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
        stepFault = null;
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
        StartCoroutine(Step(StartStep.VersionCheck, CoreMgr.assetBundle.CheckManifest(InitOK), VersionCheckFailed));
    }

    private bool initStarted;

    private void InitOK()
    {
        if (initStarted) return;
        initStarted = true;
        StartCoroutine(init());
    }

    // A version check that threw may not have loaded an index: the packaged one is the truth, as for a folder that cannot be written.
    private void VersionCheckFailed()
    {
        if (!CoreMgr.assetBundle.IsReady && !CoreMgr.assetBundle.UsePackagedIndex()) return;
        InitOK();
    }

    // ----- steps -----

    /// <summary>Test hook: called with its name as each start-up step begins; an exception thrown from it fails that step.</summary>
    public static Action<string>? stepFault;

    /// <summary>
    /// A stepwise step of the start-up: an exception from it is logged, named on the start-up screen, and
    /// ends that step alone (<paramref name="failed"/> then does what can be done without it); the start goes on.
    /// </summary>
    public static IEnumerator Step(string name, IEnumerator body, Action? failed = null) =>
        RoutineRunner.Guarded(Begun(name, body), e =>
        {
            StartupNotices.StepFailed(name, e);
            failed?.Invoke();
        });

    private static IEnumerator Begun(string name, IEnumerator body)
    {
        stepFault?.Invoke(name);
        yield return body;
    }

    /// <summary>A step of the start-up done at once; false (logged and named, as <see cref="Step(string, IEnumerator, Action)"/>) when it threw.</summary>
    public static bool Step(string name, Action body)
    {
        try
        {
            stepFault?.Invoke(name);
            body();
            return true;
        }
        catch (Exception e)
        {
            StartupNotices.StepFailed(name, e);
            return false;
        }
    }

    /// <summary>The boot routine.</summary>
    private IEnumerator init()
    {
        var splash = StartOver.Instance;
        if (splash != null && SceneObject.IsAlive(splash))
            yield return Step(StartStep.Splash, splash.Run(), () => { if (SceneObject.IsAlive(splash)) SceneObject.Destroy(splash.gameObject); });
        else Loger.Error("=====boot scene has no splash=====");

        var overlay = LoadingUI.Instance;
        if (overlay != null && SceneObject.IsAlive(overlay))
        {
            // The start-up screen's end hands its notices over to the game whichever step ends it (LoadingUI).
            overlay.ESCSelFun = () => LoginCtrl.Instance.Start();
            if (!Step(StartStep.LoadingScreen, overlay.Show))
            {
                // Half shown it would cover the game for good: the start goes on without it.
                overlay.ESCSelFun = null;
                overlay.gameObject.SetActive(false);
                overlay = null;
            }
        }
        else Loger.Error("=====boot scene has no loading overlay=====");
        yield return Step(StartStep.GameData, Config.InitConfig());

        // With the tables in, the notice text is known: a data folder that cannot be written is said
        // on the start-up screen, since nothing the player does this session will be kept.
        if (overlay != null && SceneObject.IsAlive(overlay))
        {
            // Damage found while starting (game data, the save, a step that failed) is said there too.
            Step(StartStep.Notices, () =>
            {
                StartupNotices.ShowOn(overlay);
                SavingNotice.ShowOn(overlay);
            });
        }
        var unwritable = CoreMgr.assetBundle.unwritableDataFolder;
        if (unwritable != null) SavingNotice.Report(unwritable);

        CoreMgr.Send(EventMsg.LOADING, 30);
        Step(StartStep.Sounds, () => AudioManager.instance?.InitAudioPathDict());
        yield return new WaitForSeconds(0.1f);

        if (MainMgr != null && SceneObject.IsAlive(MainMgr)) Step(StartStep.RunManager, () => MainMgr.AddComponent<MainGameMgr>());
        else Loger.Error("=====boot scene has no MainMgr=====");
        CoreMgr.Listen(EventMsg.UPDATE_STAMINA, UpdateIsMaxStaMina);
        yield return Step(StartStep.Clock, ServerTime(null));
        Step(StartStep.Save, StartupNotices.ReadSave);

        // Reminders: with the clock base fixed, the stamina-full reminder matches the stored stamina.
        Step(StartStep.Reminders, PushMgr.PushPow);

        isGameReady = true;
        if (overlay == null || !SceneObject.IsAlive(overlay))
        {
            StartupNotices.StartScreenGone();
            // With no start-up screen to end, the title is armed once the first load is done.
            CoreMgr.Listen(EventMsg.LOADING, ArmTitleWhenLoaded);
        }
        CoreMgr.Send(EventMsg.GameReady, null);
    }

    private void ArmTitleWhenLoaded(string name, object? data)
    {
        if (data is not 100) return;
        CoreMgr.Unlisten(EventMsg.LOADING, ArmTitleWhenLoaded);
        LoginCtrl.Instance.Start();
    }

    /// <summary>Fixes the local time base once: the local wall clock read as if it were UTC.</summary>
    private IEnumerator ServerTime(Action<int>? backTime)
    {
        var l = TimeTool.FixLocalBase();
        serverTime = TimeTool.ZoneOffset;
        PlayerSaveData.HoldClock();
        if (TimeTool.StandsAtTheEnd) StartupNotices.ClockStandsAtTheEnd();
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
        CoreMgr.Unlisten(EventMsg.LOADING, ArmTitleWhenLoaded);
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
