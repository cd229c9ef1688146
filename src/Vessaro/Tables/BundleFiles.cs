using Vessaro.Engine.IO;

namespace Vessaro.Tables;

/// <summary>The media files of a bundle folder for the content checks, in name order, each read through the stored-file checks.</summary>
public static class BundleFiles
{
    /// <summary>Each file ending in <paramref name="extension"/> (any case) with its name as the checks give it ("bundles/…"); none without the folder.</summary>
    public static IEnumerable<(string At, StoredFileRead File)> Read(string bundleRoot, string extension)
    {
        if (!Directory.Exists(bundleRoot)) yield break;
        var files = Directory.EnumerateFiles(bundleRoot, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var path in files)
            yield return ("bundles/" + Path.GetRelativePath(bundleRoot, path).Replace('\\', '/'), StoredFile.Read(path, ContentFile.MediaLimit));
    }
}
