/*
 * Pins down the two time scales of TimeTool. The profile stamp counts local wall-clock seconds and
 * moves with the real clock from a fixed base, while the plain stamp follows the UTC clock; days
 * turn over at UTC midnight whatever the zone. Start builds a rig, sets the clocks and zone and
 * fixes the base, after which tests advance one clock by hand and watch which results move. The
 * zone and base are static, so the class runs in the world collection and disposes its rig after
 * each test.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class TimeToolTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    private (ManualRealClock real, ManualUtcClock utc) Start(DateTime utcNow, double zoneHours)
    {
        rig?.Dispose();
        rig = new GameRig(utcNow);
        var (real, utc) = (rig.Real, rig.Utc);
        // A start that is neither zero nor whole shows that the base allows for what the real
        // clock already reads.
        real.Seconds = 3.25;
        TimeTool.Zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test");
        // Comes last because the profile stamps run on from the clocks and zone as they stand at
        // this moment.
        TimeTool.FixLocalBase();
        return (real, utc);
    }

    [Fact]
    public void Profile_stamps_count_the_local_wall_clock_and_reset_at_utc_midnight()
    {
        // 10:00 local in a zone 8 hours east of UTC.
        Start(new DateTime(2026, 3, 10, 2, 0, 0), 8);

        // Eight hours are 28800 seconds. From 02:00 UTC to midnight is 22 hours, or 79200 seconds,
        // although the local clock reads 10:00.
        Assert.Equal(TimeTool.GetTimeStamp() + 28800, TimeTool.GetServerTimeStamp());
        Assert.Equal(new DateTime(2026, 3, 10, 2, 0, 0), TimeTool.GetServerTime());
        Assert.Equal(79200, TimeTool.GetOutTimeToNextDay());
        Assert.Equal("22:00:00", TimeTool.GetOddTimeToNextDay());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-5)]
    public void The_countdown_runs_to_utc_midnight_and_turns_over_to_a_whole_day(double zone)
    {
        var (real, _) = Start(new DateTime(2026, 12, 31, 23, 59, 58), zone);
        Assert.Equal("00:00:02", TimeTool.GetOddTimeToNextDay());

        real.Advance(1);
        Assert.Equal("00:00:01", TimeTool.GetOddTimeToNextDay());

        real.Advance(1);
        // On the stroke of midnight the countdown is a full day, not 0.
        Assert.Equal(86400, TimeTool.GetOutTimeToNextDay());
        Assert.Equal(new DateTime(2027, 1, 1), TimeTool.GetServerTime());

        real.Advance(3600);
        Assert.Equal("23:00:00", TimeTool.GetOddTimeToNextDay());
    }

    [Fact]
    public void A_daily_counter_used_before_utc_midnight_resets_after_it()
    {
        var (real, _) = Start(new DateTime(2026, 5, 1, 23, 59, 0), 8);
        var stamp = TimeTool.GetServerTimeStamp();
        // Adding three zeros turns the stamp in seconds into the millisecond text that
        // GetDateTimeFromStr takes.
        var storedAt = TimeTool.GetDateTimeFromStr(stamp + "000");
        Assert.Equal(0, TimeTool.GetSubDays(storedAt, TimeTool.GetServerTime()));

        // The UTC time goes from 23:59:00 to 23:59:59, still the same day; one more second makes
        // it the next. The local clock only reaches 08:00, so a count by local date would stay at
        // 0.
        real.Advance(59);
        Assert.Equal(0, TimeTool.GetSubDays(storedAt, TimeTool.GetServerTime()));
        real.Advance(1);
        Assert.Equal(1, TimeTool.GetSubDays(storedAt, TimeTool.GetServerTime()));
    }

    [Fact]
    public void Changing_the_device_clock_moves_only_the_utc_stamp()
    {
        var (real, utc) = Start(new DateTime(2026, 6, 1, 12, 0, 0), 2);
        var profile = TimeTool.GetServerTimeStamp();
        var plain = TimeTool.GetTimeStamp();

        utc.Advance(TimeSpan.FromHours(1));
        Assert.Equal(profile, TimeTool.GetServerTimeStamp());
        Assert.Equal(plain + 3600, TimeTool.GetTimeStamp());

        // 10.9 seconds after a base fixed at 3.25 make 10 whole seconds. Subtracting the whole
        // seconds of the clock's own readings, 14 and 3, would give 11.
        real.Advance(10.9);
        Assert.Equal(profile + 10, TimeTool.GetServerTimeStamp());
    }

    /// <summary>
    /// Hours are not folded into days: 90061 seconds are 25 hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3599L, "00:59:59")]
    [InlineData(90061L, "25:01:01")]
    [InlineData(360000L, "100:00:00")]
    public void Countdown_text_keeps_whole_hours(long seconds, string expected) =>
        Assert.Equal(expected, TimeTool.GetOddTimeByRest(seconds));

    /// <summary>
    /// Forty minutes across midnight count as 1, and so do 47 hours that cross one midnight.
    /// Reversed arguments give a negative count.
    /// </summary>
    [Theory]
    [InlineData("2026-03-31 23:30", "2026-04-01 00:10", 1)]
    [InlineData("2026-04-01 00:10", "2026-04-01 23:30", 0)]
    [InlineData("2026-04-01 00:00", "2026-04-02 23:00", 1)]
    [InlineData("2026-04-01 00:00", "2026-04-03 00:00", 2)]
    [InlineData("2026-04-30 12:00", "2026-05-01 11:00", 1)]
    [InlineData("2026-04-03 00:00", "2026-04-01 00:00", -2)]
    public void Day_difference_counts_whole_days_or_a_change_of_date(string from, string to, int expected) =>
        Assert.Equal(expected, TimeTool.GetSubDays(DateTime.Parse(from), DateTime.Parse(to)));

    /// <summary>
    /// An empty text or "0" leaves that side unbounded. A bound equal to the current second keeps
    /// the window closed, and so does a start that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("0", "", true)]
    [InlineData("", "0", true)]
    [InlineData("2026-06-01 11:00:00", "", true)]
    [InlineData("2026-06-01 12:00:00", "", false)]
    [InlineData("0", "2026-06-01 12:00:01", true)]
    [InlineData("0", "2026-06-01 12:00:00", false)]
    [InlineData("2026-05-01", "2026-05-31", false)]
    [InlineData("not a date", "", false)]
    public void Offer_windows_are_open_strictly_between_their_bounds(string start, string end, bool open)
    {
        // 12:00:00 on the local wall clock.
        Start(new DateTime(2026, 6, 1, 10, 0, 0), 2);
        using var _ = new LogCapture();
        Assert.Equal(open, TimeTool.CheckToDayIsInDays(start, end));
    }

    [Theory]
    [InlineData("2040-03-10 02:00:00")]
    [InlineData("2070-05-01 02:00:00")]
    public void Past_2038_stamps_neither_wrap_nor_stand_and_days_still_turn_at_utc_midnight(string utcText)
    {
        // 10:00 local, 8 hours east of UTC, where the local wall clock is past what a 32-bit stamp holds.
        var utcNow = DateTime.Parse(utcText, System.Globalization.CultureInfo.InvariantCulture);
        var (real, _) = Start(utcNow, 8);

        Assert.Equal((long)(utcNow - DateTime.UnixEpoch).TotalSeconds, TimeTool.GetTimeStamp());
        Assert.Equal(utcNow, TimeTool.GetServerTime());
        Assert.Equal(79200, TimeTool.GetOutTimeToNextDay());
        Assert.True(TimeTool.CheckToDayIsInDays(utcNow.AddHours(8).AddMinutes(-1).ToString("yyyy-MM-dd HH:mm:ss"), ""));
        Assert.False(TimeTool.CheckToDayIsInDays(utcNow.AddHours(8).AddMinutes(1).ToString("yyyy-MM-dd HH:mm:ss"), ""));
        // The local seconds since 1970 are above 2147483647 in these years, so the stamp cannot be
        // that plain count. What must hold is that it stays in range and still gains 86400 a day.
        var stamp = TimeTool.GetServerTimeStamp();
        Assert.InRange(stamp, 0, TimeTool.LastStamp);

        real.Advance(86_400);
        Assert.Equal(stamp + 86_400, TimeTool.GetServerTimeStamp());
        Assert.Equal(utcNow.AddDays(1), TimeTool.GetServerTime());
        Assert.False(TimeTool.StandsAtTheEnd);
    }

    [Fact]
    public void A_clock_past_what_the_game_keeps_stands_at_the_last_stamp()
    {
        var (real, _) = Start(new DateTime(2100, 1, 1, 0, 0, 0), -5);
        Assert.True(TimeTool.StandsAtTheEnd);
        Assert.Equal(TimeTool.LastStamp, TimeTool.GetServerTimeStamp());
        real.Advance(3600);
        Assert.Equal(TimeTool.LastStamp, TimeTool.GetServerTimeStamp());
        // The next-day stamp is held at the same limit, so it does not run past it either.
        Assert.Equal(TimeTool.LastStamp, TimeTool.GetNextDayTimeStamp());
    }

    [Fact]
    public void Before_the_base_is_fixed_profile_stamps_count_from_process_start()
    {
        // Built without Start, which would fix the base. The clock's 42.7 seconds are cut to 42,
        // not rounded.
        rig = new GameRig(new DateTime(2026, 1, 1));
        rig.Real.Seconds = 42.7;
        Assert.Equal(42, TimeTool.GetServerTimeStamp());
    }
}
