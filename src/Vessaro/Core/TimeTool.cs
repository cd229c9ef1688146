using System.Globalization;
using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>
/// Time stamps in whole seconds since 1970. The UTC stamp is read fresh from the world's UTC clock;
/// the profile stamp is the local wall clock fixed once at start-up (never before the latest time the
/// profile has seen, see <see cref="HoldAt"/>) and advanced by real time, so clock changes while the
/// game runs do not move it. Daily limits turn over at UTC midnight.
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

    private static TimeZoneInfo? zone;

    /// <summary>The device's time zone (tests set another).</summary>
    public static TimeZoneInfo Zone
    {
        get => zone ?? TimeZoneInfo.Local;
        set => zone = value;
    }

    private static readonly DateTime Epoch = DateTime.UnixEpoch;
    private static readonly DateTime WallEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>1970-01-01 00:00 in the device's zone, as a UTC date-time.</summary>
    public static DateTime LocalEpoch => Epoch - Zone.GetUtcOffset(WallEpoch);

    private static WorldTime Clock => World.Current.Time;

    /// <summary>Test-only: back to the state before the local time base was fixed.</summary>
    internal static void ResetForTests()
    {
        serverTime = 0;
        serverTimeBase = 0f;
        serverData = default;
        zone = null;
    }

    /// <summary>
    /// Fixes the local time base: the local wall clock now counted from 1970 as if it were UTC,
    /// and the real time it was taken at. Returns that count.
    /// </summary>
    public static int FixLocalBase()
    {
        var utc = Clock.utcNow;
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);
        var l = (int)Math.Round((local - WallEpoch).TotalSeconds);
        serverTimeBase = Clock.realtimeSinceStartup;
        serverTime = l;
        serverData = local;
        return l;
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

    /// <summary>UTC seconds since 1970, rounded.</summary>
    public static int GetTimeStamp() => (int)Math.Round((Clock.utcNow - Epoch).TotalSeconds);

    public static int GetMilliseconTime() => Clock.utcNow.Millisecond;

    /// <summary>The profile stamp now.</summary>
    public static int GetServerTimeStamp() =>
        (int)((long)serverTime + (long)Math.Floor((double)Clock.realtimeSinceStartup - serverTimeBase));

    public static DateTime GetServerTime() => LocalEpoch.AddSeconds(GetServerTimeStamp());

    /// <summary>A stored stamp in milliseconds (stamp × 1000) as a date-time.</summary>
    public static DateTime GetDateTimeFromStr(long timeStamp) => LocalEpoch.AddMilliseconds(timeStamp);

    public static DateTime GetDateTimeFromStr(string? timeStamp) =>
        GetDateTimeFromStr(long.TryParse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) ? ms : 0);

    /// <summary>The next daily reset point on the profile scale.</summary>
    public static int GetNextDayTimeStamp()
    {
        var t = GetServerTime().AddDays(1).Date;
        return (int)Math.Round((DateTime.SpecifyKind(t, DateTimeKind.Utc) - LocalEpoch).TotalSeconds);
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
        long now = GetServerTimeStamp();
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
