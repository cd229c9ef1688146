namespace Vessaro.Autoplay;

/// <summary>
/// Frame times in buckets of ten microseconds, so hours of frames cost the same fixed memory (a list of
/// every frame would itself grow the heap the soak watches).
/// </summary>
public sealed class FrameTimes
{
    public const double BucketMs = 0.01;
    private readonly long[] buckets = new long[20000];

    public long Count { get; private set; }

    public void Add(double ms)
    {
        var i = (int)Math.Clamp(ms / BucketMs, 0, buckets.Length - 1);
        buckets[i]++;
        Count++;
    }

    public void Add(FrameTimes other)
    {
        for (var i = 0; i < buckets.Length; i++) buckets[i] += other.buckets[i];
        Count += other.Count;
    }

    /// <summary>The upper edge of the bucket holding the <paramref name="p"/> quantile, in milliseconds.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Ceiling(p * Count);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return Math.Round((i + 1) * BucketMs, 3);
        }
        return Math.Round(buckets.Length * BucketMs, 3);
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Count = 0;
    }
}
