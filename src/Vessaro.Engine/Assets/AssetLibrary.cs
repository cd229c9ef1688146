using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Assets;

/// <summary>
/// Assets by bundle folder and asset name. A bundle is a folder under the bundle root
/// ("ui/prefab/mainfight"); its assets are the files directly inside it, named without their
/// extension. Folder and asset names are compared in lower case. A file in the writable data
/// folder's bundle root overrides the packaged file of the same relative path; every file is read
/// through the stored-file checks (<see cref="ContentFile"/>), and a data folder copy that fails them is
/// named in the log once and passed over for the packaged file until <see cref="Refresh"/>.
/// <para>
/// Templates and atlases are read once and cached; callers instantiate the template they get
/// and must not change it. A folder that exists in neither root is logged as an error; an asset
/// missing from an existing folder gives null without a log, so the caller reports it its own way.
/// A name that would leave the bundle root is refused with an error log.
/// </para>
/// </summary>
public sealed class AssetLibrary
{
    public const string BundlesFolderName = "bundles";
    public const string TemplateExtension = ".json";

    private static readonly string[] SoundExtensions = [".wav", ".ogg"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml"];

    private static AssetLibrary? shared;

    private BundleIndex? writableIndex;
    private BundleIndex? packagedIndex;
    private readonly Dictionary<string, BuiltTemplate> templates = new(StringComparer.Ordinal);
    // Templates built from the packaged files alone, in place of one that passed the budget with copies.
    private readonly Dictionary<string, BuiltTemplate> packagedTemplates = new(StringComparer.Ordinal);
    // Templates whose file is being read, so a template that includes itself is caught, not recursed into.
    private readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadingPackaged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Sprite>> spritesByFolder = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas?> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation.ClipSet?> clipSets = new(StringComparer.Ordinal);
    // The textures each folder has handed out, so a released folder lets their uploads go.
    private readonly Dictionary<string, List<Texture>> texturesByFolder = new(StringComparer.Ordinal);
    // Data folder copies that failed the stored-file checks: named once, then looked past.
    private readonly HashSet<string> passedOver = new(StringComparer.Ordinal);

    /// <param name="packagedRoot">The read-only bundle root shipped with the game.</param>
    /// <param name="writableRoot">The data folder's bundle root whose files take precedence, or null.</param>
    public AssetLibrary(string packagedRoot, string? writableRoot = null)
    {
        PackagedRoot = packagedRoot;
        WritableRoot = writableRoot;
    }

    /// <summary>The library over the game's own folders (<see cref="DataFolder"/>), made on first use.</summary>
    public static AssetLibrary Shared => shared ??= new AssetLibrary(
        Path.Combine(DataFolder.Packaged, BundlesFolderName),
        Path.Combine(DataFolder.Writable, BundlesFolderName));

    /// <summary>Drops the shared library, so the next use reads the folders again (tests, after <see cref="DataFolder.Configure"/>).</summary>
    public static void ResetShared() => shared = null;

    public string PackagedRoot { get; }
    public string? WritableRoot { get; }

    private BundleIndex Writable => writableIndex ??= ReadWritable();
    private BundleIndex Packaged => packagedIndex ??= new BundleIndex(PackagedRoot);

    // The data folder's bundle root holds copies only as a folder; one that is none, or a folder of it that
    // cannot be read, is named once as passed over, as a copy that cannot be read is.
    private BundleIndex ReadWritable()
    {
        if (WritableRoot == null) return new BundleIndex(string.Empty);
        if (FolderShape.Problem(WritableRoot) is { } problem)
        {
            EngineLog.Error($"bundle folder {WritableRoot} in the data folder is passed over: {problem}; using the packaged {PackagedRoot}");
            return new BundleIndex(string.Empty);
        }
        return new BundleIndex(WritableRoot, (folder, why) =>
        {
            var packaged = Path.Combine(PackagedRoot, Path.GetRelativePath(WritableRoot, folder));
            EngineLog.Error(Directory.Exists(packaged)
                ? $"bundle folder {folder} in the data folder is passed over: it cannot be read ({why}); using the packaged {packaged}"
                : $"bundle folder {folder} in the data folder is passed over: it cannot be read ({why}); there is no packaged copy");
        });
    }

    /// <summary>Reads both folders again and forgets every cached asset (after bundle files were copied in).</summary>
    public void Refresh()
    {
        writableIndex = null;
        packagedIndex = null;
        templates.Clear();
        packagedTemplates.Clear();
        spritesByFolder.Clear();
        atlases.Clear();
        textures.Clear();
        clipSets.Clear();
        texturesByFolder.Clear();
        passedOver.Clear();
    }

    /// <summary>
    /// Lets the uploads of every texture a folder has handed out go (a bundle given back). The textures
    /// stay cached, so a sprite still shown uploads its own again when drawn, never a second copy.
    /// </summary>
    public void ReleaseFolder(string folder)
    {
        var f = AssetPath.Normalize(folder, out _);
        if (f == null || !texturesByFolder.TryGetValue(f, out var list)) return;
        foreach (var t in list) t.ReleaseUpload();
    }

    /// <summary>
    /// Lets go the uploads of every texture handed out that has not been drawn since the world frame
    /// <paramref name="since"/>; how many went.
    /// </summary>
    public int ReleaseUploadsNotDrawnSince(long since)
    {
        var released = 0;
        foreach (var list in texturesByFolder.Values)
            foreach (var t in list)
            {
                if (t.BackendHandle is not ITextureUpload upload || upload.LastDrawn >= since) continue;
                t.ReleaseUpload();
                released++;
            }
        return released;
    }

    private void Remember(string folder, Texture texture)
    {
        if (!texturesByFolder.TryGetValue(folder, out var list)) texturesByFolder[folder] = list = new List<Texture>();
        list.Add(texture);
    }

    // ----- files -----

    /// <summary>True when a folder holds at least one file in either root.</summary>
    public bool HasFolder(string folder)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        return f != null && (Writable.FilesIn(f).Count > 0 || Packaged.FilesIn(f).Count > 0);
    }

