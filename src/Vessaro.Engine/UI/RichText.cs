/*
 * Turns marked-up text into plain characters plus a colour index for each one. ParseInto does the
 * scan: TryTag consumes known tags and keeps the open colours on a stack, while the palette
 * collects the colour values. Parse then joins neighbouring characters with the same index into
 * spans. A rejected tag stays in the text as written.
 */
using System.Text;

namespace Vessaro.Engine.UI;

/// <summary>
/// Colour markup: &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt; or a colour name, closed by &lt;/color&gt;,
/// nested. &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt; are accepted and ignored; anything else is plain text.
/// </summary>
public static class RichText
{
    /// <summary>A piece of text in one colour; a null colour means the text's own colour.</summary>
    public readonly record struct Span(string Text, Color? Color);

    /// <summary>
    /// For "a&lt;color=red&gt;b&lt;/color&gt;c" the plain text is "abc" with indexes -1, 0, -1,
    /// which gives three spans. Empty text gives an empty list.
    /// </summary>
    public static IReadOnlyList<Span> Parse(string text)
    {
        var plain = new StringBuilder();
        var palette = new List<Color>();
        var colorOf = new List<int>();
        ParseInto(text, true, plain, palette, colorOf);
        var spans = new List<Span>();
        var start = 0;
        // Runs one step past the last character so that the final run is closed too.
        for (var i = 1; i <= plain.Length; i++)
        {
            if (i < plain.Length && colorOf[i] == colorOf[start]) continue;
            var c = colorOf[start];
            spans.Add(new Span(plain.ToString(start, i - start), c < 0 ? null : palette[c]));
            start = i;
        }
        return spans;
    }

    /// <summary>
    /// Reused between calls to save allocations, one per thread so that parallel parses do not mix;
    /// ParseInto clears it first.
    /// </summary>
    [ThreadStatic] private static List<int>? tagStack;

    /// <summary>Strips the markup into <paramref name="plain"/> and records per character an index into <paramref name="palette"/> (-1 = base colour).</summary>
    internal static void ParseInto(string text, bool rich, StringBuilder plain, List<Color> palette, List<int> colorOf)
    {
        plain.Clear();
        palette.Clear();
        colorOf.Clear();
        var stack = tagStack ??= new List<int>();
        stack.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, stack, palette))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Also reached by a '<' that opens no known tag. Only that character is taken, so a
            // real tag later in the text is still found.
            plain.Append(ch);
            colorOf.Add(stack.Count == 0 ? -1 : stack[^1]);
            i++;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<int> stack, List<Color> palette)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').Trim('\'');
            if (!TryColor(value.ToString(), out var c)) return false;
            // Each opening tag adds its own palette entry, even for a repeated colour, so an index
            // identifies the tag and not just the colour.
            palette.Add(c);
            stack.Add(palette.Count - 1);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with no open colour is refused and so shows as text.
            if (stack.Count == 0) return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
        // These match in lower case only, unlike the colour and size= tags.
        if (tag is "b" or "/b" or "i" or "/i" or "/size") return true;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool TryColor(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out c);
        switch (value.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "grey" or "gray": c = Color.grey; return true;
            default: c = Color.white; return false;
        }
    }
}
