using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>
/// What stands at the name of a folder of copies in the data folder (`bundles`, `Config`, `fonts`) when it
/// is no folder, so that the copies it cannot hold are named as passed over instead of reading as absent.
/// Looked at without opening anything: a pipe or device there is never waited on.
/// </summary>
public static class FolderShape
{
    private const int AtCurrentFolder = -100, NoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    /// <summary>
    /// Why <paramref name="path"/> is no folder ("a file, not a folder", "a link to a character device, not a
    /// folder", "a link in a loop, not a folder", "a link that leads nowhere"); null for a folder, a link to
    /// one, or nothing at all (nor where a folder above it is none: that one is named instead).
    /// </summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return null;
        try
        {
            return OperatingSystem.IsLinux() ? ProblemLinux(path) : ProblemPortable(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ProblemPortable(path);
        }
    }

    /// <summary>
    /// The first folder between <paramref name="root"/> (not itself) and the file <paramref name="relativePath"/>
    /// that is no folder, with why; null when every one is a folder or absent.
    /// </summary>
    public static (string Folder, string Problem)? OnTheWay(string root, string relativePath)
    {
        var folder = root;
        var parts = relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            folder = Path.Combine(folder, parts[i]);
            if (Problem(folder) is { } problem) return (folder, problem);
        }
        return null;
    }

    private static string? ProblemLinux(string path)
    {
        var (mode, error) = Stat(path, follow: true);
        if (error == 0)
        {
            if (mode == 0x4000) return null;
            var kind = mode switch
            {
                0x8000 => "a file",
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "something",
            };
            var (own, _) = Stat(path, follow: false);
            return (own == 0xA000 ? "a link to " + kind : kind) + ", not a folder";
        }
        return error switch
        {
            ELOOP => "a link in a loop, not a folder",
            ENOENT => Stat(path, follow: false).Mode == 0xA000 ? "a link that leads nowhere" : null,
            ENOTDIR => null,
            _ => "it cannot be looked at: " + Marshal.GetPInvokeErrorMessage(error),
        };
    }

    /// <summary>The type bits of what stands at the path (followed or not), or the system's error.</summary>
    private static (int Mode, int Error) Stat(string path, bool follow)
    {
        var buffer = new byte[256];
        if (NativeFile.statx(AtCurrentFolder, path, follow ? 0 : NoFollow, StatxType, buffer) < 0) return (0, Marshal.GetLastPInvokeError());
        return (BitConverter.ToUInt16(buffer, 28) & 0xF000, 0);
    }

    private static string? ProblemPortable(string path)
    {
        if (Directory.Exists(path)) return null;
        if (File.Exists(path)) return "a file, not a folder";
        return new FileInfo(path).LinkTarget != null ? "a link that leads nowhere" : null;
    }
}
