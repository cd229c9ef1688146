/*
 * Checks what one upgrade of a piece costs and what it changes. Bow rewrites the cost row of the
 * default bow's first level, the test sets the gold, diamonds and whetstones held, and
 * EquipUpgrade.Upgrade then reads both. A refused upgrade must leave money, materials and level as
 * they were. A paid one is also checked for the order of its events and its number of writes.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class EquipUpgradeTests
{
    private const int Gold = 101, Whetstone = 201, Scroll = 202, Diamond = 102;

    /// <summary>The default bow (attribute group 101) at level 1, whose upgrade row is rewritten per case.</summary>
    private static EquipInfo Bow(int[] ids, int[] nums)
    {
        // Changes the loaded table row in place, so it must run after the rig has loaded the
        // tables and before the upgrade.
        var row = Vessaro.Tables.Config.equipmentUpgrade.GetData(101, 1)![0];
        row.Equipment_upgrade_cost_id = ids;
        row.Equipment_upgrade_cost_num = nums;
        return PlayerSaveData.GetEquipInfoList()[0];
    }

    /// <summary>
    /// Repeated materials add up: whetstones 1 and 2 take 3 of 4 and leave 1. Repeated gold does
    /// not: with entries of 100 and 50, 100 must be held but only 50 is paid, leaving 50.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int, int, UpgradeResult, int, int> Costs => new()
    {
        // case, cost ids, cost counts, gold held, whetstones held, diamonds held, result, gold after, whetstones after
        { "gold and one material, both held", [Gold, Whetstone], [100, 1], 100, 1, 0, UpgradeResult.Upgraded, 0, 0 },
        { "gold short", [Gold, Whetstone], [100, 1], 99, 1, 0, UpgradeResult.NotAffordable, 99, 1 },
        { "material short: the gold is not paid", [Gold, Whetstone], [100, 2], 500, 1, 0, UpgradeResult.NotAffordable, 500, 1 },
        { "a material named twice counts as the sum", [Whetstone, Whetstone], [1, 1], 0, 1, 0, UpgradeResult.NotAffordable, 0, 1 },
        { "a material named twice takes the sum", [Whetstone, Gold, Whetstone], [1, 10, 2], 10, 4, 0, UpgradeResult.Upgraded, 0, 1 },
        { "two gold entries: each must be held, the last is paid", [Gold, Gold], [100, 50], 100, 0, 0, UpgradeResult.Upgraded, 50, 0 },
        { "two gold entries: the larger one short", [Gold, Gold], [100, 50], 99, 0, 0, UpgradeResult.NotAffordable, 99, 0 },
        { "entries of no id or no count ask for nothing", [0, Whetstone, Scroll], [5, 0, -3], 0, 0, 0, UpgradeResult.Upgraded, 0, 0 },
        { "diamonds are required but not taken", [Diamond], [30], 0, 0, 30, UpgradeResult.Upgraded, 0, 0 },
        { "unequal cost columns", [Gold, Whetstone], [100], 500, 5, 0, UpgradeResult.CostRowBroken, 500, 5 },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void An_upgrade_pays_the_level_row_all_or_nothing(string @case, int[] ids, int[] nums, int gold, int stones, int diamonds,
        UpgradeResult expected, int goldAfter, int stonesAfter)
    {
        using var rig = GameRig.ForProfile();
        var bow = Bow(ids, nums);
        // Taking off the difference between the gold held and the gold wanted leaves exactly the
        // case's amount; the diamonds are set the same way.
        PlayerSaveData.SubGolds(PlayerSaveData.GetGolds() - gold);
        PlayerSaveData.SubDiamonds(PlayerSaveData.GetDiamonds() - diamonds);
        if (stones > 0) PlayerSaveData.AddGoodsInfo(Whetstone, stones);

        var result = EquipUpgrade.Upgrade(bow);

        // Compared by hand so that a failure prints the name of the case.
        Assert.True(expected == result, @case);
        Assert.Equal(goldAfter, PlayerSaveData.GetGolds());
        // Holds for all cases, including the one where 30 diamonds are asked for and the upgrade
        // succeeds.
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.Equal(stonesAfter, UIUtil.GetGoodsCountByItemId(Whetstone));
        Assert.Equal(expected == UpgradeResult.Upgraded ? 2 : 1, bow.level);
        if (expected == UpgradeResult.CostRowBroken) Assert.Contains(rig.Log.Errors, e => e.Contains("need道具id!= need道具num"));
    }

    [Fact]
    public void A_paid_upgrade_takes_the_materials_then_the_gold_then_stores_the_level()
    {
        using var rig = GameRig.ForProfile();
        var bow = Bow([Gold, Whetstone], [100, 1]);
        PlayerSaveData.AddGoodsInfo(Whetstone, 1);
        // Drops the events raised by the setup, so the next take holds just those of the upgrade.
        rig.TakeEvents();
        var writes = rig.Store.WriteCount;

        Assert.Equal(UpgradeResult.Upgraded, EquipUpgrade.Upgrade(bow));

        Assert.Equal([EventMsg.UPDAT_EGOODSNFO, EventMsg.UPDATE_GOLDS, EventMsg.UPDATE_EQUIPINFO], rig.TakeEvents());
        // One write for each of the three changes: materials, gold and level.
        Assert.Equal(writes + 3, rig.Store.WriteCount);
        // A material used up leaves the stored list altogether; no entry with a count of 0
        // remains.
        Assert.Equal("[]", rig.Text("GoodsInfo"));
        Assert.Contains("\"uid\":1001,\"itemId\":10101,\"level\":2", rig.Text("EquipInfo"));
    }

    [Fact]
    public void An_item_at_its_level_limit_is_not_upgraded()
    {
        using var rig = GameRig.ForProfile();
        var bow = PlayerSaveData.GetEquipInfoList()[0];
        bow.level = bow.BasicConfig!.Equipment_levellimit;
        var gold = PlayerSaveData.GetGolds();

        Assert.False(EquipUpgrade.CanUpgrade(bow));
        // The level limit has no result of its own: it is reported as NotAffordable, so callers
        // cannot tell it from missing gold by the result.
        Assert.Equal(UpgradeResult.NotAffordable, EquipUpgrade.Upgrade(bow));
        Assert.Equal(gold, PlayerSaveData.GetGolds());
        Assert.Equal(5, bow.level);
    }
}
