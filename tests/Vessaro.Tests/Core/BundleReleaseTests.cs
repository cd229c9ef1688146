/*
 * Shows when ABMgr really lets go of a bundle, with an AssetLibrary reading a temporary folder.
 * Manager writes ui/a and ui/b, whose images both use the panel sprite of ui/shared. A request by
 * name is one hold and each loaded dependent is another; the bundle leaves loadBundlesTop when the
 * last hold is gone. An Upload set as the texture's backend handle counts the releases that
 * follow.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

/// <summary>
/// Giving bundles back over real bundle folders: two window bundles whose templates both take a sprite
/// from a shared art bundle, loaded and released the way screens do.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class BundleReleaseTests : IDisposable
{
    private readonly GameRig rig = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "vessaro-bundle-release-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        rig.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Stands in for the backend's upload, so a release can be seen.</summary>
    private sealed class Upload : ITextureUpload
    {
        /// <summary>
        /// A count and not a flag, so that a second release would show.
        /// </summary>
        public int Released;
        public long LastDrawn => 0;
        public void Release() => Released++;
    }

    /// <summary>
    /// Can run once per test: File.Copy throws if the art is already in the folder.
    /// </summary>
    private ABMgr Manager()
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "bundles", "ui", "testwindow");
        var art = Directory.CreateDirectory(Path.Combine(root, "ui", "shared")).FullName;
        File.Copy(Path.Combine(fixture, "window.png"), Path.Combine(art, "window.png"));
        File.Copy(Path.Combine(fixture, "window.atlas.json"), Path.Combine(art, "window.atlas.json"));
        foreach (var name in new[] { "a", "b" })
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "ui", name)).FullName;
            // With two dollar signs only doubled braces are filled in, so the single ones stay as
            // JSON. The sprite reference names the bundle, then the sprite within it, and is what
            // makes ui/shared a dependency.
            File.WriteAllText(Path.Combine(folder, name + ".json"),
                $$"""{ "name": "{{name}}", "components": [ { "type": "Image", "props": { "sprite": "ui/shared:panel" } } ] }""");
        }
        AppConst.WorkMode = AppConst.WorkModeDef.Release;
        // The manifest is built by scanning the folder, so all bundle files have to be written
        // before this line.
        var mgr = new ABMgr { source = new AssetLibrarySource(new AssetLibrary(root)), manifest = ABManifest.From(BundleManifest.Build(root)) };
        mgr.Initialize();
        return mgr;
    }

    [Fact]
    public void A_shared_dependency_stays_until_the_last_bundle_that_needs_it_is_given_back()
    {
        var mgr = Manager();
        Assert.NotNull(mgr.LoadGameObject("ui/a", "a"));
        Assert.NotNull(mgr.LoadGameObject("UI/B", "b"));
        // Loading the sprite by name adds a third hold on ui/shared, beside those of a and b.
        var texture = mgr.LoadSprite("ui/shared", "panel")!.Texture;
        var upload = new Upload();
        texture.BackendHandle = upload;

        // Two holds remain after this, b's and the one by name, so the upload must be untouched.
        mgr.UnloadAssetBundle("ui/a");
        Assert.True(mgr.loadBundlesTop.ContainsKey("ui/shared"), "the art that b still shows is kept");
        Assert.Equal(0, upload.Released);
        Assert.Same(upload, texture.BackendHandle);

        // Asked for by name as well, it stays past b too, until that hold is given back.
        mgr.UnloadAssetBundle("ui/b");
        Assert.True(mgr.loadBundlesTop.ContainsKey("ui/shared"));
        Assert.Equal(0, upload.Released);
        // The last hold goes, and with it the table entry. The upload is released once and the
        // texture's handle is cleared.
        mgr.UnloadAssetBundle("ui/shared");
        Assert.False(mgr.loadBundlesTop.ContainsKey("ui/shared"));
        Assert.Equal(1, upload.Released);
        Assert.Null(texture.BackendHandle);

        // Loaded again, the same texture comes back, to be uploaded anew when drawn.
        Assert.Same(texture, mgr.LoadSprite("ui/shared", "panel")!.Texture);
    }

    [Fact]
    public void Giving_back_what_was_not_asked_for_by_name_or_twice_changes_nothing()
    {
        var mgr = Manager();
        Assert.NotNull(mgr.LoadGameObject("ui/a", "a"));
        // A second request for the same bundle adds no second hold; a single give-back of ui/a is
        // enough further down.
        Assert.NotNull(mgr.LoadGameObject("ui/a", "a"));
        var texture = mgr.LoadSprite("ui/shared", "panel")!.Texture;
        // Returns the hold that LoadSprite took by name. From here on only ui/a keeps the art
        // loaded.
        mgr.UnloadAssetBundle("ui/shared");
        var upload = new Upload();
        texture.BackendHandle = upload;

        // There is no hold by name left to return, and the call must not use up the one that
        // belongs to ui/a. The unknown name after it is ignored too.
        mgr.UnloadAssetBundle("ui/shared");
        mgr.UnloadAssetBundle("ui/nowhere");
        Assert.True(mgr.loadBundlesTop.ContainsKey("ui/shared"), "a still holds its art");
        // Giving back ui/a frees ui/shared along with it. The repeated call finds nothing, so the
        // count stays at 1 and the table ends empty.
        mgr.UnloadAssetBundle("ui/a");
        mgr.UnloadAssetBundle("ui/a");
        Assert.Equal(1, upload.Released);
        Assert.Empty(mgr.loadBundlesTop);
    }
}
