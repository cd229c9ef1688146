/*
 * Checks when the player reminders for stamina, the rare chest and idle work are scheduled or
 * cancelled, and with which delay. Rig fixes the server clock at Now, fills small config tables
 * and registers a TimeNotificatorTool, and the tests then set saved values and call PushMgr,
 * PlayerSaveData or IdleInfo2. Results are read from the tool: Calls is the history of bridge
 * calls in order, while Scheduled holds what is still pending. Delays are in seconds and can be
 * exact because the clock starts from a known value.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using NotifyType = Vessaro.Services.TimeNotificatorTool.NotifyType;

namespace Vessaro.Tests.Services;

[Collection(WorldCollection.Name)]
public sealed class ReminderTests
{
    private const int Now = 1_000_000;

    /// <summary>
    /// The defaults of a 20-point cap and 5 minutes per point are what the stamina tests count
    /// with, so one missing point is worth 300 s.
    /// </summary>
    private static (GameRig rig, TimeNotificatorTool notify) Rig(AppConst.WorkModeDef mode = AppConst.WorkModeDef.Debug, int cap = 20, int minutes = 5)
    {
        var rig = GameRig.ForServices(mode);
        TimeTool.serverTime = Now;
        // Ties the server time to the world's present real time, so both values describe the same
        // moment and the expected delays need no tolerance.
        TimeTool.serverTimeBase = World.Current.Time.realtimeSinceStartup;
        Config.config = new T_configMgr();
        // The rows 83, 84 and 85 hold the idle reminder times in hours: 10, 22 and 72 become
        // 36000, 79200 and 259200 s in the idle test.
        foreach (var (uid, value) in new[] { (1, cap), (2, minutes), (3, cap), (13, 5), (83, 10), (84, 22), (85, 72) })
            Config.config.itemData[uid] = new T_config { Uid = uid, Value = value };
        Config.push = new T_pushMgr();
        // Titles and texts are built from the key, so an assertion on the title also proves that
        // the right row was picked. NONE gets no row.
        foreach (var key in Enum.GetValues<T_push.PUSH_KEY>().Where(k => k != T_push.PUSH_KEY.NONE))
            Config.push.itemData[key] = new T_push { Push_key = key, Title = "title " + key, Content = "text " + key };
        Config.equipmentExtract = new T_equipmentExtractMgr();
        // The cool-down of 1440 is in minutes, 86400 s, which the chest test turns into its
        // expected delay.
        Config.equipmentExtract.itemData[2] = [new T_equipmentExtract { Chest_id = 7, Chest_position = 2, Free_chest_CD = 1440, Daily_limit_count = 1 }];
        var notify = new GameObject("TimeNotificatorTool").AddComponent<TimeNotificatorTool>();
        // PushMgr gets no tool as an argument, so this static registration is what makes its calls
        // land in the object the tests inspect.
        CoreMgr.Notify = notify;
        return (rig, notify);
    }

    /// <summary>
    /// Writes the raw saved values directly, so no reminder logic runs before the call under test.
    /// </summary>
    private static void Stamina(GameRig rig, int pow, int stampSecondsAgo)
    {
        rig.Store.SetInt("player_pow", pow);
        rig.Store.SetInt("LastStaminaTime", Now - stampSecondsAgo);
    }

    /// <summary>
    /// The delay is (20 - pow) * 300 - stampAgo. For the last row that is 6000 - 299 = 5701 s.
    /// </summary>
    [Theory]
    [InlineData(17, 100, 800)]     // 3 missing points of 300 s, the first 100 s of them already gone
    [InlineData(19, 0, 300)]
    [InlineData(0, 299, 20 * 300 - 299)]
    public void Below_the_cap_the_stamina_reminder_is_due_when_the_last_point_returns(int pow, int stampAgo, int delay)
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        Stamina(rig, pow, stampAgo);
        PushMgr.PushPow();
        var call = Assert.Single(notify.Calls);
        Assert.Equal(new NotificationCall("AndroidNotification", 1, delay, "title push_energy_full", "text push_energy_full"), call);
        Assert.True(rig.Log.Has("android   通知功能=======计时秒：" + delay));
        Assert.True(rig.Log.Has("notification AndroidNotification type=1 delay=" + delay + " title=title push_energy_full text=text push_energy_full"));
    }

    [Fact]
    public void A_reminder_whose_moment_has_passed_is_scheduled_as_due_now()
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        Stamina(rig, 19, 1000);                                      // the last point was due 700 s ago
        PushMgr.PushPow();
        Assert.Equal(new NotificationCall("AndroidNotification", 1, 0, "title push_energy_full", "text push_energy_full"), Assert.Single(notify.Calls));
        // The log keeps the raw result, 300 - 1000 = -700, while the recorded call and the pending
        // entry are raised to 0.
        Assert.True(rig.Log.Has("android   通知功能=======计时秒：-700"));
        Assert.Equal(0, notify.Scheduled[NotifyType.POWER].Delay);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(25)]
    public void At_or_above_the_cap_the_stamina_reminder_is_cancelled_and_nothing_scheduled(int pow)
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        // Schedules a reminder first, so that an empty Scheduled afterwards shows a real removal.
        notify.androidNotification(NotifyType.POWER, 50, "t", "c");
        Stamina(rig, pow, 0);
        PushMgr.PushPow();
        Assert.Equal(new NotificationCall("CloseAndroidReminder", 1, 0, "", ""), notify.Calls[^1]);
        Assert.Empty(notify.Scheduled);
    }

    [Fact]
    public void Spending_stamina_on_a_run_schedules_the_reminder_and_filling_up_cancels_it()
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        Stamina(rig, 20, 0);
        Assert.True(PlayerSaveData.Instance.GetExpendPow());
        // The run costs 5 points, from 20 down to 15, so the reminder is due after 5 * 300 = 1500
        // s. Adding 5 below reaches the cap again.
        Assert.Equal((1, 5 * 300), (notify.Scheduled[NotifyType.POWER].Type, notify.Scheduled[NotifyType.POWER].Delay));

        PlayerSaveData.Instance.OnlyAddStamina(5);
        Assert.Empty(notify.Scheduled);
        Assert.Equal("CloseAndroidReminder", notify.Calls[^1].Method);
    }

    [Theory]
    [InlineData(0, null)]                    // never opened for free: nothing
    [InlineData(Now - 600, 1440 * 60 - 600)] // opened ten minutes ago: due at the end of the day-long cool-down
    public void The_rare_chest_reminder_waits_for_the_free_chest_cool_down(int lastFree, int? delay)
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        var row = Config.equipmentExtract.GetData(2)![0];
        // The extract record is changed in place, and PushRare is expected to see the new time.
        // The value 0 stands for a chest never opened for free.
        PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractTime = lastFree;
        PushMgr.PushRare();
        if (delay == null) Assert.Empty(notify.Calls);
        else Assert.Equal(new NotificationCall("AndroidNotification", 3, delay.Value, "title push_rare_chest_ready", "text push_rare_chest_ready"), Assert.Single(notify.Calls));
    }

    [Fact]
    public void The_idle_reminders_are_shortened_by_the_time_already_counted_skipped_once_past_and_cancelled_together()
    {
        var (rig, notify) = Rig();
        using var _ = rig;
        // Paused after 600 s, then resumed: every reminder comes 600 s earlier.
        var idle = new IdleInfo2 { workerCount1 = 1, timerAdd = 600 };
        idle.UpdateTimer();
        Assert.Equal(new[] { (4, 36000 - 600), (5, 22 * 3600 - 600), (6, 72 * 3600 - 600) }, notify.Calls.Select(c => (c.Type, c.Delay)));
        Assert.Equal(new[] { "title push_idle_10", "title push_idle_22", "title push_idle_72" }, notify.Calls.Select(c => c.Title));
        // The start time is moved back by the 600 s already counted, so that time is not lost on
        // resuming.
        Assert.Equal(Now - 600, idle.timer);

        idle.workerCount1 = 0;
        idle.UpdateTimer();
        Assert.Empty(notify.Scheduled);
        // The first three calls are the schedules from above. The next three cancel the same types
        // in the same order.
        Assert.Equal(new[] { 4, 5, 6 }, notify.Calls.Skip(3).Select(c => c.Type));

        // Paused after 23 hours: the 10- and 22-hour reminders are past and not scheduled at all.
        notify.Calls.Clear();
        var late = new IdleInfo2 { workerCount1 = 2, timerAdd = 23 * 3600 };
        late.UpdateTimer();
        // 23 hours is past both 10 and 22, so only the last reminder remains, due in 49 hours or
        // 176400 s.
        Assert.Equal(new[] { (6, 72 * 3600 - 23 * 3600) }, notify.Calls.Select(c => (c.Type, c.Delay)));
    }

    /// <summary>
    /// Two separate conditions silence the bridge: the editor mode even with isGradle on, and
    /// isGradle off even in Release.
    /// </summary>
    [Theory]
    [InlineData(AppConst.WorkModeDef.Editor, true)]
    [InlineData(AppConst.WorkModeDef.Release, false)]
    public void In_the_editor_or_with_the_bridge_off_only_the_log_lines_are_written(AppConst.WorkModeDef mode, bool bridgeOn)
    {
        var (rig, notify) = Rig(mode);
        using var _ = rig;
        notify.isGradle = bridgeOn;
        notify.androidNotification(NotifyType.POWER, 30, "t", "c");
        notify.CloseAndroidReminder(NotifyType.POWER);
        notify.ClearNotifications();
        Assert.Empty(notify.Calls);
        Assert.True(rig.Log.Has("android   通知功能=======计时秒：30"));
        Assert.True(rig.Log.Has("android   清除计时器======="));
    }

    [Fact]
    public void Clearing_the_shown_notifications_is_its_own_call()
    {
        var (rig, notify) = Rig(AppConst.WorkModeDef.Release);
        using var _ = rig;
        notify.ClearNotifications();
        // Exactly one call is recorded, so clearing what is shown does not also cancel scheduled
        // reminders through the bridge.
        Assert.Equal("ClearShowing", Assert.Single(notify.Calls).Method);
    }
}
