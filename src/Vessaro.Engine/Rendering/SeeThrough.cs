using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// A standing object (a portal, a pillar, a statue) that fades while it is drawn over a
/// <see cref="KeptInSight"/> figure and hides at least half of it, so the player still sees who stands
/// behind; it eases back once the figure is clear. Nothing changes while it hides no one. What hides is
/// a box in the object's own units, or, with no size, the rectangles of its sprites drawn over the figure.
/// </summary>
[TemplateComponent]
public sealed class SeeThrough : Component
{
    /// <summary>The alpha the object fades to, and how long the fade takes (unscaled seconds).</summary>
    public float fadedAlpha = 0.4f;
    public float fadeSeconds = 0.15f;
    /// <summary>The part that hides (width and height, its middle from the object's origin); zero: the sprites' rectangles.</summary>
    public Vector2 size;
    public Vector2 offset;

    /// <summary>The share of a figure hidden from which the object fades.</summary>
    public const float HidingShare = 0.5f;

    [NonSerialized] private SpriteRenderer[] sprites = [];
    [NonSerialized] private float fade = 1f;

    /// <summary>The alpha the object is drawn with now (1: as it is).</summary>
    public float Fade => fade;

    protected internal override void OnEnable()
    {
        sprites = gameObject.GetComponentsInChildren<SpriteRenderer>(true);
        Apply(1f);
    }

    protected internal override void OnDisable() => Apply(1f);

    protected internal override void LateUpdate()
    {
        var world = gameObject.world;
        if (world == null) return;
        var target = HidesAFigure(world) ? fadedAlpha : 1f;
        if (target == fade) return;
        var step = fadeSeconds > 0f ? world.Time.unscaledDeltaTime * MathF.Abs(1f - fadedAlpha) / fadeSeconds : 1f;
        Apply(fade < target ? MathF.Min(target, fade + step) : MathF.Max(target, fade - step));
    }

    private bool HidesAFigure(World world)
    {
        var kept = KeptInSight.In(world);
        for (var k = 0; k < kept.Count; k++)
        {
            var figure = kept[k].Figure();
            var area = figure.Width * figure.Height;
            if (area <= 0f) continue;
            if (Hiding(kept[k], figure) is { } cover && Covered(cover, figure) >= HidingShare * area) return true;
        }
        return false;
    }

    /// <summary>The rectangle that hides, among the sprites drawn over the figure; null when none is.</summary>
    private RectF? Hiding(KeptInSight figure, RectF at)
    {
        RectF? cover = null;
        for (var i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            IWorldDrawable d = s;
            if (!SceneObject.IsAlive(s) || s.sprite == null || !s.isActiveAndEnabled || s.drawnColor.a <= 0f || !figure.IsDrawnOver(d)) continue;
            var r = Bounds(s.WorldCorners());
            // Far apart: nothing of this sprite hides the figure.
            if (r.XMax < at.X || r.X > at.XMax || r.YMax < at.Y || r.Y > at.YMax) continue;
            if (size != Vector2.Zero) return WorldBox(transform, offset, size);
            cover = cover is { } c ? RectF.Union(c, r) : r;
        }
        return cover;
    }

    /// <summary>The world rectangle of a box given in an object's own units.</summary>
    internal static RectF WorldBox(Transform t, Vector2 offset, Vector2 size)
    {
        var m = t.localToWorldMatrix;
        var a = Vector2.Transform(offset - size / 2, m);
        var b = Vector2.Transform(offset + size / 2, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static float Covered(RectF a, RectF b)
    {
        var r = RectF.Intersect(a, b);
        return r.Width * r.Height;
    }

    private static RectF Bounds(in Quad q)
    {
        var min = Vector2.Min(Vector2.Min(q.BL, q.BR), Vector2.Min(q.TR, q.TL));
        var max = Vector2.Max(Vector2.Max(q.BL, q.BR), Vector2.Max(q.TR, q.TL));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void Apply(float alpha)
    {
        fade = alpha;
        for (var i = 0; i < sprites.Length; i++)
            if (SceneObject.IsAlive(sprites[i])) sprites[i].seeThroughAlpha = alpha;
    }
}
