/*
 * Checks which prizes a chest group yields. Group writes test rows into the prize table, and the
 * controller then draws either one prize per bucket or, when given a count, that many from the
 * whole group. The random generator is shared, so tests that need repeatable results seed it just
 * before drawing. A rarity cap can be passed along with prepared buckets to hold back stronger
 * equipment.
 */
using Vessaro.Core;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class ChestDrawTests
{
    /// <summary>
    /// The order number is the prize's bucket, the weight counts against the other rows it is drawn
    /// with, and the amount lies from lo to hi, both included. Every row has equipment level 3,
    /// which the first test reads back from the drawn piece.
    /// </summary>
    private static T_chest Prize(int order, T_chest.CHEST_TYPE type, int itemId, int weight, int lo, int hi) =>
        new() { ChestGroup = 900, Chest_order = order, Chest_type = type, Item_id = itemId, Item_weight = weight, Item_num = [lo, hi], Equipment_level = 3 };

    /// <summary>
    /// This replaces the rows of group 900 in the static table, so it must run after the rig is set
    /// up and before the draw.
    /// </summary>
    private static void Group(params T_chest[] rows) => Vessaro.Tables.Config.chest.itemData[900] = rows.ToList();

    [Fact]
    public void A_bucketed_draw_gives_one_prize_per_filled_bucket_in_bucket_order()
    {
        using var rig = GameRig.ForProfile();
        MyUtil.SeedRandom(7);
        // Rows are listed as buckets 5, 1 and 2, but gains come back as 1, 2 and 5, and the unused
        // buckets 3 and 4 add nothing. One row per bucket and equal amount limits make the result
        // certain.
        Group(Prize(5, T_chest.CHEST_TYPE.ITEM, 201, 1, 4, 4), Prize(1, T_chest.CHEST_TYPE.ITEM, 101, 1, 2, 2),
            Prize(2, T_chest.CHEST_TYPE.EQUIP, 10102, 1, 1, 1));

        var gains = EquipmentExtractCtrl.Instance.GetExtractGainList(900);

        Assert.Equal([(101, 2), (10102, 1), (201, 4)], gains.Select(g => (g.ItemID, g.ItemNum)));
        Assert.All(gains, g => Assert.Equal(1, g.ItemRarity));
        Assert.Equal(3, gains[1].ItemLevel);
        Assert.Equal(T_chest.CHEST_TYPE.EQUIP, gains[1].ItemType);
    }

    [Fact]
    public void The_rarity_cap_keeps_equipment_above_it_out_and_a_bucket_with_nothing_left_gives_nothing()
    {
        using var rig = GameRig.ForProfile();
        MyUtil.SeedRandom(11);
        var ctrl = EquipmentExtractCtrl.Instance;
        // Bucket 1: a rarity-4 and a rarity-2 piece; bucket 2: only a rarity-5 piece; bucket 3: gold.
        Group(Prize(1, T_chest.CHEST_TYPE.EQUIP, 10104, 90, 1, 1), Prize(1, T_chest.CHEST_TYPE.EQUIP, 10102, 10, 1, 1),
            Prize(2, T_chest.CHEST_TYPE.EQUIP, 10105, 5, 1, 1), Prize(3, T_chest.CHEST_TYPE.ITEM, 101, 1, 1, 3));
        var rows = Vessaro.Tables.Config.chest.GetData(900)!;
        var buckets = EquipmentExtractCtrl.ToBuckets(rows);

        var capped = Enumerable.Range(0, 300).Select(_ => ctrl.GetExtractGainItemList(buckets, rows, 3)).ToList();
        // With a cap of 3, bucket 1 can only give 10102, although 10104 outweighs it 90 to 10 and
        // would otherwise win about nine draws in ten. Bucket 2 has only a rarity-5 piece and
        // gives nothing, so gold follows directly.
        Assert.All(capped, gains => Assert.Equal([10102, 101], gains.Select(g => g.ItemID)));
        // Over 300 draws every amount from 1 to 3 turns up, which shows that both limits can be
        // reached.
        Assert.Equal([1, 2, 3], capped.Select(g => g[1].ItemNum).Distinct().Order());
        // A bucket emptied by the cap also logs an error, so this test expects an entry where
        // others want a clean log.
        Assert.Contains(rig.Log.Errors, e => e.Contains("===所有权重都是0==="));

        // Without a cap (the run result, the shop, the idle rewards) every prize can come.
        var open = Enumerable.Range(0, 300).SelectMany(_ => ctrl.GetExtractGainList(900)).Select(g => g.ItemID).ToHashSet();
        Assert.Superset(new HashSet<int> { 10104, 10102, 10105, 101 }, open);
        Assert.Contains(10104, open);
        Assert.Contains(10105, open);
    }

    [Fact]
    public void A_flat_draw_gives_the_asked_count_from_the_whole_group_and_a_seed_repeats_it()
    {
        using var rig = GameRig.ForProfile();
        Group(Prize(1, T_chest.CHEST_TYPE.ITEM, 201, 1, 2, 2), Prize(4, T_chest.CHEST_TYPE.ITEM, 202, 1, 1, 3));
        var ctrl = EquipmentExtractCtrl.Instance;

        MyUtil.SeedRandom(3);
        // Twelve prizes from a group of two rows means rows can be drawn repeatedly and their
        // order numbers do not limit the count.
        var first = ctrl.GetExtractGainList(900, 12).Select(g => (g.ItemID, g.ItemNum)).ToList();
        // Seeding again with the same number restarts the sequence, so both the prizes and their
        // amounts must match the first draw.
        MyUtil.SeedRandom(3);
        var again = ctrl.GetExtractGainList(900, 12).Select(g => (g.ItemID, g.ItemNum)).ToList();

        Assert.Equal(12, first.Count);
        Assert.Equal(first, again);
        Assert.All(first.Where(g => g.ItemID == 201), g => Assert.Equal(2, g.ItemNum));
        Assert.Contains(first, g => g.ItemID == 202);
        // An unknown group gives an empty list in both forms of the draw, not null or an
        // exception.
        Assert.Empty(ctrl.GetExtractGainList(12345, 3));
        Assert.Empty(ctrl.GetExtractGainList(12345));
    }
}
