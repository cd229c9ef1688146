using System.Globalization;
using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>
/// Time stamps in whole seconds since 1970. The UTC stamp is read fresh from the world's UTC clock, in
/// 64 bits; the profile stamp is the local wall clock fixed once at start-up (never before the latest
/// time the profile has seen, see <see cref="HoldAt"/>) and advanced by real time, so clock changes while
/// the game runs do not move it. Profile stamps are read through the offset they stand ahead of UTC
/// (<see cref="StampOffset"/>), so daily limits turn over at UTC midnight whatever the zone was. A stamp
/// is a 32-bit count that ends in 2038: from a year before that end the profile stamp stands 28 years
/// (<see cref="CycleSeconds"/>) behind the wall clock, and a clock past even two such steps stands at the
/// end (<see cref="StandsAtTheEnd"/>).
/// </summary>
public static class TimeTool
{
    public enum TIMETYPE
    {
        DAY = 1,
        HOURS = 2,
        MINUTES = 3,
        SECOND = 4,
        MILLSECONDS = 5,
    }

    public static int serverTime;
    public static float serverTimeBase;
    public static DateTime serverData;

    /// <summary>
    /// The latest profile stamp: one short of the integer range's end, which the game never writes (a
    /// clock mark there is damage).
    /// </summary>
    public const int LastStamp = int.MaxValue - 1;

    /// <summary>28 years (10,227 days): a step of the profile stamp behind the wall clock keeps the calendar, weekday and leap years alike.</summary>
    public const int CycleSeconds = 10_227 * 86_400;

    /// <summary>The most steps an offset from UTC can take and stay a 32-bit count.</summary>
    public const int MostCycles = 2;

    /// <summary>The widest offset of a time zone from UTC.</summary>
    public const int MostZoneOffset = 14 * 3600;

    // The profile stamp steps back a year before it would reach its end, so no session runs into it.
    private const long Room = 366L * 86_400;

    private static int zoneOffset;
    private static int cycles;
    private static bool standsAtTheEnd;

    private static TimeZoneInfo? zone;

    /// <summary>The device's time zone (tests set another).</summary>
    public static TimeZoneInfo Zone
    {
        get => zone ?? TimeZoneInfo.Local;
        set => zone = value;
    }

    private static readonly DateTime Epoch = DateTime.UnixEpoch;
    private static readonly DateTime WallEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The zone's offset from UTC when the local time base was fixed, in seconds.</summary>
    public static int ZoneOffset => zoneOffset;

    /// <summary>The 28-year steps the profile stamp stands behind the wall clock.</summary>
    public static int Cycles => cycles;

    /// <summary>How far profile stamps stand ahead of UTC: the zone's offset, less the steps.</summary>
    public static int StampOffset => zoneOffset - cycles * CycleSeconds;

    /// <summary>The clock at start-up read past the last stamp even two steps back: profile time stands at <see cref="LastStamp"/>.</summary>
    public static bool StandsAtTheEnd => standsAtTheEnd;

    /// <summary>The latest local wall-clock time the game keeps: the last stamp, every step back put on.</summary>
    public static DateTime LastKeptWallTime => WallEpoch.AddSeconds(LastStamp + (double)MostCycles * CycleSeconds);

    /// <summary>The moment a profile stamp of 0 stands for, as a UTC date-time: 1970-01-01 00:00 on the profile's scale.</summary>
    public static DateTime LocalEpoch => Epoch.AddSeconds(-StampOffset);

    private static WorldTime Clock => World.Current.Time;

    /// <summary>Test-only: back to the state before the local time base was fixed.</summary>
    internal static void ResetForTests()
    {
        serverTime = 0;
        serverTimeBase = 0f;
        serverData = default;
        zoneOffset = 0;
        cycles = 0;
        standsAtTheEnd = false;
        zone = null;
    }

