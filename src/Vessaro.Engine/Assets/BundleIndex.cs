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
    private readonly Dictionary<string, string> folderEntries = new(StringComparer.Ordinal);

    /// <param name="root">The bundle root.</param>
    /// <param name="unreadable">
    /// Told of each folder under the root (the root included) that cannot be listed, with the system's
    /// reason; by default that is logged as an error. Such a folder is left out whole, with what is below it.
    /// </param>
    public BundleIndex(string root, Action<string, string>? unreadable = null)
    {
        Root = root;
        if (!Directory.Exists(root)) return;
        unreadable ??= (folder, why) => EngineLog.Error($"bundle folder not readable: {folder}: {why}");
        // Links could point anywhere on the disk; bundle content is plain files, so a link is passed over
        // (for the packaged file of its name, where the root is the data folder's) and named in the log.
        var foundLinks = new List<string>();
        var found = new List<string>();
        // Listed a folder at a time, so a folder that cannot be read is told rather than silently left out.
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            var (entries, problem) = List(folder);
            if (entries == null)
            {
                unreadable(folder, problem!);
                continue;
            }
            foreach (var (full, isLink, isFolder) in entries)
            {
                if (isLink) foundLinks.Add(full);
                else if (!isFolder) found.Add(full);
                else
                {
                    folderEntries[Path.GetRelativePath(root, full).Replace('\\', '/').ToLowerInvariant()] = full;
                    pending.Push(full);
                }
            }
        }
        foundLinks.Sort(StringComparer.Ordinal);
        foreach (var link in foundLinks)
        {
            EngineLog.Warning($"bundle entry {link} is a link, passed over: bundle content is plain files");
            links.Add(Path.GetRelativePath(root, link).Replace('\\', '/').ToLowerInvariant());
        }
        // Sorted so that of two names differing only in case the same one wins on every machine.
        found.Sort(StringComparer.Ordinal);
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

    private static readonly EnumerationOptions ListOptions = new()
    {
        RecurseSubdirectories = false,
        IgnoreInaccessible = false,
        AttributesToSkip = FileAttributes.System,
        MatchCasing = MatchCasing.CaseSensitive,
        ReturnSpecialDirectories = false,
    };

    /// <summary>The entries directly in a folder (full path, a link, a folder); none and the reason when it cannot be listed.</summary>
    private static (List<(string Full, bool IsLink, bool IsFolder)>? Entries, string? Problem) List(string folder)
    {
        try
        {
            return (new FileSystemEnumerable<(string, bool, bool)>(folder,
                (ref FileSystemEntry e) => (e.ToFullPath(), (e.Attributes & FileAttributes.ReparsePoint) != 0, e.IsDirectory), ListOptions).ToList(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    public string Root { get; }

    /// <summary>The real path of a file by its normalised relative path, or null.</summary>
    public string? Find(string normalizedPath) => files.GetValueOrDefault(normalizedPath);

    /// <summary>The real path of a folder standing at a normalised path, or null (a folder at a file's name is no copy of it).</summary>
    public string? FolderAt(string normalizedPath) => folderEntries.GetValueOrDefault(normalizedPath);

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
