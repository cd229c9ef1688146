using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// Whether the bytes of a PNG file are a whole image a decoder can take: the signature, the image header first
/// with a combination of colour type, bit depth and methods that PNG has, every chunk within the file, the
/// palette where the colour type needs one, image data chunks side by side that inflate to exactly the bytes the
/// header's scanlines need (a filter byte of 0 to 4 before each row, each pass of an interlaced image), and the
/// end chunk. An empty image data chunk, which PNG allows, is refused too: the decoder does not take one. The image data is inflated through a small buffer and no further than one byte past what the
/// header needs, so a file whose data inflates to gigabytes costs the image's own size, and no pixels are kept.
/// Nothing here throws.
/// </summary>
public static class PngCheck
{
    /// <summary>
    /// Why <paramref name="png"/> is not a whole PNG, every chunk's CRC checked too (a data folder copy, before
    /// it is chosen over the packaged image); null when it is one.
    /// </summary>
    public static string? Unsound(byte[] png) => Problem(png, checkCrcs: true);

    /// <summary>
    /// Why the pixels of <paramref name="png"/> are not decoded: as <see cref="Unsound"/> without the CRCs,
    /// which a decoder does not read (any file, when first drawn); null when they may be.
    /// </summary>
    public static string? Undecodable(byte[] png) => Problem(png, checkCrcs: false);

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private const int HeaderLength = 13;
    private const int InflateBuffer = 32 * 1024;

