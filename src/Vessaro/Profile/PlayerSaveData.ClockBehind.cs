using Vessaro.Core;
using Vessaro.Engine.Storage;

namespace Vessaro.Profile;

/// <summary>
/// A clock found more than a year behind the mark. Either it was set back, and real time is past the
/// mark, or it had stood that far ahead and is right now; the start-up cannot tell which, and holding the
/// profile clock years ahead would keep dated offers shut and daily limits from renewing between runs.
/// So profile time goes on from the clock, and every stamp ahead of it is moved back by the lead: each
/// keeps its distance to the mark, which both readings agree on, so a limit used up on the mark's day is
/// used on this day and renews on the next one. The mark, the lead and the clock are remembered under
/// "ClockBehindMark", "ClockBehindLead" and "ClockBehindSince". If the clock later jumps back near that
/// mark, it had been set back: every stamp seen since is moved forward by the lead again, so what was
/// used behind the mark counts after it, and nothing renews twice. A year after the clock was found
/// behind without coming back, it is taken as right and the record goes. A record that does not agree
/// with the mark is damage: named and removed, with the stamps as they stand (see <see cref="Disagreement"/>);
/// the game never writes one.
/// </summary>
public sealed partial class PlayerSaveData
{
    public const string ClockBehindMarkKey = "ClockBehindMark";
    public const string ClockBehindLeadKey = "ClockBehindLead";
    public const string ClockBehindSinceKey = "ClockBehindSince";

    /// <param name="Mark">The mark the clock was first found behind.</param>
    /// <param name="Lead">How far the stamps were moved back (found behind twice, the two leads).</param>
    /// <param name="Since">The clock when it was last found behind.</param>
    private sealed record ClockBehind(int Mark, int Lead, int Since);

    /// <summary>
    /// The stored record; null when there is none, or when it is not whole or does not agree with the
    /// mark (reported and removed: it could move stamps anywhere). The stamps and the mark stay as they
    /// are, so the start-up goes on as for a save that never held a record.
    /// </summary>
    private static ClockBehind? ReadClockBehind()
    {
        var store = Store;
        if (!store.HasKey(ClockBehindMarkKey) && !store.HasKey(ClockBehindLeadKey) && !store.HasKey(ClockBehindSinceKey)) return null;
        string why;
        if (store.TryGetInt(ClockBehindMarkKey, out var mark) && store.TryGetInt(ClockBehindLeadKey, out var lead) && store.TryGetInt(ClockBehindSinceKey, out var since))
        {
            var record = new ClockBehind(mark, lead, since);
            var seen = LatestSeenTime;
            if (Disagreement(record, seen) is not { } disagreement) return record;
            why = "does not agree with the latest time seen " + seen + ": " + disagreement;
        }
        else why = "is no whole record of a clock found behind";
        ReportDamage(ClockBehindMarkKey, "(mark " + store.Held(ClockBehindMarkKey) + ", lead " + store.Held(ClockBehindLeadKey) + ", since "
                                         + store.Held(ClockBehindSinceKey) + ") " + why + "; read as none and removed, the stamps left as they are");
        DeleteClockBehind();
        store.Save();
        return null;
    }

    /// <summary>
    /// Why <paramref name="record"/> is none the game writes while the mark is <paramref name="seen"/>;
    /// null when it is one. The game writes a record when the clock is found more than a year behind the
    /// mark and sets the mark to that clock, so the clock it was found at is before the mark and not after
    /// the latest time seen; the lead carries that clock at least to the mark, never from before 1970;
    /// and coming back adds the lead to the latest time seen, which stays within the integer range.
    /// </summary>
    private static string? Disagreement(ClockBehind record, int seen)
    {
        if (record.Mark == int.MaxValue) return "its mark is the end of the integer range";
        if (record.Since >= record.Mark) return "the clock was found behind at or after the mark";
        if (record.Since > seen) return "the clock was found behind after the latest time seen";
        if (record.Lead <= MostPlausibleLead) return "a lead of a year or less is no clock found behind";
        if (record.Lead > record.Mark) return "the lead is larger than the mark";
        if ((long)record.Since + record.Lead < record.Mark) return "the lead does not carry the clock it was found at to the mark";
        if ((long)seen + record.Lead >= int.MaxValue) return "the lead carries the latest time seen past the end of the integer range";
        return null;
    }

    /// <summary>Moves the record's two times (the mark and the clock it was found at) with <paramref name="move"/>; a record not whole is left for its reader.</summary>
    private static void MoveClockBehind(Func<int, int> move)
    {
        var store = Store;
        if (!store.TryGetInt(ClockBehindMarkKey, out var mark) || !store.TryGetInt(ClockBehindSinceKey, out var since)) return;
        store.SetInt(ClockBehindMarkKey, move(mark));
        store.SetInt(ClockBehindSinceKey, move(since));
    }

    private static void DeleteClockBehind()
    {
        var store = Store;
        store.DeleteKey(ClockBehindMarkKey);
        store.DeleteKey(ClockBehindLeadKey);
        store.DeleteKey(ClockBehindSinceKey);
    }

