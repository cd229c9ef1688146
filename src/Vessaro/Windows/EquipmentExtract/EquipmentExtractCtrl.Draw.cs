using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Windows;

public sealed partial class EquipmentExtractCtrl
{
    /// <summary>Buckets a chest group holds: a prize row belongs to bucket <c>Chest_order</c> - 1.</summary>
    public const int BucketCount = 10;

    /// <summary>
    /// Splits a group's prize rows into the ten buckets, keeping file order inside each; a bucket's
    /// list exists only once a row arrives. A row outside 1 to 10 has no bucket and is logged.
    /// </summary>
    public static List<T_chest>?[] ToBuckets(List<T_chest>? listchest)
    {
        var buckets = new List<T_chest>?[BucketCount];
        if (listchest == null) return buckets;
        foreach (var row in listchest)
        {
            if (row == null) continue;
            var i = row.Chest_order - 1;
            if (i < 0 || i >= BucketCount)
            {
                Loger.Error("====chest prize " + row.Chest_id + " of group " + row.ChestGroup + " has order " + row.Chest_order + "; it is never drawn====");
                continue;
            }
            (buckets[i] ??= new List<T_chest>()).Add(row);
        }
        return buckets;
    }

    /// <summary>
    /// One prize from <paramref name="listchest"/>, weighted by <c>Item_weight</c>; with a rarity cap
    /// (<paramref name="maxWeight"/> not 0) equipment above the cap weighs nothing. When nothing has
    /// weight the pick gives no prize at all, so a cap is never broken by falling back to a first row.
    /// Drawn from the shared random source, so a seeded run repeats its prizes.
    /// </summary>
    public ExtractGainItem? GetExtractGainItem(List<T_chest>? listchest, int maxWeight)
    {
        if (listchest == null || listchest.Count == 0) return null;
        var weights = new int[listchest.Count];
        long total = 0;
        for (var i = 0; i < listchest.Count; i++)
        {
            weights[i] = WeightOf(listchest[i], maxWeight);
            total += weights[i];
        }
        if (total == 0)
        {
            Loger.Error("===所有权重都是0===");
            return null;
        }

        var random = MyUtil.Shared;
        var roll = random.NextInt64(total);
        var index = 0;
        while (roll >= weights[index])
        {
            roll -= weights[index];
            index++;
        }

        var prize = listchest[index];
        var count = RollCount(prize.Item_num, random);
        return new ExtractGainItem(prize.Chest_type, prize.Item_id, count, 1, prize.Equipment_level);
    }

    /// <summary>Whether a bucketed draw of <paramref name="buckets"/> under the cap <paramref name="maxWeight"/> gives at least one prize.</summary>
    public static bool CanGivePrize(List<T_chest>?[]? buckets, int maxWeight)
    {
        if (buckets == null) return false;
        foreach (var bucket in buckets)
            if (bucket != null && bucket.Exists(row => WeightOf(row, maxWeight) > 0)) return true;
        return false;
    }

    private static int WeightOf(T_chest? row, int maxWeight) => row == null || IsAboveCap(row, maxWeight) ? 0 : Math.Max(0, row.Item_weight);

    private static bool IsAboveCap(T_chest row, int maxWeight)
    {
        if (maxWeight == 0 || row.Chest_type != T_chest.CHEST_TYPE.EQUIP) return false;
        var basic = Config.equipmentBasic.GetData(row.Item_id);
        return basic != null && basic.Equipment_rarity > maxWeight;
    }

    // Both ends included; a one-number cell means exactly that many, an empty one one.
    private static (int lo, int hi) CountRange(int[] range)
    {
        if (range.Length == 0) return (1, 1);
        var lo = range[0];
        var hi = range.Length > 1 ? range[1] : lo;
        return hi < lo ? (hi, lo) : (lo, hi);
    }

    private static int RollCount(int[] range, Random random)
    {
        var (lo, hi) = CountRange(range);
        return hi == int.MaxValue ? (int)random.NextInt64(lo, (long)hi + 1) : random.Next(lo, hi + 1);
    }

    /// <summary>
    /// What one uncapped draw of a group (<see cref="GetExtractGainList(int)"/>) gives on average, all its
    /// prizes' counts together: each bucket's mean count, its rows weighted as the draw weighs them, summed.
    /// </summary>
    public static double MeanCount(List<T_chest>? rows)
    {
        double mean = 0;
        foreach (var bucket in ToBuckets(rows))
        {
            if (bucket == null) continue;
            double weighted = 0;
            long total = 0;
            foreach (var row in bucket)
            {
                var weight = WeightOf(row, 0);
                var (lo, hi) = CountRange(row.Item_num);
                weighted += weight * ((double)lo + hi) / 2;
                total += weight;
            }
            if (total > 0) mean += weighted / total;
        }
        return mean;
    }

    /// <summary>One prize from every non-empty bucket, buckets 1 to 10 in order; a bucket that can give nothing is skipped.</summary>
    public List<ExtractGainItem> GetExtractGainItemList(List<T_chest>?[]? OrderListChest, List<T_chest>? listchest, int maxWeight)
    {
        var gains = new List<ExtractGainItem>();
        if (OrderListChest == null) return gains;
        foreach (var bucket in OrderListChest)
        {
            if (bucket == null || bucket.Count == 0) continue;
            var gain = GetExtractGainItem(bucket, maxWeight);
            if (gain != null) gains.Add(gain);
        }
        return gains;
    }

    /// <summary><paramref name="count"/> independent prizes over the whole group, without buckets or cap (the shop's chests).</summary>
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

    /// <summary>One prize per bucket of the group, without cap (the idle rewards and the run's chest).</summary>
    public List<ExtractGainItem> GetExtractGainList(int boxGoup)
    {
        var rows = Config.chest.GetData(boxGoup);
        return rows == null ? new List<ExtractGainItem>() : GetExtractGainItemList(ToBuckets(rows), rows, 0);
    }
}
