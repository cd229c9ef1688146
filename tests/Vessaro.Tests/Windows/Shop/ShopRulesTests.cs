/*
 * Tests the shop's buying rules without a window, by calling ShopGoodsRules on goods rows taken
 * from the tables or built here. Each test builds a GameRig, puts the wallet, the clock or a row
 * into the state it needs, calls a rule and reads the outcome back through PlayerSaveData. For an
 * ordinary purchase PriceItem comes first, because Buy takes the item and price it gives. Video
 * offers work on a shared buy-times record instead, which TakeVideoReward changes and the
 * readiness and waiting-time rules read. The last test covers which row of an offer group is
 * shown.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows.Shop;

[Collection(WorldCollection.Name)]
public sealed class ShopRulesTests
{
    /// <summary>
    /// Equipment is compared by the number of pieces, so one piece swapped for another would not
    /// show. Callers subtract two snapshots, which keeps a case independent of what the profile
    /// starts with.
    /// </summary>
    private static (int gold, int diamonds, int stamina, int equipment) Wallet(GameRig rig) =>
        (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds(), rig.Profile.pow, PlayerSaveData.GetEquipInfoList().Count);

    /// <summary>
    /// The last four numbers are changes, not balances. With 20 diamonds offer 3002 gives +1000
    /// gold and -20 diamonds; with 19 nothing moves. Being short of diamonds yields NeedDiamonds,
    /// while being short of gold or potions yields Refused.
    /// </summary>
    public static TheoryData<string, int, int, int, ShopGoodsRules.BuyResult, int, int, int, int> Purchases => new()
    {
        // name, offer, gold held, diamonds held, result, gold / diamonds / stamina / equipment change
        { "gold for diamonds, exactly the price", 3002, 0, 20, ShopGoodsRules.BuyResult.Bought, 1000, -20, 0, 0 },
        { "gold for diamonds, one short", 3002, 0, 19, ShopGoodsRules.BuyResult.NeedDiamonds, 0, 0, 0, 0 },
        { "diamonds for gold", 2002, 6000, 0, ShopGoodsRules.BuyResult.Bought, -6000, 60, 0, 0 },
        { "diamonds for gold, one short", 2002, 5999, 0, ShopGoodsRules.BuyResult.Refused, 0, 0, 0, 0 },
        { "a chest for diamonds", 2003, 0, 300, ShopGoodsRules.BuyResult.Bought, 0, -300, 0, 1 },
        { "a chest for diamonds, one short", 2003, 0, 299, ShopGoodsRules.BuyResult.NeedDiamonds, 0, 0, 0, 0 },
        { "stamina for diamonds", 4002, 0, 30, ShopGoodsRules.BuyResult.Bought, 0, -30, 20, 0 },
        { "priced in potions, which nobody holds", 1002, 0, 0, ShopGoodsRules.BuyResult.Refused, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_pays_and_grants_in_one_write_or_changes_nothing(string name, int offer, int gold, int diamonds,
        ShopGoodsRules.BuyResult result, int goldChange, int diamondChange, int staminaChange, int equipmentChange)
    {
        using var rig = GameRig.ForProfile();
        rig.Store.SetInt(PlayerSaveData.GoldKey, gold);
        rig.Store.SetInt(PlayerSaveData.DiamondKey, diamonds);
        // Saved before the write count is read, so that setting up the balances is not counted as
        // a write of the purchase.
        rig.Store.Save();
        var before = Wallet(rig);
        var writes = rig.Store.WriteCount;
        var goods = GameRig.ShopRow(offer);
        var item = ShopGoodsRules.PriceItem(goods, out var price);
        // Empties the recorded events, so the check at the end sees what came after this point.
        rig.TakeEvents();

        var got = ShopGoodsRules.BuyResult.Refused;
        List<ShopGrant> granted = [];
        // Buy runs inside the rig's next frame, so its result and its grants leave the lambda
        // through the two locals above.
        FrameRunner.RunInNextFrame(rig, () => got = ShopGoodsRules.Buy(goods, item, price, out granted));

        Assert.True(result == got, name);
        var after = Wallet(rig);
        Assert.Equal((goldChange, diamondChange, staminaChange, equipmentChange),
            (after.gold - before.gold, after.diamonds - before.diamonds, after.stamina - before.stamina, after.equipment - before.equipment));
        // Payment and goods must reach the store together: one write for a purchase, none for a
        // refusal. With two writes, a stop between them could leave a price paid and nothing
        // received.
        Assert.Equal(result == ShopGoodsRules.BuyResult.Bought ? 1 : 0, rig.Store.WriteCount - writes);
        Assert.Equal(result == ShopGoodsRules.BuyResult.Bought ? goods.Goods_contain.Length : 0, granted.Count);
        // Currency purchases never use up a limit.
        Assert.Equal(goods.Buy_limit_parameter, PlayerSaveData.GetShopBuyTimes(goods).LastBuyNum);
        // The price is announced; what is bought is not (the purchase effects refresh the bars).
        Assert.DoesNotContain(EventMsg.UPDATE_STAMINA, rig.TakeEvents());
    }

    [Fact]
    public void A_chest_that_gives_nothing_is_refused_before_anything_is_paid()
    {
        using var rig = GameRig.ForProfile();
        // Without chest 302 in the table, offer 2003 has nothing to hand over.
        Config.chest.itemData.Remove(302);
        var goods = GameRig.ShopRow(2003);
        var item = ShopGoodsRules.PriceItem(goods, out var price);
        // 500 diamonds are more than the price of 300, so lack of money cannot be what causes the
        // refusal.
        rig.Store.SetInt(PlayerSaveData.DiamondKey, 500);
        Assert.Equal(ShopGoodsRules.BuyResult.Refused, ShopGoodsRules.Buy(goods, item, price, out _));
        Assert.Equal(500, PlayerSaveData.GetDiamonds());
        Assert.True(rig.Log.Has("gives nothing"));
    }

    [Fact]
    public void A_daily_video_offer_counts_down_between_uses_and_renews_at_the_utc_day_change()
    {
        // 20:00 UTC; the device lives ten hours east, so its own midnight is long past.
        using var rig = GameRig.ForProfile(new DateTime(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc), zoneHours: 10);
        var goods = GameRig.ShopRow(2001);   // 3 a day, 10 minutes apart, 10 diamonds each
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        Assert.True(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));

        var diamonds = PlayerSaveData.GetDiamonds();
        ShopGoodsRules.TakeVideoReward(goods, times, rig.Now);
        Assert.Equal(diamonds + 10, PlayerSaveData.GetDiamonds());
        // LastBuyNum holds the uses left, not the uses made: 3 before the first video, 2 after it.
        Assert.Equal(2, times.LastBuyNum);
        Assert.False(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));
        Assert.Equal("00:10:00", ShopGoodsRules.VideoWaitText(goods, times, rig.Now));
        rig.Advance(4 * 60);
        Assert.Equal("00:06:00", ShopGoodsRules.VideoWaitText(goods, times, rig.Now));
        rig.Advance(6 * 60);
        Assert.True(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));

        ShopGoodsRules.TakeVideoReward(goods, times, rig.Now);
        rig.Advance(10 * 60);
        // This is the third use, at 20:20 after those at 20:00 and 20:10, and it brings the
        // counter to 0.
        ShopGoodsRules.TakeVideoReward(goods, times, rig.Now);
        // Used up means that no use is left at present; sold out is for an offer that will not
        // renew. A daily row can therefore be the first without being the second.
        Assert.True(ShopGoodsRules.IsUsedUp(goods, times));
        Assert.False(ShopGoodsRules.IsSoldOut(goods, times));
        Assert.False(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));
        // 20:20 UTC: 3 h 40 min to the UTC midnight.
        Assert.Equal("03:40:00", ShopGoodsRules.VideoWaitText(goods, times, rig.Now));

        // The counter survives a restart and renews at the first look on the next UTC day.
        rig.Restart(new DateTime(2026, 3, 11, 0, 0, 5, DateTimeKind.Utc));
        // Fetched again after the restart, because the renewal shows in the record that
        // GetShopBuyTimes returns for the new day.
        times = PlayerSaveData.GetShopBuyTimes(goods);
        Assert.Equal(3, times.LastBuyNum);
        Assert.True(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));
    }

    [Fact]
    public void A_lifetime_video_offer_once_used_up_is_sold_out_for_good()
    {
        using var rig = GameRig.ForProfile();
        var goods = GameRig.ShopRow(2001);
        // A Buy_limit of 1 turns the daily row into a lifetime one, and the parameter below allows
        // a single use.
        goods.Buy_limit = 1;
        goods.Buy_limit_parameter = 1;
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        ShopGoodsRules.TakeVideoReward(goods, times, rig.Now);
        Assert.True(ShopGoodsRules.IsSoldOut(goods, times));
        // Three days cross several UTC midnights, so a daily counter would have renewed by now.
        rig.Restart(rig.Utc.UtcNow.AddDays(3));
        times = PlayerSaveData.GetShopBuyTimes(goods);
        Assert.True(ShopGoodsRules.IsSoldOut(goods, times));
        Assert.False(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));
    }

    [Fact]
    public void An_unlimited_video_offer_never_changes_its_counter_and_is_always_ready()
    {
        using var rig = GameRig.ForProfile();
        var goods = GameRig.ShopRow(2001);
        goods.Buy_limit = 0;
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        // Five rewards are more than the row's 3 uses, and no time passes between them, so both a
        // limit and a cool-down would show up here.
        for (var i = 0; i < 5; i++) ShopGoodsRules.TakeVideoReward(goods, times, rig.Now);
        Assert.Equal((3, 0), (times.LastBuyNum, times.LastBuyTime));
        Assert.True(ShopGoodsRules.IsVideoReady(goods, times, rig.Now));
    }

    /// <summary>
    /// The defaults give a row that may be shown: no chapter needed, a price in diamonds and open
    /// dates. A case then overrides just the field it is about. Prices and contents are written as
    /// item id, a bar and the amount.
    /// </summary>
    private static T_shopgoods Row(int id, int group, int priority, int chapter = -1, string cost = "102|10", string from = "0", string to = "0") =>
        new() { Goods_id = id, Goods_type = 2, ShopGroup = group, ShopPriority = priority, Unlock_chapter = chapter, Consume_cost = [cost], Goods_contain = ["101|1"], Unlock_day = from, Lock_day = to };

    /// <summary>
    /// Group 1 is the one asked for, with chapter 2 unlocked. The date cases rely on the rig's
    /// default clock lying between 1 and 20 March 2026. In the tie, rows 2 and 3 both have priority
    /// 1 and row 3 wins, so the order of rows matters.
    /// </summary>
    public static TheoryData<string, T_shopgoods[], int?> Choices => new()
    {
        { "the smallest priority wins, the later row a tie", [Row(1, 1, 2), Row(2, 1, 1), Row(3, 1, 1)], 3 },
        { "other groups are not looked at", [Row(1, 2, 0), Row(2, 1, 5)], 2 },
        { "a row for a later chapter waits", [Row(1, 1, 5), Row(2, 1, 1, chapter: 3)], 1 },
        { "a row for the unlocked chapter shows", [Row(1, 1, 5), Row(2, 1, 1, chapter: 2)], 2 },
        { "a row priced in potions never shows", [Row(1, 1, 5), Row(2, 1, 1, cost: "104|1")], 1 },
        { "a row outside its dates does not show", [Row(1, 1, 5), Row(2, 1, 1, from: "2026-04-01")], 1 },
        { "a row inside its dates shows", [Row(1, 1, 5), Row(2, 1, 1, from: "2026-03-01", to: "2026-03-20")], 2 },
        { "a group with no row left is hidden", [Row(1, 1, 1, chapter: 9)], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void An_offer_group_shows_the_best_row_it_may(string name, T_shopgoods[] rows, int? shown)
    {
        using var rig = GameRig.ForProfile();
        rig.Profile.unlockChapter = 2;
        // A hidden group gives a null row, which the null-conditional access turns into a null id
        // to match the expected null.
        Assert.True(shown == ShopGoodsRules.GetGoods(rows, 1)?.Goods_id, name);
    }
}
