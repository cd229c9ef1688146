using System.Globalization;
using Vessaro.Core;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Profile;

/// <summary>
/// The idle accrual: worker capacity from progress, reservations, the clock with its three states
/// (stopped, running, paused), the rolls that come due, the elapsed-time text and the reminders.
/// Time is the profile stamp, which a start-up never takes back behind what the profile has seen
/// (<see cref="PlayerSaveData.HoldClock"/>): a clock set back after a collection earns nothing twice.
/// </summary>
public partial class IdleInfo2
{
    private static readonly (TimeNotificatorTool.NotifyType type, int hoursId, T_push.PUSH_KEY text)[] Reminders =
    {
        (TimeNotificatorTool.NotifyType.Gold_Mine_1, ConfigIds.IdleReminder1Hours, T_push.PUSH_KEY.push_idle_10),
        (TimeNotificatorTool.NotifyType.Gold_Mine_2, ConfigIds.IdleReminder2Hours, T_push.PUSH_KEY.push_idle_22),
        (TimeNotificatorTool.NotifyType.Gold_Mine_3, ConfigIds.IdleReminder3Hours, T_push.PUSH_KEY.push_idle_72),
    };

    // Not stored: a broken minutes-per-roll value is reported once per process, not every second.
    private bool rollLengthReported;

    /// <summary>Workers earned by progress: the row at the progress point, else the nearest row below it, else none.</summary>
    public int workerCount3()
    {
        var profile = PlayerSaveData.Instance;
        var progress = (long)profile.unlockChapter * 1000 + profile.unlockChapterDepth;
        T_idle_unlock? deciding = null;
        var best = long.MinValue;
        foreach (var row in Config.idle_unlock.itemData.Values)
        {
            var point = (long)row.Idle_unlock_chapter * 1000 + row.Idle_unlock_deepth;
            if (point == progress)
            {
                deciding = row;
                break;
            }
            if (point < progress && point > best)
            {
                deciding = row;
                best = point;
            }
        }
        if (deciding == null) return 0;
        Loger.Log(string.Format(CultureInfo.InvariantCulture, "解锁章{0} 解锁节{1},人数{2}",
            deciding.Idle_unlock_chapter, deciding.Idle_unlock_deepth, deciding.Idle_worker_limit));
        return deciding.Idle_worker_limit;
    }

    /// <summary>The most rolls one placed worker makes in one accrual: the cap's minutes over the minutes per roll.</summary>
    public static long MostRollsPerAccrual()
    {
        var perRoll = Config.GetConfigValue(ConfigIds.IdleMinutesPerRoll, 0);
        var cap = Math.Max(0, Config.GetConfigValue(ConfigIds.IdleCapMinutes, 0));
        // With no roll length no rolls are made; a minute a roll bounds what older saves could hold.
        return perRoll > 0 ? cap / perRoll : cap;
    }

    /// <summary>
    /// The most one pending award can hold between two collections: every worker the unlock rows can
    /// give, rolling the whole cap, each roll giving the largest count any idle post's chest group can
    /// give of one item (one prize per bucket, so the buckets' largest counts summed).
    /// </summary>
    public static long MostOneAwardHolds()
    {
        var workers = 0;
        foreach (var row in Config.idle_unlock.itemData.Values) workers = Math.Max(workers, row.Idle_worker_limit);
        long perRoll = 0;
        foreach (var post in Config.idle.itemData.Values)
        {
            long group = 0;
            foreach (var bucket in EquipmentExtractCtrl.ToBuckets(Config.chest.GetData(post.Chest_group)))
                if (bucket != null) group += bucket.Max(row => (long)(row.Item_num.Length == 0 ? 1 : row.Item_num.Max()));
            perRoll = Math.Max(perRoll, group);
        }
        return Math.Min(int.MaxValue, workers * MostRollsPerAccrual() * perRoll);
    }

    /// <summary>Reserves one worker when one is free: 1, else 0 and nothing changes.</summary>
    public int AllotWorkerCount()
    {
        if (workerCount3() - workerCount1 - workerCount2 < 1) return 0;
        workerCount2++;
        return 1;
    }

    public void AffirmWorkerCount()
    {
        workerCount1 += workerCount2;
        workerCount2 = 0;
    }

    public void CancelWorkerCount() => workerCount2 = 0;

    public void ResetWorkerCount()
    {
        workerCount1 = 0;
        workerCount2 = 0;
    }

    public void CleanoutTimer()
    {
        timerAdd = 0;
        timer = 0;
        exchangeCount = 0;
    }

