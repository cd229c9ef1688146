using SkiaSharp;

namespace Vessaro.ArtBuilder;

/// <summary>
/// The face the art tool's sheets and previews label with: the game's own font, read from the content
/// folder, so no system font (nor the library that finds one) is needed to draw a label.
/// </summary>
public static class LabelFont
{
    public static SKFont Make(string root, float size, bool bold = false)
    {
        var path = Path.Combine(root, "content", "fonts", "NotoSansSC-Subset.otf");
        var face = File.Exists(path) ? SKTypeface.FromFile(path) : null;
        return new SKFont(face ?? SKTypeface.Default, size) { Embolden = bold };
    }
}