    /// <summary>The lower-case names of the files in a folder, of both roots, sorted.</summary>
    public IReadOnlyList<string> FilesIn(string folder)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        if (f == null) return Array.Empty<string>();
        return FilesInNormalized(f);
    }

    private List<string> FilesInNormalized(string f)
    {
        var set = new SortedSet<string>(Writable.FilesIn(f), StringComparer.Ordinal);
        set.UnionWith(Packaged.FilesIn(f));
        return set.ToList();
    }

    /// <summary>Every normalised folder that holds a file in either root.</summary>
    public IEnumerable<string> Folders => new SortedSet<string>(Writable.Folders.Concat(Packaged.Folders), StringComparer.Ordinal);

    /// <summary>The real path of the packaged file of a folder (name with its extension), never the data folder's copy; null when missing.</summary>
    public string? FindPackagedFile(string folder, string fileName)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        var n = AssetPath.NormalizeOrLog(fileName, "name");
        return f == null || n == null ? null : Packaged.Find(AssetPath.Join(f, n));
    }

    /// <summary>The real path of a file in a folder (name with its extension), the data folder's copy first; null when missing or refused.</summary>
    public string? FindFile(string folder, string fileName)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        var n = AssetPath.NormalizeOrLog(fileName, "name");
        return f == null || n == null ? null : FindNormalized(AssetPath.Join(f, n));
    }

    private string? FindNormalized(string path) => CopyOf(path) ?? Packaged.Find(path);

    /// <summary>The data folder's copy of a normalised path, unless it was passed over; null when there is none.</summary>
    private string? CopyOf(string path) => CopyAt(path) is { } copy && !passedOver.Contains(copy) ? copy : null;

    /// <summary>
    /// What stands in the data folder at a normalised path: its file, or a folder at the name of a packaged
    /// file (no copy, read as one so that it is named as passed over); null when nothing does.
    /// </summary>
    private string? CopyAt(string path) => Writable.Find(path) ?? (Packaged.Find(path) != null ? Writable.FolderAt(path) : null);

    /// <summary>The bytes of a normalised path through the checks, the data folder's copy first; null (logged) when neither reads.</summary>
    private byte[]? ReadAsset(string path, int limit, string what, out string? source)
    {
        var read = Taken(path, (copy, packaged) => ContentFile.Read(copy, packaged, limit, what));
        source = read.Path;
        return read.Bytes;
    }

    private ContentRead Taken(string path, Func<string?, string?, ContentRead> take, bool packagedOnly = false)
    {
        var copy = packagedOnly ? null : CopyOf(path);
        var read = take(copy, Packaged.Find(path));
        if (read.CopyPassedOver) passedOver.Add(copy!);
        return read;
    }

    /// <summary>
    /// Normalises the names and finds the first existing file among name+extension, giving its normalised
    /// path. Logs a missing folder; gives the normalised folder and name either way (null when refused).
    /// </summary>
    private string? Locate(string folder, string name, string[] extensions, string kind, out string? normalFolder, out string? normalName)
    {
        normalFolder = AssetPath.NormalizeOrLog(folder, "folder");
        normalName = AssetPath.NormalizeOrLog(name, "name");
        if (normalFolder == null || normalName == null) return null;
        foreach (var ext in extensions)
        {
            var path = AssetPath.Join(normalFolder, normalName + ext);
            if (FindNormalized(path) != null) return path;
        }
        // The name may already carry its extension.
        foreach (var ext in extensions)
        {
            if (!normalName.EndsWith(ext, StringComparison.Ordinal)) continue;
            var path = AssetPath.Join(normalFolder, normalName);
            if (FindNormalized(path) == null) continue;
            normalName = normalName[..^ext.Length];
            return path;
        }
        ReportMissingFolder(normalFolder, normalName, kind);
        return null;
    }

    private void ReportMissingFolder(string folder, string name, string kind)
    {
        if (Writable.FilesIn(folder).Count == 0 && Packaged.FilesIn(folder).Count == 0)
            EngineLog.Error($"bundle folder \"{folder}\" not found (asked for {kind} \"{name}\")");
    }

    // ----- templates -----

    /// <summary>
    /// The cached template "&lt;name&gt;.json" of a folder (instantiate it, do not change it), or null. A
    /// template is built within <see cref="TemplateBudget"/>: one that would pass it built from a data folder
    /// copy (its own, or one of what it includes) is named once and built from the packaged files alone.
    /// </summary>
    public GameObject? LoadTemplate(string folder, string name) => BuildTemplate(folder, name, TemplateRoom.Whole, packagedOnly: false).Template;

    /// <summary>
    /// A template built within <paramref name="room"/>, from the packaged files alone with
    /// <paramref name="packagedOnly"/>. One that passes a room smaller than the whole (an include, sharing
    /// its includer's) is not kept: whether it fits on its own is found when it is asked for on its own.
    /// </summary>
    internal BuiltTemplate BuildTemplate(string folder, string name, TemplateRoom room, bool packagedOnly)
    {
        var path = Locate(folder, name, [TemplateExtension], "template", out var f, out var n);
        if (f == null || n == null) return BuiltTemplate.None;
        var key = AssetPath.Join(f, n);
        var cache = packagedOnly ? packagedTemplates : templates;
        if (cache.TryGetValue(key, out var cached) && (cached.Template == null || SceneObject.IsAlive(cached.Template))) return cached;
        if (path == null || (packagedOnly && Packaged.Find(path) == null)) return BuiltTemplate.None;
        var loading = packagedOnly ? loadingPackaged : loadingTemplates;
        if (!loading.Add(key)) return BuiltTemplate.None;
        BuiltTemplate built;
        string? source = null;
        try { built = ReadSoundTemplate(path, key, room, packagedOnly, out source); }
        finally { loading.Remove(key); }
        if (built.Past != null)
        {
            if (!room.IsWhole) return built;
            built = PastBudget(folder, name, key, path, source, built);
        }
        // A damaged file is remembered as missing until Refresh, so it is not read and logged every frame.
        cache[key] = built;
        return built;
    }

    /// <summary>
    /// The template read and built. A data folder copy is used only when the reader takes it, it builds with no
    /// problem and it keeps the packaged template's shape (<see cref="TemplateShape"/>); otherwise it is named
    /// once and passed over for the packaged file, as a copy failing the stored-file checks is. A copy with no
    /// packaged template beside it is used as it builds, its problems logged, as a packaged one is; one past
    /// the budget is left to <see cref="PastBudget"/>.
    /// </summary>
    private BuiltTemplate ReadSoundTemplate(string path, string key, TemplateRoom room, bool packagedOnly, out string? source)
    {
        source = null;
        var packaged = Packaged.Find(path);
        var problems = new List<string>();
        BuiltTemplate built;
        string? problem = null;
        try { built = ReadTemplate(path, key, room, packagedOnly, problems, ownPackaged: false, out source); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            built = BuiltTemplate.None;
            problem = $"it is no template the game can read ({e.Message})";
        }
        var fromCopy = source != null && packaged != null && source != packaged;
        if (!fromCopy)
        {
            if (problem != null) EngineLog.Error($"template {key} not readable: {source}: {problem}");
            return built;
        }
        if (built.Past != null) return built;
        problem ??= problems.Count > 0 ? problems[0] + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "")
            : built.Template == null ? "it builds no template" : null;
        BuiltTemplate? whole = null;
        if (problem == null)
        {
            whole = ReadPackaged(path, key, room, packagedOnly);
            if (whole.Value.Template is not { } shape || TemplateShape.Lost(shape, built.Template!) is not { } lost) return built;
            problem = lost + " as the packaged template has it";
        }
        passedOver.Add(source!);
        EngineLog.Error($"template {source} in the data folder is passed over: {problem}; using the packaged {packaged}");
        source = packaged;
        return whole ?? ReadPackaged(path, key, room, packagedOnly);
    }

    /// <summary>The template of the packaged file itself, whatever copy stands beside it; none when it cannot be read (logged).</summary>
    private BuiltTemplate ReadPackaged(string path, string key, TemplateRoom room, bool packagedOnly)
    {
        try { return ReadTemplate(path, key, room, packagedOnly, null, ownPackaged: true, out _); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.Error($"template {key} not readable: {Packaged.Find(path)}: {e.Message}");
            return BuiltTemplate.None;
        }
    }

    /// <summary>
    /// The template of the file taken for <paramref name="path"/> (the packaged file itself with
    /// <paramref name="ownPackaged"/>); what the loader meets in a data folder copy goes to
    /// <paramref name="problems"/>, when given, instead of the log.
    /// </summary>
    private BuiltTemplate ReadTemplate(string path, string key, TemplateRoom room, bool packagedOnly, List<string>? problems, bool ownPackaged, out string? source)
    {
        var read = ownPackaged
            ? ContentFile.Read(null, Packaged.Find(path), ContentFile.DataLimit, "template")
            : Taken(path, (copy, packaged) => ContentFile.Read(copy, packaged, ContentFile.DataLimit, "template"), packagedOnly);
        source = read.Path;
        if (read.Bytes == null)
        {
            EngineLog.Error($"template {key} not readable: bundles/{path}");
            return BuiltTemplate.None;
        }
        var fromCopy = read.Path != null && read.Path != Packaged.Find(path);
        string[] copies = fromCopy ? [read.Path!] : [];
        // Counted before a document is made of it: a file of a few MB may hold hundreds of thousands of nodes.
        if (!TemplateScan.Count(read.Bytes, room, out var own, out var past))
            return new BuiltTemplate(null, default, copies, past);
        using var doc = JsonDocument.Parse(read.Bytes, JsonOptions.Document);
        return TemplateLoader.Build(doc.RootElement, key, this, own, room, packagedOnly, copies, fromCopy ? problems : null);
    }

    /// <summary>
    /// A template that would pass the whole budget: built from copies, they are named and it is built from
    /// the packaged files alone (its own copy passed over for the session); built from packaged files, it is
    /// a fault of the package (the content check fails the build on it). One left with no template keeps
    /// why, so what includes it passes the budget too.
    /// </summary>
    private BuiltTemplate PastBudget(string folder, string name, string key, string path, string? source, BuiltTemplate built)
    {
        var packaged = Packaged.Find(path);
        if (built.Copies.Count == 0)
        {
            EngineLog.Error($"template {key} {source ?? "bundles/" + path}: {built.Past}, past what a template may build");
            return built;
        }
        var own = built.Copies[0] == Writable.Find(path) ? built.Copies[0] : null;
        var instead = packaged == null ? "there is no packaged template" : $"using the packaged {packaged}, built from packaged templates alone";
        if (own != null)
        {
            passedOver.Add(own);
            EngineLog.Error($"template {own} in the data folder is passed over: {built.Past}; {instead}");
        }
        else
        {
            var more = built.Copies.Count > 1 ? $" and {built.Copies.Count - 1} more" : string.Empty;
            EngineLog.Error($"template {built.Copies[0]}{more} in the data folder is passed over for {key}: with it, {built.Past}; {instead}");
        }
        return packaged == null ? built : BuildTemplate(folder, name, TemplateRoom.Whole, packagedOnly: true);
    }

    /// <summary>True while the file of that template is being read (its includes are being resolved).</summary>
    internal bool IsLoadingTemplate(string folder, string name, bool packagedOnly)
    {
        var f = AssetPath.Normalize(folder, out _);
        var n = AssetPath.Normalize(name, out _);
        return f != null && n != null && (packagedOnly ? loadingPackaged : loadingTemplates).Contains(AssetPath.Join(f, n));
    }

    // ----- sprites and textures -----

    /// <summary>A sprite by "folder:name".</summary>
    public Sprite? LoadSprite(string reference)
    {
        var colon = reference?.LastIndexOf(':') ?? -1;
        if (reference == null || colon <= 0)
        {
            EngineLog.Error($"sprite reference \"{reference}\" is not \"folder:name\"");
            return null;
        }
        return LoadSprite(reference[..colon], reference[(colon + 1)..]);
    }

    /// <summary>
    /// A sprite by folder and sprite name, looked up across the atlases of that folder; a PNG of that
    /// name in the folder that no atlas lists gives a whole-image sprite.
    /// </summary>
    public Sprite? LoadSprite(string folder, string spriteName)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        if (f == null || spriteName == null) return null;
        var name = spriteName.Trim();
        if (AssetPath.Normalize(name, out _) == null || name.Contains('/'))
        {
            EngineLog.Error($"sprite name \"{spriteName}\" refused");
            return null;
        }
        var sprites = SpritesOf(f);
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var png = AssetPath.Join(f, name.ToLowerInvariant() + ".png");
        if (FindNormalized(png) != null)
        {
            var texture = TextureAt(f, png, name);
            if (texture == null) return null;
            sprite = Sprite.Whole(texture, SpriteAtlas.DefaultPixelsPerUnit);
            sprites[name] = sprite;
            return sprite;
        }
        ReportMissingFolder(f, name, "sprite");
        return null;
    }

    /// <summary>An atlas by folder and atlas name (the index file "&lt;atlas&gt;.atlas.json"), or null.</summary>
    public SpriteAtlas? LoadAtlas(string folder, string atlasName)
    {
        var path = Locate(folder, atlasName, [SpriteAtlas.IndexSuffix], "atlas", out var f, out _);
        return f == null || path == null ? null : AtlasAt(f, path);
    }

    /// <summary>A whole PNG of a folder as a texture, or null.</summary>
    public Texture? LoadTexture(string folder, string name)
    {
        var path = Locate(folder, name, [".png"], "texture", out var f, out _);
        return path == null || f == null ? null : TextureAt(f, path, null);
    }

    private Dictionary<string, Sprite> SpritesOf(string folder)
    {
        if (spritesByFolder.TryGetValue(folder, out var map)) return map;
        map = new Dictionary<string, Sprite>(StringComparer.OrdinalIgnoreCase);
        var repeated = 0;
        foreach (var file in FilesInNormalized(folder))
        {
            if (!file.EndsWith(SpriteAtlas.IndexSuffix, StringComparison.Ordinal)) continue;
            var atlas = AtlasAt(folder, AssetPath.Join(folder, file));
            if (atlas == null) continue;
            foreach (var sprite in atlas.Sprites)
            {
                if (map.TryAdd(sprite.Name, sprite)) continue;
                // Named a few at a time: a copy repeating thousands of another atlas's names logs a count.
                if (repeated++ < SpriteAtlas.Refusals.MostNamed)
                    EngineLog.Warning($"sprite \"{sprite.Name}\" is in more than one atlas of {folder}; keeping the one in {map[sprite.Name].Texture.Name}");
            }
        }
        if (repeated > SpriteAtlas.Refusals.MostNamed)
            EngineLog.Warning($"{repeated - SpriteAtlas.Refusals.MostNamed} more sprites are in more than one atlas of {folder}; the first atlas's are kept");
        spritesByFolder[folder] = map;
        return map;
    }

    private SpriteAtlas? AtlasAt(string folder, string indexPath)
    {
        if (atlases.TryGetValue(indexPath, out var cached)) return cached;
        var atlas = ReadAtlas(folder, indexPath, packagedOnly: false);
        atlases[indexPath] = atlas;
        if (atlas != null) Remember(folder, atlas.Texture);
        return atlas;
    }

    // An index and its image are made as a pair: when the data folder's copy of either fails the checks
    // (or is a link), both come from the package, so no sprite is cut from an image its index was not made
    // for. A copy that is simply absent leaves the other one in use, as the copy of any single file is.
    // An index copy that is no atlas index, names an image that is not there or gives no sprite at all is
    // passed over the same way, named once: the packaged pair is drawn whole.
    private SpriteAtlas? ReadAtlas(string folder, string indexPath, bool packagedOnly)
    {
        packagedOnly |= CopyRefused(indexPath);
        var read = Taken(indexPath, (copy, packaged) => ContentFile.Read(copy, packaged, ContentFile.DataLimit, "atlas index"), packagedOnly);
        if (read.Bytes == null)
        {
            if (!read.CopyPassedOver && read.State == StoredFileState.Missing) EngineLog.Error($"atlas index bundles/{indexPath} not readable: missing");
            return null;
        }
        var indexFromCopy = !packagedOnly && !read.CopyPassedOver && read.Path == Writable.Find(indexPath);
        var index = SpriteAtlas.ReadIndex(read.Path!, read.Bytes, out var problem);
        if (index == null)
        {
            if (indexFromCopy) return PassOver(folder, indexPath, read.Path!, problem!);
            EngineLog.Error($"atlas index not readable: {read.Path}: {problem}");
            return null;
        }
        packagedOnly |= read.CopyPassedOver;
        var textureName = AssetPath.NormalizeOrLog(index.TextureFile, "atlas texture");
        var imagePath = textureName == null || textureName.Contains('/') ? null : AssetPath.Join(folder, textureName);
        if (imagePath != null && indexFromCopy && CopyRefused(imagePath)) return ReadAtlas(folder, indexPath, packagedOnly: true);
        if (imagePath == null || (packagedOnly ? Packaged.Find(imagePath) : FindNormalized(imagePath)) == null)
        {
            if (indexFromCopy) return PassOver(folder, indexPath, read.Path!, $"its texture \"{index.TextureFile}\" is not in the folder");
            EngineLog.Error($"atlas texture \"{index.TextureFile}\" of {read.Path} not found");
            return null;
        }
        // An image copy beside the packaged index must hold every sprite that index cuts, or it was made for another.
        var misfit = indexFromCopy ? null : (Func<byte[], string?>)(bytes => Texture.TryReadPngSize(bytes, out var w, out var h) ? SpriteAtlas.Misfit(index, w, h) : null);
        var image = Taken(imagePath, (copy, packaged) => ReadImageHeader(copy, packaged, "atlas image", misfit), packagedOnly);
        if (image.CopyPassedOver && indexFromCopy) return ReadAtlas(folder, indexPath, packagedOnly: true);
        if (image.Bytes == null) return null;
        // The packaged image fits the packaged index alone.
        var fallback = !indexFromCopy ? PackagedBehind(imagePath, image.Path!) : null;
        var texture = Texture.FromPngHeader(image.Bytes, image.Path!, index.Name, fallback);
        if (texture == null) return null;
        var atlas = SpriteAtlas.Join(index, texture, out var refusals);
        if (indexFromCopy && atlas.Sprites.Count == 0)
            return PassOver(folder, indexPath, read.Path!, refusals.Listed == 0
                ? "it lists no sprite"
                : $"none of its {refusals.Listed} entries gives a sprite (the first: {refusals.Named[0]})");
        if (indexFromCopy && LackedSprites(indexPath, atlas, refusals) is { } lacked) return PassOver(folder, indexPath, read.Path!, lacked);
        refusals.Log(read.Path!);
        return atlas;
    }

    // Templates and clips name the packaged sprites, so an index copy that lacks one of them leaves that art
    // out wherever it is named; it may add sprites and move them, not drop any.
    private string? LackedSprites(string indexPath, SpriteAtlas atlas, SpriteAtlas.Refusals refusals)
    {
        var packaged = Packaged.Find(indexPath);
        var bytes = packaged == null ? null : ContentFile.Read(packaged, ContentFile.DataLimit, "atlas index");
        var index = bytes == null ? null : SpriteAtlas.ReadIndex(packaged!, bytes, out _);
        if (index == null) return null;
        var lacked = SpriteAtlas.Names(index).Where(n => atlas.Find(n) == null).ToList();
        if (lacked.Count == 0) return null;
        return $"it gives no sprite \"{lacked[0]}\" of the packaged index" + (lacked.Count > 1 ? $" (nor {lacked.Count - 1} more of its sprites)" : "")
            + (refusals.Count switch { 0 => "", 1 => $"; the entry it left out: {refusals.Named[0]}", var n => $"; the first of {n} entries it left out: {refusals.Named[0]}" });
    }

    /// <summary>Names an index copy that cannot be used, once, and reads the packaged pair instead.</summary>
    private SpriteAtlas? PassOver(string folder, string indexPath, string copy, string problem)
    {
        passedOver.Add(copy);
        var packaged = Packaged.Find(indexPath);
        EngineLog.Error(packaged != null
            ? $"atlas index {copy} in the data folder is passed over: {problem}; using the packaged {packaged}"
            : $"atlas index {copy} in the data folder is passed over: {problem}; there is no packaged copy");
        return packaged == null ? null : ReadAtlas(folder, indexPath, packagedOnly: true);
    }

    /// <summary>
    /// The header of an image, sized before anything decodes it: a copy is read whole and taken only when it
    /// is a whole PNG (<see cref="PngCheck.Unsound"/>) and <paramref name="refuseCopy"/>, when given, finds
    /// nothing against it, so the packaged image is drawn in place of one that could not be; the packaged file
    /// is trusted, the content check having proven it.
    /// </summary>
    private static ContentRead ReadImageHeader(string? copy, string? packaged, string what, Func<byte[], string?>? refuseCopy = null) =>
        ContentFile.ReadStart(copy, packaged, Texture.PngHeaderLength, ContentFile.MediaLimit, what, Texture.PastBound,
            refuseCopy == null ? PngCheck.Unsound : bytes => PngCheck.Unsound(bytes) ?? refuseCopy(bytes));

    /// <summary>The packaged image of a normalised path when <paramref name="taken"/> is the data folder's copy of it; else null.</summary>
    private string? PackagedBehind(string path, string taken) => taken == Writable.Find(path) ? Packaged.Find(path) : null;

    /// <summary>Whether the data folder holds a copy of a normalised path that is not used: one passed over, or a link.</summary>
    private bool CopyRefused(string path) => CopyAt(path) is { } copy && passedOver.Contains(copy) || Writable.IsLink(path);

    /// <summary>The texture of a whole PNG by its normalised path (named after its file when <paramref name="name"/> is null), cached.</summary>
    private Texture? TextureAt(string folder, string path, string? name)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        var image = Taken(path, (copy, packaged) => ReadImageHeader(copy, packaged, "image"));
        if (image.Bytes == null && !image.CopyPassedOver && image.State == StoredFileState.Missing) EngineLog.Error($"image bundles/{path} not readable: missing");
        var texture = image.Bytes == null ? null : Texture.FromPngHeader(image.Bytes, image.Path!, name ?? Path.GetFileNameWithoutExtension(image.Path!), PackagedBehind(path, image.Path!));
        textures[path] = texture;
        if (texture != null) Remember(folder, texture);
        return texture;
    }

    // ----- clips -----

    /// <summary>
    /// The cached clips of a model, "&lt;model&gt;.clips.json" of a folder, whose frames are looked up among
    /// that folder's sprites; null when the file is missing.
    /// </summary>
    public Animation.ClipSet? LoadClips(string folder, string model)
    {
        var path = Locate(folder, model, [Animation.ClipFile.Suffix], "clip file", out var f, out var n);
        if (f == null || n == null) return null;
        var key = AssetPath.Join(f, n);
        if (clipSets.TryGetValue(key, out var cached)) return cached;
        Animation.ClipSet? set = null;
        if (path != null)
        {
            var read = Taken(path, (copy, packaged) => ContentFile.Read(copy, packaged, ContentFile.DataLimit, "clip file"));
            var packagedPath = Packaged.Find(path);
            set = read.Bytes == null ? Animation.ClipFile.Unread("bundles/" + path, read.Problem)
                : read.Path == packagedPath || packagedPath == null ? Animation.ClipFile.Parse(ContentFile.Text(read.Bytes), read.Path!)
                : CopyClips(f, read.Path!, read.Bytes, packagedPath);
            var folderName = f;
            set.SpriteLookup = name => LoadSprite(folderName, name);
        }
        clipSets[key] = set;
        return set;
    }

    // A data folder copy is used only when every clip reads and every frame names a sprite of its folder;
    // otherwise it is named once and the packaged file used whole.
    private Animation.ClipSet CopyClips(string folder, string copy, byte[] bytes, string packaged)
    {
        var problems = new List<string>();
        var set = Animation.ClipFile.Parse(ContentFile.Text(bytes), copy, problems);
        if (problems.Count == 0 && set.Count == 0) problems.Add("it holds no clip");
        var frames = problems.Count > 0 ? [] : set.Clips.SelectMany(c => c.Tracks.SelectMany(t => t.Frames.Select(frame => (c.Name, frame)))).Distinct();
        foreach (var (clip, frame) in frames)
            if (LoadSprite(folder, frame) == null)
            {
                problems.Add($"clip '{clip}' shows '{frame}', no sprite of {folder}");
                break;
            }
        if (problems.Count == 0) return set;
        passedOver.Add(copy);
        EngineLog.Error($"clip file {copy} in the data folder is passed over: {problems[0]}{(problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "")}; using the packaged {packaged}");
        var own = ContentFile.Read(null, packaged, ContentFile.DataLimit, "clip file");
        return own.Bytes == null ? Animation.ClipFile.Unread(packaged, own.Problem) : Animation.ClipFile.Parse(ContentFile.Text(own.Bytes), packaged);
    }

    // ----- sounds, text, data -----

    /// <summary>
    /// A sound "&lt;name&gt;.wav" or "&lt;name&gt;.ogg" of a folder, or null. It is decoded when it first plays:
    /// the file chosen here is the one that passes the checks now, and that read checks it again.
    /// </summary>
    public AudioAsset? LoadSound(string folder, string name)
    {
        var path = Locate(folder, name, SoundExtensions, "sound", out _, out _);
        if (path == null) return null;
        var chosen = Taken(path, (copy, packaged) => ContentFile.Choose(copy, packaged, ContentFile.MediaLimit, "sound"));
        return chosen.Path == null ? null : new AudioAsset(Path.GetFileNameWithoutExtension(chosen.Path), chosen.Path);
    }

    /// <summary>The bytes of a file, by its full file name or by its name without .txt/.json/.bytes/.csv/.xml; null when missing.</summary>
    public byte[]? LoadBytes(string folder, string name)
    {
        var path = LocateData(folder, name, "file");
        if (path == null) return null;
        var bytes = ReadAsset(path, ContentFile.DataLimit, "asset", out _);
        if (bytes == null) EngineLog.Error($"asset not readable: bundles/{path}");
        return bytes;
    }

    /// <summary>A file as UTF-8 text (see <see cref="LoadBytes"/> for names), or null.</summary>
    public string? LoadText(string folder, string name)
    {
        var bytes = LoadBytes(folder, name);
        return bytes == null ? null : new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>A JSON file "&lt;name&gt;.json" as a node tree, or null (damaged files are logged).</summary>
    public JsonNode? LoadJson(string folder, string name)
    {
        var path = Locate(folder, name, [".json"], "JSON file", out var f, out var n);
        if (path == null) return null;
        var bytes = ReadAsset(path, ContentFile.DataLimit, "JSON file", out var source);
        if (bytes == null)
        {
            EngineLog.Error($"JSON file {f}/{n} not readable: bundles/{path}");
            return null;
        }
        try { return JsonNode.Parse(bytes, JsonOptions.Node, JsonOptions.Document); }
        catch (JsonException e)
        {
            EngineLog.Error($"JSON file {f}/{n} not readable: {source}: {e.Message}");
            return null;
        }
    }

    private string? LocateData(string folder, string name, string kind)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        var n = AssetPath.NormalizeOrLog(name, "name");
        if (f == null || n == null) return null;
        var exact = AssetPath.Join(f, n);
        return FindNormalized(exact) != null ? exact : Locate(folder, name, TextExtensions, kind, out _, out _);
    }

    /// <summary>
    /// An asset of whatever kind the folder holds under that name: a template, then a sound, a
    /// sprite, a texture, then the text of a plain file. Null when none is found.
    /// </summary>
    public object? LoadObject(string folder, string name)
    {
        var f = AssetPath.NormalizeOrLog(folder, "folder");
        var n = AssetPath.NormalizeOrLog(name, "name");
        if (f == null || n == null) return null;
        // A name given with its extension picks the kind by that extension.
        var ownExtension = Path.GetExtension(n);
        if (ownExtension.Length > 0 && FindNormalized(AssetPath.Join(f, n)) != null)
        {
            if (ownExtension == TemplateExtension && !n.EndsWith(SpriteAtlas.IndexSuffix, StringComparison.Ordinal)) return LoadTemplate(f, n);
            if (SoundExtensions.Contains(ownExtension)) return LoadSound(f, n);
            if (ownExtension == ".png") return LoadTexture(f, n);
            return LoadText(f, n);
        }
        bool Has(string ext) => FindNormalized(AssetPath.Join(f, n + ext)) != null;
        if (Has(TemplateExtension)) return LoadTemplate(f, n);
        if (SoundExtensions.Any(Has)) return LoadSound(f, n);
        if (SpritesOf(f).TryGetValue(name.Trim(), out var sprite)) return sprite;
        if (Has(".png")) return LoadTexture(f, n);
        var data = FindNormalized(AssetPath.Join(f, n)) ?? TextExtensions.Select(e => FindNormalized(AssetPath.Join(f, n + e))).FirstOrDefault(p => p != null);
        if (data != null) return LoadText(f, AssetPath.FileOf(data).ToLowerInvariant());
        ReportMissingFolder(f, n, "asset");
        return null;
    }
}
