using Vessaro.Engine;
using Vessaro.Services;

namespace Vessaro.Core;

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

    /// <summary>Creates the persistent manager objects and wires the subsystems, once.</summary>
    public static void InitMgr()
    {
        if (events != null && SceneObject.IsAlive(events)) return;
        GameWiring.Build();
    }

    /// <summary>
    /// Sends an event on the bus. A send before the bus exists (or after it is gone) is logged with its
    /// name, never dropped silently.
    /// </summary>
    public static void Send(string name, object? payload = null)
    {
        var bus = events;
        if (bus != null && SceneObject.IsAlive(bus)) bus.DispatchEvent(name, payload);
        else Loger.Warn("=====event sent before the event bus exists, dropped: " + name);
    }

    /// <summary>Adds a handler to the bus; one added before the bus exists is logged, since it would never run.</summary>
    public static void Listen(string name, EventMgr.EventFunc handler)
    {
        var bus = events;
        if (bus != null && SceneObject.IsAlive(bus)) bus.AddEventListener(name, handler);
        else Loger.Warn("=====listener added before the event bus exists, never called: " + name);
    }

    /// <summary>Removes a handler; nothing to do once the bus is gone.</summary>
    public static void Unlisten(string name, EventMgr.EventFunc handler)
    {
        var bus = events;
        if (bus != null && SceneObject.IsAlive(bus)) bus.RemoveEventListener(name, handler);
    }

    /// <summary>Asks for a rewarded video; the outcome arrives as "ADMOD_VIDEO_SUCESS" or "ADMOD_VIDEO_FAIL".</summary>
    public static void ShowVideo() => VideoAdService.Request();

    /// <summary>As <see cref="ShowVideo()"/>, for a screen whose handlers take only <paramref name="asker"/>'s answer (<see cref="VideoAdService.IsAnswerFor"/>).</summary>
    public static void ShowVideo(object asker) => VideoAdService.Request(asker);

    /// <summary>Preloads the next rewarded video.</summary>
    public static void CheckUpdateVedio() => VideoAdService.Preload();

    /// <summary>Sends a named analytics event; outside Release it only goes to the log.</summary>
    public static void AFOtherEvent(string eventName)
    {
        if (AppConst.WorkMode != AppConst.WorkModeDef.Release || af == null)
            Vessaro.Engine.Diagnostics.EngineLog.Info("AFOtherEvent:" + eventName);
        else af.OtherEvent(eventName, new List<KeyValuePair<string, string>>());
    }

    /// <summary>Test-only: forgets the process-wide services.</summary>
    internal static void ResetForTests()
    {
        events = null;
        assetBundle = new ABMgr();
        Notify = null;
        ad = null;
        af = null;
        fb = null;
        AdKey = 0;
    }
}
