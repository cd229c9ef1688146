using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// Raising one owned item by one level, paying what its current level's upgrade row asks.
/// Everything is checked before anything is paid, and the materials are taken before the gold,
/// so a refused step never leaves the player poorer. A material named twice in a row counts as
/// the sum of its entries; entries of no id or of no count ask for nothing, and a negative gold
/// cost refuses the step.
/// </summary>
public static class EquipUpgrade
{
    /// <summary>The current level's costs as the player would pay them: gold and the summed materials; any other result says why not.</summary>
    public static UpgradeResult Price(EquipInfo? item, out int gold, out List<GoodsBaseInfo> materials)
    {
        gold = 0;
        materials = new List<GoodsBaseInfo>();
        if (item?.equipBaseInfo == null || item.BasicConfig == null || item.isMaxLevel) return UpgradeResult.NotAffordable;
        var row = item.UpgradeConfig;
        if (row == null)
        {
            Loger.Error("====equipment " + item.itemId + " has no upgrade row for level " + item.level + "====");
            return UpgradeResult.CostRowBroken;
        }
        var ids = row.Equipment_upgrade_cost_id;
        var nums = row.Equipment_upgrade_cost_num;
        if (ids.Length != nums.Length)
        {
            Loger.Error("need道具id!= need道具num");
            return UpgradeResult.CostRowBroken;
        }

        var materialNeed = new List<GoodsBaseInfo>();
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            if (id <= 0) continue;
            var count = nums[i];
            switch (Config.Item.GetData(id)?.ItemType)
            {
                case T_Item.ITEMTYPE.MATERIAL:
                    if (count <= 0) continue;
                    var entry = materialNeed.Find(m => m.itemId == id);
                    if (entry == null) materialNeed.Add(new GoodsBaseInfo(id, count));
                    else entry.count += count;
                    break;
                case T_Item.ITEMTYPE.GOLD:
                    // Paying a negative amount of gold would raise it.
                    if (!PriceCheck.Payable(count, "the upgrade of equipment " + item.itemId + " at level " + item.level + " (item " + id + ")"))
                        return UpgradeResult.CostRowBroken;
                    // Each gold entry must be held; the last one is what is paid.
                    if (UIUtil.GetGoodsCountByItemId(id) < count) return UpgradeResult.NotAffordable;
                    gold = count;
                    break;
                default:
                    // Other kinds (diamonds) are only required to be held, never taken.
                    if (UIUtil.GetGoodsCountByItemId(id) < count) return UpgradeResult.NotAffordable;
                    break;
            }
        }
        foreach (var need in materialNeed)
            if (UIUtil.GetGoodsCountByItemId(need.itemId) < need.count) return UpgradeResult.NotAffordable;
        materials = materialNeed;
        return UpgradeResult.Upgraded;
    }

    /// <summary>Whether a press would upgrade the item now.</summary>
    public static bool CanUpgrade(EquipInfo? item) => Price(item, out _, out _) == UpgradeResult.Upgraded;

    /// <summary>
    /// Pays and raises the item by one level: materials (announced), then gold (announced), then
    /// the level, announced and stored. A refusal changes nothing.
    /// </summary>
    public static UpgradeResult Upgrade(EquipInfo? item)
    {
        var priced = Price(item, out var gold, out var materials);
        if (priced != UpgradeResult.Upgraded) return priced;
        if (materials.Count > 0 && !PlayerSaveData.SubGoodsInfo(materials)) return UpgradeResult.MaterialsRefused;
        PlayerSaveData.SubGolds(gold);
        item!.level += 1;
        PlayerSaveData.UpdateEquipInfoEvents();
        PlayerSaveData.SaveEqupInfo();
        return UpgradeResult.Upgraded;
    }
}
