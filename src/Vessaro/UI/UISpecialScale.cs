using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.UI;

/// <summary>
/// Scales an element to the screen's proportions, for screens that differ from the 16 by 9 layout the
/// interface was made for: in the proportional mode it shrinks on wider screens and grows up to
/// <see cref="minScale"/> on narrower ones; the reference-size mode follows a 1920 by 920 reference.
/// Computed on the first step and again whenever the window changes size.
/// </summary>
[TemplateComponent]
public sealed class UISpecialScale : Component
{
    public const float DesignAspect = 1.7777778f;

    public float minScale = 1f;
    public bool isScaleBig;

    [NonSerialized] private int scaledWidth;
    [NonSerialized] private int scaledHeight;

    protected override void Update()
    {
        if (scaledWidth == Screen.width && scaledHeight == Screen.height) return;
        scaledWidth = Screen.width;
        scaledHeight = Screen.height;
        var s = ScaleFor(scaledWidth, scaledHeight, minScale, isScaleBig);
        transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The scale for a screen of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static float ScaleFor(int w, int h, float minScale, bool isScaleBig)
    {
        if (w <= 0 || h <= 0) return 1f;
        if (!isScaleBig) return MathF.Min(minScale, DesignAspect / ((float)w / h));
        var c = 1920f / w;
        float d;
        if (h > 920) d = h / 920f;
        else if (c * h > 920) d = c * h / 920f;
        else d = 920f / (c * h);
        var k = w < 1920 ? 1f : c;
        return d * k;
    }
}