    /// <summary>
    /// Fixes the local time base: the local wall clock now counted from 1970 as if it were UTC (from a
    /// year short of the last stamp on, 28-year steps back, at most two; a clock past even those stands
    /// at the last stamp), and the real time it was taken at. Returns that count.
    /// </summary>
    public static int FixLocalBase()
    {
        var utc = Clock.utcNow;
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);
        var l = (long)Math.Round((local - WallEpoch).TotalSeconds);
        zoneOffset = (int)Math.Round((local - utc).TotalSeconds);
        cycles = l <= LastStamp - Room ? 0 : (int)Math.Min(MostCycles, (l - (LastStamp - Room) + CycleSeconds - 1) / CycleSeconds);
        var stepped = l - (long)cycles * CycleSeconds;
        standsAtTheEnd = stepped > LastStamp;
        serverTimeBase = Clock.realtimeSinceStartup;
        serverTime = (int)Math.Min(stepped, LastStamp);
        serverData = local;
        return serverTime;
    }

    /// <summary>
    /// Puts the profile stamp <paramref name="steps"/> 28-year steps behind the wall clock, as the save's
    /// stamps stand, when the clock has gone back across a step; false, with nothing changed, when the
    /// profile stamp would then stand before 1970.
    /// </summary>
    public static bool UseCycles(int steps)
    {
        if (steps <= cycles || steps > MostCycles) return false;
        var moved = (long)serverTime - (long)(steps - cycles) * CycleSeconds;
        if (moved < 0) return false;
        serverTime = (int)moved;
        cycles = steps;
        return true;
    }

    /// <summary>
    /// Makes the profile stamp now at least <paramref name="stamp"/>, going on from there with real
    /// time: the start-up's answer to a clock set back behind what the profile has already seen.
    /// </summary>
    public static void HoldAt(int stamp)
    {
        var now = GetServerTimeStamp();
        if (stamp > now) serverTime += stamp - now;
    }

    /// <summary>UTC seconds since 1970, rounded; in 64 bits, as it is never stored and durations must go on past 2038.</summary>
    public static long GetTimeStamp() => (long)Math.Round((Clock.utcNow - Epoch).TotalSeconds);

    public static int GetMilliseconTime() => Clock.utcNow.Millisecond;

    /// <summary>The profile stamp now; it stands at <see cref="LastStamp"/> rather than wrap.</summary>
    public static int GetServerTimeStamp() =>
        (int)Math.Min(LastStamp, (long)serverTime + (long)Math.Floor((double)Clock.realtimeSinceStartup - serverTimeBase));

    /// <summary>The local wall clock now, counted from 1970 as if it were UTC: the profile stamp with its steps put back.</summary>
    public static long GetWallTimeStamp() => GetServerTimeStamp() + (long)cycles * CycleSeconds;

    public static DateTime GetServerTime() => LocalEpoch.AddSeconds(GetServerTimeStamp());

    /// <summary>A stored stamp in milliseconds (stamp × 1000) as a date-time.</summary>
    public static DateTime GetDateTimeFromStr(long timeStamp) => LocalEpoch.AddMilliseconds(timeStamp);

    public static DateTime GetDateTimeFromStr(string? timeStamp) =>
        GetDateTimeFromStr(long.TryParse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) ? ms : 0);

    /// <summary>The next daily reset point on the profile scale.</summary>
    public static int GetNextDayTimeStamp()
    {
        var t = GetServerTime().AddDays(1).Date;
        return (int)Math.Min(LastStamp, Math.Round((DateTime.SpecifyKind(t, DateTimeKind.Utc) - LocalEpoch).TotalSeconds));
    }

    public static int GetOutTimeToNextDay() => GetNextDayTimeStamp() - GetServerTimeStamp();

    public static string GetOddTimeToNextDay() => GetOddTimeByRest(GetOutTimeToNextDay());

    /// <summary>Seconds as "hh:mm:ss"; hours do not wrap at 24.</summary>
    public static string GetOddTimeByRest(long time)
    {
        var hours = time / 3600;
        var minutes = (time - hours * 3600) / 60;
        var seconds = time - hours * 3600 - minutes * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    /// <summary>Days between a stored moment and now; a change of date within a day counts as 1.</summary>
    public static int GetSubDays(DateTime dt1, DateTime dt2)
    {
        var d = (int)(dt2 - dt1).TotalDays;
        if (d != 0) return d;
        if (dt1.Month != dt2.Month) return 1;
        return dt1.Day != dt2.Day ? 1 : 0;
    }

    /// <summary>Whether now lies strictly inside an offer window of two wall-clock texts ("0" or empty: open).</summary>
    public static bool CheckToDayIsInDays(string? ds1, string? ds2)
    {
        var startEmpty = string.IsNullOrEmpty(ds1) || ds1 == "0";
        var endEmpty = string.IsNullOrEmpty(ds2) || ds2 == "0";
        if (startEmpty && endEmpty) return true;
        long start = 0, end = 0;
        if (!startEmpty && !TryWallSeconds(ds1!, out start)) return BadWindow(ds1!);
        if (!endEmpty && !TryWallSeconds(ds2!, out end)) return BadWindow(ds2!);
        var now = GetWallTimeStamp();
        return start < now && (endEmpty || now < end);
    }

    // An unreadable window keeps the offer closed rather than open forever.
    private static bool BadWindow(string text)
    {
        Loger.Error("====offer window date not readable: " + text);
        return false;
    }

    private static bool TryWallSeconds(string text, out long seconds)
    {
        seconds = 0;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var dt)) return false;
        seconds = (long)Math.Floor((DateTime.SpecifyKind(dt, DateTimeKind.Unspecified) - WallEpoch).TotalSeconds);
        return true;
    }

    // ----- less used forms -----

    public static long GetRestTime(long timeStamp)
    {
        var r = timeStamp - GetTimeStamp();
        return r > 0 ? r : 0;
    }

    public static string GetOddTime(int stamp)
    {
        long r = Math.Max(0, stamp - GetTimeStamp());
        return GetOddTimeByRest(r);
    }

    public static string GetOddTimeByDay(int time)
    {
        long r = Math.Max(0, time - GetTimeStamp());
        return (r / 86400).ToString(CultureInfo.InvariantCulture) + "天 " + GetOddTimeByRest(r % 86400);
    }

    public static string GetOutTime(int stamp)
    {
        var span = (GetServerTime() - GetDateTimeFromStr(stamp)).Duration();
        if (span.Days > 0) return span.Days + "天前";
        if (span.Hours <= 0) return span.Minutes + " 分钟前";
        return span.Hours + " 小时前";
    }

    public static string GetSimpleNowData() => GetServerTime().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static string GetLastSecondsTime(long timeStamp) => GetOddTime(TimeSpan.FromSeconds(timeStamp));

    public static string GetOddTime(TimeSpan ts) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", ts.Hours, ts.Minutes, ts.Seconds);

    public static string GetOddTime(DateTime dt) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", dt.Hour, dt.Minute, dt.Second);

    public static string GetStringTime(int times) => string.Format(CultureInfo.InvariantCulture, "{0:00}", times);

    public static string GetStringTime(DateTime dt, bool Long) =>
        dt.Month + "月 " + dt.Day + "日  " + GetOddTime(dt);

    public static string GetStringTimeDayHourMin(DateTime dt) => dt.Day + "天  " + dt.Hour + "小时  " + dt.Minute + "分  ";

    public static string GetStringTimeDayHourMinTime(long stamp)
    {
        var span = (GetServerTime() - GetDateTimeFromStr(stamp)).Duration();
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    public static bool DateCompareFromNow(DateTime dt, int checkValue, TIMETYPE checkType)
    {
        if (dt == default) return true;
        var span = GetServerTime() - dt;
        return checkType switch
        {
            TIMETYPE.DAY => span.TotalDays >= checkValue,
            TIMETYPE.HOURS => span.Hours >= checkValue,
            TIMETYPE.MINUTES => span.Minutes >= checkValue,
            TIMETYPE.SECOND => span.Seconds >= checkValue,
            _ => span.Milliseconds >= checkValue,
        };
    }

    public static long GetLastRunTime(long time)
    {
        var span = (GetServerTime() - GetDateTimeFromStr(time)).Duration();
        return span.Seconds * 1000L + span.Milliseconds;
    }

    public static string GetLastTime(DateTime dt, int checktime)
    {
        var span = (GetServerTime() - dt.AddSeconds(checktime)).Duration();
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    public static string GetAddTime(DateTime dt)
    {
        var span = (GetServerTime().AddSeconds(1) - dt).Duration();
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }
}
