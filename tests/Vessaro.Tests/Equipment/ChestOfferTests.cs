/*
 * Checks the rules that decide whether a chest can be opened, how its draws are counted and which
 * row a shop position offers. A table row holds the limits, and a counter looked up in the save
 * data holds the draws left. The lock methods report the state and the seconds to wait, while the
 * count methods change the counter. Tests move time with rig.Advance to get past cool-downs and
 * midnight.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class ChestOfferTests
{
    private static T_equipmentExtract FreeChest(int limit = 2)
    {
        // Allows three draws a day with a cool-down of 60 minutes. The default Buy_limit of 2
        // makes a used-up chest open again the next day.
        var row = GameRig.ChestRow(13);
        (row.Daily_limit_count, row.Free_chest_CD, row.Buy_limit) = (3, 60, limit);
        return row;
    }

    [Fact]
    public void A_free_chest_cools_down_after_each_draw_and_closes_for_the_day_after_the_last()
    {
        // Starting at 09:00 UTC leaves room for three draws with an hour between them before the
        // day changes.
        using var rig = GameRig.ForProfile(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        var row = FreeChest();
        var counter = PlayerSaveData.GetEquipMentExtractTimes(row);

        Assert.Equal(ChestLock.Open, ChestOfferRules.FreeLock(row, counter, rig.Now, out _));
        Assert.True(ChestOfferRules.CountFreeDraw(row, counter, rig.Now));
        Assert.Equal(ChestLock.CoolingDown, ChestOfferRules.FreeLock(row, counter, rig.Now, out var rest));
        Assert.Equal("01:00:00", TimeTool.GetOddTimeByRest(rest));

        rig.Advance(3600);
        // At exactly 3600 seconds the remaining time is 0 but the chest is still locked; it opens
        // one second later. Callers must therefore go by the lock, not by a rest of zero.
        Assert.Equal(ChestLock.CoolingDown, ChestOfferRules.FreeLock(row, counter, rig.Now, out rest));
        Assert.Equal(0, rest);
        rig.Advance(1);
        Assert.Equal(ChestLock.Open, ChestOfferRules.FreeLock(row, counter, rig.Now, out _));

        ChestOfferRules.CountFreeDraw(row, counter, rig.Now);
        // An advance of 3601 seconds passes the cool-down, so the third draw is made from an open
        // chest.
        rig.Advance(3601);
        ChestOfferRules.CountFreeDraw(row, counter, rig.Now);
        Assert.Equal(0, counter.LastExtractNum);
        // The third draw also starts a cool-down, but the used-up day takes precedence and the
        // wait runs to the next midnight.
        Assert.Equal(ChestLock.UsedUpToday, ChestOfferRules.FreeLock(row, counter, rig.Now, out rest));
        Assert.Equal(TimeTool.GetNextDayTimeStamp() - rig.Now, rest);

        // After midnight UTC the next lookup refills the day's draws.
        rig.Advance(rest + 1);
        counter = PlayerSaveData.GetEquipMentExtractTimes(row);
        Assert.Equal(3, counter.LastExtractNum);
        Assert.Equal(ChestLock.Open, ChestOfferRules.FreeLock(row, counter, rig.Now, out _));
    }

    [Fact]
    public void A_chest_without_a_cool_down_is_never_counted()
    {
        using var rig = GameRig.ForProfile();
        var row = FreeChest();
        row.Free_chest_CD = 0;
        var counter = PlayerSaveData.GetEquipMentExtractTimes(row);
        // With a cool-down of zero a draw is not counted: five attempts exceed the daily three,
        // yet three remain and the chest stays open.
        for (var i = 0; i < 5; i++) Assert.False(ChestOfferRules.CountFreeDraw(row, counter, rig.Now));
        Assert.Equal(3, counter.LastExtractNum);
        Assert.Equal(ChestLock.Open, ChestOfferRules.FreeLock(row, counter, rig.Now, out _));
    }

    /// <summary>
    /// Buy_limit 0 means no limit, even with no draws left. A limit of 2 closes the chest until
    /// tomorrow, and a limit of 1 sells it out. A count of -1 is still sold out, but a purchase is
    /// no longer counted.
    /// </summary>
    public static TheoryData<int, int, ChestLock, bool> Limits => new()
    {
        // Buy_limit, draws left, lock, counted by a purchase
        { 0, 0, ChestLock.Open, false },
        { 2, 1, ChestLock.Open, true },
        { 2, 0, ChestLock.UsedUpToday, true },
        { 1, 0, ChestLock.SoldOut, true },
        { 1, -1, ChestLock.SoldOut, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_limited_diamond_chest_is_closed_once_its_draws_are_used(int buyLimit, int left, ChestLock expected, bool counted)
    {
        using var rig = GameRig.ForProfile();
        var row = GameRig.ChestRow(12);
        row.Buy_limit = buyLimit;
        var counter = PlayerSaveData.GetEquipMentExtractTimes(row);
        // The count is set directly, which reaches states such as -1 without making purchases
        // first.
        counter.LastExtractNum = left;

        Assert.Equal(expected, ChestOfferRules.PurchaseLock(row, counter, rig.Now, out var rest));
        // Only a chest that opens again tomorrow has a waiting time; open and sold-out chests both
        // report 0.
        Assert.Equal(expected == ChestLock.UsedUpToday ? TimeTool.GetNextDayTimeStamp() - rig.Now : 0, rest);
        Assert.Equal(expected != ChestLock.Open, ChestOfferRules.IsUsedUp(row, counter));
        // Counting comes last because it changes the counter that the checks above read.
        Assert.Equal(counted, ChestOfferRules.CountPurchase(row, counter, rig.Now));
    }

    [Fact]
    public void A_position_offers_its_last_qualifying_row_or_else_its_default()
    {
        using var rig = GameRig.ForProfile();
        var rows = Vessaro.Tables.Config.equipmentExtract.GetData(1)!;
        var standard = rows[0];
        // The copy shares the position and other settings of the standard row, but its own
        // Chest_id gives it a separate counter.
        var special = standard.Clone();
        (special.Chest_id, special.ChestPriority, special.Buy_limit, special.Daily_limit_count) = (99, 0, 1, 1);
        rows.Add(special);

        // Both rows qualify at this point, and the one added last wins.
        Assert.Same(special, ChestOfferRules.ChooseOffer(1));
        // Using up the special row's single draw disqualifies it, so the choice falls back to the
        // standard row.
        PlayerSaveData.GetEquipMentExtractTimes(special).LastExtractNum = 0;
        Assert.Same(standard, ChestOfferRules.ChooseOffer(1));
        PlayerSaveData.GetEquipMentExtractTimes(standard).LastExtractNum = 0;
        // Now the standard row is used up as well, yet it is still returned as the position's
        // default, so an offer can come back locked.
        standard.Buy_limit = 1;
        Assert.Same(standard, ChestOfferRules.ChooseOffer(1));
        special.Chest_close_date = "2000-01-01";
        // Position 7 gives null, so callers have to cope with a position that offers nothing.
        Assert.Null(ChestOfferRules.ChooseOffer(7));

        Assert.Equal(ExtractType.PURCHASE, ChestOfferRules.KindOf(standard, out var buyType, out var price));
        // For a purchase the out values give the currency's item id, 102, and the price, 60.
        Assert.Equal((102f, 60f), (buyType, price));
        Assert.Equal(ExtractType.FREE, ChestOfferRules.KindOf(GameRig.ChestRow(13), out _, out _));
    }
}
