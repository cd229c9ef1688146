using Vessaro.Engine;
using Vessaro.Services;
using Vessaro.UI;

namespace Vessaro.Core;

/// <summary>
/// The composition root: makes the persistent managers of the process and assigns every delegate slot
/// through which one subsystem calls another. Nothing else writes those slots. Each area keeps its
/// lines in its own file of this class (GameWiring.Actors.cs and so on), so the wiring of an area is
/// read in one place.
/// </summary>
public static partial class GameWiring
{
    /// <summary>Called once by <see cref="CoreMgr.InitMgr"/> on the boot's first frame.</summary>
    public static void Build()
    {
        CreateManagers();
        WireAll();
    }

    /// <summary>Assigns every cross-subsystem slot; also used by tests that bring up part of the game.</summary>
    public static void WireAll()
    {
        WireServices();
        WireBoot();
        WireProfile();
        WireActors();
        WireSkills();
        WireRun();
        WireUI();
        WireRunScreens();
        WireEquipment();
        WireShop();
    }

    /// <summary>The persistent manager objects, kept for the life of the process.</summary>
    private static void CreateManagers()
    {
        CoreMgr.events = Make<EventMgr>("EventMgr");
        Make<TimerManager>("TimerManager");
        Make<UIManager>("UIManager");
        Make<AudioManager>("AudioManager");
        Make<GameObjectPool>("GameObjectPool");
        CoreMgr.Notify = Make<TimeNotificatorTool>("TimeNotificatorTool");
        Make<AndroidKey>("AndroidKey");
        if (AppConst.WorkMode == AppConst.WorkModeDef.Release)
        {
            CoreMgr.ad = Make<VideoAdTool>("VideoAdTool");
            CoreMgr.af = Make<AnalyticsTool>("AnalyticsTool");
            CoreMgr.fb = Make<SecondVideoAdTool>("SecondVideoAdTool");
        }
        // Services of this desktop: crash capture in every mode, the developer hot keys outside Release.
        Make<CrashReportTool>("CrashReportTool");
        if (AppConst.WorkMode != AppConst.WorkModeDef.Release) Make<MyTest>("MyTest");
        // There is one scene for the life of the process, so nothing needs marking to survive scene changes.
    }

    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    internal static partial void WireServices();
    internal static partial void WireBoot();
    internal static partial void WireProfile();
    internal static partial void WireActors();
    internal static partial void WireSkills();
    internal static partial void WireRun();
    internal static partial void WireUI();
    internal static partial void WireRunScreens();
    internal static partial void WireEquipment();
    internal static partial void WireShop();
}
