using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Equipment;

/// <summary>
/// The equipment windows headless: the rig's profile and tables, the shipped bundles behind the
/// bundle manager, an interface root with the window manager, and a synthetic pointer.
/// </summary>
internal sealed class WindowRig : IDisposable
{
    private static readonly Lazy<ABManifest> Manifest = new(() => ABManifest.From(BundleManifest.Build(BundlesRoot)));

    public static string BundlesRoot => Path.Combine(TableKit.ShippedContent, AssetLibrary.BundlesFolderName);

    public GameRig Game { get; }
    public UIManager Manager { get; }
    public Canvas Canvas { get; }
    public SyntheticInputSource Pointer { get; }

    public WindowRig(DateTime? utcStart = null, AppConst.WorkModeDef mode = AppConst.WorkModeDef.Develop)
    {
        Game = GameRig.ForProfile(utcStart);
        StartLogic.WorkMode = mode;
        AppConst.WorkMode = mode;
        GameTemplates.Register();
        CoreMgr.assetBundle.source = new AssetLibrarySource(new AssetLibrary(BundlesRoot));
        CoreMgr.assetBundle.manifest = Manifest.Value;
        CoreMgr.assetBundle.Initialize();
        var root = GameObject.CreateRect("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.referenceResolution = new Vector2(1920, 1080);
        Manager = new GameObject("UIManager").AddComponent<UIManager>();
        Pointer = SyntheticInputSource.InstallOn(Game.World);
        Game.Step();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    /// <summary>Delivers a click to the object's listener, as a tap on it would.</summary>
    public static void Click(GameObject? target)
    {
        Assert.NotNull(target);
        var listener = target!.GetComponent<EventTriggerListener>();
        Assert.True(listener?.onClick != null, "nothing listens to clicks on " + target.name);
        listener!.onClick!(target);
    }

    public static GameObject Child(Component view, string path)
    {
        var found = view.transform.Find(path);
        Assert.True(found != null, "no child " + path);
        return found!.gameObject;
    }

    public static string Text(Component view, string path) => Child(view, path).GetComponent<Text>()!.text;

    public static bool Shown(Component view, string path) => Child(view, path).activeInHierarchy;

    /// <summary>Screen point (pixels from the bottom-left) of the centre of an interface node.</summary>
    public static Vector2 ScreenPoint(GameObject node)
    {
        var rt = (RectTransform)node.transform;
        var b = rt.WorldBounds();
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    public void Dispose() => Game.Dispose();
}
