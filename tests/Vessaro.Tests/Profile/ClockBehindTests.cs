/*
 * Restarts one profile under device clocks that are years wrong and checks that no daily limit
 * renews early and that it still renews when a new day is due. Each test uses up the free diamonds
 * offer and then reads it as a probe: 0 uses left means nothing was renewed, 3 means a new day was
 * granted. GameRig.Restart writes the shared store, resets the process-wide state and runs
 * HoldClock again, so a test plants values in the store before a restart and looks at the outcome
 * after it.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Profile;

/// <summary>
/// A clock found more than a year behind the profile's clock mark, through restarts over the real store:
/// a mark that is plain damage, a clock that was right and is forgotten, a clock before 1970, a record an
/// older version left behind, a record that is not whole, and a clock set back twice before it comes back.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ClockBehindTests
{
    /// <summary>
    /// Up to three hours can be added and it is still the same day, both in UTC (12:30) and five
    /// hours west of it (07:30), so no limit may renew within such a step.
    /// </summary>
    private static readonly DateTime Used = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);
    private static readonly string[] RecordKeys = [PlayerSaveData.ClockBehindMarkKey, PlayerSaveData.ClockBehindLeadKey, PlayerSaveData.ClockBehindSinceKey];

    private static int Stamp(DateTime utc) => (int)(utc - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The free diamonds offer, watched until it has no use left.</summary>
    private static void UseUpFreeDiamonds()
    {
        var row = GameRig.ShopRow(2001);
        // The loop watches LastBuyNum on this one counter object, so it ends only as
        // TakeVideoReward lowers the count on that object.
        var counter = PlayerSaveData.GetShopBuyTimes(row);
        while (counter.LastBuyNum > 0) ShopGoodsRules.TakeVideoReward(row, counter, TimeTool.GetServerTimeStamp());
    }

    private static int FreeDiamondsLeft() => PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2001)).LastBuyNum;

    /// <summary>
    /// One leftover key is enough for true, so a false result proves that all three are gone.
    /// </summary>
    private static bool HasRecord(GameRig f) => RecordKeys.Any(f.Store.HasKey);

    [Fact]
    public void A_mark_at_the_end_of_the_integer_range_holds_no_clock_moves_no_stamp_and_records_nothing_that_would_swallow_a_later_set_back()
    {
        using var f = GameRig.ForProfile(Used);
        UseUpFreeDiamonds();
        f.Profile.SubStamina(20);
        var (shop, stamina) = (f.Text(PlayerSaveData.ShopBuyTimesKey), f.Store.GetInt(PlayerSaveData.LastStaminaTime));
        // The mark now claims a clock in January 2038, almost twelve years ahead; obeying it would
        // hold the game there.
        f.Store.SetInt(PlayerSaveData.LatestSeenTimeKey, int.MaxValue);

        f.Restart(Used.AddHours(1));
        Assert.Equal(Stamp(Used.AddHours(1)), f.Now, 1.0);
        Assert.Equal([PlayerSaveData.LatestSeenTimeKey], DamagedSave.Parts);
        Assert.Equal((shop, stamina), (f.Text(PlayerSaveData.ShopBuyTimesKey), f.Store.GetInt(PlayerSaveData.LastStaminaTime)));
        Assert.Equal(0, FreeDiamondsLeft());
        Assert.False(HasRecord(f));
        Assert.Equal(f.Now, f.Store.GetInt(PlayerSaveData.LatestSeenTimeKey), 1.0);

        // A set-back by years afterwards is recorded afresh, so the clock put right renews nothing that day.
        foreach (var start in new[] { Used.AddYears(-10), Used.AddHours(2) })
        {
            f.Restart(start);
            Assert.True(FreeDiamondsLeft() == 0, "renewed at " + start);
        }
        Assert.False(HasRecord(f));
        // The next day must pay again, or the zeros above would also fit an offer that never
        // renews.
        f.Restart(Used.AddDays(1));
        Assert.Equal(3, FreeDiamondsLeft());
    }

    [Fact]
    public void A_clock_that_stood_years_ahead_and_runs_on_for_a_year_from_where_it_was_found_behind_is_taken_as_right_and_the_record_goes()
    {
        using var f = GameRig.ForProfile(Used.AddYears(10));
        UseUpFreeDiamonds();
        f.Restart(Used);
        Assert.True(HasRecord(f));
        Assert.Equal(0, FreeDiamondsLeft());

        // 367 days on is 12 March 2027, still about nine years short of the old mark, so it is the
        // time run since the clock was found behind that clears the record.
        f.Restart(Used.AddDays(367));
        Assert.False(HasRecord(f));
        Assert.Equal(Stamp(Used.AddDays(367)), f.Now, 1.0);
        Assert.True(f.Log.Has("it is taken as right"));
        Assert.Equal(3, FreeDiamondsLeft());
    }

    [Fact]
    public void A_clock_reset_to_before_1970_is_held_at_the_mark_as_no_record_of_it_can_be_kept_and_renews_nothing_when_put_right()
    {
        // A clock reset to 1970-01-01 00:00 UTC reads the evening before in a zone west of it.
        using var f = GameRig.ForProfile(Used, zoneHours: -5);
        UseUpFreeDiamonds();
        var mark = f.Store.GetInt(PlayerSaveData.LatestSeenTimeKey);

        // In this zone the epoch reads 19:00 on 31 December 1969, 18,000 seconds below zero.
        f.Restart(DateTime.UnixEpoch);
        Assert.True(f.Now >= mark);
        Assert.False(HasRecord(f));
        Assert.Equal(0, FreeDiamondsLeft());

        f.Restart(Used.AddHours(3));
        Assert.Equal(0, FreeDiamondsLeft());
        Assert.Empty(DamagedSave.Parts);
        f.Restart(Used.AddDays(1));
        Assert.Equal(3, FreeDiamondsLeft());
    }

    [Fact]
    public void A_record_an_older_version_left_while_it_played_on_with_the_clock_put_right_is_forgotten_and_moves_nothing()
    {
        using var f = GameRig.ForProfile(Used);
        UseUpFreeDiamonds();
        f.Restart(Used.AddYears(-10));
        var record = RecordKeys.ToDictionary(k => k, k => f.Store.GetInt(k));
        // All three values must be nonzero, so that a whole record is put back later.
        Assert.Equal(3, record.Count(r => r.Value != 0));

        // An older version reads no record: with the clock put right, its limits renew and are used again.
        foreach (var key in RecordKeys) f.Store.DeleteKey(key);
        f.Restart(Used.AddHours(1));
        Assert.Equal(3, FreeDiamondsLeft());
        UseUpFreeDiamonds();
        // The record returns only after the second use, so applying its lead now would shift fresh
        // stamps and change the shop text compared below.
        foreach (var (key, value) in record) f.Store.SetInt(key, value);
        var shop = f.Text(PlayerSaveData.ShopBuyTimesKey);

        f.Restart(Used.AddHours(2));
        Assert.False(HasRecord(f));
        Assert.Equal(shop, f.Text(PlayerSaveData.ShopBuyTimesKey));
        Assert.Equal(0, FreeDiamondsLeft());
    }

    /// <summary>
    /// The mark and the since stamp are day offsets from the present, with null for a key left out;
    /// the lead is a string so that a case can hold one that is no number.
    /// </summary>
    public static TheoryData<string, int?, string?, int?> NotWhole() => new()
    {
        { "the mark alone", 1, null, null },
        { "a lead of 0", 1, "0", -1 },
        { "a lead that is a text", 1, "soon", -1 },
        { "found behind after the mark", 1, "86400", 2 },
    };

    [Theory]
    [MemberData(nameof(NotWhole))]
    public void A_record_of_a_clock_behind_that_is_not_whole_is_named_removed_and_moves_nothing(string name, int? markDays, string? lead, int? sinceDays)
    {
        using var f = GameRig.ForProfile(Used);
        UseUpFreeDiamonds();
        var shop = f.Text(PlayerSaveData.ShopBuyTimesKey);
        // In the last case the mark lands 86,400 seconds ahead and the since stamp 172,800, so the
        // clock would have been found behind later than the mark itself.
        if (markDays is { } m) f.Store.SetInt(PlayerSaveData.ClockBehindMarkKey, f.Now + m * 86_400);
        if (lead is { } l)
        {
            if (int.TryParse(l, out var seconds)) f.Store.SetInt(PlayerSaveData.ClockBehindLeadKey, seconds);
            else f.Store.SetString(PlayerSaveData.ClockBehindLeadKey, l);
        }
        if (sinceDays is { } s) f.Store.SetInt(PlayerSaveData.ClockBehindSinceKey, f.Now + s * 86_400);

        f.Restart(Used.AddHours(1));
        Assert.True(DamagedSave.Parts.SequenceEqual([PlayerSaveData.ClockBehindMarkKey]), name);
        Assert.False(HasRecord(f), name);
        Assert.Equal(shop, f.Text(PlayerSaveData.ShopBuyTimesKey));
        Assert.Equal(0, FreeDiamondsLeft());
    }

    [Fact]
    public void A_clock_set_back_by_years_twice_before_it_comes_back_renews_nothing_on_the_day_the_limits_were_used()
    {
        using var f = GameRig.ForProfile(Used);
        UseUpFreeDiamonds();
        // The clock reads 2016, then 2006, then 11:00 on the day of use; coming back has to make
        // up for both set-backs, not just the last.
        foreach (var start in new[] { Used.AddYears(-10), Used.AddYears(-20), Used.AddHours(1.5) })
        {
            f.Restart(start);
            Assert.True(FreeDiamondsLeft() == 0, "renewed at " + start);
        }
        Assert.False(HasRecord(f));
        f.Restart(Used.AddDays(1));
        Assert.Equal(3, FreeDiamondsLeft());
    }
}
