using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// What one pass of a frame draws, in order: textured quads and text runs with an optional clip.
/// The world pass is in world units seen through a camera; the interface pass is in canvas units
/// (origin bottom-left, y up). The engine fills the lists; the backend only executes them.
/// Commands are values in one reused buffer, so a frame that draws what the last one drew allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;

    /// <summary>The commands in order, read in place (valid until the list changes).</summary>
    public ReadOnlySpan<DrawCommand> Span => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);

    /// <summary>Full-screen effects in the list (a backend that shows the pass straight on screen needs none).</summary>
    public int EffectCount { get; private set; }

    public void Clear()
    {
        commands.Clear();
        EffectCount = 0;
    }

    /// <summary>
    /// Drops the quads whose corners, mapped by <paramref name="toTarget"/>, all lie beyond one edge of a
    /// target of <paramref name="width"/> by <paramref name="height"/> pixels; the rest keep their order.
    /// </summary>
    public void RemoveQuadsOutside(in Matrix3x2 toTarget, float width, float height)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            if (c.Kind == DrawKind.Quad && Outside(c.Corners, toTarget, width, height)) continue;
            if (kept != i) span[kept] = c;
            kept++;
        }
        if (kept < span.Length) commands.RemoveRange(kept, span.Length - kept);
    }

    private static bool Outside(in Quad q, in Matrix3x2 m, float width, float height)
    {
        var a = Vector2.Transform(q.BL, m);
        var b = Vector2.Transform(q.BR, m);
        var c = Vector2.Transform(q.TR, m);
        var d = Vector2.Transform(q.TL, m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < 0f || max.Y < 0f || min.X > width || min.Y > height;
    }

    /// <summary>A textured quad; corners in order bottom-left, bottom-right, top-right, top-left; uv in texture pixels.</summary>
    public void Quad(Texture texture, in Quad corners, RectF uv, Color color, bool whiteFlash = false, RectF? clip = null)
    {
        commands.Add(new DrawCommand(DrawKind.Quad, texture, corners, uv, color, whiteFlash, clip));
    }

    /// <summary>A run of text with its baseline box; the backend draws it in the named font at the size given.</summary>
    public void Text(TextRun run, RectF? clip = null) => Text(run.Text, run.Font, run.Size, run.Color, run.TopLeft, run.Rotation, clip);

    /// <summary>A line of single-coloured text placed at its top-left corner, as a <see cref="TextRun"/> would give it, without making one.</summary>
    public void Text(string text, string font, float size, Color color, Vector2 topLeft, float rotation = 0f, RectF? clip = null)
    {
        commands.Add(new DrawCommand(DrawKind.Text, null, default, default, color, false, clip)
        {
            Text = text, Font = font, Size = size, TopLeft = topLeft, Rotation = rotation,
        });
    }

    /// <summary>Appends a prepared command (quads with per-corner uv or the grey look).</summary>
    public void Add(in DrawCommand command)
    {
        if (command.Kind == DrawKind.Effect) EffectCount++;
        commands.Add(command);
    }

    /// <summary>A full-screen effect hook (darkening, blur) at this point of the pass.</summary>
    public void Effect(ScreenEffect effect)
    {
        commands.Add(new DrawCommand(DrawKind.Effect, null, default, default, effect.Tint, false, null) { EffectInfo = effect });
        EffectCount++;
    }
}

public enum DrawKind { Quad, Text, Effect }

public readonly record struct DrawCommand(DrawKind Kind, Texture? Texture, Quad Corners, RectF Uv, Color Color, bool WhiteFlash, RectF? Clip)
{
    public ScreenEffect? EffectInfo { get; init; }

    /// <summary>The text of a text command, drawn in <see cref="Font"/> at <see cref="Size"/> from <see cref="TopLeft"/>, turned by <see cref="Rotation"/> degrees.</summary>
    public string? Text { get; init; }
    public string? Font { get; init; }
    public float Size { get; init; }
    public Vector2 TopLeft { get; init; }
    public float Rotation { get; init; }

    /// <summary>A text command as a run (made on each read, for tests and tools; the backend reads the fields).</summary>
    public TextRun? Run => Kind == DrawKind.Text ? new TextRun(Text ?? string.Empty, Font ?? string.Empty, Size, Color, TopLeft, Rotation) : null;

    /// <summary>Draw desaturated (the interface's disabled look).</summary>
    public bool Grey { get; init; }

    /// <summary>Per-corner texture coordinates in texture pixels (BL, BR, TR, TL), for cut quads; when null, <see cref="Uv"/> maps to the corners.</summary>
    public Quad? UvCorners { get; init; }
}

/// <summary>Four corners: bottom-left, bottom-right, top-right, top-left.</summary>
public readonly record struct Quad(Vector2 BL, Vector2 BR, Vector2 TR, Vector2 TL)
{
    public static Quad FromRect(RectF r) => new(new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height));
}

/// <summary>A float rectangle: x, y of the bottom-left corner (or top-left for texture pixels), width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }
}

/// <summary>One line of single-coloured text placed at its top-left corner, in pass units.</summary>
public sealed record TextRun(string Text, string Font, float Size, Color Color, Vector2 TopLeft, float Rotation = 0f);

/// <summary>
/// A full-screen look: a tint over what was drawn so far, optionally blurred by the backend first.
/// <see cref="Blur"/> is the strength in halvings of resolution (0 none, about 3 for a soft background).
/// With <see cref="Holes"/> the tint leaves round lit spots (screen pixels) with a soft edge
/// <see cref="SmoothLength"/> pixels wide.
/// </summary>
public sealed record ScreenEffect(Color Tint, float Blur = 0f)
{
    public IReadOnlyList<LitHole>? Holes { get; init; }
    public float SmoothLength { get; init; } = 20f;
}

/// <summary>A round spot a darkening effect leaves lit: centre in screen pixels (origin bottom-left) and radius in pixels.</summary>
public readonly record struct LitHole(Vector2 Center, float Radius);

/// <summary>
/// Text measurement, provided by the backend's font system; the default approximates so that
/// headless layout works (half the size per character, size per line).
/// </summary>
public static class TextMetrics
{
    private static Func<string, string, float, Vector2> measure = Approximate;
    [ThreadStatic] private static Func<string, string, float, Vector2>? threadMeasure;

    /// <summary>The measuring in effect on this thread: a thread's own override, else the process-wide one.</summary>
    public static Func<string, string, float, Vector2> Measure
    {
        get => threadMeasure ?? measure;
        set => measure = value ?? Approximate;
    }

    /// <summary>
    /// Measures with <paramref name="measurer"/> on the calling thread only, until disposed, so a render
    /// check can use real font metrics while tests on other threads keep the process-wide measuring.
    /// </summary>
    public static IDisposable UseOnThisThread(Func<string, string, float, Vector2> measurer)
    {
        var previous = threadMeasure;
        threadMeasure = measurer;
        return new Restore(previous);
    }

    private sealed class Restore(Func<string, string, float, Vector2>? previous) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            threadMeasure = previous;
        }
    }

    /// <summary>Width and line height of <paramref name="text"/> in font <paramref name="font"/> at <paramref name="size"/>.</summary>
    public static Vector2 Approximate(string text, string font, float size)
    {
        var width = 0f;
        foreach (var ch in text) width += ch > 0x2E80 ? size : size * 0.5f;
        return new Vector2(width, size);
    }
}
