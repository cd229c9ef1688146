using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game played with the clock ten years ahead, then started again with the clock back at
/// today: the daily offers and chests used up in the future renew on the next real day.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FarAheadClockStartTests
{
    private static readonly DateTime Today = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    private static readonly int[] DailyOffers = [2001, 2002, 3001, 4001];
    private static readonly int[] DailyChests = [11, 12, 13];

    /// <summary>The uses left of the daily offers, then of the daily chests.</summary>
    private static string Left() =>
        string.Join(",", DailyOffers.Select(id => PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(id)).LastBuyNum)) + " / "
        + string.Join(",", DailyChests.Select(id => PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(id)).LastExtractNum));

    [Fact]
    public void Daily_offers_and_chests_used_up_with_the_clock_ten_years_ahead_renew_on_the_next_real_day_after_it_is_put_back()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Assert.True(game.Start(Today.AddYears(10)));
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
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        // Back at today the limits stay used for the rest of the day...
        Assert.True(game.Start(Today));
        Assert.Equal(0, game.Session.Exceptions);
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        // ...and the next real day they are whole again, and stay so after a restart.
        var full = string.Join(",", DailyOffers.Select(id => GameRig.ShopRow(id).Buy_limit_parameter)) + " / "
                   + string.Join(",", DailyChests.Select(id => GameRig.ChestRow(id).Daily_limit_count));
        Assert.True(game.Start(Today.AddDays(1)));
        Assert.Equal(full, Left());
        game.Session.Shutdown();
        Assert.True(game.Start(Today.AddDays(1).AddHours(2)));
        Assert.Equal(full, Left());
    }

    [Fact]
    public void Stamina_and_idle_time_go_on_from_where_they_stood_under_a_clock_ten_years_ahead_once_it_is_put_back()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Assert.True(game.Start(Today.AddYears(10)));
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
        // Four minutes more under the far clock, ended by a save.
        game.Session.Host.Clock.Advance(240);
        game.Session.Host.UtcClock.Advance(TimeSpan.FromSeconds(240));
        PlayerSaveData.AddGolds(1);
        game.Session.Shutdown();

        // Only the clock mark is named: the stamps ahead of the clock keep their distance to it.
        Assert.True(game.Start(Today));
        Assert.Equal([PlayerSaveData.LatestSeenTimeKey], DamagedSave.Parts);
        Assert.Equal(10, PlayerSaveData.Instance.pow);
        game.Session.Shutdown();

        // An hour on, the four minutes under the far clock count too: 65 minutes of stamina and idle time.
        Assert.True(game.Start(Today.AddMinutes(61)));
        Assert.Equal(10 + 65 / 5, PlayerSaveData.Instance.pow);
        idle = PlayerSaveData.Instance.idleInfo2;
        idle.Exchange();
        Assert.Equal(1, idle.exchangeCount);
        Assert.StartsWith("01:05:", idle.GetTimerString());
    }
}