    /// <summary>Starts, resumes or pauses the clock after the placed workers changed.</summary>
    public void UpdateTimer()
    {
        var now = TimeTool.GetServerTimeStamp();
        if (workerCount1 > 0)
        {
            if (timer == 0)
            {
                timer = now - timerAdd;
                ScheduleReminders(timerAdd);
            }
            timerAdd = 0;
        }
        else if (workerCount1 == 0)
        {
            if (timerAdd == 0 && timer > 0)
            {
                PullStampBack(now);
                CancelReminders();
                timerAdd = now - timer;
            }
            timer = 0;
        }
    }

    /// <summary>Makes the rolls that came due since the last ones: each placed worker rolls its post's chest group once per roll.</summary>
    public void Exchange()
    {
        if (timer == 0) return;
        var perRoll = Config.GetConfigValue(ConfigIds.IdleMinutesPerRoll, 0);
        if (perRoll <= 0)
        {
            if (!rollLengthReported)
            {
                rollLengthReported = true;
                Loger.Error("====idle minutes per roll (T_config " + ConfigIds.IdleMinutesPerRoll + ") is " + perRoll + "; no idle rolls are made====");
            }
            return;
        }
        var now = TimeTool.GetServerTimeStamp();
        PullStampBack(now);
        var cap = Config.GetConfigValue(ConfigIds.IdleCapMinutes, 0);
        var elapsedMinutes = ((long)now - timer) / 60;
        var due = elapsedMinutes > cap ? cap / perRoll : elapsedMinutes / perRoll;
        var rolls = due - exchangeCount;
        if (rolls <= 0) return;

        var profile = PlayerSaveData.Instance;
        foreach (var post in profile.idleItemInfoList)
        {
            if (post.workerCount1 <= 0) continue;
            var row = post.GetTIdleConf();
            if (row == null) continue;
            var draws = post.workerCount1 * rolls;
            for (long i = 0; i < draws; i++)
                PlayerSaveData.AddIdleAward(EquipmentExtractCtrl.Instance.GetExtractGainList(row.Chest_group));
        }
        exchangeCount += (int)rolls;
        profile.SavedleInfo2();
        PlayerSaveData.SaveIdleAwardInfo();
        CoreMgr.events?.DispatchEvent(EventMsg.UPDATA_IDLEINFO, null);
    }

    /// <summary>Elapsed accrual time as "hh:mm:ss"; beyond the cap the cap itself, in red.</summary>
    public string GetTimerString()
    {
        if (timer == 0 && timerAdd == 0) return "00:00:00";
        long seconds;
        if (timerAdd > 0) seconds = timerAdd;
        else if (timer > 0)
        {
            var now = TimeTool.GetServerTimeStamp();
            PullStampBack(now);
            seconds = (long)now - timer;
        }
        else return "00:00:00";
        var cap = Config.GetConfigValue(ConfigIds.IdleCapMinutes, 0);
        if (seconds / 60 > cap)
            return string.Format(CultureInfo.InvariantCulture, "<color=#ff0000ff>{0}</color>", TimeTool.GetOddTimeByRest(cap * 60L));
        return TimeTool.GetOddTimeByRest(seconds);
    }

    /// <summary>
    /// A running clock whose stamp lies ahead of now (the device clock was set back) restarts now, less
    /// the time whose rolls were already made: it gives no extra rolls and the next one comes one roll
    /// length later instead of waiting for the clock to catch up.
    /// </summary>
    private void PullStampBack(int now)
    {
        if (timer <= now) return;
        var perRoll = Math.Max(0, Config.GetConfigValue(ConfigIds.IdleMinutesPerRoll, 0));
        var pulled = (int)Math.Max(1, (long)now - (long)exchangeCount * perRoll * 60);
        Loger.Warn("====idle clock stamp " + timer + " is ahead of the clock " + now + "; restarting it at " + pulled + "====");
        timer = pulled;
        PlayerSaveData.Instance.SavedleInfo2();
    }

    // A reminder whose moment has already passed is not scheduled.
    private static void ScheduleReminders(int countedSeconds)
    {
        var notify = PushMgr.Notifier;
        if (notify == null) return;
        foreach (var (type, hoursId, key) in Reminders)
        {
            var delay = (long)Config.GetConfigValue(hoursId, 0) * 3600 - countedSeconds;
            if (delay <= 0) continue;
            var row = Config.push.GetData(key);
            notify.androidNotification(type, (int)Math.Min(delay, int.MaxValue), row?.Title ?? string.Empty, row?.Content ?? string.Empty);
        }
    }

    private static void CancelReminders()
    {
        var notify = PushMgr.Notifier;
        if (notify == null) return;
        foreach (var (type, _, _) in Reminders) notify.CloseAndroidReminder(type);
    }
}
