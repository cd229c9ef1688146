using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>
/// Root of an interface tree, drawn over the world in screen pixels (origin bottom-left). A root
/// canvas centres itself on the screen and scales its reference size to the window (matching width,
/// height or a blend), so its children are authored in reference units. Nodes draw in tree order:
/// later siblings on top. A nested canvas with <see cref="overrideSorting"/> draws its part of the tree
/// on its own, at its <see cref="sortingOrder"/>.
/// </summary>
[TemplateComponent]
public sealed class Canvas : Component, IScreenDrawable
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    /// <summary>Expand keeps the whole reference rectangle on screen whatever the window's shape; Shrink fills the window with it.</summary>
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height, between them a logarithmic blend.</summary>
    public float matchWidthOrHeight;
    /// <summary>Scale used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;
    public int sortingOrder;
    public bool overrideSorting;

    private int laidOutFrame = -1;
    private int drawLayoutFrame = -1;
    private Vector2 laidOutScreen;
    private bool registered;

    public RectTransform rectTransform => UiNodes.Rect(gameObject);

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The root canvas of this tree (itself when it is one).</summary>
    public Canvas rootCanvas => FindRootCanvas();

    /// <summary>Screen pixels per reference unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Draws on its own: a root canvas or one that overrides sorting.</summary>
    internal bool drawsItself => isRootCanvas || overrideSorting;

    public bool IsVisible => isActiveAndEnabled;
    public int SortingOrder => sortingOrder;

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable()
    {
        var world = gameObject.world;
        if (world == null) return;
        DrawRegistry.Of(world).Add(this);
        EventSystem.Of(world).AddCanvas(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        var world = gameObject.world;
        if (world == null) return;
        DrawRegistry.Of(world).Remove(this);
        EventSystem.Of(world).RemoveCanvas(this);
        registered = false;
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    private Canvas FindRootCanvas()
    {
        var root = this;
        for (var c = FindParentCanvas(); c != null; c = c.FindParentCanvas()) root = c;
        return root;
    }

    public static float ComputeScale(ScaleMode mode, ScreenMatchMode match, Vector2 reference, float matchWidthOrHeight, float constant, int width, int height)
    {
        if (mode == ScaleMode.ConstantPixelSize || reference.X <= 0 || reference.Y <= 0) return constant > 0 ? constant : 1f;
        var sx = width / reference.X;
        var sy = height / reference.Y;
        switch (match)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
        }
        var logW = MathF.Log2(sx);
        var logH = MathF.Log2(sy);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Places the root on a screen of the given size and rebuilds the layout of the tree.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        var root = rootCanvas;
        if (root != this)
        {
            root.UpdateLayout(screenWidth, screenHeight);
            return;
        }
        var rt = rectTransform;
        var s = ComputeScale(uiScaleMode, screenMatchMode, referenceResolution, matchWidthOrHeight, constantScaleFactor, screenWidth, screenHeight);
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(screenWidth / s, screenHeight / s);
        // Pose writes mark the whole tree moved: only write what changed.
        var scale = new Vector3(s, s, 1f);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotationZ != 0f) rt.localRotationZ = 0f;
        var centre = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (rt.localPosition != centre) rt.localPosition = centre;
        LayoutRebuilder.RebuildCanvas(rt);
        laidOutFrame = gameObject.world?.Time.frameCount ?? -1;
        laidOutScreen = new Vector2(screenWidth, screenHeight);
    }

    /// <summary>Lays out unless done already this frame for this screen size.</summary>
    internal void EnsureLayout(int screenWidth, int screenHeight, bool force)
    {
        var root = rootCanvas;
        var frame = gameObject.world?.Time.frameCount ?? -1;
        if (!force && root.laidOutFrame == frame && root.laidOutScreen == new Vector2(screenWidth, screenHeight)) return;
        root.UpdateLayout(screenWidth, screenHeight);
    }

    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        if (!isActiveAndEnabled) return;
        try
        {
            // The game may have changed the tree since the pointer pass: lay out again before drawing,
            // once per frame for a tree with several sorting canvases.
            var root = rootCanvas;
            var frame = gameObject.world?.Time.frameCount ?? -1;
            if (root == this || root.drawLayoutFrame != frame || root.laidOutScreen != new Vector2(screenWidth, screenHeight))
            {
                root.UpdateLayout(screenWidth, screenHeight);
                root.drawLayoutFrame = frame;
            }
            var (alpha, clip, _) = InheritedState(transform);
            CanvasWalker.Draw(this, list, alpha, clip);
        }
        catch (Exception e)
        {
            Diagnostics.EngineLog.Error($"canvas '{name}' could not be drawn: {e}");
        }
    }

    // ----- conversions (an overlay canvas's world space is screen pixels) -----

    /// <summary>Screen pixels (origin bottom-left) to canvas units with the origin at the canvas centre.</summary>
    public Vector2 ScreenToCanvasLocal(Vector2 screen) => rectTransform.InverseTransformPoint(screen);

    public Vector2 CanvasLocalToScreen(Vector2 local) => rectTransform.TransformPoint(local);

    /// <summary>A world point seen by a camera, given its world-to-screen function, in canvas units from the centre.</summary>
    public Vector2 WorldToCanvasLocal(Func<Vector3, Vector2> worldToScreen, Vector3 world) => ScreenToCanvasLocal(worldToScreen(world));

    /// <summary>Group alpha, mask clip and raycast blocking that the ancestors of <paramref name="node"/> impose on it.</summary>
    internal static (float alpha, RectF? clip, bool blocks) InheritedState(Transform node)
    {
        var alpha = 1f;
        var blocks = true;
        var groupsDone = false;
        RectF? clip = null;
        for (var t = node.parent; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c.destroyed) continue;
                switch (c)
                {
                    case CanvasGroup g when g.enabled && !groupsDone:
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                        if (g.ignoreParentGroups) groupsDone = true;
                        break;
                    case Mask m when m.enabled:
                    case RectMask2D r when r.enabled:
                        var b = UiNodes.Rect(t.gameObject).WorldBounds();
                        clip = clip.HasValue ? RectF.Intersect(clip.Value, b) : b;
                        break;
                }
            }
        }
        return (alpha, clip, blocks);
    }
}
