using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Vessaro.ArtBuilder;

/// <summary>
/// The faces an SVG's text is drawn with, read from the font files of the machine's font folders: the drawing
/// library is built without a font finder, and without this a text would be left out of the art without a word.
/// </summary>
public sealed class FontFiles : ITypefaceProvider
{
    static readonly string[] Folders =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
    ];

    static readonly Lazy<List<SKTypeface>> Faces = new(Scan);

    public static readonly FontFiles Shared = new();

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle)
    {
        foreach (var family in fontFamily.Split(',').Select(f => f.Trim().Trim('\'', '"')))
        {
            var face = Find(family, (int)fontWeight, fontStyle);
            if (face != null) return face;
        }
        return null;
    }

    /// <summary>The face of that family nearest the weight, upright or slanted as asked; null when no file holds the family.</summary>
    public static SKTypeface? Find(string family, int weight, SKFontStyleSlant slant) =>
        Faces.Value.Where(f => string.Equals(f.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f.FontSlant == slant ? 0 : 1).ThenBy(f => Math.Abs(f.FontWeight - weight)).ThenBy(f => f.FontWidth == 5 ? 0 : 1)
            .FirstOrDefault();

    /// <summary>
    /// Stops a build whose SVG has a text in a font no file holds, naming the SVG and the font, rather than let
    /// the text drop out of the art.
    /// </summary>
    public static void Check(string svgPath)
    {
        foreach (var text in XDocument.Load(svgPath).Descendants().Where(e => e.Name.LocalName == "text" && e.Value.Trim().Length > 0))
        {
            var family = text.AncestorsAndSelf().Select(FamilyOf).FirstOrDefault(f => f != null);
            if (family == null)
                throw new InvalidDataException($"{svgPath}: the text \"{text.Value.Trim()}\" names no font-family; name the font it is drawn in");
            if (!family.Split(',').Any(f => Find(f.Trim().Trim('\'', '"'), 400, SKFontStyleSlant.Upright) != null))
                throw new InvalidDataException($"{svgPath}: the text \"{text.Value.Trim()}\" is in the font {family}, which no font file under "
                    + $"{string.Join(", ", Folders)} holds; install that font (the committed art is drawn in it), or the text would be left out");
        }
    }

    static string? FamilyOf(XElement e) =>
        (string?)e.Attribute("font-family")
        ?? (e.Attribute("style") is { } style && Regex.Match(style.Value, @"font-family\s*:\s*([^;]+)") is { Success: true } m ? m.Groups[1].Value.Trim() : null);

    static List<SKTypeface> Scan()
    {
        var faces = new List<SKTypeface>();
        foreach (var folder in Folders.Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                         .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                         .Order(StringComparer.Ordinal))
                if (SKTypeface.FromFile(file) is { } face) faces.Add(face);
        return faces;
    }
}
