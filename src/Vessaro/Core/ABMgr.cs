using System.Collections;
using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;

namespace Vessaro.Core;

/// <summary>
/// Loads assets by bundle folder and asset name, loading a bundle with its dependencies on first use
/// and keeping it until it is given back (<see cref="UnloadAssetBundle"/>). Before any load, <see cref="CheckManifest"/> compares the
/// packaged and the stored "version.json" and refreshes the stored bundle index.
/// </summary>
public sealed class ABMgr
{
    public readonly Dictionary<string, int> loadBundlesTop = new();
    public readonly string[] file_ext = ["prefab", "mp3", "ogg", "wav", "png", "jpg", "ttf", "fnt", "shader"];
    public readonly List<string> m_Variants = new();
    public ABManifest? manifest;
    public Dictionary<string, IAssetBundle?>? bundles;
    public readonly Dictionary<string, int> currLoadbundles = new();

    /// <summary>The engine's bundle layer; set when the engine's asset store is wired in.</summary>
    public IBundleSource? source;

    private static readonly string[] ManifestNames = [ABManifest.FileName];

    private static string NamesText => "[" + string.Join(", ", ManifestNames) + "]";

    /// <summary>
    /// The data folder, when the version check could not write its copies there (a read-only or full
    /// disk, a file where the folder should be): progress cannot be saved this session. Null otherwise.
    /// </summary>
    public string? unwritableDataFolder { get; private set; }

    /// <summary>
    /// The version check as a stepwise routine: calls <paramref name="initOK"/> once the stored index is
    /// current and loaded. When the packaged files cannot be read it logs and never calls it; when the
    /// data folder cannot be written it logs that progress cannot be saved and where, runs on the
    /// packaged index and calls it all the same.
    /// </summary>
    public IEnumerator CheckManifest(Action? initOK)
    {
        if (AppConst.WorkMode == AppConst.WorkModeDef.Editor)
        {
            // The editor works on the source tree directly: the index is taken from its folders.
            manifest = ABManifest.From(Vessaro.Engine.Assets.BundleManifest.Build(Path.Combine(MyUtil.GetRelativePath(), AssetLibrary.BundlesFolderName)));
            Initialize();
            Loger.Info("=====editor bundles: " + manifest.Bundles.Count);
            initOK?.Invoke();
            yield break;
        }

        unwritableDataFolder = null;
        var d = MyUtil.DataPath;
        var p = MyUtil.GetRelativePath();
        var text = ReadText(p + ABManifest.VersionFileName);
        yield return null;
        if (text == null)
        {
            Loger.Error("version  不存在 ：" + NamesText);
            yield break;
        }
        Loger.Log("json     ：" + text);
        var pkg = ABManifest.ParseVersion(text);
        if (pkg == null)
        {
            Loger.Error("version  不存在 ：" + NamesText);
            yield break;
        }

        var storedPath = d + ABManifest.VersionFileName;
        // A stored file that cannot be read (a folder at its name included) counts as missing.
        var stored = Stands(storedPath) ? ABManifest.ParseVersion(ReadText(storedPath)) : null;
        if (stored == null && Stands(storedPath))
            Loger.Error("stored " + storedPath + " is not readable; replaced by the packaged copy");
        if (stored == null)
        {
            Store(d, storedPath, text);
            stored = pkg;
        }
        Loger.Info("=====old vesion====" + stored.version + "  new  vesion:" + pkg.version);

        var storedManifest = d + ABManifest.FileName;
        if (pkg.version != stored.version)
        {
            UtilityFile.DeleteFile(storedManifest);
            Store(d, storedPath, text);
        }

        // With the folder unwritable the stored index may be stale: the packaged one is the truth.
        if (unwritableDataFolder == null && Stands(storedManifest))
        {
            if (LoadManifest(storedManifest))
            {
                initOK?.Invoke();
                yield break;
            }
            Loger.Error("stored bundle index " + storedManifest + " is not readable; replaced by the packaged copy");
        }

        string? body = null;
        foreach (var name in ManifestNames)
        {
            Loger.Info("StreamingAssets :   " + p + name);
            body = ReadText(p + name);
            yield return null;
            if (body == null)
            {
                Loger.InfoErr("StreamingAssets  不存在 ：" + NamesText);
                yield break;
            }
            Loger.Info("StreamingAssets   ：" + body.Length);
            if (unwritableDataFolder == null) Store(d, d + name, body);
        }
        Loger.Info("=====更新加载资源====");
        if (!(unwritableDataFolder == null ? LoadManifest(storedManifest) : LoadManifestText(body)))
        {
            Loger.Error("version  不存在 ：" + NamesText);
            yield break;
        }
        initOK?.Invoke();
    }

