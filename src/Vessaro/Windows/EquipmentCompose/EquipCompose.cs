using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The rules of composing three equal items into the next one: which items may be chosen, the
/// preview, the price, and the compose itself with the refund of the upgrades paid into the two
/// lower-level inputs (the highest level lives on in the result).
/// </summary>
public static class EquipCompose
{
    public const int SlotCount = 3;
    public const int MaxComposableRarity = ComposeRule.MaxComposableRarity;

    /// <summary>The item an input becomes, or null when it composes into nothing (<see cref="ComposeRule.Result"/>).</summary>
    public static T_equipmentBasic? NextRow(EquipInfo item) => item.equipBaseInfo == null ? null : ComposeRule.Result(item.BasicConfig);

    /// <summary>An owned, unworn item that composes into another.</summary>
    public static bool IsListed(EquipInfo? item) => item?.equipBaseInfo != null && item.isWear != 1 && NextRow(item) != null;

    /// <summary>The slots' inputs in slot order 1, 2, 3 (null for an empty slot).</summary>
    public static EquipInfo?[] Inputs(IReadOnlyDictionary<int, EquipInfo?> slots)
    {
        var inputs = new EquipInfo?[SlotCount];
        for (var i = 0; i < SlotCount; i++) inputs[i] = slots.TryGetValue(i + 1, out var item) ? item : null;
        return inputs;
    }

    /// <summary>The result as it would be made: the next id of the chosen one at the highest chosen level; null with nothing chosen.</summary>
    public static EquipInfo? Preview(IReadOnlyDictionary<int, EquipInfo?> slots)
    {
        EquipInfo? preview = null;
        foreach (var item in Inputs(slots))
        {
            if (item?.equipBaseInfo == null) continue;
            preview ??= new EquipInfo(new EquipBaseInfo(0, ComposeRule.Next(item.itemId)) { level = 1, isWear = 0, isNew = 1 });
            if (item.level > preview.level) preview.level = item.level;
        }
        return preview;
    }

    /// <summary>
    /// Composes the three chosen items. Checks come first and a refusal changes nothing; then the
    /// price on the row made is paid, the result added, the three inputs removed, and the upgrade costs
    /// of the two lower-level inputs given back (gold and materials; other cost kinds are not refunded).
    /// </summary>
    public static ComposeOutcome Compose(IReadOnlyDictionary<int, EquipInfo?> slots)
    {
        var preview = Preview(slots);
        if (preview == null) return new ComposeOutcome(ComposeResult.NothingSelected);
        // The preview stands for the chosen id; the rule decides whether that id composes at all.
        var resultRow = NextRow(Inputs(slots).First(i => i?.equipBaseInfo != null)!);
        if (resultRow == null) return new ComposeOutcome(ComposeResult.NotComposable);
        var price = ComposeRule.Price(resultRow);
        if (!PriceCheck.Payable(price, "composing equipment " + resultRow.Equipment_id)) return new ComposeOutcome(ComposeResult.PriceBroken);
        if (PlayerSaveData.GetGolds() < price) return new ComposeOutcome(ComposeResult.NotEnoughGold);
        var inputs = Inputs(slots);
        foreach (var item in inputs)
            if (item?.equipBaseInfo == null) return new ComposeOutcome(ComposeResult.SlotsMissing);

        var outcome = new ComposeOutcome(ComposeResult.Composed);
        PlayerSaveData.SubGolds(price);
        PlayerSaveData.AddOneEquipInfo(preview.itemId, preview.level);
        outcome.made = PlayerSaveData.GetEquipInfoList()[^1];
        var levels = new int[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            var item = inputs[i]!;
            outcome.attribute_groupId = item.BasicConfig?.Equipment_attribute_group ?? 0;
            levels[i] = item.level;
            foreach (var (id, _) in item.AttributeList) outcome.oldAttributeDC.Add(id);
            PlayerSaveData.SubEquipInfo(item);
        }
        Array.Sort(levels);
        outcome.resLevel[0] = levels[0];
        outcome.resLevel[1] = levels[1];

        var refundGoods = new List<GoodsBaseInfo>();
        foreach (var (itemId, total) in RefundTotals(outcome.attribute_groupId, outcome.resLevel))
        {
            var type = Config.Item.GetData(itemId)?.ItemType ?? T_Item.ITEMTYPE.NONE;
            if (type == T_Item.ITEMTYPE.GOLD && total < 0)
                // A refund never takes gold back, whatever an upgrade row says it cost.
                Loger.Error("====compose refund of " + total + " gold for group " + outcome.attribute_groupId + " is negative; not taken====");
            else if (type == T_Item.ITEMTYPE.GOLD)
            {
                PlayerSaveData.AddGolds(total);
                if (total > 0) outcome.granted.Add(new GoodsBaseInfo(itemId, total));
            }
            else if (type == T_Item.ITEMTYPE.MATERIAL && itemId >= 1 && total >= 1)
            {
                refundGoods.Add(new GoodsBaseInfo(itemId, total));
                outcome.granted.Add(new GoodsBaseInfo(itemId, total));
            }
        }
        if (refundGoods.Count > 0) PlayerSaveData.AddGoodsInfo(refundGoods);
        return outcome;
    }

    /// <summary>
    /// What upgrading from level 1 to each given level cost in <paramref name="group"/>: the costs of
    /// levels L - 1 down to 1, summed per item in the order the items first appear.
    /// </summary>
    public static List<(int itemId, int total)> RefundTotals(int group, IEnumerable<int> levels)
    {
        var totals = new List<(int itemId, int total)>();
        foreach (var level in levels)
            for (var g = level - 1; g >= 1; g--)
            {
                var rows = Config.equipmentUpgrade.GetData(group, g);
                if (rows == null || rows.Count == 0) continue;
                var row = rows[0];
                var n = Math.Min(row.Equipment_upgrade_cost_id.Length, row.Equipment_upgrade_cost_num.Length);
                for (var j = 0; j < n; j++)
                {
                    var id = row.Equipment_upgrade_cost_id[j];
                    var at = totals.FindIndex(t => t.itemId == id);
                    if (at < 0) totals.Add((id, row.Equipment_upgrade_cost_num[j]));
                    else totals[at] = (id, totals[at].total + row.Equipment_upgrade_cost_num[j]);
                }
            }
        return totals;
    }
}
