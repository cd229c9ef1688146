using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine;

/// <summary>
/// Transform of an interface node. The node's rectangle is placed against its parent's rectangle by
/// two anchors (fractions of the parent; apart they stretch), the pivot (fraction of the own rectangle),
/// the anchored position (pivot relative to the anchor reference point) and the size delta (size
/// minus the anchors' span). The anchored position and size are kept when the parent resizes; writing
/// <see cref="Transform.localPosition"/> directly moves the anchored position with it.
/// </summary>
public class RectTransform : Transform, Tweens.IAnchoredTarget
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchoredPosition;
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    // The local position last derived from the anchored position; a different one was written from outside.
    [SerializeField] private Vector2 appliedLocal;

    private Vector2 size = new(100f, 100f);
    private bool applying;

    // Layout inputs of the last rebuild (min, preferred, flexible per axis).
    [NonSerialized] internal Vector2 layoutMin, layoutPreferred, layoutFlexible;
    // The canvas pass that last chose this node as a place to start laying out.
    [NonSerialized] internal int layoutPass;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin == value) return; m_AnchorMin = value; Changed(); }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax == value) return; m_AnchorMax = value; Changed(); }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set { if (m_Pivot == value) return; m_Pivot = value; Changed(); }
    }

    public Vector2 anchoredPosition
    {
        get { SyncFromLocal(); return m_AnchoredPosition; }
        set { SyncFromLocal(); m_AnchoredPosition = value; ApplyPosition(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; if (lp.Z != value.Z) localPosition = lp with { Z = value.Z }; }
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta == value) return; m_SizeDelta = value; Changed(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            SyncFromLocal();
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            SyncFromLocal();
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public RectF rect => new(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);

    public Vector2 rectSize => size;

    public Vector2 ParentSize => parent is RectTransform p ? p.size : Vector2.Zero;

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var i = (int)axis;
        var span = ParentSize * (m_AnchorMax - m_AnchorMin);
        var d = m_SizeDelta;
        if (i == 0) d.X = value - span.X; else d.Y = value - span.Y;
        sizeDelta = d;
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var q = WorldQuad();
        corners[0] = new Vector3(q.BL, 0); corners[1] = new Vector3(q.TL, 0);
        corners[2] = new Vector3(q.TR, 0); corners[3] = new Vector3(q.BR, 0);
    }

    /// <summary>The rectangle in world space (screen pixels under an overlay canvas).</summary>
    public Quad WorldQuad() => WorldQuad(rect);

    public Quad WorldQuad(RectF local)
    {
        var m = localToWorldMatrix;
        return new Quad(
            Vector2.Transform(new Vector2(local.X, local.Y), m),
            Vector2.Transform(new Vector2(local.XMax, local.Y), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), m),
            Vector2.Transform(new Vector2(local.X, local.YMax), m));
    }

    /// <summary>Axis-aligned bounds of the world rectangle.</summary>
    public RectF WorldBounds()
    {
        var q = WorldQuad();
        var x0 = MathF.Min(MathF.Min(q.BL.X, q.BR.X), MathF.Min(q.TR.X, q.TL.X));
        var x1 = MathF.Max(MathF.Max(q.BL.X, q.BR.X), MathF.Max(q.TR.X, q.TL.X));
        var y0 = MathF.Min(MathF.Min(q.BL.Y, q.BR.Y), MathF.Min(q.TR.Y, q.TL.Y));
        var y1 = MathF.Max(MathF.Max(q.BL.Y, q.BR.Y), MathF.Max(q.TR.Y, q.TL.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the world point lies inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(localToWorldMatrix, out var inv)) return false;
        return rect.Contains(Vector2.Transform(world, inv));
    }

    // ----- keeping position and size in step -----

    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var ps = p.size;
        var pmin = -p.m_Pivot * ps;
        var amin = pmin + m_AnchorMin * ps;
        var amax = pmin + m_AnchorMax * ps;
        return amin + (amax - amin) * m_Pivot;
    }

    private void SyncFromLocal()
    {
        var lp = localPosition;
        if (lp.X == appliedLocal.X && lp.Y == appliedLocal.Y) return;
        appliedLocal = new Vector2(lp.X, lp.Y);
        m_AnchoredPosition = appliedLocal - AnchorReference();
    }

    private void ApplyPosition()
    {
        var target = AnchorReference() + m_AnchoredPosition;
        appliedLocal = target;
        var lp = localPosition;
        if (lp.X == target.X && lp.Y == target.Y) return;
        applying = true;
        try { localPosition = new Vector3(target, lp.Z); }
        finally { applying = false; }
    }

    private void Changed()
    {
        RecomputeSize();
        ApplyPosition();
    }

    private void RecomputeSize()
    {
        var s = ParentSize * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        if (s == size && !forceChildren) return;
        size = s;
        foreach (var child in children)
        {
            if (child is not RectTransform rt) continue;
            rt.RecomputeSize();
            rt.ApplyPosition();
        }
    }

    // Children keep their anchored positions: those are synced eagerly on every outside write of localPosition.
    private bool forceChildren;

    protected override void OnPoseChanged()
    {
        if (applying) return;
        // A direct write of localPosition (or the world position) moves the anchored position.
        var lp = localPosition;
        if (lp.X != appliedLocal.X || lp.Y != appliedLocal.Y) SyncFromLocal();
    }

    protected override void OnParentChanged()
    {
        RecomputeSizeForced();
        ApplyPosition();
    }

    private void RecomputeSizeForced()
    {
        forceChildren = true;
        try { RecomputeSize(); }
        finally { forceChildren = false; }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // Attaching the copy may have re-derived the anchored position from a stale local position: the source's wins.
        if (source is RectTransform src) m_AnchoredPosition = src.anchoredPosition;
        RecomputeSizeForced();
        ApplyPosition();
    }
}
