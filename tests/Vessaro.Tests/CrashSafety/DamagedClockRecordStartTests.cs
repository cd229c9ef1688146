using System.Globalization;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using static Vessaro.Tests.CrashSafety.ClockedParts;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game with its daily limits used up and the record of a clock found behind altered by hand to
/// one the game cannot have written, then started with the clock set back by years and put right the same
/// day: the record is named and set aside, nothing renews before the next real day, and the game never
/// writes a record that a later start would refuse.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedClockRecordStartTests
{
    private static readonly DateTime Used = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);
    private const string UsedUp = "0,0,0,0 / 0,0,0";

    private static DateTime At(string utc) => DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    private static void Plant(WholeGameStart game, int mark, int lead, int since)
    {
        using var store = game.Reopen();
        store.SetInt(PlayerSaveData.ClockBehindMarkKey, mark);
        store.SetInt(PlayerSaveData.ClockBehindLeadKey, lead);
        store.SetInt(PlayerSaveData.ClockBehindSinceKey, since);
    }

    /// <summary>
    /// Starts at <paramref name="utc"/>: the record of a clock behind is named as damage only when
    /// <paramref name="planted"/> (a record the game wrote itself is never refused), and the mark the
    /// start leaves is a time, not the end of the integer range.
    /// </summary>
    private static void Start(WholeGameStart game, DateTime utc, bool planted = false)
    {
        Assert.True(game.Start(utc), "no home at " + utc);
        Assert.Equal(0, game.Session.Exceptions);
        var left = Left();
        Assert.True(DamagedSave.Parts.Contains(PlayerSaveData.ClockBehindMarkKey) == planted,
            "at " + utc + " (left " + left + ") the start-up named: " + string.Join(", ", DamagedSave.Parts));
        Assert.NotEqual(int.MaxValue, PlayerSaveData.Store.GetInt(PlayerSaveData.LatestSeenTimeKey));
        Assert.NotEqual(int.MaxValue, PlayerSaveData.Store.GetInt(PlayerSaveData.ClockBehindMarkKey));
    }

    private static void UsedThen(WholeGameStart game, DateTime utc, bool planted = false)
    {
        Start(game, utc, planted);
        Assert.True(Left() == UsedUp, "renewed at " + utc + ": " + Left());
        Assert.Equal((0, 0), UseUp());
        game.Session.Shutdown();
    }

    public static TheoryData<string, int, int, int> Damaged() => new()
    {
        // 2026-03-10 09:30 is 1773135000.
        { "mark and since ahead of the latest time seen", 2_100_000_001, 100, 2_100_000_000 },
        { "a lead larger than the mark", 1_773_135_000, 1_900_000_000, 1_773_134_000 },
        { "a mark at the end of the integer range", int.MaxValue, 1_000_000_000, 1_773_134_000 },
        { "a lead of less than a year", 1_773_135_000, 30 * 86_400, 1_773_135_000 - 10 * 86_400 },
        { "a lead that does not carry since to the mark", 1_773_135_000, 400 * 86_400, 1_773_135_000 - 3 * 366 * 86_400 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_of_a_clock_behind_is_named_and_renews_nothing_through_a_clock_set_back_by_years_and_put_right_the_same_day(
        string name, int mark, int lead, int since)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Start(game, Used);
        Assert.Equal((600, 330), UseUp());
        game.Session.Shutdown();
        Plant(game, mark, lead, since);

        UsedThen(game, At("2016-03-10 10:00"), planted: true);
        UsedThen(game, At("2026-03-10 13:00"));
        Start(game, At("2026-03-11 09:30"));
        Assert.True(Full() == Left(), name + ": " + Left());
    }

    [Fact]
    public void After_a_record_with_a_lead_larger_than_its_mark_a_set_back_by_ten_years_on_the_next_day_and_put_right_renews_nothing_that_day()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Start(game, Used);
        UseUp();
        game.Session.Shutdown();
        Plant(game, 1_773_135_000, 1_900_000_000, 1_773_134_000);
        UsedThen(game, At("2016-03-10 10:00"), planted: true);
        UsedThen(game, At("2026-03-10 13:00"));

        // The next real day the limits renew and are used up, then the clock goes back ten years and returns.
        Start(game, At("2026-03-11 09:30"));
        Assert.Equal(Full(), Left());
        UseUp();
        game.Session.Shutdown();
        UsedThen(game, At("2016-03-11 00:00"));
        UsedThen(game, At("2026-03-11 13:00"));
        Start(game, At("2026-03-12 09:30"));
        Assert.Equal(Full(), Left());
    }
}
