using System.Buffers.Binary;

namespace Vessaro.Engine.Audio;

/// <summary>
/// Reads RIFF WAV files into 16-bit PCM for the sound device: integer samples of 8, 16, 24 or 32 bits and
/// float samples of 32 bits, mono or stereo at a rate the device plays, under the plain or the extensible
/// format header, with any other chunks beside. This is the only reader a WAV goes to: every other shape
/// is refused with the reason, since the other reader at hand misreads some of them into noise (and stops
/// on the extra chunks common tools write).
/// </summary>
public static class WavDecoder
{
    private const int Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>The extensible header's sub-format id after its leading format tag, the same for every standard format.</summary>
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// 16-bit little-endian samples (whole frames), rate and channels (1 or 2); null when the file is not one
    /// this reader decodes, <paramref name="problem"/> then saying why.
    /// </summary>
    public static (byte[] pcm, int rate, int channels)? Read(byte[] file, out string? problem)
    {
        var s = file.AsSpan();
        problem = null;
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "it is no RIFF WAVE file";
            return null;
        }
        var format = default(Format);
        string? header = "it has no format chunk before its samples";
        var at = 12;
        while (at + 8 <= s.Length)
        {
            var id = s.Slice(at, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]), (uint)(s.Length - at - 8));
            var body = s.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8)) header = ReadFormat(body, out format);
            else if (id.SequenceEqual("data"u8))
            {
                problem = header ?? Refusal(format);
                return problem == null ? (Convert(body, format), (int)format.Rate, format.Channels) : null;
            }
            at += 8 + size + (size & 1);
        }
        problem = "it holds no data chunk";
        return null;
    }

    private readonly record struct Format(int Tag, int Channels, uint Rate, int Bits);

    /// <summary>The format a format chunk gives; why it gives none, or null.</summary>
    private static string? ReadFormat(ReadOnlySpan<byte> body, out Format format)
    {
        format = default;
        if (body.Length < 16) return $"its format chunk holds {body.Length} bytes, fewer than the 16 of a format";
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        // The extensible header carries the real format in its sub-format id.
        if (tag == Extensible)
        {
            if (body.Length < 40) return $"its extensible format chunk holds {body.Length} bytes, fewer than the 40 of one";
            if (!body.Slice(26, 14).SequenceEqual(SubFormatTail)) return "its extensible format chunk names no standard sub-format";
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
        }
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        format = new Format(tag, channels, BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
        return null;
    }

    /// <summary>Why samples of this format are not decoded; null when they are.</summary>
    private static string? Refusal(Format f)
    {
        if ((f.Tag, f.Bits) is not ((Pcm, 8 or 16 or 24 or 32) or (Float, 32)))
            return $"its header gives {Samples(f.Tag, f.Bits)}, which this game does not decode";
        if (f.Channels is < 1 or > 2 || f.Rate is < AudioDevice.LowestRate or > AudioDevice.HighestRate)
            return $"its header gives {f.Channels} channels at {f.Rate} Hz, not a sound the device plays";
        return null;
    }

    private static string Samples(int format, int bits) => format switch
    {
        Pcm => $"{bits}-bit integer samples",
        Float => $"{bits}-bit float samples",
        2 => "ADPCM samples",
        6 => "A-law samples",
        7 => "mu-law samples",
        0x11 => "IMA ADPCM samples",
        0x55 => "MP3 samples",
        _ => $"samples of format 0x{format:X4}",
    };

    /// <summary>The whole frames of <paramref name="data"/> as 16-bit samples, the most significant 16 bits of wider ones.</summary>
    private static byte[] Convert(ReadOnlySpan<byte> data, Format f)
    {
        var width = f.Bits / 8;
        var n = data.Length / (width * f.Channels) * f.Channels;
        if (f.Tag == Pcm && width == 2) return data[..(n * 2)].ToArray();
        var o = new byte[n * 2];
        for (var i = 0; i < n; i++)
        {
            var sample = data.Slice(i * width, width);
            if (f.Tag == Float)
            {
                var v = BinaryPrimitives.ReadSingleLittleEndian(sample);
                BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(2 * i), (short)Math.Clamp((int)(v * 32767f), short.MinValue, short.MaxValue));
            }
            else if (width == 1) BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(2 * i), (short)((sample[0] - 128) << 8));
            else sample[(width - 2)..].CopyTo(o.AsSpan(2 * i));
        }
        return o;
    }
}
