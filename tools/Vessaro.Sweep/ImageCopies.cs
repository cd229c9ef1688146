using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vessaro.Sweep;

/// <summary>
/// Image copies a data folder may hold in place of a packaged PNG, each made here byte by byte from nothing
/// but the base library (the sweep's <c>images</c> kind and the image tests take them from here): a name and its bytes. A sound copy is a whole PNG a decoder
/// takes, and <see cref="Copy.Pixels"/> gives the straight RGBA it decodes to; an unsound one is a file that
/// must not be chosen over the packaged image, nor decoded (but for "a bad CRC", which a decoder that reads no
/// CRC decodes to its <see cref="Copy.Pixels"/>).
/// </summary>
public static class ImageCopies
{
    /// <summary>
    /// A copy: its name, its bytes, and where a decoder gives pixels for it, its size and straight RGBA pixels, 8 bits
    /// a channel, rows from the top.
    /// </summary>
    public sealed record Copy(string Name, byte[] Bytes, bool Sound, int Width = 0, int Height = 0, byte[]? Pixels = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>The names of the sound copies, each a kind of PNG a decoder must take.</summary>
    public static readonly string[] SoundNames =
    [
        "colour and alpha at 8 bits", "colour and alpha at 16 bits", "colour at 8 bits", "grey at 8 bits",
        "grey and alpha at 8 bits", "grey at 1 bit", "palette at 8 bits", "palette at 4 bits with transparency",
        "interlaced", "interlaced at 16 bits with empty passes", "data in many chunks beside a text chunk",
        "bytes after its end chunk",
    ];

    /// <summary>The names of the unsound copies.</summary>
    public static readonly string[] UnsoundNames =
    [
        "text", "empty", "JPEG", "cut to a third", "a bad CRC", "data inflating past its header",
        "data inflating short of its header", "palette image without its palette", "colour at 4 bits",
        "interlace method 2", "filter type 5", "header second", "no end chunk", "an unknown critical chunk",
        "data that is no zlib stream", "no image data", "data split by another chunk", "an empty data chunk",
    ];

    /// <summary>
    /// A copy of the title image's own size whose data inflates to 1 GiB of zeros, a file of about 1 MB: unsound,
    /// and refused without its pixels being held.
    /// </summary>
    public const string GibOfZeros = "1284 x 986 inflating to 1 GiB";

    /// <summary>A sound copy at the largest an image may be, 4096 x 4096 at 8 bits a channel (64 MiB decoded): it must be drawn.</summary>
    public const string AtTheBound = "4096 x 4096 at 8 bits";

    /// <summary>The same at 16 bits a channel, decoded at that depth before it is cut to 8: 4096 x 2048 is the most it may hold.</summary>
    public const string AtTheBoundDeep = "4096 x 2048 at 16 bits";

    /// <summary>The copies that are large inside, made apart from <see cref="All"/> since each takes a while to make.</summary>
    public static readonly string[] LargeNames = [GibOfZeros, AtTheBound, AtTheBoundDeep];

    /// <summary>Every copy, sound and unsound, but the large ones.</summary>
    public static IEnumerable<Copy> All() => SoundNames.Concat(UnsoundNames).Select(Make);

    /// <summary>The copy of a name of <see cref="SoundNames"/>, <see cref="UnsoundNames"/> or <see cref="LargeNames"/>.</summary>
    public static Copy Make(string name) => name switch
    {
        "colour and alpha at 8 bits" => Sound(name, new Format(6, 8), 24, 20),
        "colour and alpha at 16 bits" => Sound(name, new Format(6, 16), 24, 20),
        "colour at 8 bits" => Sound(name, new Format(2, 8), 24, 20),
        "grey at 8 bits" => Sound(name, new Format(0, 8), 24, 20),
        "grey and alpha at 8 bits" => Sound(name, new Format(4, 8), 24, 20),
        "grey at 1 bit" => Sound(name, new Format(0, 1), 21, 9),
        "palette at 8 bits" => Sound(name, new Format(3, 8), 24, 20),
        "palette at 4 bits with transparency" => Sound(name, new Format(3, 4) { Transparent = true }, 23, 20),
        "interlaced" => Sound(name, new Format(6, 8) { Interlaced = true }, 24, 20),
        "interlaced at 16 bits with empty passes" => Sound(name, new Format(2, 16) { Interlaced = true }, 3, 2),
        "data in many chunks beside a text chunk" => Sound(name, new Format(6, 8) { DataChunk = 97, TextChunk = true }, 24, 20),
        "bytes after its end chunk" => Changed(Sound(name, new Format(6, 8), 24, 20), b => [.. b, .. "left over"u8], sound: true),

        "text" => Unsound(name, Encoding.UTF8.GetBytes("This is the title image, honest.\n")),
        "empty" => Unsound(name, []),
        "JPEG" => Unsound(name, [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, .. "JFIF"u8, 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00, 0xFF, 0xD9]),
        "cut to a third" => Unsound(name, Sound(name, new Format(6, 8), 64, 64).Bytes is var whole ? whole[..(whole.Length / 3)] : []),
        "a bad CRC" => Changed(Sound(name, new Format(6, 8), 24, 20), b => FlipLast(b, "IDAT"), sound: false),
        "data inflating past its header" => Unsound(name, InflatingTo(64, 64, 64L * 1024 * 1024)),
        "data inflating short of its header" => Unsound(name, InflatingTo(64, 64, 32 * (1 + 64 * 4))),
        "palette image without its palette" => Unsound(name, Build(16, 16, new Format(3, 8) { NoPalette = true }, Rows(16, 16, new Format(3, 8)))),
        "colour at 4 bits" => Unsound(name, Build(16, 16, new Format(2, 4), new byte[16 * (1 + 24)])),
        "interlace method 2" => Unsound(name, WithHeaderByte(Sound(name, new Format(6, 8), 8, 8).Bytes, 12, 2)),
        "filter type 5" => Unsound(name, Build(8, 8, new Format(6, 8), Filtered(new byte[8 * (1 + 32)], 33, 5))),
        "header second" => Unsound(name, Build(8, 8, new Format(6, 8) { PhoneChunkFirst = true }, new byte[8 * 33])),
        "no end chunk" => Unsound(name, Sound(name, new Format(6, 8), 24, 20).Bytes[..^12]),
        "an unknown critical chunk" => Unsound(name, Build(8, 8, new Format(6, 8) { ExtraChunk = "VESS" }, new byte[8 * 33])),
        "data that is no zlib stream" => Unsound(name, Build(8, 8, new Format(6, 8) { RawData = Encoding.ASCII.GetBytes("no zlib here, only words") }, [])),
        "no image data" => Unsound(name, Build(8, 8, new Format(6, 8) { RawData = [] }, [])),
        "data split by another chunk" => Unsound(name, Build(24, 20, new Format(6, 8) { DataChunk = 97, TextBetweenData = true }, Rows(24, 20, new Format(6, 8)))),
        "an empty data chunk" => Unsound(name, Build(24, 20, new Format(6, 8) { DataChunk = 97, EmptyDataChunk = true }, Rows(24, 20, new Format(6, 8)))),

        GibOfZeros => Unsound(name, InflatingTo(1284, 986, 1L << 30)),
        AtTheBound => new Copy(name, Flat(4096, 4096, (40, 160, 90, 255)), true, 4096, 4096),
        AtTheBoundDeep => new Copy(name, Flat(4096, 2048, (40, 160, 90, 255), bitDepth: 16), true, 4096, 2048),
        _ => throw new ArgumentException("no image copy is named " + name, nameof(name)),
    };

    /// <summary>
    /// A PNG of colour and alpha at 8 bits whose header gives <paramref name="width"/> x <paramref name="height"/>
    /// and whose image data inflates to <paramref name="bytes"/> zeros (rows of filter 0 and clear pixels, as
    /// many as the bytes hold): small as a file however much it inflates to (64 MiB is about 64 KB, 1 GiB about 1 MB).
    /// </summary>
    public static byte[] InflatingTo(int width, int height, long bytes)
    {
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var left = bytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        return Build(width, height, new Format(6, 8) { RawData = data.ToArray() }, []);
    }

    /// <summary>A sound PNG of one flat straight colour, of colour and alpha at <paramref name="bitDepth"/> bits, interlaced or not.</summary>
    public static byte[] Flat(int width, int height, (byte R, byte G, byte B, byte A) colour, int bitDepth = 8, bool interlaced = false)
    {
        var format = new Format(6, bitDepth) { Interlaced = interlaced, Flat = colour };
        return Build(width, height, format, Rows(width, height, format));
    }

    // ----- making them -----

    /// <summary>How a PNG is laid out: colour type and bit depth, and the ways a copy differs from a plain one.</summary>
    private sealed record Format(int ColourType, int BitDepth)
    {
        public bool Interlaced { get; init; }
        public bool Transparent { get; init; }
        public bool NoPalette { get; init; }
        public bool PhoneChunkFirst { get; init; }
        public bool TextChunk { get; init; }
        public bool TextBetweenData { get; init; }
        public bool EmptyDataChunk { get; init; }
        public string? ExtraChunk { get; init; }
        /// <summary>Bytes of image data a chunk holds at most (0: all in one).</summary>
        public int DataChunk { get; init; }
        /// <summary>The image data as it stands, instead of the rows deflated.</summary>
        public byte[]? RawData { get; init; }
        public (byte R, byte G, byte B, byte A)? Flat { get; init; }

        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int PaletteSize => BitDepth == 8 ? 40 : 1 << BitDepth;
    }

    private static Copy Unsound(string name, byte[] bytes) => new(name, bytes, false);

    /// <summary>A sound copy with its bytes changed in a way a decoder does not notice.</summary>
    private static Copy Changed(Copy copy, Func<byte[], byte[]> change, bool sound) => copy with { Bytes = change(copy.Bytes), Sound = sound };

    private static Copy Sound(string name, Format format, int width, int height) =>
        new(name, Build(width, height, format, Rows(width, height, format)), true, width, height, Expected(width, height, format));

    /// <summary>The colour the pattern gives a pixel, straight RGBA.</summary>
    private static (byte R, byte G, byte B, byte A) Pattern(int x, int y) =>
        ((byte)(x * 11 + y * 3), (byte)(y * 13 + 7), (byte)(x * y * 5 + 40), (byte)(255 - (x * 7 + y * 5) % 200));

    private static (byte R, byte G, byte B, byte A) PaletteColour(int i) => ((byte)(i * 37), (byte)(200 - i * 5), (byte)(i * 71 + 9), 255);

    private static byte PaletteAlpha(int i) => (byte)(i < 6 ? i * 40 : 255);

    private static int PaletteIndex(int x, int y, Format f) => (x + y * 3) % f.PaletteSize;

    /// <summary>The samples of a pixel at the format's depth (16-bit samples carry the colour in their high byte).</summary>
    private static int[] Samples(int x, int y, Format f)
    {
        var (r, g, b, a) = f.Flat ?? Pattern(x, y);
        int[] eight = f.ColourType switch
        {
            0 => [r],
            2 => [r, g, b],
            3 => [PaletteIndex(x, y, f)],
            4 => [r, a],
            _ => [r, g, b, a],
        };
        if (f.ColourType == 3) return eight;
        if (f.BitDepth == 16) return eight.Select(v => v * 256 + ((x * 29 + y * 17) & 0xFF)).ToArray();
        return f.BitDepth < 8 ? eight.Select(v => v >> (8 - f.BitDepth)).ToArray() : eight;
    }

    /// <summary>The straight RGBA, 8 bits a channel, a decoder gives for the format's pixels.</summary>
    private static byte[] Expected(int width, int height, Format f)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var s = Samples(x, y, f);
                if (f.BitDepth == 16) s = s.Select(v => v >> 8).ToArray();
                else if (f.BitDepth < 8 && f.ColourType == 0) s = s.Select(v => v * 255 / ((1 << f.BitDepth) - 1)).ToArray();
                (byte R, byte G, byte B, byte A) c = f.ColourType switch
                {
                    0 => ((byte)s[0], (byte)s[0], (byte)s[0], 255),
                    2 => ((byte)s[0], (byte)s[1], (byte)s[2], 255),
                    3 => PaletteColour(s[0]) with { A = f.Transparent ? PaletteAlpha(s[0]) : (byte)255 },
                    4 => ((byte)s[0], (byte)s[0], (byte)s[0], (byte)s[1]),
                    _ => ((byte)s[0], (byte)s[1], (byte)s[2], (byte)s[3]),
                };
                var at = (y * width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = c;
            }
        return rgba;
    }

