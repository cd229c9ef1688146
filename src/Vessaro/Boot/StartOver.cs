using System.Collections;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.Boot;

/// <summary>The splash: the first image fades in, the second zooms in, then the splash removes itself (3.15 s).</summary>
public sealed class StartOver : Component
{
    private static StartOver? _instance;

    public static StartOver? Instance => _instance != null && SceneObject.IsAlive(_instance) ? _instance : null;

    /// <summary>The child "ImgShow1": fades in.</summary>
    public GameObject? ImgShow1;

    /// <summary>The child "ImgShow2": zooms in.</summary>
    public GameObject? ImgShow2;

    private IAlphaTarget img1Alpha = new HeldAlpha();

    /// <summary>The first image's opacity.</summary>
    public float imgShow1Alpha => img1Alpha.alpha;

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        ImgShow2 ??= transform.Find("ImgShow2")?.gameObject;
        ImgShow1 ??= transform.Find("ImgShow1")?.gameObject;
        var image = ImgShow1?.GetComponent<Graphic>();
        if (image != null)
        {
            image.color = Color.white;
            img1Alpha = new GraphicAlpha(image);
        }
        img1Alpha.alpha = 0f;
        if (ImgShow2 != null) ImgShow2.transform.localScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        Tween.Kill(img1Alpha, false);
        if (ImgShow2 != null) Tween.Kill(ImgShow2.transform, false);
        if (_instance == this) _instance = null;
    }

    /// <summary>The splash as a stepwise routine; the boot routine waits for its end.</summary>
    public IEnumerator Run()
    {
        img1Alpha.alpha = 0f;
        img1Alpha.TweenAlpha(1f, 2f);
        yield return new WaitForSeconds(1.8f);
        if (ImgShow2 != null)
        {
            ImgShow2.transform.localScale = new Vector3(5f, 5f, 5f);
            ImgShow2.transform.TweenScale(1f, 0.35f);
        }
        yield return new WaitForSeconds(1.35f);
        if (ImgShow2 != null) Tween.Kill(ImgShow2.transform, false);
        SceneObject.Destroy(gameObject);
    }
}
