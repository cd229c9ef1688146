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
/// behind without coming back, it is taken as right and the record goes.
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

    /// <summary>The stored record; null when there is none, or when it is not whole (reported and removed: it could move stamps anywhere).</summary>
    private static ClockBehind? ReadClockBehind()
    {
        var store = Store;
        if (!store.HasKey(ClockBehindMarkKey) && !store.HasKey(ClockBehindLeadKey) && !store.HasKey(ClockBehindSinceKey)) return null;
        if (store.TryGetInt(ClockBehindMarkKey, out var mark) && store.TryGetInt(ClockBehindLeadKey, out var lead)
            && store.TryGetInt(ClockBehindSinceKey, out var since) && lead > 0 && since < mark)
            return new ClockBehind(mark, lead, since);
        ReportDamage(ClockBehindMarkKey, "is no whole record of a clock found behind (mark " + store.Held(ClockBehindMarkKey) + ", lead "
                                         + store.Held(ClockBehindLeadKey) + ", since " + store.Held(ClockBehindSinceKey) + "); read as none and removed");
        DeleteClockBehind();
        store.Save();
        return null;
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
    /// now. Found behind again before it came back, the leads add up and the first mark is kept.
    /// Named to the player, as the mark is set aside.
    /// </summary>
    private static void ClockFoundBehind(int mark, int now)
    {
        var lead = mark - now;
        var earlier = ReadClockBehind();
        MoveStamps(s => s > now && s <= mark ? Math.Max(0, s - lead) : s);
        var store = Store;
        store.SetInt(ClockBehindMarkKey, earlier?.Mark ?? mark);
        store.SetInt(ClockBehindLeadKey, Saturated((long)(earlier?.Lead ?? 0) + lead));
        store.SetInt(ClockBehindSinceKey, now);
        store.SetInt(LatestSeenTimeKey, now);
        store.Save();
        ReportDamage(LatestSeenTimeKey, "holds " + mark + ", more than a year ahead of the clock " + now
                                        + "; profile time goes on from the clock, the stamps ahead of it moved back " + lead + " s, to move forward again should the clock come back");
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