    /// <summary>The image data before deflating: each pass's rows (one pass unless interlaced), each row filtered by the next of PNG's five filters.</summary>
    private static byte[] Rows(int width, int height, Format f)
    {
        using var rows = new MemoryStream();
        int[] startX = [0, 4, 0, 2, 0, 1, 0], startY = [0, 0, 4, 0, 2, 0, 1], stepX = [8, 8, 4, 4, 2, 2, 1], stepY = [8, 8, 8, 4, 4, 2, 2];
        var passes = f.Interlaced ? 7 : 1;
        var filter = 0;
        for (var p = 0; p < passes; p++)
        {
            var (x0, y0, dx, dy) = f.Interlaced ? (startX[p], startY[p], stepX[p], stepY[p]) : (0, 0, 1, 1);
            var w = width > x0 ? (width - x0 + dx - 1) / dx : 0;
            var h = height > y0 ? (height - y0 + dy - 1) / dy : 0;
            if (w == 0 || h == 0) continue;
            byte[]? above = null;
            for (var r = 0; r < h; r++)
            {
                var row = Pack(Enumerable.Range(0, w).Select(i => Samples(x0 + i * dx, y0 + r * dy, f)), f);
                rows.WriteByte((byte)filter);
                rows.Write(Filter(row, above, filter, Math.Max(1, f.Channels * f.BitDepth / 8)));
                above = row;
                filter = (filter + 1) % 5;
            }
        }
        return rows.ToArray();
    }

