using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.UI;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.UI;

/// <summary>
/// The interface as the boot scene leaves it, over the shipped content: the tables, the bus and timers,
/// the real bundles, the root canvas "Canvas" at the 1920 by 1080 reference, the window manager, the
/// object pool and a synthetic touch source. Screen positions in tests are in reference units from the
/// screen's centre (see <see cref="Tap"/>).
/// </summary>
internal static class WindowRig
{
    public static GameRig ForWindows(int width = 1920, int height = 1080) => ForWindows(out _, width, height);

    public static GameRig ForWindows(out SyntheticInputSource input, int width = 1920, int height = 1080)
    {
        var rig = new GameRig().WithTables().WithBus();
        input = rig.WithWindows(width, height);
        return rig;
    }

    /// <summary>Adds the interface to a rig that already has its tables and bus.</summary>
    public static SyntheticInputSource WithWindows(this GameRig rig, int width = 1920, int height = 1080)
    {
        GameTemplates.Register();
        var bundles = Path.Combine(TableKit.ShippedContent, AssetLibrary.BundlesFolderName);
        CoreMgr.assetBundle.source = new AssetLibrarySource(AssetLibrary.Shared);
        CoreMgr.assetBundle.manifest = ABManifest.From(BundleManifest.Build(bundles));
        CoreMgr.assetBundle.Initialize();
        var canvasObject = GameObject.CreateRect("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920, 1080);
        rig.Host.SetScreenSize(width, height);
        if (GameObject.Find("UIManager") == null) new GameObject("UIManager").AddComponent<UIManager>();
        if (GameObject.Find("GameObjectPool") == null) new GameObject("GameObjectPool").AddComponent<GameObjectPool>();
        var input = SyntheticInputSource.InstallOn(rig.World);
        input.screenWidth = width;
        input.screenHeight = height;
        rig.Step();
        return input;
    }

    /// <summary>The screen pixel at the centre of an interface node.</summary>
    public static Vector2 CentreOf(Transform node)
    {
        var b = ((RectTransform)node).WorldBounds();
        return new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
    }

    /// <summary>Presses and releases the pointer over a node, a frame each.</summary>
    public static void Tap(this GameRig rig, SyntheticInputSource input, Transform node)
    {
        var at = CentreOf(node);
        input.Press(at);
        rig.Step();
        input.Release();
        rig.Step();
    }
}
