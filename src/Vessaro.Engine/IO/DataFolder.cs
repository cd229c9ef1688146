using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.IO;

/// <summary>
/// Where the game reads and writes: the writable data folder and the packaged, read-only content folder
/// (the build output's content/). A file in the data folder overrides the packaged file of the same
/// relative path; <see cref="ContentFile"/> reads such a pair.
/// <para>
/// The data folder is always an absolute path: $XDG_DATA_HOME/vessaro when XDG_DATA_HOME is absolute
/// (a relative one is ignored), else .local/share/vessaro in the home folder named by HOME, else in the
/// home folder the password database gives the user. A home folder that does not exist is passed over,
/// never made. When none is found the game has no data folder this session (<see cref="Missing"/>):
/// <see cref="Writable"/> is the folder it would have been, never created, and every write into it fails
/// with the reason, so the game plays and says that progress is not being saved.
/// </para>
/// </summary>
public static class DataFolder
{
    private static string? writableOverride;
    private static string? packagedOverride;
    private static DataFolderPlace? place;

    public const string GameFolderName = "vessaro";

    /// <summary>The writable data folder; created on first use (never when <see cref="Missing"/>).</summary>
    public static string Writable
    {
        get
        {
            if (writableOverride == null && Place.Problem != null) return Place.Path;
            var path = writableOverride ?? Place.Path;
            try { Directory.CreateDirectory(path); } catch { /* reported by the first write */ }
            return path;
        }
    }

    /// <summary>Why the game has no data folder this session; null when it has one.</summary>
    public static string? Missing => writableOverride == null ? Place.Problem : null;

    /// <summary>The data folder found from the environment (once per process, logged when a rule was passed over).</summary>
    public static DataFolderPlace Place
    {
        get
        {
            if (place != null) return place;
            place = Locate(Environment.GetEnvironmentVariable, PasswordDatabase.Home, Directory.Exists);
            if (place.Problem != null)
                EngineLog.Error($"no data folder: {place.Problem}; progress is not being saved and nothing is written");
            else if (place.PassedOver != null)
                EngineLog.Warning($"data folder {place.Path}: {place.PassedOver}");
            return place;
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

    /// <summary>Uses <paramref name="found"/> as the data folder found from the environment (tests); null finds it again.</summary>
    public static void UsePlace(DataFolderPlace? found) => place = found;

    /// <summary>
    /// The data folder the rules give for an environment: <paramref name="variable"/> reads a variable,
    /// <paramref name="passwordHome"/> gives the user's home folder in the password database (null when
    /// it has none), <paramref name="folderExists"/> tells whether a folder exists.
    /// </summary>
    public static DataFolderPlace Locate(Func<string, string?> variable, Func<string?> passwordHome, Func<string, bool> folderExists)
    {
        var passed = new List<string>();
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            if (Path.IsPathFullyQualified(xdg)) return new DataFolderPlace(Path.Combine(xdg, GameFolderName), null, null);
            passed.Add($"XDG_DATA_HOME \"{xdg}\" is not an absolute path");
        }
        string? wouldBe = null;
        foreach (var (name, home) in new (string, Func<string?>)[] { ("HOME", () => variable("HOME")), ("the password database's home folder", passwordHome) })
        {
            var folder = home();
            if (string.IsNullOrEmpty(folder))
            {
                passed.Add(name + " is not set");
                continue;
            }
            if (!Path.IsPathFullyQualified(folder))
            {
                passed.Add($"{name} \"{folder}\" is not an absolute path");
                continue;
            }
            var data = Path.Combine(folder, ".local", "share", GameFolderName);
            if (folderExists(folder)) return new DataFolderPlace(data, passed.Count > 0 ? string.Join("; ", passed) : null, null);
            passed.Add($"{name} {folder} does not exist");
            wouldBe ??= data;
        }
        // Named to the player as the folder that cannot be written; never made.
        return new DataFolderPlace(wouldBe ?? Path.Combine("/nonexistent", ".local", "share", GameFolderName), null, string.Join("; ", passed));
    }

    /// <summary>
    /// The failure met by a write of <paramref name="path"/> when the game has no data folder and the path
    /// lies in the folder it would have been (or, for a folder to be made, is a missing folder above it,
    /// such as the home folder); null otherwise.
    /// </summary>
    internal static IOException? WriteRefusal(string path, bool makesFolder = false)
    {
        if (Missing is not { } why || string.IsNullOrEmpty(path)) return null;
        var root = Path.GetFullPath(Place.Path).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        var inside = full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        var above = makesFolder && root.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Directory.Exists(full);
        return inside || above ? new IOException("there is no data folder: " + why) : null;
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

/// <summary>
/// The data folder found from the environment: its absolute <see cref="Path"/>; what was passed over on the
/// way (a relative XDG_DATA_HOME, a HOME that does not exist), or null; and, when no folder was found,
/// <see cref="Problem"/> says why and the path is the one it would have been.
/// </summary>
public sealed record DataFolderPlace(string Path, string? PassedOver, string? Problem);
