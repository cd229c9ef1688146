namespace Vessaro.Engine.IO;

/// <summary>
/// Where the game reads and writes: the writable data folder
/// ($XDG_DATA_HOME/vessaro, default ~/.local/share/vessaro) and the packaged, read-only
/// content folder (the build output's content/). A file in the data folder overrides
/// the packaged file of the same relative path.
/// </summary>
public static class DataFolder
{
    private static string? writableOverride;
    private static string? packagedOverride;

    public const string GameFolderName = "vessaro";

    /// <summary>The writable data folder; created on first use.</summary>
    public static string Writable
    {
        get
        {
            var path = writableOverride ?? DefaultWritable();
            try { Directory.CreateDirectory(path); } catch { /* reported by the first write */ }
            return path;
        }
    }

    /// <summary>The packaged content folder (read-only at run time).</summary>
    public static string Packaged => packagedOverride ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Points both folders elsewhere (tests, editor mode). Null restores the default.</summary>
    public static void Configure(string? writable = null, string? packaged = null)
    {
        writableOverride = writable;
        packagedOverride = packaged;
    }

    public static string DefaultWritable()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, GameFolderName);
    }

    /// <summary>
    /// The path to read a content file from: the data folder's copy when present, else the packaged one.
    /// Returns null when the relative path tries to leave either folder.
    /// </summary>
    public static string? Resolve(string relativePath)
    {
        var writable = Combine(Writable, relativePath);
        if (writable != null && File.Exists(writable)) return writable;
        return Combine(Packaged, relativePath);
    }

    /// <summary>Joins a relative path under a root, refusing anything that escapes it or that no path can hold (a NUL).</summary>
    public static string? Combine(string root, string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        if (string.IsNullOrEmpty(root) || root.Contains('\0') || relativePath.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}
