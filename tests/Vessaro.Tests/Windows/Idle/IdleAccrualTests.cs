/*
 * Checks how the idle posts turn time into awards, and what keeps that honest across restarts,
 * clock changes and damaged saves. Workers are first reserved (workerCount2), then confirmed as
 * placed (workerCount1), on both the shared idleInfo2 and the single posts, and the two sides have
 * to agree. UpdateTimer then starts or pauses the clock according to the placed workers. Exchange
 * compares the elapsed time with exchangeCount, the rolls already made, and adds awards for the
 * difference. Tests move time with Advance, or with Restart, which also loads the profile again
 * from the store.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Windows.Idle;

/// <summary>
/// The tests change shared state such as the Config tables and the random seed, so they sit in a
/// collection whose tests do not run in parallel with each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class IdleAccrualTests
{
    // Shipped tables: a roll every 60 minutes, counted up to 720 minutes; post 1 rolls 20..40 gold,
    // post 2 one material, post 3 one or two diamonds.
    private const int Hour = 3600;

    /// <summary>
    /// Chapter 2 at depth 3 earns four workers in the shipped table; the tests that place four, or
    /// count the free ones, depend on it.
    /// </summary>
    private static GameRig Rig(DateTime? start = null)
    {
        var rig = GameRig.ForProfile(start);
        rig.Profile.unlockChapter = 2;
        rig.Profile.unlockChapterDepth = 3;
        return rig;
    }

    /// <summary>Reserves on the posts as the allot view does, then confirms and saves as its confirm button does.</summary>
    private static void Place(GameRig rig, params (int post, int workers)[] placements)
    {
        // AllotWorkerCount on idleInfo2 returns 1 for a worker it could reserve and 0 once the
        // capacity is used up. Handing that result to the post keeps both counts equal even when a
        // reservation is refused.
        var idle = rig.Profile.idleInfo2;
        foreach (var (post, workers) in placements)
            for (var i = 0; i < workers; i++) rig.Profile.idleItemInfoList[post - 1].AllotWorkerCount(idle.AllotWorkerCount());
        Confirm(rig);
    }

    /// <summary>
    /// Both sides are confirmed before UpdateTimer, because the clock runs or pauses by the placed
    /// workers, and before saving, so that the stored posts and totals match.
    /// </summary>
    private static void Confirm(GameRig rig)
    {
        var idle = rig.Profile.idleInfo2;
        idle.AffirmWorkerCount();
        foreach (var post in rig.Profile.idleItemInfoList) post.AffirmWorkerCount();
        idle.UpdateTimer();
        rig.Profile.SavedleInfo2();
        rig.Profile.SaveIdleItemInfo();
    }

    /// <summary>
    /// Sums the entries for one item that are waiting to be collected; nothing here has reached the
    /// player's wallet yet.
    /// </summary>
    private static int Pending(int itemId) => PlayerSaveData.GetIdleAwardList().Where(a => a.itemType == 1 && a.itemID == itemId).Sum(a => a.itemNum);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(59 * 60, 0)]
    [InlineData(Hour, 1)]
    [InlineData(12 * Hour, 12)]     // exactly the cap: not yet capped, the same count
    [InlineData(3 * 24 * Hour, 12)] // three days away still roll only the capped 12
    public void Rolls_come_once_per_roll_length_for_every_placed_worker_up_to_the_cap(int secondsAway, int rolls)
    {
        using var rig = Rig();
        Place(rig, (1, 2), (3, 1));
        // Drops the events raised by placing the workers, so that the later check sees only those
        // from Exchange.
        rig.TakeEvents();

        rig.Advance(secondsAway);
        rig.Profile.idleInfo2.Exchange();

        Assert.Equal(rolls, rig.Profile.idleInfo2.exchangeCount);
        var (gold, gems) = (IdleRolls.MineGold, IdleRolls.Of(3, 102));
        // Each placed worker draws once per roll, so two workers over 12 rolls at 20 to 40 gold
        // give 480 to 960.
        Assert.InRange(Pending(101), 2 * rolls * gold.Min, 2 * rolls * gold.Max);
        Assert.InRange(Pending(102), rolls * gems.Min, rolls * gems.Max);
        // However many rolls are caught up at once, one event reports them, and no event is sent
        // when there were none.
        Assert.Equal(rolls > 0 ? [EventMsg.UPDATA_IDLEINFO] : [], rig.TakeEvents());

        // A second look in the same minute makes no rolls, stores nothing and says nothing.
        var stored = rig.Text("idleAward");
        // Thirty seconds more crosses no roll boundary in any of the cases: 59 minutes becomes
        // 59:30, which is still short of the first roll.
        rig.Advance(30);
        rig.Profile.idleInfo2.Exchange();
        Assert.Equal(rolls, rig.Profile.idleInfo2.exchangeCount);
        Assert.Equal(stored, rig.Text("idleAward"));
        Assert.Empty(rig.TakeEvents());
    }

    [Fact]
    public void Time_away_from_the_game_is_rolled_at_the_next_look_after_a_restart()
    {
        using var rig = Rig();
        Place(rig, (1, 1));
        rig.Advance(Hour);
        rig.Profile.idleInfo2.Exchange();
        var afterOne = Pending(101);

        // The one hour already rolled plus two and a half hours away make 03:30:00 on the clock.
        rig.Restart(rig.Utc.UtcNow.AddHours(2.5));
        var idle = rig.Profile.idleInfo2;
        // The roll count and the placed worker survive the restart, and loading alone adds no
        // awards; that is left to Exchange.
        Assert.Equal((1, 1, 0), (idle.exchangeCount, idle.workerCount1, idle.workerCount2));
        Assert.Equal(afterOne, Pending(101));
        Assert.Equal("03:30:00", idle.GetTimerString());

        idle.Exchange();
        // Three full hours have passed and one was rolled before, so two rolls are added.
        Assert.Equal(3, idle.exchangeCount);
        Assert.InRange(Pending(101) - afterOne, 2 * IdleRolls.MineGold.Min, 2 * IdleRolls.MineGold.Max);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clock_set_back_gives_no_extra_rolls_and_does_not_stall_the_next_one(bool clockMark)
    {
        using var rig = Rig();
        Place(rig, (1, 1));
        rig.Advance(3 * Hour);
        rig.Profile.idleInfo2.Exchange();
        Assert.Equal(3, rig.Profile.idleInfo2.exchangeCount);
        // A save written before the profile kept its clock mark has none.
        if (!clockMark) rig.Store.DeleteKey(PlayerSaveData.LatestSeenTimeKey);

        // The device clock goes back five hours: behind the mark (the profile time goes on from it), or,
        // with no mark, behind the idle stamp (which restarts now less the time already rolled).
        rig.Restart(rig.Utc.UtcNow.AddHours(-5));
        var idle = rig.Profile.idleInfo2;
        // In both cases the clock must come out at exactly three hours with three rolls made. More
        // time would pay twice, and less would make the player wait again for hours already
        // rolled.
        idle.Exchange();
        Assert.Equal(3, idle.exchangeCount);
        Assert.Equal("03:00:00", idle.GetTimerString());
        Assert.True(rig.Log.Has(clockMark ? "behind the latest time this profile has seen" : "ahead of the clock"));

        // One further hour is enough for the fourth roll, although the device clock is still
        // behind where it once stood.
        rig.Advance(Hour);
        idle.Exchange();
        Assert.Equal(4, idle.exchangeCount);
    }

    [Fact]
    public void Withdrawing_all_workers_pauses_the_clock_which_resumes_where_it_stood()
    {
        using var rig = Rig();
        Place(rig, (2, 1));
        rig.Advance(50 * 60);
        var idle = rig.Profile.idleInfo2;

        // Takes the workers off both sides, as Confirm does when placing them, and then lets
        // UpdateTimer see that nobody is left.
        idle.ResetWorkerCount();
        foreach (var post in rig.Profile.idleItemInfoList) post.ResetWorkerCount();
        idle.UpdateTimer();
        // A paused clock has no start stamp: timer is 0 and the 3000 seconds gathered so far are
        // kept in timerAdd.
        Assert.Equal((0, 50 * 60), (idle.timer, idle.timerAdd));
        rig.Advance(5 * Hour);
        Assert.Equal("00:50:00", idle.GetTimerString());

        Place(rig, (3, 1));
        // On resuming, the stamp is set 3000 seconds before now and timerAdd is emptied, so those
        // 50 minutes are counted once. Ten more minutes complete the hour, and the five paused
        // hours add nothing.
        Assert.Equal((rig.Now - 50 * 60, 0), (idle.timer, idle.timerAdd));
        rig.Advance(10 * 60);
        idle.Exchange();
        Assert.Equal(1, idle.exchangeCount);

        // Collecting with nobody placed drops the paused time altogether.
        idle.ResetWorkerCount();
        // The first UpdateTimer moves the running time into the pause, CleanoutTimer clears it,
        // and the second finds nobody placed and so starts no new clock.
        idle.UpdateTimer();
        idle.CleanoutTimer();
        idle.UpdateTimer();
        Assert.Equal((0, 0, 0), (idle.timer, idle.timerAdd, idle.exchangeCount));
        Assert.Equal("00:00:00", idle.GetTimerString());
    }

    [Fact]
    public void Beyond_the_cap_the_elapsed_time_shows_the_cap_in_red()
    {
        using var rig = Rig();
        Place(rig, (1, 1));
        // The cap is passed by whole minutes: 720 minutes and 59 seconds still shows as it is, and
        // one second later minute 721 turns the display into the red cap.
        rig.Advance(12 * Hour + 59);
        Assert.Equal("12:00:59", rig.Profile.idleInfo2.GetTimerString());
        rig.Advance(1);
        Assert.Equal("<color=#ff0000ff>12:00:00</color>", rig.Profile.idleInfo2.GetTimerString());
    }

    [Fact]
    public void Reservations_never_outlive_the_process_so_placed_workers_always_match_the_posts()
    {
        using var rig = Rig();
        Place(rig, (1, 1));
        var idle = rig.Profile.idleInfo2;
        // Two reserved and not confirmed while the rolls are stored.
        rig.Profile.idleItemInfoList[1].AllotWorkerCount(idle.AllotWorkerCount());
        rig.Profile.idleItemInfoList[1].AllotWorkerCount(idle.AllotWorkerCount());
        rig.Advance(Hour);
        idle.Exchange();
        // The two reservations are left out of what is stored, even though memory still holds
        // them.
        Assert.Contains("\"workerCount2\":0", rig.Text("IdleInfo2"));

        rig.Restart();
        idle = rig.Profile.idleInfo2;
        Assert.Equal((1, 0), (idle.workerCount1, idle.workerCount2));
        Assert.Equal([(1, 0), (0, 0), (0, 0)], rig.Profile.idleItemInfoList.Select(p => (p.workerCount1, p.workerCount2)));
        // Confirming after the restart must place nobody new, since the reservations are gone. Of
        // four earned workers one is placed, which leaves three free.
        Confirm(rig);
        Assert.Equal(1, idle.workerCount1);
        Assert.Equal(4 - 1, idle.workerCount3() - idle.workerCount1 - idle.workerCount2);
    }

    [Fact]
    public void A_save_that_stored_reservations_is_read_with_the_posts_deciding_the_placed_workers()
    {
        using var rig = Rig();
        // The totals claim three placed workers while the posts add up to one.
        rig.Store.SetString("IdleInfo2", """{"timer":0,"exchangeCount":0,"workerCount1":3,"workerCount2":2,"timerAdd":0}""");
        rig.Store.SetString("idleItemInfoList", """[{"confId":1,"workerCount1":1,"workerCount2":0},{"confId":2,"workerCount1":0,"workerCount2":2},{"confId":3,"workerCount1":0,"workerCount2":0}]""");
        // The profile has not been asked for its idle data before this point, so it loads the
        // strings stored above without a restart.
        var idle = rig.Profile.idleInfo2;
        Assert.Equal((1, 0), (idle.workerCount1, idle.workerCount2));
        // The two workers reserved on post 2 are dropped on loading, neither kept as reserved nor
        // counted as placed.
        Assert.Equal([0, 0, 0], rig.Profile.idleItemInfoList.Select(p => p.workerCount2));
        Assert.True(rig.Log.Has("using the posts"));
    }

    [Fact]
    public void Reserving_beyond_the_capacity_is_refused()
    {
        using var rig = Rig();
        rig.Profile.unlockChapter = 1;
        rig.Profile.unlockChapterDepth = 3;   // two workers
        var idle = rig.Profile.idleInfo2;
        // Two workers are earned, so the third request returns 0 and workerCount2 stays at 2.
        Assert.Equal([1, 1, 0], new[] { idle.AllotWorkerCount(), idle.AllotWorkerCount(), idle.AllotWorkerCount() });
        Assert.Equal(2, idle.workerCount2);
        // One call gives back all the reservations, not just the latest.
        idle.CancelWorkerCount();
        Assert.Equal(0, idle.workerCount2);
    }

    public static TheoryData<int, int, int> Capacities => new()
    {
        // chapter, depth, workers; rows keyed (1, 5) -> 3 and (2, 1) -> 5, then (2, 1) again -> 9
        { 2, 3, 5 },   // the largest row below decides, the earlier of two equal ones
        { 1, 5, 3 },   // an exact row decides at once
        { 2, 1, 5 },
        { 1, 4, 0 },   // nothing at or below
    };

    /// <summary>
    /// Chapter counts before depth. A player at (2, 3) has no exact row, and (2, 1) beats (1, 5) as
    /// the largest below, with 5 taken from the first of the equal rows and not 9. A player at (1,
    /// 4) is below every row and gets 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Capacities))]
    public void Worker_capacity_comes_from_the_progress_row_at_or_below_the_player(int chapter, int depth, int workers)
    {
        using var rig = Rig();
        Config.idle_unlock.itemData.Clear();
        Config.idle_unlock.itemData[1] = new T_idle_unlock { Idle_unlock_ID = 1, Idle_worker_limit = 3, Idle_unlock_chapter = 1, Idle_unlock_deepth = 5 };
        Config.idle_unlock.itemData[2] = new T_idle_unlock { Idle_unlock_ID = 2, Idle_worker_limit = 5, Idle_unlock_chapter = 2, Idle_unlock_deepth = 1 };
        Config.idle_unlock.itemData[3] = new T_idle_unlock { Idle_unlock_ID = 3, Idle_worker_limit = 9, Idle_unlock_chapter = 2, Idle_unlock_deepth = 1 };
        rig.Profile.unlockChapter = chapter;
        rig.Profile.unlockChapterDepth = depth;
        Assert.Equal(workers, rig.Profile.idleInfo2.workerCount3());
    }

    [Fact]
    public void A_roll_length_of_zero_makes_no_rolls_and_says_so_once()
    {
        using var rig = Rig();
        GameRig.SetConfig(ConfigIds.IdleMinutesPerRoll, 0);
        Place(rig, (1, 1));
        rig.Advance(5 * Hour);
        // Exchange is called twice to show that the error is logged on the first look and not
        // repeated on the second.
        rig.Profile.idleInfo2.Exchange();
        rig.Profile.idleInfo2.Exchange();
        Assert.Equal(0, rig.Profile.idleInfo2.exchangeCount);
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        Assert.Single(rig.Log.Errors, e => e.Contains("no idle rolls", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_workers_and_three_rolls_make_six_separate_draws()
    {
        using var rig = Rig();
        // A post whose group gives exactly one of a material per draw.
        Config.chest.itemData[22] = [new T_chest { Chest_id = 99, ChestGroup = 22, Chest_order = 1, Chest_type = T_chest.CHEST_TYPE.ITEM, Item_id = 201, Item_weight = 1, Item_num = [1, 1] }];
        Place(rig, (2, 2));
        rig.Advance(3 * Hour);
        rig.Profile.idleInfo2.Exchange();
        // With one item per draw the sum is the number of draws: 2 workers times 3 rolls is 6.
        Assert.Equal(6, Pending(201));
    }

    /// <summary>The idle window's collect button: the clock starts again for the placed workers, then every award is granted.</summary>
    private static void Collect(GameRig rig)
    {
        // Rolls come first, so that time not yet looked at is paid before CleanoutTimer forgets
        // it. UpdateTimer then starts a fresh clock for the workers still placed, and this is
        // saved before the awards are granted.
        var idle = rig.Profile.idleInfo2;
        idle.Exchange();
        idle.CleanoutTimer();
        idle.UpdateTimer();
        rig.Profile.SavedleInfo2();
        PlayerSaveData.GetAllIdleAwardInfo();
    }

    [Theory]
    [InlineData(1, 11)]   // gold, 20 to 40 a roll
    [InlineData(2, 12)]   // one of three materials a roll
    [InlineData(3, 13)]   // diamonds, one or two a roll
    public void Over_many_hours_a_post_pays_each_worker_what_its_label_shows_an_hour(int post, int seed)
    {
        using var rig = Rig();
        Place(rig, (post, 4));
        // The fixed seed makes the draws repeatable, so the tolerance below cannot fail by chance
        // on one run and pass on another.
        MyUtil.SeedRandom(seed);
        long paid = 0;
        const int Collections = 25;
        for (var i = 0; i < Collections; i++)
        {
            // Twelve hours is exactly the cap, so each round pays in full and no time is lost to
            // it.
            rig.Advance(12 * Hour);
            // The awards are rolled and added up before Collect, which empties the list.
            rig.Profile.idleInfo2.Exchange();
            paid += PlayerSaveData.GetIdleAwardList().Sum(a => (long)a.itemNum);
            Collect(rig);
        }

        var row = Config.idle.GetData(post)!;
        var shown = double.Parse(Vessaro.Windows.IdleItem.Yield(row.Data_prefix, 1), System.Globalization.CultureInfo.InvariantCulture);
        // Four workers over 25 rounds of 12 hours are 1200 worker hours. The average may differ
        // from the label by 3 percent, so a label of 30 allows 29.1 to 30.9.
        var perWorkerHour = paid / (4.0 * Collections * 12);
        Assert.True(Math.Abs(perWorkerHour - shown) <= shown * 0.03, $"post {post} shows {shown} {row.Data_suffix} a worker but paid {perWorkerHour:0.###} a worker and hour");
    }

    [Fact]
    public void Cycling_the_clock_forward_and_back_pays_the_idle_cap_only_once()
    {
        using var rig = Rig();
        Place(rig, (1, 4));
        var start = rig.Utc.UtcNow;
        var gold = PlayerSaveData.GetGolds();

        for (var round = 0; round < 5; round++)
        {
            // Each round jumps 30 days ahead, collects and returns to the start. Only the first
            // jump may pay, because the later ones reach a time the profile has already seen.
            rig.Restart(start.AddDays(30));
            Collect(rig);
            rig.Restart(start);
        }

        // One cap of rolls: four workers, twelve rolls each, of the mine's gold.
        Assert.InRange(PlayerSaveData.GetGolds() - gold, 4 * 12 * IdleRolls.MineGold.Min, 4 * 12 * IdleRolls.MineGold.Max);
        // Real time still counts after the clock went back: an hour later, one roll per worker.
        rig.Advance(Hour);
        rig.Profile.idleInfo2.Exchange();
        Assert.Equal(1, rig.Profile.idleInfo2.exchangeCount);
    }

    [Fact]
    public void Posts_claiming_more_workers_than_earned_hold_the_earned_ones_and_roll_only_for_them()
    {
        using var rig = Rig();
        // Progress at chapter 2, depth 3 has earned four workers.
        rig.Store.SetString("idleItemInfoList", """[{"confId":1,"workerCount1":100000,"workerCount2":0},{"confId":2,"workerCount1":3,"workerCount2":0},{"confId":3,"workerCount1":-2,"workerCount2":0}]""");
        // The stored total of 100001 is the sum of the false post counts, so the two sides agree
        // and only the earned capacity can expose the claim. The stamp lies ten hours back to
        // leave rolls due.
        rig.Store.SetString("IdleInfo2", "{\"timer\":" + (rig.Now - 10 * Hour) + ",\"exchangeCount\":0,\"workerCount1\":100001,\"workerCount2\":0,\"timerAdd\":0}");
        rig.Restart();

        var idle = rig.Profile.idleInfo2;
        // The four earned workers are given out in post order: post 1 takes all four, nothing
        // remains for the three claimed by post 2, and the negative count on post 3 becomes 0.
        Assert.Equal([4, 0, 0], rig.Profile.idleItemInfoList.Select(p => p.workerCount1));
        Assert.Equal(4, idle.workerCount1);
        Assert.Contains("idleItemInfoList", DamagedSave.Parts);
        // Stored mended, so the claim cannot grow into workers earned later.
        Assert.Equal("""[{"confId":1,"workerCount1":4,"workerCount2":0},{"confId":2,"workerCount1":0,"workerCount2":0},{"confId":3,"workerCount1":0,"workerCount2":0}]""", rig.Text("idleItemInfoList"));

        idle.Exchange();
        // Ten hours give ten rolls for four workers, 800 to 1600 gold, and no further worker can
        // be reserved.
        Assert.Equal(10, idle.exchangeCount);
        Assert.InRange(Pending(101), 4 * 10 * IdleRolls.MineGold.Min, 4 * 10 * IdleRolls.MineGold.Max);
        Assert.Equal(0, idle.AllotWorkerCount());
    }

    [Fact]
    public void Idle_clock_numbers_the_accrual_cannot_reach_are_brought_within_it()
    {
        using var rig = Rig();
        Place(rig, (1, 1));
        // All three clock numbers are negative while a worker is placed, so the clock has to be
        // running.
        rig.Store.SetString("IdleInfo2", "{\"timer\":-50,\"exchangeCount\":-40,\"workerCount1\":1,\"workerCount2\":0,\"timerAdd\":-7}");
        rig.Restart();

        // A running clock restarts now rather than paying the cap for a stamp before 1970.
        var idle = rig.Profile.idleInfo2;
        Assert.Equal((rig.Now, 0, 0), (idle.timer, idle.exchangeCount, idle.timerAdd));
        idle.Exchange();
        Assert.Equal(0, Pending(101));
        Assert.Contains("IdleInfo2", DamagedSave.Parts);
        // After the repair the clock counts normally: two hours from the restart give two rolls.
        rig.Advance(2 * Hour);
        idle.Exchange();
        Assert.Equal(2, idle.exchangeCount);
    }
}
