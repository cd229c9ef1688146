namespace Vessaro.SoundBuilder;

/// <summary>The one loudness measure of the mix: the RMS over the active part of a sound. The sound is cut into
/// 20 ms blocks and only the blocks within 20 dB of the loudest block count, so silence, a quiet tail or the
/// gap between two beeps does not make a short sound read quieter than it is heard.</summary>
public static class Loudness
{
    public const double BlockSeconds = 0.02;
    public const double GateDb = 20;

    public static SoundLevel Measure(ReadOnlySpan<float> samples, int rate = Synth.Rate)
    {
        int block = Math.Max(1, (int)(rate * BlockSeconds));
        int blocks = (samples.Length + block - 1) / block;
        var power = new double[blocks];
        double loudest = 0, peak = 0;
        for (int b = 0; b < blocks; b++)
        {
            var part = samples.Slice(b * block, Math.Min(block, samples.Length - b * block));
            double sum = 0;
            foreach (float v in part) { sum += (double)v * v; peak = Math.Max(peak, Math.Abs(v)); }
            power[b] = sum / part.Length;
            loudest = Math.Max(loudest, power[b]);
        }
        if (loudest <= 0) return new SoundLevel(double.NegativeInfinity, double.NegativeInfinity);
        double gate = loudest * Math.Pow(10, -GateDb / 10), active = 0;
        long count = 0;
        for (int b = 0; b < blocks; b++)
        {
            if (power[b] < gate) continue;
            int len = Math.Min(block, samples.Length - b * block);
            active += power[b] * len;
            count += len;
        }
        return new SoundLevel(Db(Math.Sqrt(active / count)), Db(peak));
    }

    /// <summary>Scales a sound to <paramref name="targetDb"/> of <see cref="Measure"/>, holding every sample under
    /// <paramref name="ceilingDb"/> with <see cref="PeakLimiter"/>; limiting lowers the RMS a little, so the gain is
    /// found again until the level settles. Returns the level reached.</summary>
    public static SoundLevel Match(float[] buf, double targetDb, double ceilingDb, int rate = Synth.Rate)
    {
        var level = Measure(buf, rate);
        if (double.IsNegativeInfinity(level.RmsDb)) return level;
        var dry = (float[])buf.Clone();
        double gainDb = targetDb - level.RmsDb;
        for (int pass = 0; pass < 12; pass++)
        {
            float k = (float)Math.Pow(10, gainDb / 20);
            for (int i = 0; i < buf.Length; i++) buf[i] = dry[i] * k;
            PeakLimiter.Apply(buf, Math.Pow(10, ceilingDb / 20), rate);
            level = Measure(buf, rate);
            double miss = targetDb - level.RmsDb;
            if (Math.Abs(miss) < 0.01) break;
            gainDb += miss;
        }
        return level;
    }

    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;
}
