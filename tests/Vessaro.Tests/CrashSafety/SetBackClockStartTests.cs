using System.Diagnostics;
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;
using Xunit.Abstractions;
using static Vessaro.Tests.CrashSafety.ClockedParts;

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

    /// <summary>The keys a start over a clock set back may change.</summary>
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

    /// <summary>At the first start: an idle worker placed, stamina spent, the video chest drawn once (its cool-down running) and the daily limits used up.</summary>
    private static void Play()
    {
        ClockedParts.StartIdleAndSpendStamina();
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
