using FontStashSharp;
using FontStashSharp.Interfaces;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn and measured with, by name. Every name falls back to the shipped font, so
/// a text names a face only when it wants a different one: the floating numbers name theirs
/// (<see cref="FontFaces.Numbers"/>, the shipped font with its critical-hit burst). Sizes are rounded to
/// whole pixels for the glyph atlas; the drawn glyphs are scaled to the exact size.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFontFile = "fonts/NotoSansSC-Subset.otf";

    private readonly Dictionary<string, FontSystem> faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedMissing = new();
    private FontSystem? fallback;

    /// <summary>
    /// The shipped font, the data folder's copy first. A copy that fails the stored-file checks, that
    /// <see cref="FontCopyCheck"/> cannot show sound, or that the font reader does not take, is passed over for
    /// the packaged font, named in the log once; without any font, text is not drawn (logged).
    /// </summary>
    public static FontLibrary LoadDefault() => Load(packagedOnly: false);

    /// <summary>The packaged font alone, for a window that must not read the data folder (a second copy's).</summary>
    public static FontLibrary LoadPackaged() => Load(packagedOnly: true);

    /// <summary>The font file text is drawn from (null when none could be read).</summary>
    public string? Source { get; private set; }

    /// <summary>Glyphs drawn so far that came out with ink: text is being drawn.</summary>
    public int InkedGlyphs => inked.Count;

    private readonly InkCount inked = new();

    private static FontLibrary Load(bool packagedOnly)
    {
        var library = new FontLibrary();
        var packaged = DataFolder.Combine(DataFolder.Packaged, DefaultFontFile);
        var read = packagedOnly
            ? ContentFile.Read(null, packaged, ContentFile.FontLimit, "font")
            : ContentFile.ReadOverride(DefaultFontFile, ContentFile.FontLimit, "font", FontCopyCheck.Problem);
        if (!read.Found)
        {
            // Beside the program, when the packaged folder was pointed elsewhere.
            var beside = Path.Combine(AppContext.BaseDirectory, "content", DefaultFontFile);
            if (beside != packaged) read = ContentFile.Read(null, beside, ContentFile.FontLimit, "font");
        }
        if (read.Bytes == null)
        {
            EngineLog.Error($"font {DefaultFontFile} not found; text will not be drawn");
            return library;
        }
        var problem = library.AddShipped(read.Bytes);
        if (problem != null && read.Path != packaged)
        {
            // A copy the checks let through and the reader still refused: the packaged font, whole.
            var own = ContentFile.Read(null, packaged, ContentFile.FontLimit, "font");
            EngineLog.Error(own.Bytes != null
                ? $"font {read.Path} in the data folder is passed over: {problem}; using the packaged {packaged}"
                : $"font {read.Path} in the data folder is passed over: {problem}; there is no packaged copy");
            if (own.Bytes == null) return library;
            read = own;
            problem = library.AddShipped(own.Bytes);
        }
        if (problem != null) EngineLog.Error($"font {read.Path} could not be read: {problem}; text will not be drawn");
        else library.Source = read.Path;
        return library;
    }

    /// <summary>The default face and the numbers' face from the shipped font's bytes; null, or why the reader refused them.</summary>
    private string? AddShipped(byte[] bytes)
    {
        var problem = AddBytes(FontFaces.Default, bytes, isFallback: true)
            ?? AddBytes(FontFaces.Numbers, bytes, loader: new CritMarkFont());
        if (problem == null) return null;
        foreach (var f in faces.Values) f.Dispose();
        faces.Clear();
        fallback = null;
        return problem;
    }

    /// <summary>
    /// Adds a face from a TTF/OTF file under a name, read through the stored-file checks and by
    /// <paramref name="loader"/> when given (else as the file is); false (logged) when it cannot be read.
    /// </summary>
    public bool AddFile(string name, string path, bool isFallback = false, IFontLoader? loader = null)
    {
        var bytes = ContentFile.Read(path, ContentFile.FontLimit, "font");
        var problem = bytes == null ? null : AddBytes(name, bytes, isFallback, loader);
        if (bytes != null && problem == null) return true;
        EngineLog.Error(problem == null ? $"font '{name}' at {path} could not be read" : $"font '{name}' at {path} could not be read: {problem}");
        return false;
    }

    /// <summary>Null when the face was added, else why the reader refused it.</summary>
    private string? AddBytes(string name, byte[] bytes, bool isFallback = false, IFontLoader? loader = null)
    {
        try
        {
            var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 };
            settings.FontLoader = inked.Over(loader ?? CritMarkFont.Reader());
            var system = new FontSystem(settings);
            system.AddFont(bytes);
            if (faces.Remove(name, out var old)) old.Dispose();
            faces[name] = system;
            if (isFallback || fallback == null) fallback = system;
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    public bool HasAnyFont => fallback != null;

    /// <summary>The face of a name (the default one for unknown or empty names).</summary>
    public FontSystem? Face(string? name)
    {
        if (!string.IsNullOrEmpty(name) && faces.TryGetValue(name, out var f)) return f;
        if (!string.IsNullOrEmpty(name) && name != FontFaces.Default && reportedMissing.Add(name))
            EngineLog.Info($"font '{name}' is not loaded; using the default font");
        return fallback;
    }

    internal static float AtlasSize(float size) => Math.Clamp(MathF.Round(size), 4f, 256f);

    /// <summary>Width and height of a text at a size, as it will be drawn.</summary>
    public System.Numerics.Vector2 Measure(string text, string font, float size)
    {
        var face = Face(font);
        if (face == null || string.IsNullOrEmpty(text) || size <= 0) return TextMetrics.Approximate(text ?? string.Empty, font, size);
        var atlas = AtlasSize(size);
        var k = size / atlas;
        var f = face.GetFont(atlas);
        var m = f.MeasureString(text);
        var lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        return new System.Numerics.Vector2(m.X * k, MathF.Max(m.Y, f.LineHeight * lines) * k);
    }

    /// <summary>Makes the engine's text measuring use these fonts.</summary>
    public void InstallMeasure() => TextMetrics.Measure = Measure;

    public void Dispose()
    {
        if (TextMetrics.Measure == Measure) TextMetrics.Measure = TextMetrics.Approximate;
        foreach (var f in faces.Values) f.Dispose();
        faces.Clear();
        fallback = null;
    }
}
