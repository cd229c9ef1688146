using Vessaro.Engine.Rendering;

namespace Vessaro.Tables;

/// <summary>
/// The content check of the bundles' images: each is a PNG the game takes, no wider or taller than
/// <see cref="Texture.MaxSide"/>, and whole (<see cref="PngCheck.Unsound"/>). The game refuses a larger image
/// before decoding it, a packaged one as much as a data folder copy, so one shipped would never be drawn; and it
/// checks a copy whole before choosing it, but trusts the packaged images to be so.
/// </summary>
public static class ImageContentCheck
{
    public static List<string> Check(string bundleRoot)
    {
        var e = new List<string>();
        foreach (var (at, file) in BundleFiles.Read(bundleRoot, ".png"))
        {
            if (!file.IsRead) e.Add($"{at}: not readable: {file.Problem}");
            else if (!Texture.TryReadPngSize(file.Bytes!, out _, out _)) e.Add($"{at}: not a PNG image");
            else if (Texture.PastBound(file.Bytes!) is { } problem) e.Add($"{at}: {problem}");
            else if (PngCheck.Unsound(file.Bytes!) is { } unsound) e.Add($"{at}: not a whole PNG image: {unsound}");
        }
        return e;
    }
}
