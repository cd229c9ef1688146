/*
 * Indexes the content folders for the build and answers dependency questions from that index.
 * WriteIndex runs Generate and HashContent over the content root and writes both results as JSON;
 * Parse and ParseVersion read such text back, giving null for blank or malformed input. Lookups
 * share a dictionary made from the bundle list on first use, so the list must be complete before
 * then. Generate and Parse both lower-case the names and lookups compare them exactly, so callers
 * must pass lower-case names.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vessaro;

/// <summary>
/// The index of the bundle folders under content/bundles: each folder that holds files is a bundle
/// named by its lower-case path, with its files and the bundles it depends on (listed by an optional
/// "bundle.json" {"dependencies": [...]} in the folder). Written by the build beside "version.json",
/// whose version is a hash of the whole content, so any content change reads as a new version.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";
    public const string VersionFileName = "version.json";
    public const string BundlesFolder = "bundles";
    public const string BundleSettingsFile = "bundle.json";

    /// <summary>
    /// The property names double as the JSON keys, so renaming one changes the file format.
    /// </summary>
    public sealed class Entry
    {
        public string name { get; set; } = "";
        public List<string> files { get; set; } = new();
        public List<string> dependencies { get; set; } = new();
    }

    public List<Entry> bundles { get; set; } = new();

    private Dictionary<string, Entry>? byName;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Grouping first keeps a repeated name from throwing: its last entry wins here, though
    /// GetAllBundles still lists the name twice.
    /// </summary>
    private Dictionary<string, Entry> ByName => byName ??= bundles.GroupBy(b => b.name).ToDictionary(g => g.Key, g => g.Last());

    public bool Contains(string bundle) => ByName.ContainsKey(bundle);

    public IReadOnlyList<string> GetAllBundles() => bundles.Select(b => b.name).ToList();

    /// <summary>
    /// An unknown bundle gives an empty list, so the walk below treats it as having no further
    /// dependencies.
    /// </summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundle) =>
        ByName.TryGetValue(bundle, out var e) ? e.dependencies : Array.Empty<string>();

    /// <summary>Every bundle the bundle needs, directly or through others, each once, nearest first.</summary>
    public List<string> GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        // Starting with the bundle itself marked as seen keeps it out of its own result and lets
        // cycles end. If a needs b and c, b needs d, and c needs d and a, the queue yields b, c,
        // d; the second d and the a are skipped.
        var seen = new HashSet<string> { bundle };
        var queue = new Queue<string>(GetDirectDependencies(bundle));
        while (queue.Count > 0)
        {
            var d = queue.Dequeue();
            if (!seen.Add(d)) continue;
            result.Add(d);
            foreach (var next in GetDirectDependencies(d)) queue.Enqueue(next);
        }
        return result;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    public static BundleManifest? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var m = JsonSerializer.Deserialize<BundleManifest>(json, Options);
            if (m == null) return null;
            foreach (var b in m.bundles)
            {
                // Explicit nulls in the JSON override the property defaults, so they are replaced
                // here before the names are used.
                b.name = (b.name ?? string.Empty).ToLowerInvariant();
                b.files ??= new List<string>();
                b.dependencies = (b.dependencies ?? new List<string>()).Select(d => d.ToLowerInvariant()).ToList();
            }
            return m;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Indexes the bundle folders under <paramref name="contentRoot"/>/bundles.</summary>
    public static BundleManifest Generate(string contentRoot)
    {
        var manifest = new BundleManifest();
        var root = Path.Combine(contentRoot, BundlesFolder);
        if (!Directory.Exists(root)) return manifest;
        // Ordinal order on slash-separated paths keeps the manifest's order independent of the
        // file system's listing order and the current culture.
        var folders = Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root)
            .Select(d => (full: d, rel: Path.GetRelativePath(root, d).Replace('\\', '/')))
            .OrderBy(d => d.rel, StringComparer.Ordinal);
        foreach (var (full, rel) in folders)
        {
            var files = Directory.GetFiles(full).Select(Path.GetFileName).OfType<string>()
                .Where(f => f != BundleSettingsFile).OrderBy(f => f, StringComparer.Ordinal).ToList();
            // Files lying directly in the bundles root belong to no bundle, and a folder holding
            // only its settings file or subfolders gets no entry. A file in "UI/Icons" makes the
            // bundle "ui/icons", not "ui".
            if (files.Count == 0 || rel == ".") continue;
            var entry = new Entry { name = rel.ToLowerInvariant(), files = files };
            var settings = Path.Combine(full, BundleSettingsFile);
            if (File.Exists(settings))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(settings));
                    // Dependencies are trimmed and lower-cased to match entry names, and blank
                    // ones are dropped; whether a named bundle exists is not checked.
                    if (doc.RootElement.TryGetProperty("dependencies", out var deps) && deps.ValueKind == JsonValueKind.Array)
                        entry.dependencies = deps.EnumerateArray().Select(d => (d.GetString() ?? "").Trim().ToLowerInvariant())
                            .Where(d => d.Length > 0).ToList();
                }
                catch (JsonException) { /* a bundle without readable settings has no dependencies */ }
            }
            manifest.bundles.Add(entry);
        }
        return manifest;
    }

    /// <summary>A hash over every content file's relative path and bytes, except the two index files.</summary>
    public static string HashContent(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentRoot))
        {
            // The index files are skipped only at the content root, since their relative paths
            // must equal the bare names. Hashing them would make the version depend on its own
            // output. The fixed order matters because the hash depends on the sequence of appends.
            foreach (var file in Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
                         .Select(f => (full: f, rel: Path.GetRelativePath(contentRoot, f).Replace('\\', '/')))
                         .Where(f => f.rel != FileName && f.rel != VersionFileName)
                         .OrderBy(f => f.rel, StringComparer.Ordinal))
            {
                // Including the path makes a rename or move change the version even when the bytes
                // stay the same.
                hash.AppendData(Encoding.UTF8.GetBytes(file.rel + "\n"));
                hash.AppendData(File.ReadAllBytes(file.full));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Writes "manifest.json" and "version.json" into the content folder (the build step).</summary>
    public static void WriteIndex(string contentRoot)
    {
        var manifest = Generate(contentRoot);
        var version = new Vesion { version = HashContent(contentRoot), appName = AppConst.AppName };
        Directory.CreateDirectory(contentRoot);
        File.WriteAllText(Path.Combine(contentRoot, FileName), manifest.ToJson());
        File.WriteAllText(Path.Combine(contentRoot, VersionFileName), VersionJson(version));
    }

    /// <summary>
    /// Writing and reading share these options, so public fields make the round trip as well as
    /// properties.
    /// </summary>
    private static readonly JsonSerializerOptions VersionOptions = new() { IncludeFields = true, WriteIndented = true };

    public static string VersionJson(Vesion v) => JsonSerializer.Serialize(v, VersionOptions);

    public static Vesion? ParseVersion(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<Vesion>(json, VersionOptions); }
        catch (JsonException) { return null; }
    }
}
