/*
 * Draws a WAV file as a picture, one column per time step. Write reads the samples, and for each
 * column windows 2048 of them, runs Fft and colours 256 rows by loudness, then draws the waveform
 * of the same step in 80 rows beneath. Pixels gather in one RGB byte array, which WritePng
 * compresses and wraps in PNG chunks without an imaging library.
 */
using System.IO.Compression;
using System.Numerics;

namespace Vessaro.SoundBuilder;

/// <summary>A look at a sound: log-frequency spectrogram (50 Hz - 11 kHz) above its waveform, as a PNG.</summary>
public static class FrequencyPlot
{
    public static void Write(string wavPath, string pngPath)
    {
        var samples = ReadWav(wavPath);
        const int N = 2048, Rows = 256, WaveH = 80;
        // Keeps long sounds to about 1600 columns: 441000 samples give a hop of 275 and 1596
        // columns.
        int hop = Math.Max(256, samples.Length / 1600);
        int cols = Math.Max(1, (samples.Length - N) / hop);
        int h = Rows + WaveH;
        var img = new byte[cols * h * 3];
        var buf = new Complex[N];
        for (int c = 0; c < cols; c++)
        {
            for (int i = 0; i < N; i++)
            {
                // A Hann window fades both ends of the slice to zero, so the cut edges do not
                // smear energy over other frequencies.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1));
                buf[i] = new Complex(samples[c * hop + i] * w, 0);
            }
            Fft(buf);
            for (int r = 0; r < Rows; r++)
            {
                // Rows are spaced by ratio, each about 2.1% above the last, from 50 Hz at r = 0 to
                // 11000 Hz at r = 255.
                double f = 50 * Math.Pow(11000 / 50.0, r / (double)(Rows - 1));
                // Bin 0, the constant offset, is left out, and the top stays below half the rate.
                // The rate is Synth.Rate, since ReadWav takes none from the file.
                int bin = Math.Clamp((int)(f * N / Synth.Rate), 1, N / 2 - 1);
                // The 1e-9 keeps the logarithm finite on silence. Below, -90 dB maps to 0, -55 to
                // 0.5 and -20 to 1.
                double db = 20 * Math.Log10(buf[bin].Magnitude / N + 1e-9);
                double v = Math.Clamp((db + 90) / 70, 0, 1);
                int y = Rows - 1 - r;
                Put(img, cols, c, y, Heat(v));
            }
            // Starting both at 0 makes the bar reach the middle line even when the samples all lie
            // on one side of it.
            float lo = 0, hi = 0;
            for (int i = 0; i < hop && c * hop + i < samples.Length; i++) { lo = Math.Min(lo, samples[c * hop + i]); hi = Math.Max(hi, samples[c * hop + i]); }
            for (int y = 0; y < WaveH; y++)
            {
                double a = 1 - 2.0 * y / (WaveH - 1);
                bool on = a <= hi && a >= lo;
                Put(img, cols, c, Rows + y, on ? ((byte)120, (byte)220, (byte)200) : ((byte)18, (byte)20, (byte)28));
            }
        }
        WritePng(pngPath, cols, h, img);
    }

    /// <summary>
    /// Black at 0; blue rises first, red joins from 0.2 and green from 0.375, so loud parts turn
    /// yellow.
    /// </summary>
    static (byte, byte, byte) Heat(double v) =>
        ((byte)(255 * Math.Clamp(v * 2 - 0.4, 0, 1)), (byte)(255 * Math.Clamp(v * 1.6 - 0.6, 0, 1)), (byte)(255 * Math.Clamp(v < 0.5 ? v * 1.4 : 1.4 - v, 0, 1)));

    static void Put(byte[] img, int w, int x, int y, (byte r, byte g, byte b) c)
    {
        int o = (y * w + x) * 3; img[o] = c.r; img[o + 1] = c.g; img[o + 2] = c.b;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two. The result is not scaled, so
    /// Write divides by N.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // j is i with its bits reversed; for n = 8, 1 pairs with 4. Testing i < j swaps each
            // pair once, not back again.
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k]; var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v; a[i + k + len / 2] = u - v; w *= wl;
                }
            }
        }
    }

    /// <summary>
    /// Walks the chunks after the 12-byte RIFF header until "data", and gives an empty array if
    /// there is none. The bytes are taken as 16-bit samples of a single channel, scaled to -1 up to
    /// just under 1.
    /// </summary>
    static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "data")
            {
                int n = Math.Min(size, b.Length - pos - 8) / 2;
                var s = new float[n];
                for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt16(b, pos + 8 + i * 2) / 32768f;
                return s;
            }
            pos += 8 + size;
        }
        return [];
    }

    static void WritePng(string path, int w, int h, byte[] rgb)
    {
        using var ms = new MemoryStream();
        // The compressor must be closed before ms is read, as closing writes its last bytes. Each
        // row starts with a 0 byte, PNG's mark for an unfiltered row.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true))
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgb, y * w * 3, w * 3); }
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var hdr = new byte[13];
        BE(hdr, 0, w); BE(hdr, 4, h); hdr[8] = 8; hdr[9] = 2;
        Chunk(f, "IHDR", hdr); Chunk(f, "IDAT", ms.ToArray()); Chunk(f, "IEND", []);
    }

    static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    static uint Crc(byte[] d)
    {
        uint c = 0xffffffff;
        foreach (var x in d) { c ^= x; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1; }
        return ~c;
    }
}
