using Vessaro.Engine;

namespace Vessaro;

/// <summary>The window manager on the persistent object "UIManager"; <see cref="canvas"/> is the interface root.</summary>
public sealed class UIManager : Component
{
    private static UIManager? instance;

    public static UIManager? Instance =>
        instance != null && SceneObject.IsAlive(instance) && instance.gameObject.world == World.Current ? instance : null;

    public GameObject? canvas;

    protected override void Awake()
    {
        if (Instance == null) instance = this;
        canvas ??= GameObject.Find("Canvas");
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