    private static byte[] Pack(IEnumerable<int[]> pixels, Format f)
    {
        var bits = new List<bool>();
        var bytes = new List<byte>();
        foreach (var sample in pixels.SelectMany(p => p))
        {
            if (f.BitDepth == 16) bytes.AddRange([(byte)(sample >> 8), (byte)sample]);
            else if (f.BitDepth == 8) bytes.Add((byte)sample);
            else
                for (var b = f.BitDepth - 1; b >= 0; b--) bits.Add(((sample >> b) & 1) != 0);
        }
        if (f.BitDepth >= 8) return bytes.ToArray();
        var packed = new byte[(bits.Count + 7) / 8];
        for (var i = 0; i < bits.Count; i++)
            if (bits[i]) packed[i / 8] |= (byte)(0x80 >> (i % 8));
        return packed;
    }

    /// <summary>A row under one of PNG's filters (0 none, 1 sub, 2 up, 3 average, 4 Paeth) against the row above it.</summary>
    private static byte[] Filter(byte[] row, byte[]? above, int filter, int bpp)
    {
        var o = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = above?[i] ?? 0, c = i >= bpp && above != null ? above[i - bpp] : 0;
            var predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            o[i] = (byte)(row[i] - predicted);
        }
        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Image data whose byte <paramref name="at"/> is <paramref name="value"/> (a row's filter byte).</summary>
    private static byte[] Filtered(byte[] rows, int at, byte value)
    {
        rows[at] = value;
        return rows;
    }

    /// <summary>A PNG of the format whose image data is <paramref name="rows"/> deflated (or the format's raw data).</summary>
    private static byte[] Build(int width, int height, Format f, byte[] rows)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        if (f.PhoneChunkFirst) Chunk(png, "CgBI", [0x50, 0x00, 0x20, 0x06]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)f.BitDepth;
        header[9] = (byte)f.ColourType;
        header[12] = (byte)(f.Interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (f.TextChunk) Chunk(png, "tEXt", [.. "Comment"u8, 0, .. "made by the tests"u8]);
        if (f.ExtraChunk != null) Chunk(png, f.ExtraChunk, [1, 2, 3]);
        if (f.ColourType == 3 && !f.NoPalette)
        {
            Chunk(png, "PLTE", Enumerable.Range(0, f.PaletteSize).SelectMany(i => PaletteColour(i) is var c ? new[] { c.R, c.G, c.B } : []).ToArray());
            if (f.Transparent) Chunk(png, "tRNS", Enumerable.Range(0, 8).Select(PaletteAlpha).ToArray());
        }
        var data = f.RawData ?? Deflate(rows);
        var size = f.DataChunk > 0 ? f.DataChunk : Math.Max(1, data.Length);
        for (var at = 0; at < data.Length; at += size)
        {
            if (f.TextBetweenData && at > 0) Chunk(png, "tEXt", [.. "Comment"u8, 0, .. "between"u8]);
            Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + size)]);
            if (f.EmptyDataChunk && at == 0) Chunk(png, "IDAT", []);
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(bytes);
        return data.ToArray();
    }

    /// <summary>A PNG whose header's byte <paramref name="at"/> is <paramref name="value"/>, its CRC made again.</summary>
    private static byte[] WithHeaderByte(byte[] png, int at, byte value)
    {
        var copy = (byte[])png.Clone();
        copy[16 + at] = value;
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    /// <summary>A PNG whose last chunk of a type has one bit of its CRC flipped.</summary>
    private static byte[] FlipLast(byte[] png, string type)
    {
        var copy = (byte[])png.Clone();
        var crcAt = -1;
        for (var at = 8; at + 12 <= copy.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at));
            if (Encoding.ASCII.GetString(copy, at + 4, 4) == type) crcAt = at + 8 + length;
            at += 12 + length;
        }
        copy[crcAt] ^= 0x01;
        return copy;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var frame = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(frame, data.Length);
        s.Write(frame);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(frame, Crc(typed));
        s.Write(frame);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
