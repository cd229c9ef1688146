/*
 * Build takes the file list from a BundleIndex, then goes through it folder by folder, feeding
 * each file's bytes to two running hashes (the folder's own and the total) and scanning templates
 * for references to other folders. The result is an immutable record that ToJson writes out and
 * Find searches. Folders and files are visited in ordinal order because the hashes depend on the
 * order of what is appended. Paths are the index's lower-case ones throughout, so renaming a file
 * only in case leaves the hashes alone.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Assets;

/// <summary>One bundle folder in a manifest: its files, the folders its templates take assets from, and a hash of its files.</summary>
public sealed record BundleEntry(string Folder, IReadOnlyList<string> Files, IReadOnlyList<string> Dependencies, string Hash);

/// <summary>
/// The index of a bundle root: every folder with its files and dependencies, and one content hash
/// over everything, so a changed or added file anywhere changes it. Hashes are SHA-256 over the
/// sorted relative paths and the bytes of each file, each length-prefixed.
/// </summary>
public sealed record BundleManifest(string Hash, IReadOnlyList<BundleEntry> Bundles)
{
    /// <summary>Reads a bundle root. A missing root gives an empty manifest (logged).</summary>
    public static BundleManifest Build(string bundleRoot)
    {
        // For a missing root the index stays empty, so the loop below never runs: Bundles is
        // empty, but Hash is still a full digest, that of no input.
        var index = new BundleIndex(bundleRoot);
        if (!Directory.Exists(bundleRoot)) EngineLog.Warning($"bundle root not found: {bundleRoot}");
        // Collected whole before the loop, so a template can refer to a folder that sorts after
        // its own. Only folders with a file directly inside are here; one holding nothing but
        // subfolders gets no entry and cannot be a dependency.
        var folders = index.Folders.ToHashSet(StringComparer.Ordinal);
        using var total = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var entries = new List<BundleEntry>();
        foreach (var folder in folders.OrderBy(f => f, StringComparer.Ordinal))
        {
            using var own = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var files = index.FilesIn(folder).OrderBy(f => f, StringComparer.Ordinal).ToList();
            var dependencies = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var relative = AssetPath.Join(folder, file);
                byte[] bytes;
                // Find cannot miss here: the index split each key into folder and file name, and
                // Join puts the same key together again.
                try { bytes = File.ReadAllBytes(index.Find(relative)!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"bundle file not readable for the manifest: {relative}: {e.Message}");
                    // An unreadable file stays listed and is hashed as its path with zero bytes,
                    // so the build goes on. If it is a template, the empty input also fails to
                    // parse and logs a second warning.
                    bytes = [];
                }
                AppendFile(own, relative, bytes);
                AppendFile(total, relative, bytes);
                if (file.EndsWith(AssetLibrary.TemplateExtension, StringComparison.Ordinal)
                    && !file.EndsWith(SpriteAtlas.IndexSuffix, StringComparison.Ordinal))
                    CollectDependencies(bytes, folder, folders, dependencies);
            }
            // The folder hash covers only files directly in the folder. A change in a subfolder or
            // in a dependency alters that folder's hash and the total, not this one.
            entries.Add(new BundleEntry(folder, files, dependencies.ToList(), Convert.ToHexStringLower(own.GetHashAndReset())));
        }
        return new BundleManifest(Convert.ToHexStringLower(total.GetHashAndReset()), entries);
    }

    /// <summary>The manifest of a bundle root as indented JSON.</summary>
    public static string Generate(string bundleRoot) => Build(bundleRoot).ToJson();

    public string ToJson()
    {
        // The writer buffers its output, so its block must close, which flushes it, before the
        // stream is read.
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("hash", Hash);
            w.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("folder", b.Folder);
                w.WriteString("hash", b.Hash);
                w.WriteStartArray("files");
                foreach (var f in b.Files) w.WriteStringValue(f);
                w.WriteEndArray();
                w.WriteStartArray("dependencies");
                foreach (var d in b.Dependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The entry of a folder (any case), or null.</summary>
    public BundleEntry? Find(string folder)
    {
        // A refused path gives null, as does a folder without files of its own; "" finds the
        // root's entry if files lie directly in the root.
        var f = AssetPath.Normalize(folder, out _);
        return f == null ? null : Bundles.FirstOrDefault(b => b.Folder == f);
    }

    /// <summary>
    /// Without the lengths, path "a" with bytes "bc" and path "ab" with bytes "c" would feed the
    /// hash the same data. The path length counts UTF-8 bytes, not characters, and the fixed byte
    /// order keeps hashes equal across machines.
    /// </summary>
    private static void AppendFile(IncrementalHash hash, string relative, byte[] bytes)
    {
        Span<byte> length = stackalloc byte[8];
        var path = Encoding.UTF8.GetBytes(relative);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, path.Length);
        hash.AppendData(length);
        hash.AppendData(path);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }

    /// <summary>Every "folder:name" string in the template whose folder is another bundle folder.</summary>
    private static void CollectDependencies(byte[] bytes, string self, HashSet<string> folders, SortedSet<string> into)
    {
        try
        {
            // Parsing finishes before the walk starts, so malformed JSON adds no dependencies at
            // all.
            using var doc = JsonDocument.Parse(bytes, JsonOptions.Document);
            Walk(doc.RootElement);
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"template in {self} not readable for its dependencies: {e.Message}");
        }

        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // Only values are walked; a property name that looks like a reference is not
                    // counted.
                    foreach (var p in e.EnumerateObject()) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item);
                    break;
                case JsonValueKind.String:
                    var text = e.GetString()!;
                    var colon = text.LastIndexOf(':');
                    // The last colon splits folder from name: "UI\Icons:star" gives "ui/icons".
                    // Text with no colon, or only a leading one, has no folder part.
                    if (colon <= 0 || text.StartsWith('@') || text.StartsWith('#')) break;
                    var folder = AssetPath.Normalize(text[..colon], out _);
                    // Ordinary text may contain a colon too, so a prefix counts only when it names
                    // a known folder: "Note: x" adds nothing unless a folder "note" exists.
                    if (folder != null && folder != self && folders.Contains(folder)) into.Add(folder);
                    break;
            }
        }
    }
}
