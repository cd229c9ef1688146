using System.Buffers.Binary;
using System.Text;

namespace Vessaro.Sweep;

/// <summary>
/// Sound copies: every sound effect (WAV) at once, or the home and the run's music (OGG) at once, damaged one
/// way: cut short, not audio, each field of the header at its limits (channels, rate, bits, block align, byte
/// rate, format), the samples written again in other shapes (integer and float of other widths, stereo, the
/// extensible header), chunks stating more than the file holds, pages of the music damaged. A headless start reads
/// a sound's header only (its length); the samples are decoded by the window's sound device, so each copy
/// starts the desktop window, with a device that plays into nothing, and headless as well (named
/// "….headless"), which reads the headers alone at a fraction of the cost.
/// </summary>
public sealed class SoundCopyKind : ICopyKind
{
    private const string Effects = "bundles/sound/sound", Music = "bundles/sound/bgm";

    public static readonly string[] Tunes = ["bgm_home.ogg", "bgm_run.ogg"];

    public string Name => "sounds";

    public bool NeedsRenderer => true;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        foreach (var copy in WindowCopies(packaged))
        {
            yield return copy;
            yield return copy with { Name = copy.Name + ".headless", NeedsRenderer = false };
        }
    }

    private IEnumerable<SweepCopy> WindowCopies(string packaged)
    {
        var effects = Directory.GetFiles(Path.Combine(packaged, Effects), "*.wav").Order(StringComparer.Ordinal)
            .Select(p => (File: Effects + "/" + Path.GetFileName(p), Bytes: File.ReadAllBytes(p))).ToList();
        SweepCopy Wav(string label, Func<byte[], byte[]> change) =>
            new(Name, $"{Name}.wav.{label}", effects.Select(e => new CopyFile(e.File, change(e.Bytes.ToArray()))).ToList(), NeedsRenderer: true);

        yield return Wav("cut-to-its-header", b => b[..44]);
        yield return Wav("cut-half", b => b[..(b.Length / 2)]);
        yield return Wav("cut-to-20-bytes", b => b[..20]);
        yield return Wav("empty", _ => []);
        yield return Wav("not-audio", b => JsonCopy.NotText(b.Length));
        yield return Wav("text", _ => Encoding.ASCII.GetBytes("RIFF is not what this is"));
        foreach (var channels in new ushort[] { 0, 3, 65535 }) yield return Wav($"channels={channels}", b => U16(b, 22, channels));
        foreach (var rate in new uint[] { 0, 1, 7999, 48001, int.MaxValue, uint.MaxValue }) yield return Wav($"rate={rate}", b => U32(b, 24, rate));
        foreach (var bits in new ushort[] { 0, 7, 12, 64, 65535 }) yield return Wav($"bits={bits}", b => U16(b, 34, bits));
        foreach (var byteRate in new uint[] { 0, int.MaxValue }) yield return Wav($"byte-rate={byteRate}", b => U32(b, 28, byteRate));
        foreach (var align in new ushort[] { 0, 65535 }) yield return Wav($"block-align={align}", b => U16(b, 32, align));
        foreach (var format in new ushort[] { 0, 2, 3, 6, 0x55, 0xFFFE }) yield return Wav($"format={format}", b => U16(b, 20, format));
        yield return Wav("channels=6", b => U16(b, 22, 6));
        // The samples written again in each shape sound tools write: those the game decodes play, the others stay silent, named.
        foreach (var (format, bits) in new (ushort, int)[] { (1, 8), (1, 24), (1, 32), (1, 64), (3, 24), (3, 32), (3, 64) })
            yield return Wav($"as-{bits}-bit-{(format == 1 ? "integer" : "float")}", b => Encoded(b, format, bits));
        yield return Wav("as-stereo", b => Encoded(b, 1, 16, channels: 2));
        yield return Wav("as-extensible-24-bit-integer", b => Encoded(b, 1, 24, extensible: true));
        yield return Wav("format=2-block-align=0", b => U16(U16(b, 20, 2), 32, 0));
        yield return Wav("data-size=4294967295", b => U32(b, 40, uint.MaxValue));
        yield return Wav("data-size-one-past-the-end", b => U32(b, 40, (uint)(b.Length - 44 + 1)));
        yield return Wav("data-size=0", b => U32(b, 40, 0));
        yield return Wav("fmt-size=4294967295", b => U32(b, 16, uint.MaxValue));
        yield return Wav("fmt-size=8", b => U32(b, 16, 8));
        yield return Wav("riff-size=0", b => U32(b, 4, 0));
        yield return Wav("a-chunk-before-the-data-stating-4GB", b =>
        {
            var list = new byte[8];
            "LIST"u8.CopyTo(list);
            BinaryPrimitives.WriteUInt32LittleEndian(list.AsSpan(4), uint.MaxValue - 1);
            return [.. b[..36], .. list, .. b[36..]];
        });

        var tunes = Tunes.Select(t => (File: Music + "/" + t, Bytes: File.ReadAllBytes(Path.Combine(packaged, Music, t)))).ToList();
        SweepCopy Ogg(string label, Func<byte[], byte[]> change) =>
            new(Name, $"{Name}.ogg.{label}", tunes.Select(t => new CopyFile(t.File, change(t.Bytes.ToArray()))).ToList(), NeedsRenderer: true);

        yield return Ogg("cut-to-1000-bytes", b => b[..1000]);
        yield return Ogg("cut-half", b => b[..(b.Length / 2)]);
        yield return Ogg("empty", _ => []);
        yield return Ogg("not-audio", b => JsonCopy.NotText(b.Length));
        foreach (var channels in new byte[] { 0, 3, 255 }) yield return Ogg($"channels={channels}", b => Header(b, id => b[id + 11] = channels));
        foreach (var rate in new uint[] { 0, 1, 7999, 48001, int.MaxValue, uint.MaxValue })
            yield return Ogg($"rate={rate}", b => Header(b, id => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(id + 12), rate)));
        yield return Ogg("last-granule-at-its-limit", b => LastPage(b, page => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(page + 6), long.MaxValue)));
        yield return Ogg("last-granule-negative", b => LastPage(b, page => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(page + 6), -5)));
        yield return Ogg("middle-pages-scrambled", b =>
        {
            var noise = JsonCopy.NotText(b.Length / 4);
            noise.CopyTo(b, b.Length / 3);
            return b;
        });
        yield return Ogg("middle-pages-scrambled-with-their-checksums", b =>
        {
            // Every audio page's body scrambled and its checksum made again: pages that read whole but decode to nothing sound.
            var noise = JsonCopy.NotText(b.Length);
            foreach (var (page, body, length) in Pages(b).Skip(3))
            {
                noise.AsSpan(body, length).CopyTo(b.AsSpan(body));
                Checksum(b, page, body + length - page);
            }
            return b;
        });
    }

    private static byte[] U16(byte[] b, int at, ushort value)
    {
        if (b.Length >= at + 2) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    private static byte[] U32(byte[] b, int at, uint value)
    {
        if (b.Length >= at + 4) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// The packaged WAV (16-bit mono samples after a 44-byte header) with its samples written again as
    /// <paramref name="bits"/>-bit integer (format 1) or float (format 3) ones, the same in each of
    /// <paramref name="channels"/>, under the plain format header or the extensible one.
    /// </summary>
    private static byte[] Encoded(byte[] b, ushort format, int bits, int channels = 1, bool extensible = false)
    {
        var samples = (b.Length - 44) / 2;
        int width = bits / 8, fmtSize = extensible ? 40 : 16, head = 28 + fmtSize;
        var o = new byte[head + samples * channels * width];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], o.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)) * channels * width);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(s[38..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(s[44..], format);
            new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(s[46..]);
        }
        "data"u8.CopyTo(s[(head - 8)..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(head - 4)..], o.Length - head);
        for (var i = 0; i < samples * channels; i++)
        {
            var v = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * (i / channels)));
            var to = s.Slice(head + i * width, width);
            if (format == 3 && width == 8) BinaryPrimitives.WriteDoubleLittleEndian(to, v / 32768.0);
            else if (format == 3) BitConverter.GetBytes(v / 32768f).AsSpan(4 - width).CopyTo(to);
            else if (width == 1) to[0] = (byte)((v >> 8) + 128);
            else BinaryPrimitives.WriteInt16LittleEndian(to[(width - 2)..], v);
        }
        return o;
    }

    /// <summary>The music with its identification header changed and its first page's checksum made again, so the page still reads.</summary>
    private static byte[] Header(byte[] b, Action<int> change)
    {
        var id = b.AsSpan().IndexOf("\u0001vorbis"u8);
        change(id);
        var (page, body, length) = Pages(b).First();
        Checksum(b, page, body + length - page);
        return b;
    }

    private static byte[] LastPage(byte[] b, Action<int> change)
    {
        var (page, body, length) = Pages(b).Last();
        change(page);
        Checksum(b, page, body + length - page);
        return b;
    }

    /// <summary>Each Ogg page: where it starts, where its body starts and how long the body is.</summary>
    private static IEnumerable<(int Page, int Body, int Length)> Pages(byte[] b)
    {
        var at = 0;
        while (at + 27 <= b.Length && b.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            var segments = b[at + 26];
            if (at + 27 + segments > b.Length) yield break;
            var length = 0;
            for (var i = 0; i < segments; i++) length += b[at + 27 + i];
            var body = at + 27 + segments;
            if (body + length > b.Length) yield break;
            yield return (at, body, length);
            at = body + length;
        }
    }

    /// <summary>Writes an Ogg page's CRC-32 (polynomial 0x04c11db7, unreflected, over the page with its checksum field zero).</summary>
    private static void Checksum(byte[] b, int page, int length)
    {
        b.AsSpan(page + 22, 4).Clear();
        uint crc = 0;
        for (var i = page; i < page + length; i++)
        {
            crc ^= (uint)b[i] << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04c11db7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(page + 22), crc);
    }
}
