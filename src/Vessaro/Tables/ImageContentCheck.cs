using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tables;

/// <summary>
/// The content check of the bundles' images: each is a PNG the game takes, no wider or taller than
/// <see cref="Texture.MaxSide"/>. The game refuses a larger image before decoding it, a packaged one as
/// much as a data folder copy, so one shipped would never be drawn.
/// </summary>
public static class ImageContentCheck
{
    public static List<string> Check(string bundleRoot)
    {
        var e = new List<string>();
        if (!Directory.Exists(bundleRoot)) return e;
        var images = Directory.EnumerateFiles(bundleRoot, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var path in images)
        {
            var at = "bundles/" + Path.GetRelativePath(bundleRoot, path).Replace('\\', '/');
            var head = StoredFile.ReadStart(path, Texture.PngHeaderLength, ContentFile.MediaLimit);
            if (!head.IsRead) e.Add($"{at}: not readable: {head.Problem}");
            else if (!Texture.TryReadPngSize(head.Bytes!, out _, out _)) e.Add($"{at}: not a PNG image");
            else if (Texture.PastBound(head.Bytes!) is { } problem) e.Add($"{at}: {problem}");
        }
        return e;
    }
}
