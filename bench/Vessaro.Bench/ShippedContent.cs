namespace Vessaro.Bench;

/// <summary>The content folder the desktop build ships, found from the bench's own folder up to the solution.</summary>
internal static class ShippedContent
{
    /// <summary>The Release build's content, else the Debug build's, that has the tables (and the bundles when asked); null when neither has.</summary>
    public static string? Find(bool withBundles = false)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            var content = Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", configuration, "net10.0", "content");
            if (File.Exists(Path.Combine(content, "Config", "T_config.bytes"))
                && (!withBundles || Directory.Exists(Path.Combine(content, "bundles")))) return content;
        }
        return null;
    }
}
