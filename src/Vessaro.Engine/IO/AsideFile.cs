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
        var aside = FreeName($"{path}.{why}-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}");
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{path} could not be set aside as {aside}: {e.Message}");
            return null;
        }
    }

    private static bool Stands(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static string FreeName(string path)
    {
        var candidate = path;
        for (var i = 1; Stands(candidate); i++) candidate = $"{path}-{i}";
        return candidate;
    }
}
