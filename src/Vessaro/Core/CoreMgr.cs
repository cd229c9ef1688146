using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The service hub of the process: the event bus, the bundle manager and the service facades.
/// Only its static members are used; it is never attached to an object.
/// </summary>
public sealed class CoreMgr : Component
{
    public static EventMgr? events;
    public static ABMgr assetBundle = new();
    public static TimeNotificatorTool? Notify;
    public static VideoAdTool? ad;
    public static AnalyticsTool? af;
    public static SecondVideoAdTool? fb;
    public static int AdKey;

    /// <summary>Creates the persistent manager objects, once.</summary>
    public static void InitMgr()
    {
        if (events != null && SceneObject.IsAlive(events)) return;
        events = Make<EventMgr>("EventMgr");
        Make<TimerManager>("TimerManager");
        Make<UIManager>("UIManager");
        Make<AudioManager>("AudioManager");
        Make<GameObjectPool>("GameObjectPool");
        Notify = Make<TimeNotificatorTool>("TimeNotificatorTool");
        Make<AndroidKey>("AndroidKey");
        if (StartLogic.WorkMode == AppConst.WorkModeDef.Release)
        {
            ad = Make<VideoAdTool>("VideoAdTool");
            af = Make<AnalyticsTool>("AnalyticsTool");
            fb = Make<SecondVideoAdTool>("SecondVideoAdTool");
        }
        // Services of this desktop: crash capture in every mode, the developer hot keys outside Release.
        Make<CrashReportTool>("CrashReportTool");
        if (StartLogic.WorkMode != AppConst.WorkModeDef.Release) Make<MyTest>("MyTest");
        // There is one scene for the life of the process, so nothing needs marking to survive scene changes.
    }

    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>Asks for a rewarded video; the outcome arrives as "ADMOD_VIDEO_SUCESS" or "ADMOD_VIDEO_FAIL".</summary>
    public static void ShowVideo() => VideoAdService.Request();

    /// <summary>Preloads the next rewarded video.</summary>
    public static void CheckUpdateVedio() => VideoAdService.Preload();

    /// <summary>Sends a named analytics event; outside Release it only goes to the log.</summary>
    public static void AFOtherEvent(string eventName)
    {
        if (StartLogic.WorkMode != AppConst.WorkModeDef.Release || af == null)
            Vessaro.Engine.Diagnostics.EngineLog.Info("AFOtherEvent:" + eventName);
        else af.OtherEvent(eventName, new List<KeyValuePair<string, string>>());
    }

    /// <summary>Test-only: forgets every process-wide service so a new boot starts from nothing.</summary>
    internal static void ResetForTests()
    {
        events = null;
        assetBundle = new ABMgr();
        Notify = null;
        ad = null;
        af = null;
        fb = null;
        AdKey = 0;
        VideoAdService.ResetForTests();
        TimeNotificatorTool.ResetForTests();
        AndroidKey.ResetForTests();
        MyTest.ResetForTests();
        TimerManager.ResetForTests();
        TimeTool.ResetForTests();
        StartLogic.ResetForTests();
        AppConst.WorkMode = AppConst.WorkModeDef.Editor;
        Logger.EnableLog = true;
    }
}