    private static string? Problem(byte[] png, bool checkCrcs)
    {
        if (png.Length == 0) return "it is empty";
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return "it is no PNG image (its first bytes are not a PNG's signature)";
        var idat = new List<(int At, int Length)>();
        var header = default(Header);
        var paletteEntries = 0;
        var at = Signature.Length;
        var index = 0;
        var ended = false;
        while (!ended)
        {
            if (png.Length - at < 12) return at == png.Length ? $"it ends at byte {at:N0} without its end chunk" : $"it ends at byte {at:N0} inside a chunk's frame";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            var name = ChunkName(type);
            if (!IsChunkType(type)) return $"the chunk at byte {at:N0} has no chunk type but bytes {Convert.ToHexString(type)}";
            if (length > int.MaxValue || length > png.Length - at - 12)
                return $"its {name} chunk at byte {at:N0} states {length:N0} bytes where the file holds {Math.Max(0, png.Length - at - 12):N0} after it";
            var data = png.AsSpan(at + 8, (int)length);
            if (checkCrcs && BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + (int)length)) != Crc(png.AsSpan(at + 4, 4 + (int)length)))
                return $"its {name} chunk at byte {at:N0} fails its CRC";
            if (index == 0 && name != "IHDR") return $"its first chunk is {name}, not the image header";
            switch (name)
            {
                case "IHDR":
                    if (index > 0) return $"it has a second image header at byte {at:N0}";
                    if (length != HeaderLength) return $"its image header is {length} bytes, not {HeaderLength}";
                    header = new Header(data);
                    if (header.Problem() is { } bad) return bad;
                    break;
                case "PLTE":
                    if (idat.Count > 0) return "its palette follows its image data";
                    if (paletteEntries > 0) return "it has a second palette";
                    if (header.ColourType is 0 or 4) return $"it has a palette in an image of colour type {header.ColourType}, which takes none";
                    if (length == 0 || length % 3 != 0 || length > 256 * 3) return $"its palette is {length} bytes, not 1 to 256 colours of 3";
                    paletteEntries = (int)length / 3;
                    break;
                case "tRNS":
                    if (idat.Count > 0) return "its transparency chunk follows its image data";
                    if (header.TransparencyProblem((int)length, paletteEntries) is { } badAlpha) return badAlpha;
                    break;
                case "IDAT":
                    if (idat.Count > 0 && idat[^1].At + idat[^1].Length + 4 != at) return $"its image data chunk at byte {at:N0} is not beside the one before it";
                    if (header.ColourType == 3 && paletteEntries == 0) return "it is a palette image without a palette";
                    // PNG allows one, but the desktop's decoder stops at it.
                    if (length == 0) return $"its image data chunk at byte {at:N0} is empty";
                    idat.Add((at + 8, (int)length));
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // A chunk whose type starts in upper case is one a decoder must understand to draw the image.
                    if (char.IsAsciiLetterUpper(name[0])) return $"its {name} chunk at byte {at:N0} is one a decoder must know, and it is none of PNG's";
                    break;
            }
            at += 12 + (int)length;
            index++;
        }
        if (idat.Count == 0) return "it has no image data";
        return Inflated(png, idat, header);
    }

    /// <summary>Why the image data does not inflate to exactly what the header needs (stopping one byte past it); null when it does.</summary>
    private static string? Inflated(byte[] png, List<(int At, int Length)> idat, in Header header)
    {
        var rows = new Scanlines(header);
        var need = rows.Bytes;
        var buffer = ArrayPool<byte>.Shared.Rent(InflateBuffer);
        long got = 0;
        try
        {
            using var z = new ZLibStream(new ChunkStream(png, idat), CompressionMode.Decompress);
            while (true)
            {
                var n = z.Read(buffer, 0, (int)Math.Min(buffer.Length, need - got + 1));
                if (n == 0) break;
                if (got + n > need) return $"its image data inflates past the {need:N0} bytes its header gives {header.Width} x {header.Height} pixels";
                if (rows.BadFilter(buffer.AsSpan(0, n)) is { } bad) return bad;
                got += n;
            }
        }
        catch (InvalidDataException e)
        {
            return $"its image data does not inflate: {e.Message} (after {got:N0} bytes)";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return got < need ? $"its image data inflates to {got:N0} of the {need:N0} bytes its header needs" : null;
    }

    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (!char.IsAsciiLetter((char)b)) return false;
        return true;
    }

    private static string ChunkName(ReadOnlySpan<byte> type) => System.Text.Encoding.Latin1.GetString(type);

    /// <summary>The image header's fields.</summary>
    private readonly struct Header
    {
        public readonly long Width, Height;
        public readonly byte BitDepth, ColourType, Compression, Filter, Interlace;

        public Header(ReadOnlySpan<byte> data)
        {
            Width = BinaryPrimitives.ReadUInt32BigEndian(data);
            Height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            BitDepth = data[8];
            ColourType = data[9];
            Compression = data[10];
            Filter = data[11];
            Interlace = data[12];
        }

        /// <summary>Samples a pixel has: grey 1, colour 3, palette index 1, grey with alpha 2, colour with alpha 4; 0 for no colour type of PNG's.</summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

        public string? Problem()
        {
            if (Width is 0 or > int.MaxValue || Height is 0 or > int.MaxValue) return $"its header gives {Width} x {Height} pixels, which no PNG has";
            var depthFits = ColourType switch
            {
                0 => BitDepth is 1 or 2 or 4 or 8 or 16,
                3 => BitDepth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => BitDepth is 8 or 16,
                _ => false,
            };
            if (!depthFits) return $"its header gives colour type {ColourType} at {BitDepth} bits, a combination PNG does not have";
            if (Compression != 0) return $"its header gives compression method {Compression}, which PNG does not have";
            if (Filter != 0) return $"its header gives filter method {Filter}, which PNG does not have";
            if (Interlace > 1) return $"its header gives interlace method {Interlace}, which PNG does not have";
            return null;
        }

        public string? TransparencyProblem(int length, int paletteEntries)
        {
            var fits = ColourType switch
            {
                0 => length == 2,
                2 => length == 6,
                3 => paletteEntries > 0 && length <= paletteEntries,
                _ => false,
            };
            if (fits) return null;
            return ColourType switch
            {
                4 or 6 => $"it has a transparency chunk in an image of colour type {ColourType}, which has alpha of its own",
                3 when paletteEntries == 0 => "its transparency chunk comes before its palette",
                _ => $"its transparency chunk is {length} bytes, which an image of colour type {ColourType} does not take",
            };
        }
    }

    /// <summary>
    /// The rows the image data holds, pass by pass (one pass unless interlaced), each a filter byte and its
    /// pixels: walks the inflated bytes to check each row's filter byte.
    /// </summary>
    private sealed class Scanlines
    {
        private static ReadOnlySpan<byte> StartX => [0, 4, 0, 2, 0, 1, 0];
        private static ReadOnlySpan<byte> StartY => [0, 0, 4, 0, 2, 0, 1];
        private static ReadOnlySpan<byte> StepX => [8, 8, 4, 4, 2, 2, 1];
        private static ReadOnlySpan<byte> StepY => [8, 8, 8, 4, 4, 2, 2];

        // Per non-empty pass: its rows and the bytes of a row, filter byte included.
        private readonly List<(long Rows, long RowBytes)> passes = new();
        private int pass;
        private long row;
        // Bytes of the current row still to come; 0 at a row's filter byte.
        private long inRow;

        public Scanlines(in Header header)
        {
            var bitsPerPixel = header.Channels * header.BitDepth;
            if (header.Interlace == 0) Add(header.Width, header.Height, bitsPerPixel);
            else
                for (var p = 0; p < 7; p++)
                    Add(Math.Max(0, (header.Width - StartX[p] + StepX[p] - 1) / StepX[p]), Math.Max(0, (header.Height - StartY[p] + StepY[p] - 1) / StepY[p]), bitsPerPixel);
            Int128 bytes = 0;
            foreach (var (rows, rowBytes) in passes) bytes += (Int128)rows * rowBytes;
            // Past any bound an image has; held where one byte more still fits.
            Bytes = (long)Int128.Min(bytes, long.MaxValue - 1);
        }

        /// <summary>The bytes the image data must inflate to.</summary>
        public long Bytes { get; }

        private void Add(long width, long height, int bitsPerPixel)
        {
            if (width > 0 && height > 0) passes.Add((height, 1 + (width * bitsPerPixel + 7) / 8));
        }

        /// <summary>Why the next inflated bytes hold a row whose filter byte is none of PNG's; null when they do not.</summary>
        public string? BadFilter(ReadOnlySpan<byte> bytes)
        {
            var i = 0L;
            while (i < bytes.Length)
            {
                if (inRow > 0)
                {
                    var skip = Math.Min(inRow, bytes.Length - i);
                    i += skip;
                    inRow -= skip;
                    continue;
                }
                if (pass >= passes.Count) return null;
                var filter = bytes[(int)i];
                if (filter > 4) return $"row {row:N0}{(passes.Count > 1 ? $" of pass {pass + 1}" : "")} of its image data has filter type {filter}, past the 4 PNG has";
                inRow = passes[pass].RowBytes - 1;
                i++;
                if (++row == passes[pass].Rows)
                {
                    pass++;
                    row = 0;
                }
            }
            return null;
        }
    }

    /// <summary>The image data chunks' bytes one after the other, as the zlib stream they make.</summary>
    private sealed class ChunkStream(byte[] png, List<(int At, int Length)> chunks) : Stream
    {
        private int chunk;
        private int inChunk;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (chunk < chunks.Count && inChunk == chunks[chunk].Length)
            {
                chunk++;
                inChunk = 0;
            }
            if (chunk == chunks.Count || buffer.Length == 0) return 0;
            var n = Math.Min(buffer.Length, chunks[chunk].Length - inChunk);
            png.AsSpan(chunks[chunk].At + inChunk, n).CopyTo(buffer);
            inChunk += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>PNG's CRC-32 of a chunk's type and data.</summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
