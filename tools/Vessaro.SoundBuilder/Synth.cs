/*
 * Generates mono sound in float buffers and writes it as 16-bit WAV. Layer adds one voice to a
 * buffer, sample by sample: the pitch curve drives an oscillator or noise, an optional filter
 * shapes it and the envelope scales it. Because it adds, callers build a sound from many calls on
 * one buffer, then run Reverb and DcBlock over the whole and finish with WriteWav. Oscillator
 * phase and filter memory belong to a single voice, so voices do not disturb each other.
 */
using System.Text.Json.Nodes;

namespace Vessaro.SoundBuilder;

/// <summary>Oscillators, noise, envelopes and a state-variable filter: everything renders into float buffers.</summary>
public static class Synth
{
    /// <summary>
    /// Buffer sizes, pitch and the WAV header all derive from this. Reverb's delay lengths are
    /// counted in samples, so another rate would also change their time.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>Renders one voice described by a JSON layer: wave, freq (number, [from, to] sweep or [[t, f], ...] curve),
    /// env [attack, decay, sustain, release] in seconds, filter, vibrato, gain, duty.</summary>
    public static void Layer(float[] outBuf, int offset, double length, JsonObject l, double freqOverride = 0, double gainScale = 1, Random? rng = null)
    {
        rng ??= new Random(1234);
        string wave = (string?)l["wave"] ?? "sine";
        double gain = ((double?)l["gain"] ?? 0.5) * gainScale;
        double duty = (double?)l["duty"] ?? 0.5;
        int n = (int)(length * Rate);
        var env = Envelope(l["env"], length);
        Func<double, double> freq = FreqCurve(l["freq"], length, freqOverride);
        double vibRate = 0, vibDepth = 0;
        if (l["vibrato"] is JsonArray vib) { vibRate = (double)vib[0]!; vibDepth = (double)vib[1]!; }
        var filter = l["filter"] is JsonObject fo ? new Svf(fo, length) : null;
        double detune = (double?)l["detune"] ?? 0; // cents, adds a second oscillator for width
        double phase = 0, phase2 = 0, noiseHold = 0; int noiseCount = 0;
        double noiseRate = (double?)l["noiseRate"] ?? 0; // >0: sample-and-hold noise at this rate (crunchy)
        for (int i = 0; i < n && offset + i < outBuf.Length; i++)
        {
            if (offset + i < 0) continue;
            double t = i / (double)Rate;
            double f = freq(t);
            if (vibDepth > 0) f *= Math.Pow(2, vibDepth * Math.Sin(2 * Math.PI * vibRate * t) / 12);
            // Phase is accumulated instead of computed as f * t, so the wave stays continuous
            // while sweeps and vibrato move f. Dropping the whole part keeps it in the 0 to 1
            // range Osc expects.
            phase += f / Rate; phase -= Math.Floor(phase);
            double s;
            if (wave == "noise")
            {
                if (noiseRate > 0)
                {
                    if (noiseCount-- <= 0) { noiseHold = rng.NextDouble() * 2 - 1; noiseCount = (int)(Rate / noiseRate); }
                    s = noiseHold;
                }
                else s = rng.NextDouble() * 2 - 1;
            }
            else
            {
                s = Osc(wave, phase, duty);
                if (detune != 0)
                {
                    // 1200 cents are an octave: 10 cents above 440 Hz is about 442.5 Hz, a slow
                    // beat. Averaging the two keeps the level within that of one.
                    phase2 += f * Math.Pow(2, detune / 1200) / Rate; phase2 -= Math.Floor(phase2);
                    s = 0.5 * (s + Osc(wave, phase2, duty));
                }
            }
            if (filter != null) s = filter.Process(s, t);
            outBuf[offset + i] += (float)(s * env(t) * gain);
        }
    }

    /// <summary>
    /// ph runs from 0 up to 1. A pulse with duty 0.25 is 1.2 for a quarter of the cycle and -0.4
    /// for the rest, which averages zero; duty 0.5 equals the square. An unknown wave is silent.
    /// </summary>
    static double Osc(string wave, double ph, double duty) => wave switch
    {
        "sine" => Math.Sin(2 * Math.PI * ph),
        "square" => ph < 0.5 ? 0.8 : -0.8,
        "pulse" => (ph < duty ? 1.6 : 0) - 1.6 * duty, // zero mean whatever the duty
        "saw" => 2 * ph - 1,
        "triangle" => 1 - 4 * Math.Abs(ph - 0.5),
        _ => 0,
    };

    public static Func<double, double> Envelope(JsonNode? e, double length)
    {
        double a = 0.005, d = 0.05, s = 1, r = 0.05;
        if (e is JsonArray arr) { a = (double)arr[0]!; d = (double)arr[1]!; s = (double)arr[2]!; r = (double)arr[3]!; }
        // Release waits for attack and decay to finish: with the defaults, a length of 0.08 starts
        // it at 0.055, not 0.03.
        double relStart = Math.Max(length - r, a + d);
        return t =>
        {
            double v;
            if (t < a) v = t / a;
            else if (t < a + d) v = 1 - (1 - s) * ((t - a) / d);
            else v = s;
            if (t >= relStart) v *= Math.Max(0, 1 - (t - relStart) / Math.Max(r, 1e-4));
            // Averages v with its smoothstep. 0, 0.5 and 1 stay put, but other levels shift: a
            // sustain of 0.25 comes out near 0.2.
            return v * v * (3 - 2 * v) * 0.5 + v * 0.5; // soften the corners a little
        };
    }

