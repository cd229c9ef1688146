using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Services;

/// <summary>
/// The local-notification bridge. This desktop has no notification service, so each call is written
/// to the log with its kind, delay, title and text and kept in <see cref="Scheduled"/>, the reminders
/// that would be pending now. No call is made in the Editor work mode or while <see cref="isGradle"/> is off.
/// </summary>
public sealed class TimeNotificatorTool : Component
{
    public enum NotifyType
    {
        POWER = 1,
        RARE_BOX_1 = 2,
        RARE_BOX_2 = 3,
        Gold_Mine_1 = 4,
        Gold_Mine_2 = 5,
        Gold_Mine_3 = 6,
        Text_10 = 7,
        Text_60 = 8,
        Text_180 = 9,
        Text_360 = 10,
    }

    public static TimeNotificatorTool? instance;

    public bool isGradle = true;

    /// <summary>Every call made, oldest first.</summary>
    public readonly List<NotificationCall> Calls = new();

    /// <summary>The reminders that would be pending, by kind: scheduling a kind again replaces it.</summary>
    public readonly Dictionary<NotifyType, NotificationCall> Scheduled = new();

    protected override void Awake()
    {
        if (instance == null || !SceneObject.IsAlive(instance) || instance.gameObject.world != gameObject.world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;

    private bool CanCall => isGradle && AppConst.WorkMode != AppConst.WorkModeDef.Editor;

    /// <summary>Schedules a reminder <paramref name="time"/> seconds from now.</summary>
    public void androidNotification(NotifyType type, int time, string title, string content)
    {
        EngineLog.Info("android   通知功能=======计时秒：" + time);
        if (!CanCall) return;
        // A reminder whose moment has already passed is due now, not in the past.
        var call = new NotificationCall("AndroidNotification", (int)type, Math.Max(0, time), title ?? string.Empty, content ?? string.Empty);
        Record(call);
        Scheduled[type] = call;
    }

    public void CloseAndroidReminder(NotifyType type)
    {
        EngineLog.Info("android   清除计时器=======");
        if (!CanCall) return;
        Record(new NotificationCall("CloseAndroidReminder", (int)type, 0, string.Empty, string.Empty));
        Scheduled.Remove(type);
    }

    public void ClearNotifications()
    {
        if (!CanCall) return;
        Record(new NotificationCall("ClearShowing", 0, 0, string.Empty, string.Empty));
    }

    private void Record(NotificationCall call)
    {
        Calls.Add(call);
        EngineLog.Info("notification " + call.Method + " type=" + call.Type + " delay=" + call.Delay + " title=" + call.Title + " text=" + call.Content);
    }
}
