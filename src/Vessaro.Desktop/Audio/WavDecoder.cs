using System.Buffers.Binary;

namespace Vessaro.Desktop.Audio;

/// <summary>
/// Reads RIFF WAV files into 16-bit PCM for the sound device. MonoGame's own reader stops on files
/// with extra chunks (LIST, odd-sized), which common tools write, so plain PCM and float files are
/// read here; anything else is left to MonoGame.
/// </summary>
internal static class WavDecoder
{
    /// <summary>16-bit little-endian samples, rate and channels (1 or 2); null when this reader does not handle the file.</summary>
    public static (byte[] pcm, int rate, int channels)? Read(byte[] file)
    {
        var s = file.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= s.Length)
        {
            var id = s.Slice(at, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]), (uint)(s.Length - at - 8));
            var body = s.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible header carries the real format in its sub-format id.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || rate <= 0) return null;
                var pcm = Convert(body, format, bits);
                return pcm == null ? null : (pcm, rate, channels);
            }
            at += 8 + size + (size & 1);
        }
        return null;
    }

    /// <summary>
    /// Why a RIFF file this reader does not take may not go to MonoGame's reader: that one sizes its buffers
    /// by the chunk sizes the file states, so a chunk stating more than the file holds after it is refused.
    /// Null when every chunk fits (or the file is no RIFF file, which that reader refuses itself).
    /// </summary>
    public static string? OversizedChunk(byte[] file)
    {
        var s = file.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8)) return null;
        var at = 12;
        while (at + 8 <= s.Length)
        {
            long stated = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
            var left = s.Length - at - 8;
            if (stated > left) return $"a chunk at byte {at} states {stated:N0} bytes where the file holds {left:N0} after it";
            at += 8 + (int)stated + (int)(stated & 1);
        }
        return null;
    }

    private static byte[]? Convert(ReadOnlySpan<byte> data, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 16):
                return data[..(data.Length & ~1)].ToArray();
            case (1, 8):
                {
                    var o = new byte[data.Length * 2];
                    for (var i = 0; i < data.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(2 * i), (short)((data[i] - 128) << 8));
                    return o;
                }
            case (1, 24):
                {
                    var n = data.Length / 3;
                    var o = new byte[n * 2];
                    for (var i = 0; i < n; i++) { o[2 * i] = data[3 * i + 1]; o[2 * i + 1] = data[3 * i + 2]; }
                    return o;
                }
            case (1, 32):
                {
                    var n = data.Length / 4;
                    var o = new byte[n * 2];
                    for (var i = 0; i < n; i++) { o[2 * i] = data[4 * i + 2]; o[2 * i + 1] = data[4 * i + 3]; }
                    return o;
                }
            case (3, 32):
                {
                    var n = data.Length / 4;
                    var o = new byte[n * 2];
                    for (var i = 0; i < n; i++)
                    {
                        var f = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                        BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(2 * i), (short)Math.Clamp((int)(f * 32767f), short.MinValue, short.MaxValue));
                    }
                    return o;
                }
            default:
                return null;
        }
    }
}