    static Func<double, double> FreqCurve(JsonNode? f, double length, double over)
    {
        if (over > 0)
        {
            // The sweep [880, 440] on a 220 Hz note runs from 220 to 110. A keyed curve does not
            // match and falls to the constant note below.
            if (f is JsonArray sweep && sweep.Count == 2 && sweep[0] is JsonValue)
            {
                // a pitched instrument with a sweep keeps the sweep's ratio around the note
                double ratio = (double)sweep[1]! / (double)sweep[0]!;
                return t => over * Math.Pow(ratio, Math.Min(t / length, 1));
            }
            return _ => over;
        }
        switch (f)
        {
            case JsonValue v: { double c = (double)v; return _ => c; }
            // Has to stand before the two-element case, since a curve of two [t, f] pairs also has
            // Count 2.
            case JsonArray a when a.Count > 0 && a[0] is JsonArray:
            {
                var keys = a.Select(k => ((double)k![0]!, (double)k[1]!)).ToArray();
                return t =>
                {
                    if (t <= keys[0].Item1) return keys[0].Item2;
                    for (int i = 1; i < keys.Length; i++)
                        if (t <= keys[i].Item1)
                        {
                            // Interpolates by ratio, so equal times cover equal musical intervals:
                            // halfway from 200 to 800 Hz is 400. Frequencies must therefore be
                            // above zero.
                            double u = (t - keys[i - 1].Item1) / (keys[i].Item1 - keys[i - 1].Item1);
                            return keys[i - 1].Item2 * Math.Pow(keys[i].Item2 / keys[i - 1].Item2, u);
                        }
                    return keys[^1].Item2;
                };
            }
            case JsonArray a when a.Count == 2:
            {
                double f0 = (double)a[0]!, f1 = (double)a[1]!;
                return t => f0 * Math.Pow(f1 / f0, Math.Min(t / length, 1));
            }
            default: return _ => 440;
        }
    }

    /// <summary>Chamberlin state-variable filter with a cutoff that may sweep from one value to another.</summary>
    sealed class Svf
    {
        readonly string type; readonly double c0, c1, q, length;
        double low, band;
        public Svf(JsonObject o, double length)
        {
            type = (string?)o["type"] ?? "lowpass";
            if (o["cutoff"] is JsonArray a) { c0 = (double)a[0]!; c1 = (double)a[1]!; }
            else c0 = c1 = (double?)o["cutoff"] ?? 2000;
            q = (double?)o["q"] ?? 0.7;
            this.length = length;
        }
        /// <summary>
        /// Call once per sample in order, as low and band carry over. The update order matters: low
        /// uses the previous band, high the new low, band the new high. Capping the cutoff at Rate
        /// / 6 (7350 Hz) holds f to at most 1, because this filter form turns unstable at high
        /// cutoffs.
        /// </summary>
        public double Process(double x, double t)
        {
            double c = c0 * Math.Pow(c1 / c0, Math.Min(t / length, 1));
            double f = 2 * Math.Sin(Math.PI * Math.Min(c, Rate / 6.0) / Rate);
            double damp = 1 / q;
            low += f * band;
            double high = x - low - damp * band;
            band += f * high;
            return type switch { "highpass" => high, "bandpass" => band, _ => low };
        }
    }

    /// <summary>Small Schroeder reverb: four combs and two all-passes, mixed in.</summary>
    public static void Reverb(float[] buf, double mix, double room = 0.82, bool wrap = false)
    {
        if (mix <= 0) return;
        int[] combs = [1557, 1617, 1491, 1422];
        int[] alls = [225, 556];
        var wet = new float[buf.Length];
        int passes = wrap ? 2 : 1; // a loop runs twice so its tail feeds back into its start
        foreach (int len in combs)
        {
            var line = new float[len]; int idx = 0; float lp = 0;
            for (int p = 0; p < passes; p++)
                for (int i = 0; i < buf.Length; i++)
                {
                    float y = line[idx];
                    // Smoothing inside the feedback path makes high frequencies fade sooner than
                    // low ones. Its weights add up to 1, so room alone sets the decay and has to
                    // stay below 1.
                    lp = y * 0.8f + lp * 0.2f;
                    line[idx] = buf[i] + lp * (float)room;
                    idx = (idx + 1) % len;
                    // With wrap, the first pass only fills the delay line; the last one is heard.
                    // 0.25 averages the four combs.
                    if (p == passes - 1) wet[i] += y * 0.25f;
                }
        }
        foreach (int len in alls)
        {
            var line = new float[len]; int idx = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float y = line[idx];
                float x = wet[i];
                line[idx] = x + y * 0.5f;
                wet[i] = y - x * 0.5f;
                idx = (idx + 1) % len;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * (1 - mix * 0.5) + wet[i] * mix);
    }

    /// <summary>Removes any DC offset (one-pole high-pass near 20 Hz).</summary>
    public static void DcBlock(float[] buf)
    {
        // r is about 0.997. A constant input has no difference between samples, so the output
        // decays by r each step toward zero.
        double x1 = 0, y1 = 0, r = 1 - 2 * Math.PI * 20 / Rate;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + r * y1;
            x1 = buf[i]; y1 = y; buf[i] = (float)y;
        }
    }

    /// <summary>
    /// Mono 16-bit PCM behind a 44-byte header. The casts set the field widths, so changing a type
    /// would break the layout. 100 samples make 200 data bytes, a RIFF size of 236 and a file of
    /// 244.
    /// </summary>
    public static void WriteWav(string path, float[] buf)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = buf.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping comes before the cast because a value past 16 bits would not fit a short; full
        // scale becomes 32767 or -32767.
        foreach (var v in buf) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }
}
