using Vessaro.Core;
using Vessaro.Engine.Storage;

namespace Vessaro.Profile;

/// <summary>
/// How far the save's stamps stand ahead of UTC, stored under "ClockOffset": the zone's offset from UTC
/// at the start they were taken in, less 28 years for each step the profile stamp stood behind the wall
/// clock (see <see cref="TimeTool.StampOffset"/>). The stamps carry no zone, so a start in another zone,
/// or across a change to or from summer time, would read them on another scale: a zone moved west puts
/// the mark hours ahead of the clock, and held there the profile renews every daily at the old zone's
/// midnight. So before the mark is compared the start-up moves every stamp, the mark and a record of a
/// clock found behind by the change of offset: each keeps the moment it stands for, and a daily renews
/// at UTC midnight whichever zones the game was started in. A save from before the offset was kept is
/// taken as standing at this start's zone's offset, unstepped.
/// </summary>
public sealed partial class PlayerSaveData
{
    public const string ClockOffsetKey = "ClockOffset";

    /// <summary>The start-up, with the local time base just fixed: the save's stamps put on the scale of this start.</summary>
    private static void TakeUpClockOffset()
    {
        var stored = StoredClockOffset();
        // A clock gone back across a 28-year step stays on the save's steps while it can.
        if (stored is { } offset && CyclesOf(offset) is var steps && steps > TimeTool.Cycles && TimeTool.UseCycles(steps))
            Loger.Warn("====the clock reads before the step of the save's stamps; profile time stays " + steps + " steps of 28 years behind it====");
        var now = TimeTool.StampOffset;
        // Kept by no earlier start, the stamps stand at this start's zone, never a step back.
        var was = stored ?? TimeTool.ZoneOffset;
        var shift = (long)now - was;
        if (shift == 0 || !HoldsStamps()) return;
        Func<int, int> move = s => s <= 0 || s == int.MaxValue ? s : (int)Math.Clamp(s + shift, 1L, TimeTool.LastStamp);
        MoveStamps(move);
        MoveMark(move);
        MoveClockBehind(move);
        Store.SetInt(ClockOffsetKey, now);
        Store.Save();
        Loger.Warn("====the profile's stamps stood " + was + " s ahead of UTC, this start's stand " + now
                   + " s ahead (a change of zone, of summer time or of a 28-year step): every stamp moved " + shift + " s====");
    }

    /// <summary>Whether the save holds the mark or any stamp; a save that holds none is given the offset with its first.</summary>
    private static bool HoldsStamps()
    {
        var store = Store;
        return new[] { LatestSeenTimeKey, LastStaminaTime, ShopBuyTimesKey, EquipmentExtractTimesKey, IdleInfo2Key, ClockBehindMarkKey }.Any(store.HasKey);
    }

    /// <summary>Stores this start's offset beside the mark, as any save does, so the stamps it writes are read on their own scale.</summary>
    private static void NoteClockOffset()
    {
        var store = Store;
        if (!store.TryGetInt(ClockOffsetKey, out var kept) || kept != TimeTool.StampOffset) store.SetInt(ClockOffsetKey, TimeTool.StampOffset);
    }

    /// <summary>The 28-year steps an offset holds beyond a zone's.</summary>
    private static int CyclesOf(int offset) => (int)Math.Round(-(double)offset / TimeTool.CycleSeconds);

    /// <summary>The stored offset; null when none is stored, or when it is none the game writes (reported).</summary>
    private static int? StoredClockOffset()
    {
        if (StoredInt(ClockOffsetKey) is not { } stored) return null;
        var steps = CyclesOf(stored);
        var zone = (long)stored + (long)steps * TimeTool.CycleSeconds;
        if (steps >= 0 && steps <= TimeTool.MostCycles && Math.Abs(zone) <= TimeTool.MostZoneOffset) return stored;
        ReportDamage(ClockOffsetKey, "holds " + stored + ", no offset from UTC the game writes; read as this start's zone's");
        return null;
    }

    private static void MoveMark(Func<int, int> move)
    {
        var store = Store;
        if (store.Holds(LatestSeenTimeKey, SettingsKind.Int) && store.HeldBesides(LatestSeenTimeKey, SettingsKind.Int) == null
            && store.TryGetInt(LatestSeenTimeKey, out var mark))
            store.SetInt(LatestSeenTimeKey, move(mark));
    }
}
