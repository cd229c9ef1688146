using System.IO.Enumeration;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Assets;

/// <summary>
/// The files under one bundle root, keyed by lower-case relative path. The file system is
/// case-sensitive, so the real names are read once here and every lookup goes through this index;
/// a lookup can only ever give a file that was found under the root.
/// </summary>
public sealed class BundleIndex
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> folders = new(StringComparer.Ordinal);
    private readonly HashSet<string> links = new(StringComparer.Ordinal);

    public BundleIndex(string root)
    {
        Root = root;
        if (!Directory.Exists(root)) return;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.System,
            MatchCasing = MatchCasing.CaseSensitive,
            ReturnSpecialDirectories = false,
        };
        // Links could point anywhere on the disk; bundle content is plain files, so a link is passed over
        // (for the packaged file of its name, where the root is the data folder's) and named in the log.
        var foundLinks = new List<string>();
        string[] found;
        try
        {
            found = new FileSystemEnumerable<string>(root, (ref FileSystemEntry e) => e.ToFullPath(), options)
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) =>
                {
                    if ((e.Attributes & FileAttributes.ReparsePoint) == 0) return !e.IsDirectory;
                    foundLinks.Add(e.ToFullPath());
                    return false;
                },
                ShouldRecursePredicate = (ref FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
            }.ToArray();
        }
        catch (Exception e)
        {
            EngineLog.Error($"bundle folder not readable: {root}: {e.Message}");
            return;
        }
        foundLinks.Sort(StringComparer.Ordinal);
        foreach (var link in foundLinks)
        {
            EngineLog.Warning($"bundle entry {link} is a link, passed over: bundle content is plain files");
            links.Add(Path.GetRelativePath(root, link).Replace('\\', '/').ToLowerInvariant());
        }
        // Sorted so that of two names differing only in case the same one wins on every machine.
        Array.Sort(found, StringComparer.Ordinal);
        foreach (var full in found)
        {
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            var key = relative.ToLowerInvariant();
            if (files.TryGetValue(key, out var earlier))
            {
                EngineLog.Warning($"bundle files differ only in case, using {earlier}, ignoring {full}");
                continue;
            }
            files[key] = full;
            var folder = AssetPath.FolderOf(key);
            if (!folders.TryGetValue(folder, out var list)) folders[folder] = list = new List<string>();
            list.Add(AssetPath.FileOf(key));
        }
    }

    public string Root { get; }

    /// <summary>The real path of a file by its normalised relative path, or null.</summary>
    public string? Find(string normalizedPath) => files.GetValueOrDefault(normalizedPath);

    /// <summary>Whether a link stands at the normalised path: passed over, as if no file were there.</summary>
    public bool IsLink(string normalizedPath) => links.Contains(normalizedPath);

    /// <summary>The lower-case file names directly inside a normalised folder.</summary>
    public IReadOnlyList<string> FilesIn(string normalizedFolder) =>
        folders.TryGetValue(normalizedFolder, out var list) ? list : Array.Empty<string>();

    /// <summary>Every normalised folder that holds at least one file.</summary>
    public IEnumerable<string> Folders => folders.Keys;

    /// <summary>Every normalised file path with its real path.</summary>
    public IEnumerable<KeyValuePair<string, string>> Files => files;
}
