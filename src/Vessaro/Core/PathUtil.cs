using Vessaro.Engine.IO;

namespace Vessaro.Core;

/// <summary>Path joining and the folder rules of the older resource layer.</summary>
public static class PathUtil
{
    public static string CombinePath(string? path1, string? path2)
    {
        var a = (path1 ?? string.Empty).Replace('\\', '/');
        var b = (path2 ?? string.Empty).Replace('\\', '/');
        if (!a.EndsWith('/')) a += "/";
        if (b.StartsWith('/')) b = b[1..];
        return a + b;
    }

    public static string NormalizePath(string? path)
    {
        var p = (path ?? string.Empty).Replace('\\', '/');
        return p.EndsWith('/') ? p : p + "/";
    }

    public static string GetDirectoryName(string? file_path) => Path.GetDirectoryName(file_path ?? string.Empty) ?? string.Empty;

    /// <summary>
    /// Empties a folder (files and sub-folders; the folder itself stays). Only folders inside the writable
    /// data folder are emptied, never the data folder itself or anything outside it. Links are removed,
    /// never followed: a path that is itself a link loses the link, its target keeps its contents, and a
    /// path reached through a linked folder is refused, since it does not lie in the data folder.
    /// </summary>
    public static bool DeletePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return Refuse(path);
        string full, root;
        try
        {
            full = Path.GetFullPath(path).TrimEnd('/', '\\');
            root = Path.GetFullPath(DataFolder.Writable).TrimEnd('/', '\\');
        }
        catch (Exception) { return Refuse(path); }
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return Refuse(path);
        try
        {
            if (LinkedFolderOnTheWay(root, full)) return Refuse(path, " (reached through a linked folder, so not inside the data folder)");
            var dir = new DirectoryInfo(full);
            if (dir.LinkTarget != null)
            {
                dir.Delete();
                return true;
            }
            if (!dir.Exists) return false;
            foreach (var f in dir.GetFiles()) f.Delete();
            foreach (var d in dir.GetDirectories())
            {
                // A link is removed, not followed.
                if (d.LinkTarget != null) d.Delete();
                else d.Delete(true);
            }
            return true;
        }
        catch (Exception e)
        {
            Loger.Error("DeletePath " + full + ": " + e.Message);
            return false;
        }
    }

    // Whether a folder between the data folder and the path (both excluded) is a link.
    private static bool LinkedFolderOnTheWay(string root, string full)
    {
        for (var dir = Path.GetDirectoryName(full); dir != null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
            if (new DirectoryInfo(dir).LinkTarget != null) return true;
        return false;
    }

    private static bool Refuse(string? path, string why = "")
    {
        Loger.Error("DeletePath refused: " + path?.Replace("\0", "\\0", StringComparison.Ordinal) + why);
        return false;
    }

    public static string GetLocalWWWPath(string? file_path)
    {
        var p = file_path ?? string.Empty;
        if (p.StartsWith("file", StringComparison.Ordinal) || p.StartsWith("jar:file", StringComparison.Ordinal)) return p;
        return string.Format("file://{0}", p.Replace('\\', '/'));
    }

    public static string GetApkPath(string file_path)
    {
        var local = CombinePath(DataFolder.Writable, file_path);
        return File.Exists(local) ? local : CombinePath(AppConst.ApkPath, file_path);
    }

    public static string GetApkLoadPath(string file_path)
    {
        var local = CombinePath(DataFolder.Writable, file_path);
        return File.Exists(local) ? local : CombinePath(AppConst.ApkLoadPath, file_path);
    }

    public static string GetLuaPath(string file_path) =>
        AppConst.WorkMode != AppConst.WorkModeDef.Editor ? GetApkPath(file_path) : CombinePath(ConstDefine.LUA_ROOT_PATH, file_path);

    public static string GetResourcePath(string file_path) =>
        AppConst.WorkMode != AppConst.WorkModeDef.Editor
            ? GetApkLoadPath(CombinePath("Resource", file_path))
            : CombinePath(ConstDefine.RESOURCE_ROOT_PATH, file_path);

    public static string GetCommonPath()
    {
        var p = AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/');
        var cut = p.LastIndexOf('/');
        return CombinePath(cut > 0 ? p[..cut] : p, "AssetBundles/Common");
    }
}
