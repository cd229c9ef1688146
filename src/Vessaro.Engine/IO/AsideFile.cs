using System.Globalization;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.IO;

/// <summary>
/// Keeps a file of the player's that the game cannot use beside its name, as the save's damaged
/// generations are kept: moved to "&lt;name&gt;.&lt;why&gt;-&lt;UTC stamp&gt;" (numbered when that is taken), so
/// the name is free for the game's next write and nothing the player had is deleted.
/// </summary>
public static class AsideFile
{
    /// <summary>
    /// Moves what stands at <paramref name="path"/> (a file, a link itself, a pipe, a folder whole) to its
    /// aside name and gives that name; null after an error log when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path, string why)
    {
        var aside = Name(path, why);
        try
        {
            Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{path} could not be set aside as {aside}: {e.Message}");
            return null;
        }
    }

    /// <summary>Where <paramref name="path"/> goes aside: "&lt;path&gt;.&lt;why&gt;-&lt;UTC stamp&gt;", numbered when that is taken.</summary>
    public static string Name(string path, string why)
    {
        var stamped = $"{path}.{why}-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var candidate = stamped;
        for (var i = 1; Stands(candidate); i++) candidate = $"{stamped}-{i}";
        return candidate;
    }

    /// <summary>Whether anything stands at <paramref name="path"/>: a file, a folder or a link.</summary>
    public static bool Stands(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Moves what stands at <paramref name="from"/> to <paramref name="to"/>, a folder whole (a link as itself); throws as the system's move does.</summary>
    public static void Move(string from, string to)
    {
        if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to);
    }
}
