using System.Text.Json;

namespace Vessaro.Tables;

/// <summary>
/// What the bundle folders hold, by name only, for the content check: the files of each folder,
/// the sprites each atlas index lists and the clips each clip file lists. Folder, file, sprite and
/// clip names are compared ignoring case, as the asset layer does. Images are never opened.
/// </summary>
public sealed class BundleIndex
{
    private static readonly StringComparer Names = StringComparer.OrdinalIgnoreCase;
    private const string AtlasSuffix = ".atlas.json";
    private const string ClipsSuffix = ".clips.json";

    private readonly Dictionary<string, HashSet<string>> files = new(Names);
    private readonly Dictionary<string, HashSet<string>> atlasSprites = new(Names);
    private readonly Dictionary<string, HashSet<string>> clipNames = new(Names);
    private readonly Dictionary<string, JsonElement?> templates = new(Names);

    /// <summary>The bundle root the index was read from; null for an index filled by hand.</summary>
    public string? Root { get; private set; }

    /// <summary>Problems met while reading the indexes (an unreadable atlas or clip file).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>An empty index, filled through <see cref="AddFile"/>, <see cref="AddAtlas"/> and <see cref="AddClips"/> (tests).</summary>
    public BundleIndex() { }

    /// <summary>Reads the names under a bundle root; null when the folder does not exist.</summary>
    public static BundleIndex? Load(string root)
    {
        if (!Directory.Exists(root)) return null;
        var rootFull = Path.GetFullPath(root);
        var index = new BundleIndex { Root = rootFull };
        foreach (var path in Directory.EnumerateFiles(rootFull, "*", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(rootFull, Path.GetDirectoryName(path)!).Replace('\\', '/');
            if (folder == ".") folder = string.Empty;
            var name = Path.GetFileName(path);
            index.AddFile(folder, name);
            if (name.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase))
                index.AddAtlas(folder, name[..^AtlasSuffix.Length], index.ReadNames(path, "sprites"));
            else if (name.EndsWith(ClipsSuffix, StringComparison.OrdinalIgnoreCase))
                index.AddClips(folder, name[..^ClipsSuffix.Length], index.ReadNames(path, "clips"));
        }
        return index;
    }

