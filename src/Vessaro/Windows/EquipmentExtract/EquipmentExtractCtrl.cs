namespace Vessaro;

/// <summary>
/// The chest window's controller and the game's one prize routine: bucketed draws for chests and idle
/// rolls, flat draws for the shop's chest goods.
/// </summary>
public sealed class EquipmentExtractCtrl : Singleton<EquipmentExtractCtrl>
{
    public const int BucketCount = 10;

    /// <summary>One weighted pick over <paramref name="listchest"/>; equipment above <paramref name="maxWeight"/> (0: no cap) weighs nothing. Null when nothing can be drawn.</summary>
    public ExtractGainItem? GetExtractGainItem(List<T_chest>? listchest, int maxWeight)
    {
        if (listchest == null || listchest.Count == 0) return null;
        var weights = new int[listchest.Count];
        var total = 0L;
        for (var i = 0; i < listchest.Count; i++)
        {
            var row = listchest[i];
            weights[i] = maxWeight != 0 && row.Chest_type == T_chest.CHEST_TYPE.EQUIP && Rarity(row.Item_id) > maxWeight ? 0 : Math.Max(0, row.Item_weight);
            total += weights[i];
        }
        // Every prize weighing nothing (all above the cap, say) gives nothing rather than the first row.
        if (total == 0)
        {
            Loger.Error("===所有权重都是0=== chest group " + listchest[0].ChestGroup + " gives nothing from this bucket");
            return null;
        }
        var picked = listchest[MyUtil.GetWeight(weights, -1)];
        var low = picked.Item_num.Length > 0 ? picked.Item_num[0] : 1;
        var high = picked.Item_num.Length > 1 ? picked.Item_num[1] : low;
        var count = MyUtil.RandomFunction(1, low, high)[0];
        return new ExtractGainItem(picked.Chest_type, picked.Item_id, count, 1, picked.Equipment_level);
    }

    /// <summary>One gain from each non-empty bucket, buckets 1 to 10 in order.</summary>
    public List<ExtractGainItem> GetExtractGainItemList(List<T_chest>?[] OrderListChest, List<T_chest>? listchest, int maxWeight)
    {
        var gains = new List<ExtractGainItem>();
        foreach (var bucket in OrderListChest)
        {
            if (bucket == null || bucket.Count == 0) continue;
            var gain = GetExtractGainItem(bucket, maxWeight);
            if (gain != null) gains.Add(gain);
        }
        return gains;
    }

    /// <summary><paramref name="count"/> independent gains from the whole group, without cap (the shop's chest goods).</summary>
    public List<ExtractGainItem> GetExtractGainList(int boxGoup, int count)
    {
        var gains = new List<ExtractGainItem>();
        var rows = Config.chest.GetData(boxGoup);
        if (rows == null) return gains;
        for (var i = 0; i < count; i++)
        {
            var gain = GetExtractGainItem(rows, 0);
            if (gain != null) gains.Add(gain);
        }
        return gains;
    }

    /// <summary>One gain per bucket of the group, without cap (idle rolls, result-only chests).</summary>
    public List<ExtractGainItem> GetExtractGainList(int boxGoup)
    {
        var rows = Config.chest.GetData(boxGoup);
        if (rows == null) return new List<ExtractGainItem>();
        return GetExtractGainItemList(Buckets(rows), rows, 0);
    }

    /// <summary>The group's rows by <c>Chest_order</c> 1 to 10, in file order within each bucket.</summary>
    public static List<T_chest>?[] Buckets(List<T_chest> rows)
    {
        var buckets = new List<T_chest>?[BucketCount];
        foreach (var row in rows)
        {
            var b = row.Chest_order - 1;
            if (b < 0 || b >= BucketCount) continue;
            (buckets[b] ??= new List<T_chest>()).Add(row);
        }
        return buckets;
    }

    private static int Rarity(int equipmentId) => Config.equipmentBasic.GetData(equipmentId)?.Equipment_rarity ?? 0;
}
