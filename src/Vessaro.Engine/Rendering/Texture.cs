namespace Vessaro.Engine.Rendering;

/// <summary>A backend's upload of a texture that can be let go before the backend ends.</summary>
public interface ITextureUpload
{
    /// <summary>The world frame (<c>Time.frameCount</c>) the texture was last drawn in.</summary>
    long LastDrawn { get; }

    void Release();
}

/// <summary>
/// An image the backend can draw: a PNG file, raw RGBA pixels, or a render target. The engine only
/// knows its size; the backend uploads it on first use and keeps its handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>File the pixels come from (PNG), when loaded from disk.</summary>
    public string? SourcePath { get; init; }

    /// <summary>
    /// For an image read from a data folder copy, the packaged image it stands for: drawn in its place when the
    /// copy, sound when it was looked up, cannot be decoded when first drawn. Null for a packaged image, and
    /// where the packaged image would not fit what was cut from the copy (an atlas whose index is a copy too).
    /// </summary>
    public string? PackagedPath { get; init; }

    /// <summary>Raw pixels, RGBA 8 bits per channel, rows from the top, when made in code.</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>True for a texture that a camera draws into.</summary>
    public bool IsRenderTarget { get; init; }

    /// <summary>The backend's own object for this texture (set and owned by the backend).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Lets the backend's upload go (its device memory with it); drawn again, the texture is uploaded anew.</summary>
    public void ReleaseUpload()
    {
        var handle = BackendHandle as ITextureUpload;
        BackendHandle = null;
        handle?.Release();
    }

    /// <summary>A texture of one white pixel, for solid quads.</summary>
    public static Texture White { get; } = new("white", 1, 1) { Pixels = [255, 255, 255, 255] };

    /// <summary>
    /// The widest and tallest image the game takes, in pixels: 4096. The window asks for the HiDef profile,
    /// whose devices all take textures of 4096 a side (many take 16384, not all), and an image over 1024
    /// pixels gets a texture of its own, so a larger one could not be drawn everywhere. Decoded, an image
    /// of 4096 x 4096 is 64 MiB; the largest shipped is a boss's sprite sheet, 2048 x 1358.
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Reads width and height from a PNG header; false when the bytes are not a PNG. The size is the image
    /// header's, which a PNG must give first: it is the size a decoder takes.
    /// </summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return width > 0 && height > 0;
    }

    /// <summary>
    /// The bytes of a PNG's start that give its size: the signature and the image header's width, height
    /// and bit depth.
    /// </summary>
    public const int PngHeaderLength = 25;

    /// <summary>
    /// The most an image may take decoded: 64 MiB, a <see cref="MaxSide"/> square at 8 bits a channel. An
    /// image of 16 bits a channel is decoded at its own depth before it is cut to 8, so it may hold half as
    /// many pixels.
    /// </summary>
    public const long MaxDecodedBytes = (long)MaxSide * MaxSide * 4;

    /// <summary>
    /// Why an image whose first bytes are <paramref name="header"/> is refused before it is decoded: its
    /// header gives more than <see cref="MaxSide"/> pixels a side, or more than <see cref="MaxDecodedBytes"/>
    /// decoded. Null when it does not (bytes that are no PNG are left to the reader, which names them).
    /// </summary>
    public static string? PastBound(byte[] header) => TryReadPngSize(header, out var w, out var h) ? PastBound(w, h, header) : null;

    /// <summary>
    /// Why the pixels of a file whose first bytes are <paramref name="header"/> are not decoded: its size is
    /// not where the game reads it (no PNG, or its image header not first) or past the bound
    /// (<see cref="PastBound(byte[])"/>). Null when they may be.
    /// </summary>
    public static string? Undecodable(byte[] header) => TryReadPngSize(header, out var w, out var h) ? PastBound(w, h, header) : "it is no PNG image whose header comes first";

    private static string? PastBound(int width, int height, ReadOnlySpan<byte> header)
    {
        if (width > MaxSide || height > MaxSide) return $"its header gives {width} x {height} pixels, past the {MaxSide} a side an image may have";
        // The bit depth follows the height; a header cut before it is taken at 8 bits, as the smallest.
        var deep = header.Length > 24 && header[24] > 8;
        var decoded = (long)width * height * 4 * (deep ? 2 : 1);
        return decoded > MaxDecodedBytes
            ? $"its header gives {width} x {height} pixels at {header[24]} bits a channel, {decoded / (1024 * 1024)} MiB decoded, past the {MaxDecodedBytes / (1024 * 1024)} MiB an image may take"
            : null;
    }

    /// <summary>
    /// A texture for a PNG file, sized from its header; null (logged) when the file is missing, fails the
    /// stored-file checks (no regular file, past <see cref="IO.ContentFile.MediaLimit"/>), is not a PNG or
    /// is past the bound (<see cref="PastBound(byte[])"/>).
    /// </summary>
    public static Texture? FromPngFile(string path, string? name = null)
    {
        var head = IO.StoredFile.ReadStart(path, PngHeaderLength, IO.ContentFile.MediaLimit);
        if (head.IsRead) return FromPngHeader(head.Bytes!, path, name);
        Diagnostics.EngineLog.Error($"image not readable: {path}: {head.Problem}");
        return null;
    }

    /// <summary>
    /// A texture for the PNG file <paramref name="path"/> whose first bytes are <paramref name="header"/>
    /// (<paramref name="packaged"/>: its <see cref="PackagedPath"/>); null (logged) when they are not a PNG's
    /// or give a size past the bound (<see cref="PastBound(byte[])"/>).
    /// </summary>
    public static Texture? FromPngHeader(ReadOnlySpan<byte> header, string path, string? name = null, string? packaged = null)
    {
        if (!TryReadPngSize(header, out var w, out var h))
        {
            Diagnostics.EngineLog.Error($"not a PNG image: {path}");
            return null;
        }
        if (PastBound(w, h, header) is { } problem)
        {
            Diagnostics.EngineLog.Error($"image {path} not read: {problem}");
            return null;
        }
        return new Texture(name ?? Path.GetFileNameWithoutExtension(path), w, h) { SourcePath = path, PackagedPath = packaged };
    }
}