    /// <summary>
    /// The names the game's asset library finds, the data folder's files with the packaged ones (the start-up's
    /// check of table copies). An atlas or clip index lists the names of its packaged file and of the file the
    /// library reads (a sound copy's, else the packaged one again), so a name either holds counts as there.
    /// </summary>
    public static BundleIndex Of(Vessaro.Engine.Assets.AssetLibrary library)
    {
        var index = new BundleIndex();
        foreach (var folder in library.Folders)
            foreach (var name in library.FilesIn(folder))
            {
                index.AddFile(folder, name);
                var list = name.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase) ? "sprites" : name.EndsWith(ClipsSuffix, StringComparison.OrdinalIgnoreCase) ? "clips" : null;
                if (list == null) continue;
                var names = new List<string>();
                if (library.FindPackagedFile(folder, name) is { } packaged) names.AddRange(index.ReadNames(packaged, list));
                if (library.FindFile(folder, name) is { } used && used != library.FindPackagedFile(folder, name) && library.LoadBytes(folder, name) is { } bytes)
                    names.AddRange(index.ReadNames(bytes, used, list));
                if (list == "sprites") index.AddAtlas(folder, name[..^AtlasSuffix.Length], names);
                else index.AddClips(folder, name[..^ClipsSuffix.Length], names);
            }
        return index;
    }

    public void AddFile(string folder, string fileName) => Set(files, folder).Add(fileName);

    public void AddAtlas(string folder, string atlas, IEnumerable<string> sprites)
    {
        AddFile(folder, atlas + AtlasSuffix);
        Set(atlasSprites, folder + "/" + atlas).UnionWith(sprites);
    }

    public void AddClips(string folder, string model, IEnumerable<string> clips)
    {
        AddFile(folder, model + ClipsSuffix);
        Set(clipNames, folder + "/" + model).UnionWith(clips);
    }

    /// <summary>A template given in memory (tests).</summary>
    public void AddTemplate(string folder, string name, string json)
    {
        AddFile(folder, name + ".json");
        using var doc = JsonDocument.Parse(json);
        templates[folder + "/" + name] = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
    }

    /// <summary>
    /// The node tree of the template "&lt;name&gt;.json" of a folder, read once; null when the folder holds
    /// no such file (an unreadable one is also listed in <see cref="Problems"/>).
    /// </summary>
    public JsonElement? ReadTemplate(string folder, string name)
    {
        var key = folder + "/" + name;
        if (templates.TryGetValue(key, out var cached)) return cached;
        JsonElement? result = null;
        if (Root != null && files.TryGetValue(folder, out var set) && set.FirstOrDefault(f => Names.Equals(f, name + ".json")) is { } file)
        {
            var path = Path.Combine(Root, folder, file);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind == JsonValueKind.Object) result = doc.RootElement.Clone();
                else Problems.Add($"bundles: {path} is not a template (a node object)");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Problems.Add($"bundles: {path} is not readable: {e.Message}");
            }
        }
        templates[key] = result;
        return result;
    }

    /// <summary>True when the folder holds a file of that name with one of the extensions.</summary>
    public bool HasFile(string folder, string name, params string[] extensions) =>
        files.TryGetValue(folder, out var set) && extensions.Any(ext => set.Contains(name + ext));

    /// <summary>True when the folder has an atlas index of that name.</summary>
    public bool HasAtlas(string folder, string atlas) => atlasSprites.ContainsKey(folder + "/" + atlas);

    /// <summary>True when some atlas of the folder, or of a folder below it, lists the sprite.</summary>
    public bool HasSprite(string folder, string sprite)
    {
        var prefix = folder + "/";
        foreach (var (key, set) in atlasSprites)
            if (key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && set.Contains(sprite)) return true;
        return false;
    }

    /// <summary>True when the folder holds a template: a ".json" file that is neither an atlas nor a clip index.</summary>
    public bool HasAnyTemplate(string folder) =>
        files.TryGetValue(folder, out var set) && set.Any(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            && !f.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase) && !f.EndsWith(ClipsSuffix, StringComparison.OrdinalIgnoreCase));

    /// <summary>The clip file of a model is there.</summary>
    public bool HasClipFile(string folder, string model) => clipNames.ContainsKey(folder + "/" + model);

    /// <summary>The model's clip file lists the clip.</summary>
    public bool HasClip(string folder, string model, string clip) =>
        clipNames.TryGetValue(folder + "/" + model, out var set) && set.Contains(clip);

    private static HashSet<string> Set(Dictionary<string, HashSet<string>> map, string key)
    {
        if (!map.TryGetValue(key, out var set)) map[key] = set = new HashSet<string>(Names);
        return set;
    }

    /// <summary>The "name" of each object in the top-level array <paramref name="list"/>, read without building a document.</summary>
    private List<string> ReadNames(string path, string list)
    {
        try { return ReadNames(File.ReadAllBytes(path), path, list); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problems.Add($"bundles: {path} is not readable: {e.Message}");
            return new List<string>();
        }
    }

    private List<string> ReadNames(byte[] bytes, string path, string list)
    {
        var names = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Depth 1: the root's properties; 2: the entries of the list; 3: an entry's properties.
            var inList = false;
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                if (reader.CurrentDepth == 1)
                {
                    inList = reader.ValueTextEquals(list);
                    if (!inList) reader.Skip();
                }
                else if (inList && reader.CurrentDepth == 3 && reader.ValueTextEquals("name"))
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.String) names.Add(reader.GetString()!);
                }
                else if (inList && reader.CurrentDepth == 3) reader.Skip();
            }
        }
        catch (JsonException e)
        {
            Problems.Add($"bundles: {path} is not readable: {e.Message}");
        }
        return names;
    }
}
