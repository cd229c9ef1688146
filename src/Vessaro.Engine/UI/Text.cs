using System.Numerics;
using System.Text;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>
/// Text over the node's rectangle, aligned nine ways, wrapped at the width or overflowing it,
/// truncated to whole lines that fit or overflowing vertically. Measures with <see cref="TextMetrics.Measure"/>
/// so the backend's real fonts decide the layout. Colour markup becomes runs of their own colour.
/// </summary>
[TemplateComponent]
public sealed class Text : Graphic, ILayoutElement
{
    public string text = string.Empty;
    public string font = FontFaces.Default;
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    /// <summary>A ring of this colour, <see cref="outlineWidth"/> reference units wide, drawn under the glyphs (numbers over the world).</summary>
    public Color outlineColor = new(0.11f, 0.086f, 0.15f, 1f);
    public float outlineWidth;

    /// <summary>A laid-out line: runs with their x offset from the line start, in reference units.</summary>
    public sealed class Line(float width, IReadOnlyList<(string Text, int ColorIndex, float X)> runs)
    {
        public float Width { get; internal set; } = width;
        public IReadOnlyList<(string Text, int ColorIndex, float X)> Runs { get; } = runs;
    }

    private sealed class Cache
    {
        public string? text; public string? font; public int size; public float width; public bool wrap; public bool rich;
        public float lineSpacing;
        public Func<string, string, float, Vector2>? measure;
        public readonly List<Line> lines = new();
        public readonly List<Color> palette = new();
        public float lineHeight;
        public float maxWidth;
    }

    // Wrapped and unwrapped layouts are both asked for every frame (preferred width, drawn lines): keep one of each.
    [NonSerialized] private Cache? cache;
    [NonSerialized] private Cache? unwrappedCache;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var c = Layout(float.PositiveInfinity);
            return c.maxWidth;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            var c = Layout(WrapWidth());
            return c.lines.Count * c.lineHeight;
        }
    }

    public float GetMinSize(int axis) => 0f;
    public float GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    public float GetFlexibleSize(int axis) => -1f;
    public int layoutPriority => 0;

    private static readonly (float, float)[] OutlineSteps =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f)];

    private float WrapWidth() => horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.Width : float.PositiveInfinity;

    /// <summary>The lines as they are drawn now (wrapped and truncated), for tests and tools.</summary>
    public IReadOnlyList<Line> GetLines(out IReadOnlyList<Color> palette, out float lineHeight)
    {
        var c = Layout(WrapWidth());
        palette = c.palette;
        lineHeight = c.lineHeight;
        var visible = VisibleLineCount(c);
        return visible == c.lines.Count ? c.lines : c.lines.GetRange(0, visible);
    }

    private int VisibleLineCount(Cache c)
    {
        if (verticalOverflow == VerticalWrapMode.Overflow || c.lineHeight <= 0f) return c.lines.Count;
        var h = rectTransform.rect.Height;
        var fit = (int)MathF.Floor((h + 0.001f) / c.lineHeight);
        return Math.Clamp(fit, 0, c.lines.Count);
    }

    private Cache Layout(float width)
    {
        var wrap = !float.IsInfinity(width);
        var c = wrap ? cache ??= new Cache() : unwrappedCache ??= new Cache();
        // Laid out again when the measuring changes (real fonts installed after a first layout, or a
        // frame drawn on another thread than the one that laid it out), or runs land between the glyphs.
        var measure = TextMetrics.Measure;
        if (ReferenceEquals(c.text, text) && c.font == font && c.size == fontSize && c.wrap == wrap && (!wrap || c.width == width)
            && c.rich == supportRichText && c.lineSpacing == lineSpacing && c.measure == measure)
            return c;
        c.text = text; c.font = font; c.size = fontSize; c.wrap = wrap; c.width = width; c.rich = supportRichText; c.lineSpacing = lineSpacing;
        c.measure = measure;
        TextLayout.Build(text ?? string.Empty, font, fontSize, lineSpacing, supportRichText, wrap ? width : float.PositiveInfinity, measure, c.lines, c.palette, out c.lineHeight, out c.maxWidth);
        return c;
    }

    protected internal override void Populate(in UiDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var rt = rectTransform;
        var r = rt.rect;
        var c = Layout(WrapWidth());
        var count = VisibleLineCount(c);
        if (count == 0) return;
        var baseColor = DrawColor(ctx);
        var m = rt.localToWorldMatrix;
        var scale = new Vector2(m.M21, m.M22).Length();
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var outline = outlineWidth > 0f && outlineColor.a > 0f;
        var ring = outlineColor with { a = outlineColor.a * baseColor.a };
        var reach = outlineWidth * scale;
        var block = count * c.lineHeight;
        var top = r.YMax - (r.Height - block) * Align.OnAxis(alignment, 1);
        var ax = Align.OnAxis(alignment, 0);
        for (var i = 0; i < count; i++)
        {
            var line = c.lines[i];
            var y = top - i * c.lineHeight;
            var x0 = r.X + (r.Width - line.Width) * ax;
            var runs = line.Runs;
            for (var j = 0; j < runs.Count; j++)
            {
                var (run, ci, rx) = runs[j];
                var col = ci < 0 ? baseColor : (c.palette[ci] * tint) with { a = c.palette[ci].a * baseColor.a };
                var topLeft = UiDrawContext.Map(m, x0 + rx, y);
                if (outline)
                    foreach (var (dx, dy) in OutlineSteps)
                        ctx.Text(run, font, fontSize * scale, ring, topLeft + new Vector2(dx * reach, dy * reach), rotation);
                ctx.Text(run, font, fontSize * scale, col, topLeft, rotation);
            }
        }
    }
}

