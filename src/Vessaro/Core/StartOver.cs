using System.Collections;
using System.Numerics;
using Vessaro.Engine;

namespace Vessaro;

/// <summary>The splash: the first image fades in, the second zooms in, then the splash removes itself (3.15 s).</summary>
public sealed class StartOver : Component
{
    private static StartOver? _instance;

    public static StartOver? Instance => _instance != null && SceneObject.IsAlive(_instance) ? _instance : null;

    public GameObject? ImgShow1;
    public GameObject? ImgShow2;

    /// <summary>Alpha of the first image (0 to 1).</summary>
    public float imgShow1Alpha { get; private set; }

    private CoreAnim? fade;
    private CoreAnim? zoom;

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        ImgShow2 ??= transform.Find("ImgShow2")?.gameObject;
        ImgShow1 ??= transform.Find("ImgShow1")?.gameObject;
        SetAlpha(0f);
        if (ImgShow2 != null) ImgShow2.transform.localScale = Vector3.Zero;
    }

    private void SetAlpha(float a) => imgShow1Alpha = a;

    protected override void Update()
    {
        var dt = gameObject.world?.Time.deltaTime ?? 0f;
        if (fade != null && fade.Advance(dt)) fade = null;
        if (zoom != null && zoom.Advance(dt)) zoom = null;
    }

    /// <summary>The splash as a stepwise routine; the boot routine waits for its end.</summary>
    public IEnumerator Run()
    {
        fade = new CoreAnim(0f, 1f, 2f, SetAlpha);
        yield return new WaitForSeconds(1.8f);
        if (ImgShow2 != null)
        {
            var t = ImgShow2.transform;
            t.localScale = new Vector3(5f, 5f, 5f);
            zoom = new CoreAnim(5f, 1f, 0.35f, s => t.localScale = new Vector3(s, s, s));
        }
        yield return new WaitForSeconds(1.35f);
        SceneObject.Destroy(gameObject);
    }
}