    // Writes one copy into the data folder; the first failure is logged as the session's lost saving.
    private void Store(string folder, string path, string text)
    {
        if (unwritableDataFolder != null) return;
        // A folder at the name is no copy of the game's, yet no rename can replace it: kept beside, it
        // frees the name, and the data folder is as writable as ever.
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null && AsideFile.SetAside(path, "damaged") is { } aside)
            Loger.Error("stored " + path + " is a folder; kept beside as " + aside);
        if (AtomicFile.TryReplace(path, System.Text.Encoding.UTF8.GetBytes(text), out var problem)) return;
        unwritableDataFolder = folder.TrimEnd('/');
        Loger.Error("data folder " + unwritableDataFolder + " cannot be written (" + path + ": " + problem + "): progress cannot be saved; "
                    + "the game starts on the packaged bundle index");
    }

    // Something stands at the name that the game would read: a file, or a folder, which is damage.
    private static bool Stands(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Whether an index is loaded and bundles may be asked for.</summary>
    public bool IsReady => manifest != null && bundles != null;

    /// <summary>Loads the packaged bundle index as it stands, for a start whose version check failed; false (logged) when it cannot be read.</summary>
    public bool UsePackagedIndex()
    {
        if (LoadManifestText(ReadText(MyUtil.GetRelativePath() + ABManifest.FileName))) return true;
        Loger.Error("version  不存在 ：" + NamesText);
        return false;
    }

    /// <summary>Runs the version check on the boot component.</summary>
    public void Initialize(string manifestName, Action initOK)
    {
        var boot = StartLogic.Instance;
        if (boot != null) boot.StartCoroutine(CheckManifest(initOK));
    }

    /// <summary>The stored copies that could not be read (not a file, past the limit, refused by the system) and were replaced by the packaged ones.</summary>
    public IReadOnlyList<string> refusedCopies => refused;

    private readonly List<string> refused = new();

    // A pipe, a device or a file past the limit is not read at all: it reads as missing, and a stored copy as one to replace.
    private string? ReadText(string path)
    {
        var file = StoredFile.Read(path);
        if (file.State == StoredFileState.Missing) return null;
        if (!file.IsRead)
        {
            Loger.Error("cannot read " + path + ": " + file.Problem);
            if (path.StartsWith(MyUtil.DataPath, StringComparison.Ordinal) && !refused.Contains(path)) refused.Add(path);
            return null;
        }
        try
        {
            using var reader = new StreamReader(new MemoryStream(file.Bytes!), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception) { return null; }
    }

    private bool LoadManifest(string path) => LoadManifestText(ReadText(path));

    private bool LoadManifestText(string? text)
    {
        var m = ABManifest.Parse(text);
        if (m == null) return false;
        manifest = m;
        Initialize();
        return true;
    }

    /// <summary>Makes the bundle cache; loads may be asked for from here on.</summary>
    public void Initialize()
    {
        bundles = new Dictionary<string, IAssetBundle?>();
        source ??= AppConst.WorkMode == AppConst.WorkModeDef.Editor
            ? new AssetLibrarySource(new AssetLibrary(Path.Combine(MyUtil.GetRelativePath(), AssetLibrary.BundlesFolderName)))
            : new AssetLibrarySource(AssetLibrary.Shared);
    }

    // ----- loads -----

    public T? LoadAsset<T>(string abname, string assetname) where T : class => LoadAsset(abname, assetname, typeof(T)) as T;

    private object? LoadAsset(string abname, string assetname, Type kind)
    {
        abname = (abname ?? string.Empty).ToLowerInvariant();
        currLoadbundles.Clear();
        var bundle = LoadAssetBundle(abname);
        if (bundle == null)
        {
            Loger.Error("=====找不到资源======abname:" + abname + " assetname:" + assetname);
            return null;
        }
        return bundle.LoadAsset(assetname, kind);
    }

    public static string getAbName(string abname) =>
        AppConst.ExtName.Length == 0 || abname.EndsWith(AppConst.ExtName, StringComparison.Ordinal) ? abname : abname + AppConst.ExtName;

    /// <summary>
    /// The bundle of a load request, opened with its dependencies on first use. A bundle is held once by
    /// the callers that ask for it by name and once more by each bundle so held that depends on it, so a
    /// dependency two bundles share stays while either of them is held.
    /// </summary>
    private IAssetBundle? LoadAssetBundle(string abname)
    {
        abname = getAbName(abname);
        if (bundles == null) return null;
        var bundle = Open(abname);
        if (heldByName.Add(abname))
        {
            Hold(abname);
            if (manifest != null)
                foreach (var dep in manifest.GetAllDependencies(abname)) Hold(getAbName(RemapVariantName(dep)));
        }
        return bundle;
    }

    private void Hold(string name)
    {
        if (bundles != null && bundles.ContainsKey(name)) loadBundlesTop[name] = loadBundlesTop.GetValueOrDefault(name) + 1;
    }

    // The bundles asked for by name (not only as a dependency); each holds itself once.
    private readonly HashSet<string> heldByName = new(StringComparer.Ordinal);

    private IAssetBundle? Open(string abname)
    {
        abname = getAbName(abname);
        if (bundles == null) return null;
        if (bundles.TryGetValue(abname, out var cached)) return cached;

        currLoadbundles[abname] = currLoadbundles.GetValueOrDefault(abname) + 1;
        if (currLoadbundles[abname] > 1) return null;

        if (manifest == null)
            Loger.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
        else
            foreach (var dep in manifest.GetAllDependencies(abname)) Open(RemapVariantName(dep));

        IAssetBundle? bundle = null;
        var where = abname;
        if (source != null) bundle = source.Open(abname, out where);
        if (AppConst.WorkMode is AppConst.WorkModeDef.Debug or AppConst.WorkModeDef.Develop)
            Loger.Log(" LoadFile::>> " + where);
        bundles[abname] = bundle;
        return bundle;
    }

    // No variants are configured, so every name stays as it is.
    private string RemapVariantName(string name) => name;

    public object? LoadObject(string assetbundle, string assetName)
    {
        assetbundle = (assetbundle ?? string.Empty).Trim();
        assetName = (assetName ?? string.Empty).Trim();
        var asset = LoadAsset(assetbundle, assetName, typeof(object));
        if (asset == null) Loger.Error("===assetbundle null  == " + assetbundle + "    assetName：" + assetName);
        return asset;
    }

    public Sprite? LoadSprite(string assetbundle, string assetName)
    {
        assetbundle = (assetbundle ?? string.Empty).Trim();
        assetName = (assetName ?? string.Empty).Trim();
        var sprite = LoadAsset(assetbundle, assetName, typeof(Sprite)) as Sprite;
        if (sprite == null) Loger.Error("===assetbundle null  == " + assetbundle + "  Sprite   assetName：" + assetName);
        return sprite;
    }

    /// <summary>The object template itself (callers instantiate it), or null.</summary>
    public GameObject? LoadGameObject(string assetbundle, string assetName)
    {
        assetbundle = (assetbundle ?? string.Empty).Trim();
        assetName = (assetName ?? string.Empty).Trim();
        var template = LoadAsset(assetbundle, assetName, typeof(GameObject)) as GameObject;
        if (template == null) Loger.Error("===assetbundle null  == " + assetbundle + "    assetName：" + assetName);
        return template;
    }

    public void LoadPrefab(string abName, string assetName, Action<GameObject?[]>? func) =>
        func?.Invoke([LoadGameObject(abName, assetName)]);

    public void LoadPrefab(string abName, string[] assetNames, Action<GameObject[]>? func) =>
        func?.Invoke(assetNames.Select(n => LoadGameObject(abName, n)).OfType<GameObject>().ToArray());

    /// <summary>
    /// Gives back a bundle asked for by name: its own hold and its hold on each dependency go, and a bundle
    /// no longer held is closed, its textures' uploads let go (drawn again, they are read anew).
    /// </summary>
    public void UnloadAssetBundle(string abName)
    {
        var name = getAbName((abName ?? string.Empty).ToLowerInvariant());
        if (bundles == null || !heldByName.Remove(name)) return;
        if (manifest == null) Loger.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
        else foreach (var dep in manifest.GetAllDependencies(name)) Release(getAbName(RemapVariantName(dep)));
        Release(name);
    }

    private void Release(string name)
    {
        if (!loadBundlesTop.TryGetValue(name, out var count)) return;
        if (count > 1)
        {
            loadBundlesTop[name] = count - 1;
            return;
        }
        loadBundlesTop.Remove(name);
        if (bundles != null && bundles.Remove(name, out var bundle)) bundle?.Close();
    }
}
