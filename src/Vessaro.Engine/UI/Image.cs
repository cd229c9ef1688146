using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>
/// A sprite stretched over the node's rectangle: simple, 9-sliced by the sprite's border, or filled
/// (horizontal, vertical or radial) to <see cref="fillAmount"/>. One sprite pixel is one reference unit.
/// Without a sprite it draws a solid colour.
/// </summary>
[TemplateComponent]
public sealed class Image : Graphic, ILayoutElement, Tweens.IFillTarget, Animation.ISpriteTarget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;

    // A clip's sprite frames can play on an interface image as on a sprite renderer.
    Sprite? Animation.ISpriteTarget.sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Type type;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1f;
    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool fillClockwise = true;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin;
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>Draws desaturated (locked or unavailable items).</summary>
    public bool grey;

    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a pressed button's sunk face).</summary>
    [NonSerialized] public Sprite? overrideSprite;

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    public float GetMinSize(int axis) => 0f;
    public float GetPreferredSize(int axis) => sprite == null ? 0f : axis == 0 ? sprite.Rect.Width : sprite.Rect.Height;
    public float GetFlexibleSize(int axis) => -1f;
    public int layoutPriority => 0;

    protected internal override void Populate(in UiDrawContext ctx)
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var col = DrawColor(ctx);
        if (col.a <= 0f) return;
        var m = rt.localToWorldMatrix;
        var sprite = activeSprite;
        var tex = sprite?.Texture ?? Texture.White;
        var src = sprite == null ? new RectF(0, 0, 1, 1) : new RectF(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);

        if (preserveAspect && sprite != null && type is Type.Simple or Type.Filled) r = PreserveAspect(r, rt.pivot, sprite);

        switch (type)
        {
            case Type.Sliced or Type.Tiled when sprite != null && sprite.HasBorder:
                Sliced(ctx, m, r, tex, src, col, sprite);
                break;
            case Type.Filled:
                Filled(ctx, m, r, tex, src, col);
                break;
            default:
                Sub(ctx, m, r, tex, src, col, 0, 0, 1, 1);
                break;
        }
    }

    private static RectF PreserveAspect(RectF r, Vector2 pivot, Sprite s)
    {
        var spriteAspect = (float)s.Rect.Width / Math.Max(1, s.Rect.Height);
        var rectAspect = r.Width / r.Height;
        if (rectAspect > spriteAspect)
        {
            var w = r.Height * spriteAspect;
            return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / spriteAspect;
        return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    /// <summary>A part of the rectangle given by fractions (from bottom-left), with the matching part of the sprite.</summary>
    private void Sub(in UiDrawContext ctx, in Matrix3x2 m, RectF r, Texture tex, RectF src, Color col, float fx0, float fy0, float fx1, float fy1)
    {
        if (fx1 <= fx0 || fy1 <= fy0) return;
        var x0 = r.X + r.Width * fx0; var x1 = r.X + r.Width * fx1;
        var y0 = r.Y + r.Height * fy0; var y1 = r.Y + r.Height * fy1;
        var quad = new Quad(UiDrawContext.Map(m, x0, y0), UiDrawContext.Map(m, x1, y0), UiDrawContext.Map(m, x1, y1), UiDrawContext.Map(m, x0, y1));
        // Texture rows run from the top: the top of the part is at the smaller v.
        var uv = new RectF(src.X + src.Width * fx0, src.Y + src.Height * (1 - fy1), src.Width * (fx1 - fx0), src.Height * (fy1 - fy0));
        ctx.Quad(tex, quad, uv, col, grey);
    }

    private void Sliced(in UiDrawContext ctx, in Matrix3x2 m, RectF r, Texture tex, RectF src, Color col, Sprite sprite)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var k = pixelsPerUnitMultiplier > 0 ? 1f / pixelsPerUnitMultiplier : 1f;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink in proportion.
        if (l + ri > r.Width && l + ri > 0) { var s = r.Width / (l + ri); l *= s; ri *= s; }
        if (bo + t > r.Height && bo + t > 0) { var s = r.Height / (bo + t); bo *= s; t *= s; }
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        Span<float> us = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        // v from the top of the texture, listed bottom-up like ys.
        Span<float> vs = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y];
        // Screen pixels per unit along each axis, to tell which parts are magnified.
        var px = new Vector2(m.M11, m.M12).Length();
        var py = new Vector2(m.M21, m.M22).Length();
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float x0 = xs[i], x1 = xs[i + 1], y0 = ys[j], y1 = ys[j + 1];
                if (x1 - x0 <= 0f || y1 - y0 <= 0f) continue;
                var quad = new Quad(UiDrawContext.Map(m, x0, y0), UiDrawContext.Map(m, x1, y0), UiDrawContext.Map(m, x1, y1), UiDrawContext.Map(m, x0, y1));
                var uv = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                // A magnified part samples from half a texel inside its slice where it meets another one:
                // filtering would blend the neighbouring slice in there, and a stretch smears that far into the part.
                float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
                var inset = false;
                if ((x1 - x0) * px > uv.Width + 1f) { InsetSeams(ref u0, ref u1, i > 0, i < 2); inset = true; }
                // v runs from the top: the row above (j + 1) meets this one at v0.
                if ((y1 - y0) * py > uv.Height + 1f) { InsetSeams(ref v0, ref v1, j < 2, j > 0); inset = true; }
                Quad? samples = inset ? new Quad(new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0)) : null;
                ctx.Quad(tex, quad, uv, col, grey, samples);
            }
        }
    }

    private static void InsetSeams(ref float from, ref float to, bool atFrom, bool atTo)
    {
        var a = from + (atFrom ? 0.5f : 0f);
        var b = to - (atTo ? 0.5f : 0f);
        if (b >= a) { from = a; to = b; }
        else from = to = (from + to) * 0.5f;
    }

    private void Filled(in UiDrawContext ctx, in Matrix3x2 m, RectF r, Texture tex, RectF src, Color col)
    {
        var f = m_FillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == (int)OriginHorizontal.Right) Sub(ctx, m, r, tex, src, col, 1 - f, 0, 1, 1);
                else Sub(ctx, m, r, tex, src, col, 0, 0, f, 1);
                return;
            case FillMethod.Vertical:
                if (fillOrigin == (int)OriginVertical.Top) Sub(ctx, m, r, tex, src, col, 0, 1 - f, 1, 1);
                else Sub(ctx, m, r, tex, src, col, 0, 0, 1, f);
                return;
        }
        if (f >= 1f)
        {
            Sub(ctx, m, r, tex, src, col, 0, 0, 1, 1);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[RadialOutlineMaxPoints];
        points = points[..RadialOutline(f, fillOrigin, fillClockwise, points)];
        // A fan from the centre; each triangle is a quad whose last corner repeats.
        var c = new Vector2(0.5f, 0.5f);
        var mm = m;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            Vector2 P(Vector2 u) => UiDrawContext.Map(mm, r.X + r.Width * u.X, r.Y + r.Height * u.Y);
            Vector2 T(Vector2 u) => new(src.X + src.Width * u.X, src.Y + src.Height * (1 - u.Y));
            var quad = new Quad(P(c), P(a), P(b), P(b));
            var uvq = new Quad(T(c), T(a), T(b), T(b));
            var minX = MathF.Min(c.X, MathF.Min(a.X, b.X)); var maxX = MathF.Max(c.X, MathF.Max(a.X, b.X));
            var minY = MathF.Min(c.Y, MathF.Min(a.Y, b.Y)); var maxY = MathF.Max(c.Y, MathF.Max(a.Y, b.Y));
            var uv = new RectF(src.X + src.Width * minX, src.Y + src.Height * (1 - maxY), src.Width * (maxX - minX), src.Height * (maxY - minY));
            ctx.Quad(tex, quad, uv, col, grey, uvq);
        }
    }

    /// <summary>
    /// The rim of a radial fill in unit-rectangle coordinates (0..1, from bottom-left): the start point
    /// on the edge, the corners passed, and the end point, swept from the origin side around the centre.
    /// </summary>
    public static List<Vector2> RadialOutline(float amount, int origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[RadialOutlineMaxPoints];
        return [.. points[..RadialOutline(amount, origin, clockwise, points)]];
    }

    /// <summary>The most points a radial rim has: start, four corners, end.</summary>
    public const int RadialOutlineMaxPoints = 6;

    /// <summary>The rim of a radial fill written into <paramref name="into"/> (at least <see cref="RadialOutlineMaxPoints"/> long); returns the count.</summary>
    public static int RadialOutline(float amount, int origin, bool clockwise, Span<Vector2> into)
    {
        var count = 0;
        var start = origin switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        var sweep = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        var sign = clockwise ? -1f : 1f;
        into[count++] = Rim(start);
        Span<float> corners = stackalloc float[4];
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            var phi = MathF.PI / 4 + k * MathF.PI / 2;
            var d = Mod(clockwise ? start - phi : phi - start, MathF.Tau);
            if (d > 1e-6f && d < sweep - 1e-6f) corners[n++] = d;
        }
        var sorted = corners[..n];
        sorted.Sort();
        foreach (var d in sorted) into[count++] = Rim(start + sign * d);
        into[count++] = Rim(start + sign * sweep);
        return count;

        static float Mod(float x, float m) => ((x % m) + m) % m;
        static Vector2 Rim(float angle)
        {
            var dx = MathF.Cos(angle);
            var dy = MathF.Sin(angle);
            var t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(0.5f + 0.5f * Math.Clamp(dx * t, -1f, 1f), 0.5f + 0.5f * Math.Clamp(dy * t, -1f, 1f));
        }
    }
}