/// <summary>Line breaking and colour runs of a text.</summary>
internal static class TextLayout
{
    [ThreadStatic] private static StringBuilder? plainBuffer;
    [ThreadStatic] private static List<int>? colorBuffer;

    public static void Build(string source, string font, int size, float lineSpacing, bool rich, float maxWidth,
        Func<string, string, float, Vector2> measure, List<Text.Line> lines, List<Color> palette, out float lineHeight, out float widest)
    {
        var spare = lines.Count == 1 && lines[0].Runs is List<(string, int, float)> { Count: 1 } ? lines[0] : null;
        lines.Clear();
        var plain = plainBuffer ??= new StringBuilder();
        var colors = colorBuffer ??= new List<int>();
        RichText.ParseInto(source, rich, plain, palette, colors);
        lineHeight = measure("A", font, size).Y * (lineSpacing <= 0 ? 1f : lineSpacing);
        widest = 0f;
        // Only markup is dropped, so text of the same length is the source itself.
        var s = plain.Length == source.Length ? source : plain.ToString();
        if (spare != null && palette.Count == 0 && s.Length > 0 && s.IndexOf('\n') < 0 && s[^1] != ' ')
        {
            // A one-line text of one colour (a damage number, a counter) that changes every few frames is
            // laid out again in its own line, without garbage.
            var width = measure(s, font, size).X;
            if (float.IsInfinity(maxWidth) || maxWidth <= 0f || width <= maxWidth)
            {
                var runs = (List<(string, int, float)>)spare.Runs;
                runs[0] = (s, -1, 0f);
                spare.Width = width;
                lines.Add(spare);
                widest = width;
                return;
            }
        }
        var start = 0;
        while (start <= s.Length)
        {
            var end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            BreakParagraph(s, colors, start, end, font, size, maxWidth, measure, lines, ref widest);
            start = end + 1;
        }
    }

    private static void BreakParagraph(string s, List<int> colors, int from, int to, string font, int size, float maxWidth,
        Func<string, string, float, Vector2> measure, List<Text.Line> lines, ref float widest)
    {
        if (from >= to || float.IsInfinity(maxWidth) || maxWidth <= 0f)
        {
            AddLine(s, colors, from, to, font, size, measure, lines, ref widest);
            return;
        }
        var lineStart = from;
        var lastBreak = -1;
        var i = lineStart;
        while (i < to)
        {
            var width = measure(s.Substring(lineStart, i + 1 - lineStart).TrimEnd(' '), font, size).X;
            if (width > maxWidth && i > lineStart)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                AddLine(s, colors, lineStart, cut, font, size, measure, lines, ref widest);
                lineStart = cut;
                while (lineStart < to && s[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                i = lineStart;
                continue;
            }
            if (s[i] == ' ' || IsWide(s[i]) || (i + 1 < to && IsWide(s[i + 1]))) lastBreak = i + 1;
            i++;
        }
        if (lineStart < to) AddLine(s, colors, lineStart, to, font, size, measure, lines, ref widest);
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    private static void AddLine(string s, List<int> colors, int from, int to, string font, int size,
        Func<string, string, float, Vector2> measure, List<Text.Line> lines, ref float widest)
    {
        while (to > from && s[to - 1] == ' ') to--;
        var runs = new List<(string, int, float)>();
        var x = 0f;
        var runStart = from;
        for (var i = from + 1; i <= to; i++)
        {
            if (i < to && colors[i] == colors[runStart]) continue;
            var piece = s.Substring(runStart, i - runStart);
            runs.Add((piece, colors[runStart], x));
            x += measure(piece, font, size).X;
            runStart = i;
        }
        var width = to > from ? measure(s.Substring(from, to - from), font, size).X : 0f;
        widest = MathF.Max(widest, width);
        lines.Add(new Text.Line(width, runs));
    }
}
