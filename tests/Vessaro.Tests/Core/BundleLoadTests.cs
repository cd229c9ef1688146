/*
 * Tests how ABMgr opens bundles and their dependencies, using FakeBundles in place of a disk.
 * Manager gives a new ABMgr the fake source and a parsed manifest, then initialises it. The tests
 * request assets and read FakeBundles.Opened, whose order and counts show what was really opened
 * and what came from the cache.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class BundleLoadTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Source and manifest are in place before Initialize runs. The rig is kept in the field so
    /// that Dispose can end it after the test.
    /// </summary>
    private (ABMgr mgr, FakeBundles bundles) Manager(string manifestJson)
    {
        rig?.Dispose();
        rig = new GameRig();
        AppConst.WorkMode = AppConst.WorkModeDef.Develop;
        var bundles = new FakeBundles();
        var mgr = new ABMgr { source = bundles, manifest = ABManifest.Parse(manifestJson) };
        mgr.Initialize();
        return (mgr, bundles);
    }

    /// <summary>
    /// Holds a chain, mainfight needing item needing common, and a loop in which a and b need each
    /// other.
    /// </summary>
    private const string Manifest = """
        {"hash":"x","bundles":[
          {"folder":"ui/prefab/mainfight","files":["mainfight.json"],"dependencies":["ui/uiassets/item"]},
          {"folder":"ui/uiassets/item","files":["icons.png"],"dependencies":["ui/uiassets/common"]},
          {"folder":"ui/uiassets/common","files":["a.png"],"dependencies":[]},
          {"folder":"loop/a","files":["a.json"],"dependencies":["loop/b"]},
          {"folder":"loop/b","files":["b.json"],"dependencies":["loop/a"]}
        ]}
        """;

    [Fact]
    public void A_bundle_loads_with_its_dependencies_once_and_stays_cached()
    {
        var (mgr, bundles) = Manager(Manifest);
        bundles.WithTemplate("ui/prefab/mainfight", "MainFight").With("ui/uiassets/item", "gold", new Sprite("gold", Texture.White, new RectI(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f)));
        bundles.With("ui/uiassets/common", "x", "text");

        // The requests use mixed case and padded names while the fake matches exactly, so the
        // manager has to normalise them: "UI/Prefab/MainFight" becomes "ui/prefab/mainfight" and "
        // MainFight " becomes "MainFight".
        Assert.NotNull(mgr.LoadGameObject("UI/Prefab/MainFight", "MainFight"));
        Assert.NotNull(mgr.LoadGameObject("ui/prefab/mainfight", " MainFight "));
        Assert.NotNull(mgr.LoadSprite("UI/UIAssets/Item", "gold  "));

        // Dependencies open before the bundles that need them.
        Assert.Equal(["ui/uiassets/common", "ui/uiassets/item", "ui/prefab/mainfight"], bundles.Opened);
        // Requested twice, yet the entry stays at 1: repeated requests do not add up.
        Assert.Equal(1, mgr.loadBundlesTop["ui/prefab/mainfight"]);
    }

    [Fact]
    public void A_missing_bundle_logs_twice_is_cached_as_missing_and_a_missing_asset_logs_once()
    {
        var (mgr, bundles) = Manager(Manifest);
        bundles.WithTemplate("role", "1000");
        using var log = new LogCapture();

        Assert.Null(mgr.LoadGameObject("Nowhere", "x"));
        Assert.Null(mgr.LoadGameObject("Nowhere", "x"));
        // One opening for two requests: the miss itself is cached. Both errors are still logged
        // per request, hence two of each, the first with the lower-cased name and the second with
        // the name as requested.
        Assert.Equal(1, bundles.Opened.Count(b => b == "nowhere"));
        Assert.Equal(2, log.Errors.Count(e => e == "=====找不到资源======abname:nowhere assetname:x"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("===assetbundle null  == Nowhere", StringComparison.Ordinal)));

        var before = log.Errors.Count();
        Assert.Null(mgr.LoadGameObject("Role", "9999"));
        Assert.Equal(before + 1, log.Errors.Count());
        // The asset exists but is a template, and asking for it as a sprite gives null.
        Assert.Null(mgr.LoadSprite("Role", "1000"));
    }

    [Fact]
    public void A_dependency_cycle_loads_each_bundle_once_and_completes()
    {
        var (mgr, bundles) = Manager(Manifest);
        bundles.WithTemplate("loop/a", "a").WithTemplate("loop/b", "b");

        // Loading a leads to b, which leads back to a. Following dependencies without noting the
        // bundles already under way would never end. The later request for b opens nothing new.
        Assert.NotNull(mgr.LoadGameObject("loop/a", "a"));
        Assert.NotNull(mgr.LoadGameObject("loop/b", "b"));
        Assert.Equal(1, bundles.Opened.Count(b => b == "loop/a"));
        Assert.Equal(1, bundles.Opened.Count(b => b == "loop/b"));
    }
}
