using System.Globalization;
using Vessaro.Windows;

namespace Vessaro.Tables;

public static partial class ContentValidator
{
    /// <summary>
    /// What the player pays and is given must not be negative: a negative price or cost would pay the
    /// player for buying, and a negative count would take from them what an offer or prize claims to give.
    /// A prize of equipment gives no more than <see cref="MostPiecesAPrize"/> pieces.
    /// Each finding names the table, the row and the column.
    /// </summary>
    private static void CheckPricesAndCounts(List<string> e)
    {
        foreach (var list in Config.shopgoods.itemData.Values)
            foreach (var g in list)
            {
                var at = "T_shopgoods " + g.Goods_id;
                foreach (var cell in g.Consume_cost.Where(IsNegativePair)) e.Add($"{at}: Consume_cost \"{cell}\" has a negative price");
                foreach (var cell in g.Goods_contain.Where(IsNegativePair)) e.Add($"{at}: Goods_contain \"{cell}\" has a negative count");
                Negative(e, at, "Buy_limit_parameter", g.Buy_limit_parameter, "count");
            }
        foreach (var (key, list) in Config.equipmentUpgrade.itemData)
            foreach (var u in list)
                foreach (var n in u.Equipment_upgrade_cost_num) Negative(e, "T_equipmentUpgrade " + key, "Equipment_upgrade_cost_num", n, "cost");
        foreach (var q in Config.equipmentBasic.itemData.Values)
            Negative(e, "T_equipmentBasic " + q.Equipment_id, "Equipment_compose_cost", q.Equipment_compose_cost, "cost");
        foreach (var list in Config.equipmentExtract.itemData.Values)
            foreach (var x in list)
            {
                var at = "T_equipmentExtract " + x.Chest_id;
                if (IsNegativePair(x.Cost)) e.Add($"{at}: Cost \"{x.Cost}\" has a negative price");
                Negative(e, at, "Daily_limit_count", x.Daily_limit_count, "count");
            }
        foreach (var (group, list) in Config.chest.itemData)
            foreach (var c in list)
            {
                if (c.Item_num.Any(n => n < 0))
                    e.Add($"T_chest {c.Chest_id} (group {group}): Item_num {string.Join(";", c.Item_num)} has a negative count");
                if (c.Chest_type == T_chest.CHEST_TYPE.EQUIP && c.Item_num.Any(n => n > MostPiecesAPrize))
                    e.Add($"T_chest {c.Chest_id} (group {group}): Item_num {string.Join(";", c.Item_num)} gives more than {MostPiecesAPrize} pieces of equipment");
            }
        // The count is drawn between the two bounds; of two bounds of either sign the range could pass the integer range.
        foreach (var (key, list) in Config.eventMap.itemData)
            foreach (var r in list.Where(r => r.Event_reward_item_num.Any(n => n < 0)))
                e.Add($"T_eventMap {key}: Event_reward_item_num {string.Join(";", r.Event_reward_item_num)} has a negative count");
        foreach (var u in Config.idle_unlock.itemData.Values)
            Negative(e, "T_idle_unlock " + u.Idle_unlock_ID, "Idle_worker_limit", u.Idle_worker_limit, "count");
        foreach (var uid in new[] { ConfigIds.RevivePriceDiamonds, ConfigIds.IdleResetDiamonds })
            Negative(e, "T_config " + uid, "Value", Value(uid), "price");
    }

    /// <summary>
    /// Pieces of equipment one prize may give: each is made at once and kept as a record of the bag and the save,
    /// so a count from a table copy is held here (the shipped prizes give 1).
    /// </summary>
    public const int MostPiecesAPrize = 1_000;

    /// <summary>
    /// An idle post shows what one worker earns an hour (<c>Data_prefix</c>, in hundredths): it must be the
    /// mean of what the post's chest group pays a worker in an hour, a roll every <c>T_config</c>
    /// <see cref="ConfigIds.IdleMinutesPerRoll"/> minutes, to the hundredth. Without a roll length nothing is
    /// paid, which the accrual reports itself.
    /// </summary>
    private static void CheckIdleYields(List<string> e)
    {
        var perRoll = Value(ConfigIds.IdleMinutesPerRoll);
        if (perRoll <= 0) return;
        foreach (var post in Config.idle.itemData.Values)
        {
            if (!Config.chest.itemData.TryGetValue(post.Chest_group, out var rows)) continue;
            var paid = EquipmentExtractCtrl.MeanCount(rows) * 60 / perRoll;
            var hundredths = Math.Round(paid * 100, MidpointRounding.AwayFromZero);
            if (post.Data_prefix == hundredths) continue;
            var shown = (post.Data_prefix / 100m).ToString(CultureInfo.InvariantCulture);
            e.Add($"T_idle {post.Idle_key}: Data_prefix {post.Data_prefix} shows {shown} {post.Data_suffix} a worker, but T_chest group "
                + $"{post.Chest_group} pays {(hundredths / 100).ToString(CultureInfo.InvariantCulture)} a worker and hour on average "
                + $"(a roll every {perRoll} minutes, T_config {ConfigIds.IdleMinutesPerRoll}); Data_prefix {hundredths.ToString(CultureInfo.InvariantCulture)} would show that");
        }
    }

    private static void Negative(List<string> e, string at, string column, int value, string what)
    {
        if (value < 0) e.Add($"{at}: {column} {value.ToString(CultureInfo.InvariantCulture)} is a negative {what}");
    }

    // The second number of an "id|amount" cell, read as the game reads it (a decimal number).
    private static bool IsNegativePair(string cell)
    {
        var parts = cell.Split('|');
        return parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount < 0;
    }
}
