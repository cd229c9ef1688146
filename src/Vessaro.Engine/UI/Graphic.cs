using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>
/// Base of everything an interface node draws. The drawn colour is <see cref="color"/> times the
/// selection tint, times the renderer alpha (toggle checks), times the canvas groups above it.
/// A raycast target receives the pointer even when fully transparent.
/// </summary>
public abstract class Graphic : Component, Tweens.IAlphaTarget
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Transition tint set by a selectable (button states).</summary>
    [NonSerialized] public Color tint = Color.white;

    /// <summary>Extra alpha of the renderer (a toggle's check mark fades with it).</summary>
    [NonSerialized] public float rendererAlpha = 1f;

    public RectTransform rectTransform => UiNodes.Rect(gameObject);

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }

    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = color * tint;
        return c with { a = c.a * rendererAlpha * ctx.Alpha };
    }

    /// <summary>Adds this graphic's quads and text runs in screen pixels.</summary>
    protected internal abstract void Populate(in UiDrawContext ctx);

    /// <summary>True when the screen point hits this graphic (its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);

    public virtual void SetNativeSize() { }

    protected internal override void Awake() => _ = rectTransform;
}

internal static class UiNodes
{
    /// <summary>The node's rect transform, swapping a plain transform for one when needed.</summary>
    public static RectTransform Rect(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();
}
