using Vessaro.Core;

namespace Vessaro.Profile;

/// <summary>
/// The latest profile time the profile has seen, stored under "LatestSeenTime" and raised whenever the
/// profile saves and at start-up. The device clock is the only clock, so it can be set back; a start-up
/// whose clock stands behind the mark takes up the profile time from the mark instead, so time already
/// counted is never counted again: a daily limit renews only on a day change forward past it, and idle
/// time accrues only past the time already paid for, while regeneration, cool-downs and idle time go on
/// with real time. A profile that has no mark yet (saved before it was kept) starts from the clock alone.
/// A clock more than a year behind the mark is not held (see <see cref="ClockFoundBehind"/>), unless no
/// sound record of it can be kept; a mark at the end of the integer range is damage and held nowhere.
/// </summary>
public sealed partial class PlayerSaveData
{
    public const string LatestSeenTimeKey = "LatestSeenTime";

    /// <summary>The mark, 0 while none is stored; one before 1970 is damaged and read as none.</summary>
    public static int LatestSeenTime =>
        StoredInt(LatestSeenTimeKey) is { } stored ? Clamped(LatestSeenTimeKey, stored, 0, int.MaxValue) : 0;

    /// <summary>A mark further ahead of the clock than this is not taken up: the clock may be the right one.</summary>
    private const int MostPlausibleLead = 366 * 24 * 3600;

    /// <summary>
    /// The start-up, with the local time base just fixed and before any part of the save is read: the
    /// stamps put on this start's offset from UTC (<see cref="TakeUpClockOffset"/>), then a clock behind
    /// the mark is taken up from the mark, or, more than a year behind it, recorded and
    /// gone on from. A clock found more than a year behind it earlier is first settled: jumped back near
    /// that mark, it had been set back; run on for a year, it is right.
    /// </summary>
    public static void HoldClock()
    {
        TakeUpClockOffset();
        var now = TimeTool.GetServerTimeStamp();
        var behind = ReadClockBehind();
        if (behind != null)
        {
            if ((long)now >= (long)behind.Mark - MostPlausibleLead && (long)now - LatestSeenTime > MostPlausibleLead)
            {
                ClockCameBack(behind, now);
                behind = null;
            }
            else if ((long)now - behind.Since > MostPlausibleLead)
            {
                ForgetClockBehind(behind, now);
                behind = null;
            }
        }
        var mark = LatestSeenTime;
        if (mark <= now) return;
        if (mark == int.MaxValue)
        {
            SetAsideMarkAtTheEnd(now);
            return;
        }
        if ((long)mark - now > MostPlausibleLead && ClockFoundBehind(behind, mark, now)) return;
        Loger.Warn("====the clock reads " + now + ", " + ((long)mark - now) + " s behind the latest time this profile has seen (" + mark
                   + "), so it was set back; profile time goes on from " + mark + "====");
        TimeTool.HoldAt(mark);
    }

    /// <summary>Raises the mark to now, its offset from UTC beside it, once the local time base is fixed (before that, the profile stamp is not a date).</summary>
    public static void NoteClock()
    {
        if (TimeTool.serverTime == 0) return;
        NoteClockOffset();
        var now = TimeTool.GetServerTimeStamp();
        if (now <= LatestSeenTime) return;
        Store.SetInt(LatestSeenTimeKey, now);
    }
}
