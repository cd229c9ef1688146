using System.Globalization;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using static Vessaro.Tests.CrashSafety.ClockedParts;

namespace Vessaro.Tests.Profile;

/// <summary>
/// The daily offers and chests used up, then the game started again in another time zone, or across the
/// end of summer time: nothing renews for the rest of that UTC day however long the game runs on, and the
/// next UTC day everything is whole.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ZoneChangeTests
{
    private static readonly TimeZoneInfo Tokyo = GameRig.FixedZone(9);

    // 14 hours east of UTC now, and 10:40 west of it until 1995: its offset on 1970-01-01 is not today's.
    private static readonly TimeZoneInfo Kiritimati = TimeZoneInfo.CreateCustomTimeZone("kiritimati", TimeSpan.FromHours(14), "kiritimati", "kiritimati",
        "kiritimati", [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, new DateTime(1994, 12, 31), TimeSpan.Zero,
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(DateTime.MinValue, 1, 1), TimeZoneInfo.TransitionTime.CreateFixedDateRule(DateTime.MinValue.AddMilliseconds(1), 1, 1),
            TimeSpan.FromMinutes(-(24 * 60 + 40)))]);

    // An hour east of UTC, two in summer (from the last Sunday of March to the last Sunday of October, from 1980).
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone("central", TimeSpan.FromHours(1), "central", "central", "central summer",
        [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(1980, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday))]);

    private static readonly Dictionary<string, TimeZoneInfo> Zones = new()
    {
        ["UTC"] = TimeZoneInfo.Utc, ["Tokyo"] = Tokyo, ["Kiritimati"] = Kiritimati, ["Central"] = Central,
    };

    private static DateTime At(string utc) => DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    public static TheoryData<string, string, string, string, double> Moves() => new()
    {
        // zone used in, used at (UTC), zone started again in, started at (UTC), hours the game then runs on that UTC day
        { "Tokyo", "2026-03-10 14:59", "UTC", "15:00", 0.05 },
        { "Kiritimati", "2026-03-10 08:40", "UTC", "08:41", 1.5 },
        { "UTC", "2026-03-10 03:00", "Tokyo", "03:05", 0.1 },
        { "UTC", "2026-03-10 23:00", "Kiritimati", "23:05", 0.5 },
        // Summer time ends at 01:00 UTC.
        { "Central", "2026-10-25 00:50", "Central", "01:10", 22.3 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Dailies_used_up_before_a_change_of_zone_stay_used_that_utc_day_and_are_whole_the_next(string before, string used, string after, string started, double hoursOn)
    {
        var at = At(used);
        using var f = GameRig.ForProfile(at, Zones[before]);
        UseUp();
        Assert.Equal(UsedUp, Left());

        f.Zone = Zones[after];
        f.Restart(at.Date + TimeSpan.Parse(started, CultureInfo.InvariantCulture));
        Assert.Equal(UsedUp, Left());
        f.Advance(hoursOn * 3600);
        Assert.Equal(UsedUp, Left());
        Assert.Equal((0, 0), UseUp());

        f.Restart(at.Date.AddDays(1).AddSeconds(30));
        Assert.Equal(Full(), Left());
    }

    [Fact]
    public void A_clock_set_back_by_years_in_Tokyo_and_put_right_in_UTC_renews_nothing_that_utc_day()
    {
        var used = At("2026-03-10 14:59");
        using var f = GameRig.ForProfile(used, Tokyo);
        UseUp();
        f.Restart(used.AddYears(-10));
        Assert.True(f.Store.HasKey(PlayerSaveData.ClockBehindMarkKey));

        // The record of the clock found behind moves with the stamps, so the clock put right is known as such.
        f.Zone = TimeZoneInfo.Utc;
        f.Restart(used.AddHours(1));
        Assert.False(f.Store.HasKey(PlayerSaveData.ClockBehindMarkKey));
        f.Advance(3 * 3600);
        Assert.Equal(UsedUp, Left());
        f.Restart(used.Date.AddDays(1).AddSeconds(30));
        Assert.Equal(Full(), Left());
    }
}
