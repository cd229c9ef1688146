namespace Vessaro.Engine.Assets;

/// <summary>
/// Normalises the folder and asset names callers give: trimmed, "\" read as "/", empty and "."
/// segments dropped, lower case. Anything that would leave the bundle root (a ".." segment, a rooted
/// path, a drive letter, a NUL) is refused, so an index key can never point outside it.
/// </summary>
public static class AssetPath
{
    /// <summary>The normalised lower-case relative path, or null (with the reason) when it is refused.</summary>
    public static string? Normalize(string? path, out string? refusal)
    {
        refusal = null;
        if (path == null) { refusal = "no name"; return null; }
        var text = path.Trim();
        if (text.IndexOf('\0') >= 0) { refusal = "a NUL character"; return null; }
        text = text.Replace('\\', '/');
        if (text.StartsWith('/') || text.StartsWith('~') || (text.Length >= 2 && text[1] == ':'))
        {
            refusal = "an absolute path";
            return null;
        }
        var parts = new List<string>();
        foreach (var raw in text.Split('/'))
        {
            var part = raw.Trim();
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { refusal = "a \"..\" segment"; return null; }
            parts.Add(part.ToLowerInvariant());
        }
        return string.Join('/', parts);
    }

    /// <summary>The normalised path, or null after an error log naming what was refused.</summary>
    public static string? NormalizeOrLog(string? path, string what)
    {
        var normal = Normalize(path, out var refusal);
        if (normal == null)
            Diagnostics.EngineLog.Error($"asset {what} \"{path}\" refused: {refusal}");
        return normal;
    }

    /// <summary>Joins a normalised folder and a normalised name.</summary>
    public static string Join(string folder, string name) =>
        folder.Length == 0 ? name : name.Length == 0 ? folder : folder + "/" + name;

    /// <summary>The folder part of a normalised path ("" at the root).</summary>
    public static string FolderOf(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? string.Empty : path[..i];
    }

    /// <summary>The last segment of a normalised path.</summary>
    public static string FileOf(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
