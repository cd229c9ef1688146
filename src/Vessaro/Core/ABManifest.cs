using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vessaro.Engine.Assets;

namespace Vessaro.Core;

/// <summary>
/// The stored bundle index as the bundle manager reads it: each bundle folder with the folders it
/// depends on. The build writes it ("manifest.json", the engine's manifest of content/bundles) beside
/// "version.json", whose version is a hash over the whole content folder, so any content change reads
/// as a new version and refreshes the stored copy.
/// </summary>
public sealed class ABManifest
{
    public const string FileName = "manifest.json";
    public const string VersionFileName = "version.json";

    private readonly Dictionary<string, List<string>> dependencies = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Bundles => dependencies.Keys;

    public bool Contains(string bundle) => dependencies.ContainsKey(bundle);

    public IReadOnlyList<string> GetDirectDependencies(string bundle) =>
        dependencies.TryGetValue(bundle, out var d) ? d : Array.Empty<string>();

    /// <summary>Every bundle the bundle needs, directly or through others, each once, nearest first.</summary>
    public List<string> GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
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

    public static ABManifest From(BundleManifest manifest)
    {
        var m = new ABManifest();
        foreach (var b in manifest.Bundles) m.dependencies[b.Folder] = b.Dependencies.ToList();
        return m;
    }

    /// <summary>Reads the manifest text; null when it is not a manifest.</summary>
    public static ABManifest? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var m = new ABManifest();
            foreach (var b in list.EnumerateArray())
            {
                if (!b.TryGetProperty("folder", out var folder) || folder.ValueKind != JsonValueKind.String) continue;
                var deps = new List<string>();
                if (b.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array)
                    foreach (var dep in d.EnumerateArray())
                        if (dep.ValueKind == JsonValueKind.String) deps.Add(dep.GetString()!.ToLowerInvariant());
                m.dependencies[folder.GetString()!.ToLowerInvariant()] = deps;
            }
            return m;
        }
        // Whatever the reader meets (broken JSON, a text it cannot decode), the file is not a manifest.
        catch (Exception) { return null; }
    }

    /// <summary>A hash over every content file's relative path and bytes, except the two index files.</summary>
    public static string HashContent(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
                         .Select(f => (full: f, rel: Path.GetRelativePath(contentRoot, f).Replace('\\', '/')))
                         .Where(f => f.rel != FileName && f.rel != VersionFileName)
                         .OrderBy(f => f.rel, StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(file.rel + "\n"));
                hash.AppendData(File.ReadAllBytes(file.full));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Writes "manifest.json" and "version.json" into a content folder (the build step).</summary>
    public static void WriteIndex(string contentRoot)
    {
        var manifest = BundleManifest.Build(Path.Combine(contentRoot, AssetLibrary.BundlesFolderName));
        var version = new Vesion { version = HashContent(contentRoot), appName = AppConst.AppName };
        Directory.CreateDirectory(contentRoot);
        File.WriteAllText(Path.Combine(contentRoot, FileName), manifest.ToJson());
        File.WriteAllText(Path.Combine(contentRoot, VersionFileName), VersionJson(version));
    }

    private static readonly JsonSerializerOptions VersionOptions = new() { IncludeFields = true, WriteIndented = true };

    public static string VersionJson(Vesion v) => JsonSerializer.Serialize(v, VersionOptions);

    public static Vesion? ParseVersion(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<Vesion>(json, VersionOptions); }
        catch (Exception) { return null; }
    }
}
