using Vessaro.Profile;
using Vessaro.Tests.Engine;
using static Vessaro.Tests.CrashSafety.ClockedParts;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game played with the clock ten years ahead, then started again with the clock back at
/// today: the daily offers and chests used up in the future renew on the next real day, and stamina and
/// idle time go on from where they stood.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FarAheadClockStartTests
{
    private static readonly DateTime Today = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Daily_offers_and_chests_used_up_with_the_clock_ten_years_ahead_renew_on_the_next_real_day_after_it_is_put_back()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Assert.True(game.Start(Today.AddYears(10)));
        UseUp();
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        // Back at today the limits stay used for the rest of the day...
        Assert.True(game.Start(Today));
        Assert.Equal(0, game.Session.Exceptions);
        Assert.Equal("0,0,0,0 / 0,0,0", Left());
        game.Session.Shutdown();

        // ...and the next real day they are whole again, and stay so after a restart.
        var full = Full();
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
        StartIdleAndSpendStamina();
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
        var idle = PlayerSaveData.Instance.idleInfo2;
        idle.Exchange();
        Assert.Equal(1, idle.exchangeCount);
        Assert.StartsWith("01:05:", idle.GetTimerString());
    }
}
