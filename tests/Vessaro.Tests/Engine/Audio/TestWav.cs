using System.Buffers.Binary;

namespace Vessaro.Tests.Engine.Audio;

/// <summary>
/// Small RIFF WAV files of a tone at half of full scale in the shapes sound tools write: integer samples of
/// 8 to 64 bits, float samples of 24 to 64 bits, A-law, any number of channels, with the plain or the
/// extensible format header.
/// </summary>
internal static class TestWav
{
    public const int Rate = 22050;

    /// <summary>The tone's peak as a share of full scale.</summary>
    public const double Peak = 0.5;

    public const ushort Pcm = 1, Float = 3, ALaw = 6;

    /// <summary>The extensible header's tag; its sub-format names the samples.</summary>
    private const ushort Extensible = 0xFFFE;

    /// <summary>The sub-format id's bytes after its leading format tag, the same for every format.</summary>
    private static readonly byte[] SubFormatTail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// A tone of <paramref name="frames"/> frames, each sample <paramref name="bits"/> wide and written as
    /// <paramref name="samples"/> says (integer or float, whatever <paramref name="format"/> the header is tagged).
    /// </summary>
    public static byte[] Tone(ushort format, int bits, int channels = 1, bool extensible = false, ushort? samples = null, int frames = 441) =>
        File(format, bits, channels, extensible, ToneData(samples ?? format, bits, channels, frames));

    /// <summary>The samples of <see cref="Tone"/> alone.</summary>
    public static byte[] ToneData(ushort samples, int bits, int channels = 1, int frames = 441)
    {
        var width = Math.Max(1, bits / 8);
        var data = new byte[frames * channels * width];
        for (var i = 0; i < frames; i++)
        {
            var v = Peak * Math.Sin(i * 2 * Math.PI * 440 / Rate);
            for (var c = 0; c < channels; c++) Sample(data.AsSpan((i * channels + c) * width, width), samples, v);
        }
        return data;
    }

    /// <summary>The RIFF file of a format header and the data chunk <paramref name="data"/>.</summary>
    public static byte[] File(ushort format, int bits, int channels, bool extensible, byte[] data)
    {
        var fmtSize = extensible ? 40 : 16;
        var file = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        var fmt = s.Slice(20, fmtSize);
        var align = channels * Math.Max(1, bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? Extensible : format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[4..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[8..], Rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[12..], (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[14..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[18..], (ushort)bits);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt[20..], channels == 1 ? 4u : 3u);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[24..], format);
            SubFormatTail.CopyTo(fmt[26..]);
        }
        "data"u8.CopyTo(s[(20 + fmtSize)..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(24 + fmtSize)..], data.Length);
        data.CopyTo(s[(28 + fmtSize)..]);
        return file;
    }

    private static void Sample(Span<byte> to, ushort kind, double v)
    {
        switch (kind, to.Length)
        {
            case (Float, 3): BitConverter.GetBytes((float)v).AsSpan(1).CopyTo(to); break; // a float's upper three bytes
            case (Float, 4): BinaryPrimitives.WriteSingleLittleEndian(to, (float)v); break;
            case (Float, 8): BinaryPrimitives.WriteDoubleLittleEndian(to, v); break;
            case (ALaw, 1): to[0] = (byte)(v >= 0 ? 0xD5 : 0x55); break;
            case (_, 1): to[0] = (byte)(128 + (int)Math.Round(v * 127)); break;
            default:
                {
                    // Integer samples, the most significant bytes last: the value scaled to the full width.
                    var whole = (long)Math.Round(v * (Math.Pow(2, 8 * to.Length - 1) - 1));
                    for (var b = 0; b < to.Length; b++) to[b] = (byte)(whole >> (8 * b));
                    break;
                }
        }
    }
}
