using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows.Idle;

/// <summary>What one roll of an idle post gives of an item, read from the post's chest group in the loaded tables.</summary>
internal static class IdleRolls
{
    /// <summary>
    /// The least and most of <paramref name="itemId"/> one roll of post <paramref name="idleKey"/> gives. The
    /// bounds of a test's rolls hold only while every roll gives the item: a draw bucket (Chest_order) that
    /// holds it beside other prizes fails here, saying so.
    /// </summary>
    public static (int Min, int Max) Of(int idleKey, int itemId)
    {
        var group = Config.idle.GetData(idleKey)!.Chest_group;
        var buckets = EquipmentExtractCtrl.ToBuckets(Config.chest.GetData(group)).OfType<List<T_chest>>().Where(b => b.Any(r => r.Item_id == itemId)).ToList();
        var mixed = buckets.FirstOrDefault(b => b.Any(r => r.Item_id != itemId));
        Assert.True(buckets.Count > 0 && mixed == null,
            $"T_chest group {group} (T_idle {idleKey}'s) no longer gives item {itemId} in every roll; the bounds of these rolls assume it: give the test a chest group of its own");
        return (buckets.Sum(b => b.Min(r => r.Item_num.Length == 0 ? 1 : r.Item_num.Min())), buckets.Sum(b => b.Max(r => r.Item_num.Length == 0 ? 1 : r.Item_num.Max())));
    }

    /// <summary>The gold (item 101) of one roll of the mine (post 1).</summary>
    public static (int Min, int Max) MineGold => Of(1, 101);
}
