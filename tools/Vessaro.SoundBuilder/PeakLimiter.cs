namespace Vessaro.SoundBuilder;

/// <summary>A look-ahead peak limiter: the gain dips smoothly (over a few milliseconds) just before a sample
/// that would pass the ceiling and recovers over 50 ms, so a loud transient is held down without a click.</summary>
public static class PeakLimiter
{
    const double LookSeconds = 0.004, ReleaseSeconds = 0.05;

    public static void Apply(float[] buf, double ceiling, int rate = Synth.Rate)
    {
        var need = new double[buf.Length];
        bool any = false;
        for (int i = 0; i < buf.Length; i++)
        {
            double a = Math.Abs(buf[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
            any |= a > ceiling;
        }
        if (!any) return;
        int look = Math.Max(2, (int)(rate * LookSeconds)), half = look / 2;
        // The least gain needed within the look window around each sample; any average of these over half the
        // window still stays at or under the gain each covered sample needs.
        var low = SlidingMin(need, look);
        var gain = new double[buf.Length];
        double sum = 0;
        for (int i = -half; i < buf.Length + half; i++)
        {
            if (i + half < buf.Length) sum += low[i + half];
            if (i - half - 1 >= 0) sum -= low[i - half - 1];
            if (i < 0 || i >= buf.Length) continue;
            int n = Math.Min(buf.Length - 1, i + half) - Math.Max(0, i - half) + 1;
            gain[i] = sum / n;
        }
        double rise = 1 - Math.Exp(-1 / (ReleaseSeconds * rate)), g = 1;
        for (int i = 0; i < buf.Length; i++)
        {
            g = Math.Min(gain[i], g + (1 - g) * rise);
            buf[i] = (float)(buf[i] * g);
            // float rounding may leave a hair over the ceiling
            if (Math.Abs(buf[i]) > ceiling) buf[i] = (float)(Math.Sign(buf[i]) * ceiling);
        }
    }

    static double[] SlidingMin(double[] v, int radius)
    {
        var result = new double[v.Length];
        var window = new LinkedList<int>();
        // a sample's window runs from radius before to radius after it
        for (int i = 0, next = 0; i < v.Length; i++)
        {
            for (; next < v.Length && next <= i + radius; next++)
            {
                while (window.Count > 0 && v[window.Last!.Value] >= v[next]) window.RemoveLast();
                window.AddLast(next);
            }
            while (window.First!.Value < i - radius) window.RemoveFirst();
            result[i] = v[window.First.Value];
        }
        return result;
    }
}