    /// <summary>
    /// The clock more than a year behind <paramref name="mark"/>: the stamps ahead of it, up to the mark,
    /// move back by the lead (those past the mark are damage, left to their readers), and the mark becomes
    /// now. Found behind again before it came back (<paramref name="earlier"/>), the leads add up and the
    /// first mark is kept. Named to the player, as the mark is set aside. False, with nothing changed,
    /// when the record this would leave is one a later start would refuse (a clock before 1970, or leads
    /// that add up past the mark): the start-up then holds the clock at the mark instead.
    /// </summary>
    private static bool ClockFoundBehind(ClockBehind? earlier, int mark, int now)
    {
        var lead = (long)mark - now;
        var record = new ClockBehind(earlier?.Mark ?? mark, Saturated((earlier?.Lead ?? 0) + lead), now);
        if (Disagreement(record, now) is { } why)
        {
            Loger.Warn("====the clock reads " + now + ", more than a year behind the latest time this profile has seen (" + mark
                       + "), but no record of that can be kept (" + why + "), so it is held there as a clock set back====");
            return false;
        }
        // Past the check the lead is no larger than the record's, which is no larger than its mark.
        var back = (int)lead;
        MoveStamps(s => s > now && s <= mark ? Math.Max(0, s - back) : s);
        var store = Store;
        store.SetInt(ClockBehindMarkKey, record.Mark);
        store.SetInt(ClockBehindLeadKey, record.Lead);
        store.SetInt(ClockBehindSinceKey, record.Since);
        store.SetInt(LatestSeenTimeKey, now);
        store.Save();
        ReportDamage(LatestSeenTimeKey, "holds " + mark + ", more than a year ahead of the clock " + now
                                        + "; profile time goes on from the clock, the stamps ahead of it moved back " + back + " s, to move forward again should the clock come back");
        return true;
    }

    /// <summary>
    /// A mark at the end of the integer range is no time the profile has seen: it is named and set to the
    /// clock, and nothing is moved or recorded (a stamp left ahead of the clock is damage for its reader).
    /// </summary>
    private static void SetAsideMarkAtTheEnd(int now)
    {
        var store = Store;
        store.SetInt(LatestSeenTimeKey, now);
        store.Save();
        ReportDamage(LatestSeenTimeKey, "holds " + int.MaxValue + ", the end of the integer range and no time the profile has seen; profile time goes on from the clock " + now);
    }

    /// <summary>
    /// The clock back within a year of the mark it was found behind, in a jump of more than a year past
    /// the latest time seen meanwhile (a clock that ran there, or a mark an older version raised while it
    /// played on, makes no such jump): it had been set back. Every stamp up to the latest time seen moves
    /// forward by the lead, and so does that time, which becomes the mark (never below the first mark);
    /// the start-up then holds the clock at it as at any mark.
    /// </summary>
    private static void ClockCameBack(ClockBehind behind, int now)
    {
        var seen = LatestSeenTime;
        MoveStamps(s => s > 0 && s <= seen ? Saturated((long)s + behind.Lead) : s);
        var store = Store;
        store.SetInt(LatestSeenTimeKey, Math.Max(behind.Mark, Saturated((long)seen + behind.Lead)));
        DeleteClockBehind();
        store.Save();
        Loger.Warn("====the clock reads " + now + ", back near " + behind.Mark + " that it was found more than a year behind at " + behind.Since
                   + ": it had been set back; the stamps since then moved forward " + behind.Lead + " s====");
    }

    private static void ForgetClockBehind(ClockBehind behind, int now)
    {
        DeleteClockBehind();
        Store.Save();
        Loger.Warn("====the clock reads " + now + ", a year on from " + behind.Since + " when it was found more than a year behind " + behind.Mark
                   + ", and has not come back: it is taken as right====");
    }

    /// <summary>
    /// Moves every stamp the save holds (stamina, the shop's and the chests' counters, the idle clock) with
    /// <paramref name="move"/>, in the store itself. A value that does not read whole is left as it is
    /// for its reader to report.
    /// </summary>
    private static void MoveStamps(Func<int, int> move)
    {
        var store = Store;
        if (store.Holds(LastStaminaTime, SettingsKind.Int) && store.HeldBesides(LastStaminaTime, SettingsKind.Int) == null
            && store.TryGetInt(LastStaminaTime, out var stamina))
            store.SetInt(LastStaminaTime, move(stamina));
        MoveStampsIn(ShopBuyTimesKey, "LastBuyTime", move);
        MoveStampsIn(EquipmentExtractTimesKey, "LastExtractTime", move);
        MoveStampsIn(IdleInfo2Key, "timer", move);
    }

    private static void MoveStampsIn(string key, string field, Func<int, int> move)
    {
        var store = Store;
        if (!store.Holds(key, SettingsKind.String) || store.HeldBesides(key, SettingsKind.String) != null || !store.TryGetString(key, out var text)) return;
        if (ProfileJson.MoveInts(text, field, move) is { } moved) store.SetString(key, moved);
    }
}
