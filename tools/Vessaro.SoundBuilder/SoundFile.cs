/*
 * Decodes a WAV or Ogg Vorbis file, chosen by its extension, into one mono float array and the
 * file's own sample rate. ReadWav walks the RIFF chunks itself and ReadOgg pulls blocks from
 * NVorbis; both average the channels, so opposite signals cancel (0.5 and -0.5 read as 0). Callers
 * need the returned rate to cut time-based blocks correctly.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Vessaro.SoundBuilder;

/// <summary>Reads a shipped sound back as samples (channels averaged to mono), to measure what the game plays.</summary>
public static class SoundFile
{
    public static (float[] samples, int rate) Read(string path) =>
        Path.GetExtension(path).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(path) : ReadWav(path);

    static (float[], int) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = b.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            int body = at + 8;
            // A size that is negative as a signed int, or runs past the file, is cut to the bytes
            // that are left, so the reads stay inside the array.
            if (size < 0 || body + size > b.Length) size = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // bits is still 0 if no fmt chunk came first, so data ahead of its format is
                // refused here as well.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                // Whole frames only: 10 bytes of stereo give 2 frames and the last 2 bytes are
                // dropped.
                int frames = size / 2 / channels;
                var s = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + (f * channels + c) * 2)) / 32768.0;
                    s[f] = (float)(sum / channels);
                }
                return (s, rate);
            }
            // RIFF pads chunks to an even length, so a 3-byte body takes up 4.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no sound data");
    }

    static (float[], int) ReadOgg(string path)
    {
        using var reader = new VorbisReader(path);
        int channels = reader.Channels;
        var all = new List<float>();
        // Samples arrive interleaved, so a length that is a multiple of the channel count lets a
        // full read end on a whole frame.
        var chunk = new float[4096 * channels];
        int got;
        while ((got = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            for (int i = 0; i + channels <= got; i += channels)
            {
                double sum = 0;
                for (int c = 0; c < channels; c++) sum += chunk[i + c];
                all.Add((float)(sum / channels));
            }
        return (all.ToArray(), reader.SampleRate);
    }
}
