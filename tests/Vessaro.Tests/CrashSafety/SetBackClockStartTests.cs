using System.Diagnostics;
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game with its daily limits used up, started again with the device clock set back (by years
/// or by days) and once more with the clock put right on the same day: nothing renews and nothing is paid
/// twice, and the next real day everything is whole. How long each start took is written to the output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SetBackClockStartTests(ITestOutputHelper output)
{
    private static readonly DateTime Used = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);
    private static readonly DateTime PutRight = new(2026, 3, 10, 11, 0, 0, DateTimeKind.Utc);
    private static readonly int[] DailyOffers = [2001, 2002, 3001, 4001];
    private static readonly int[] DailyChests = [11, 12, 13];

    private static readonly string[] ClockKeys =
    [
        PlayerSaveData.LatestSeenTimeKey, PlayerSaveData.ClockBehindMarkKey, PlayerSaveData.ClockBehindLeadKey, PlayerSaveData.ClockBehindSinceKey,
        PlayerSaveData.LastStaminaTime, PlayerSaveData.ShopBuyTimesKey, PlayerSaveData.EquipmentExtractTimesKey, "IdleInfo2",
    ];

    private static Dictionary<string, string> Saved(WholeGameStart game)
    {
        using var store = new SettingsStore(game.SettingsPath);
        return WholeGameStart.Values(store);
    }

    private static DateTime At(string utc) => DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>The uses left of the daily offers, then of the daily chests.</summary>
    private static string Left() =>
        string.Join(",", DailyOffers.Select(id => PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(id)).LastBuyNum)) + " / "
        + string.Join(",", DailyChests.Select(id => PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(id)).LastExtractNum));

    private static string Full() =>
        string.Join(",", DailyOffers.Select(id => GameRig.ShopRow(id).Buy_limit_parameter)) + " / "
        + string.Join(",", DailyChests.Select(id => GameRig.ChestRow(id).Daily_limit_count));

    /// <summary>Watches every video the daily offers have left and draws every chest left; the gold and diamonds the videos paid.</summary>
    private static (int Gold, int Diamonds) UseUp()
    {
        var (gold, diamonds) = (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds());
        var now = TimeTool.GetServerTimeStamp();
        foreach (var id in DailyOffers)
        {
            var row = GameRig.ShopRow(id);
            var counter = PlayerSaveData.GetShopBuyTimes(row);
            while (counter.LastBuyNum > 0) ShopGoodsRules.TakeVideoReward(row, counter, now);
        }
        foreach (var id in DailyChests)
        {
            var row = GameRig.ChestRow(id);
            var counter = PlayerSaveData.GetEquipMentExtractTimes(row);
            while (counter.LastExtractNum > 0) ChestOfferRules.CountPurchase(row, counter, now);
        }
        PlayerSaveData.SaveEquipmentExtractTimes();
        return (PlayerSaveData.GetGolds() - gold, PlayerSaveData.GetDiamonds() - diamonds);
    }

    private void Start(WholeGameStart game, DateTime utc, string what)
    {
        var watch = Stopwatch.StartNew();
        Assert.True(game.Start(utc));
        output.WriteLine(what + " (" + utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "): reached home in "
                         + watch.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s of wall time; the start-up screen named: "
                         + string.Join(", ", DamagedSave.Parts));
        Assert.Equal(0, game.Session.Exceptions);
    }

    [Theory]
    [InlineData("2016-03-10 09:31")]
    [InlineData("2024-03-10 09:31")]
    [InlineData("2026-03-08 09:31")]
    public void Daily_limits_used_up_stay_used_through_a_clock_set_back_and_put_right_the_same_day_and_are_whole_the_next(string setBack)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Start(game, Used, "limits used");
        Assert.Equal((600, 330), UseUp());
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        var before = Saved(game);
        Start(game, At(setBack), "clock set back");
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        Assert.Equal((0, 0), UseUp());
        // Only the clock's own keys and the stamps change.
        using (var after = game.Reopen())
            Assert.Empty(WholeGameStart.Values(after).Where(p => !before.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key).Except(ClockKeys));

        Start(game, PutRight, "clock put right");
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        Assert.Equal((0, 0), UseUp());
        game.Session.Shutdown();

        Start(game, Used.AddDays(1), "the next day");
        Assert.Equal(Full(), Left());
    }

    /// <summary>
    /// At the first start: progress that earns idle workers and one placed on the gold post, stamina spent
    /// below the cap, the video chest drawn once (its cool-down running) and the daily limits used up.
    /// </summary>
    private static void Play()
    {
        var profile = PlayerSaveData.Instance;
        profile.unlockChapter = 2;
        profile.unlockChapterDepth = 3;
        var idle = profile.idleInfo2;
        profile.idleItemInfoList[0].AllotWorkerCount(idle.AllotWorkerCount());
        idle.AffirmWorkerCount();
        foreach (var post in profile.idleItemInfoList) post.AffirmWorkerCount();
        idle.UpdateTimer();
        profile.SavedleInfo2();
        profile.SaveIdleItemInfo();
        profile.SubStamina(profile.pow - 10);
        var video = GameRig.ChestRow(13);
        ChestOfferRules.CountFreeDraw(video, PlayerSaveData.GetEquipMentExtractTimes(video), TimeTool.GetServerTimeStamp());
        PlayerSaveData.SaveEquipmentExtractTimes();
        UseUp();
    }

    /// <summary>What the profile's clock has counted: stamina and its stamp, the idle clock, the counters' stamps and uses, the currencies.</summary>
    private static string Counted()
    {
        var profile = PlayerSaveData.Instance;
        var idle = profile.idleInfo2;
        idle.Exchange();
        var store = PlayerSaveData.Store;
        return "stamina " + profile.pow + " since " + PlayerSaveData.GetLastStaminaTime()
               + "; idle since " + idle.timer + ", " + idle.exchangeCount + " rolls, " + idle.GetTimerString()
               + "; left " + Left() + "; shop " + store.GetString(PlayerSaveData.ShopBuyTimesKey) + "; chests " + store.GetString(PlayerSaveData.EquipmentExtractTimesKey)
               + "; gold " + PlayerSaveData.GetGolds() + ", diamonds " + PlayerSaveData.GetDiamonds();
    }

    [Theory]
    [InlineData("2016-03-10 09:31")]
    [InlineData("2024-03-10 09:31")]
    [InlineData("2026-03-08 09:31")]
    public void Stamina_idle_time_and_chest_cool_downs_after_a_clock_set_back_and_put_right_are_those_of_a_clock_never_moved(string setBack)
    {
        string Run(DateTime? moved)
        {
            using var game = new WholeGameStart(PlayedProfile.Bytes);
            Start(game, Used, "played");
            Play();
            game.Session.Shutdown();
            if (moved is { } back)
            {
                Start(game, back, "clock set back");
                _ = Counted();
                game.Session.Shutdown();
            }
            Start(game, PutRight, "clock put right");
            return Counted();
        }

        var never = Run(null);
        output.WriteLine("never moved: " + never);
        Assert.Equal(never, Run(At(setBack)));
    }

    [Fact]
    public void A_day_run_on_a_clock_set_back_by_years_renews_the_limits_there_and_counts_after_the_latest_time_seen_when_it_is_put_right()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Start(game, Used, "limits used");
        UseUp();
        game.Session.Shutdown();
        Start(game, At("2016-03-10 09:31"), "clock set back");
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        // A day passes on the clock as it was set: the limits renew there, as on any next day...
        Start(game, At("2016-03-11 09:31"), "a day on");
        Assert.Equal(Full(), Left());
        Assert.Equal((600, 330), UseUp());
        game.Session.Shutdown();

        // ...and that day is the day after the latest time seen: put right, neither this day nor the next renews.
        foreach (var (day, what) in new[] { (PutRight, "clock put right"), (PutRight.AddDays(1), "the next day") })
        {
            Start(game, day, what);
            Assert.Equal("0,0,0,0 / 0,0,0", Left());
            Assert.Equal((0, 0), UseUp());
            game.Session.Shutdown();
        }
        Start(game, PutRight.AddDays(2), "two days on");
        Assert.Equal(Full(), Left());
    }
}
