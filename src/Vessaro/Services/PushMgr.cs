using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Services;

/// <summary>Decides when the reminders are due and hands them to the notification bridge.</summary>
public static class PushMgr
{
    /// <summary>The notification bridge of this process, or null before start-up made one.</summary>
    internal static TimeNotificatorTool? Notifier =>
        CoreMgr.Notify != null && Vessaro.Engine.SceneObject.IsAlive(CoreMgr.Notify) ? CoreMgr.Notify : TimeNotificatorTool.instance;

    /// <summary>Schedules the stamina-full reminder for the moment the last missing point comes back, or cancels it at the cap.</summary>
    public static void PushPow()
    {
        var notify = Notifier;
        if (notify == null) return;
        var pow = PlayerSaveData.Instance.pow;
        var cap = Config.GetConfigValue(ConfigIds.StaminaCap, 0);
        if (pow >= cap)
        {
            notify.CloseAndroidReminder(TimeNotificatorTool.NotifyType.POWER);
            return;
        }
        var due = (long)PlayerSaveData.GetLastStaminaTime() + (long)(cap - pow) * Config.GetConfigValue(ConfigIds.MinutesPerStamina, 0) * 60;
        Schedule(notify, TimeNotificatorTool.NotifyType.POWER, due - TimeTool.GetServerTimeStamp(), T_push.PUSH_KEY.push_energy_full);
    }

    /// <summary>Schedules the rare-chest reminder for the end of the free chest's cool-down.</summary>
    public static void PushRare()
    {
        var notify = Notifier;
        if (notify == null) return;
        var rows = Config.equipmentExtract.HasData(2) ? Config.equipmentExtract.GetData(2) : null;
        if (rows == null || rows.Count == 0)
        {
            Loger.Error("====no rare chest row (T_equipmentExtract group 2)====");
            return;
        }
        var row = rows[0];
        var record = PlayerSaveData.GetEquipMentExtractTimes(row);
        if (record.LastExtractTime == 0) return;
        var due = (long)record.LastExtractTime + (long)row.Free_chest_CD * 60;
        Schedule(notify, TimeNotificatorTool.NotifyType.RARE_BOX_2, due - TimeTool.GetServerTimeStamp(), T_push.PUSH_KEY.push_rare_chest_ready);
    }

    private static void Schedule(TimeNotificatorTool notify, TimeNotificatorTool.NotifyType type, long delay, T_push.PUSH_KEY key)
    {
        var row = Config.push.GetData(key);
        var seconds = (int)Math.Clamp(delay, int.MinValue, int.MaxValue);
        notify.androidNotification(type, seconds, row?.Title ?? string.Empty, row?.Content ?? string.Empty);
    }
}
