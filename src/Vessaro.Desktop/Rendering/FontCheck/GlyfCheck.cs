namespace Vessaro.Desktop.Rendering;

/// <summary>
/// TrueType outlines walked as the font reader walks them: each glyph's loca entries, then its outline's
/// contours, flags and coordinates, or its components, all within the bytes loca gives it. A composite glyph
/// is drawn by drawing its components, which the reader does without a bound: none may contain itself, and
/// none may unfold into more points than a font's glyph holds.
/// </summary>
internal static class GlyfCheck
{
    /// <summary>Components nested within components: fonts keep to a few.</summary>
    public const int MostDepth = 16;

    /// <summary>Points of one glyph with its components unfolded.</summary>
    public const long MostPoints = 1 << 20;

    public static string? Problem(FontBytes loca, FontBytes glyf, int glyphCount, bool longOffsets)
    {
        var entry = longOffsets ? 4 : 2;
        if (!loca.Need(loca.Start, (long)entry * (glyphCount + 1))) return loca.Fault;
        var points = new long[glyphCount];
        var components = new List<int>[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            long from = Offset(loca, g, longOffsets), to = Offset(loca, g + 1, longOffsets);
            if (from == to) continue;
            if (to < from) return $"the outline of its glyph {g} ends before it begins (loca {from} to {to})";
            var outline = new FontBytes(glyf.Data, glyf.Start + from, Math.Min(glyf.Start + to, glyf.End), $"glyph {g}");
            if (glyf.Start + to > glyf.End) return $"the outline of its glyph {g} runs past its glyf table";
            var contours = outline.S16(outline.Start);
            outline.Need(outline.Start, 10);
            if (contours > 0) points[g] = Simple(outline, contours);
            else if (contours < 0) components[g] = Composite(outline);
            if (outline.Fault != null) return outline.Fault;
        }
        // Unfolded depth first; a glyph met again on its own path contains itself.
        var state = new byte[glyphCount];
        var total = new long[glyphCount];
        string? Unfold(int g, int depth)
        {
            if (state[g] == 2) return null;
            if (state[g] == 1) return $"its glyph {g} contains itself";
            if (depth > MostDepth) return $"its glyph {g} nests components more than {MostDepth} deep";
            state[g] = 1;
            var sum = points[g];
            foreach (var c in components[g] ?? [])
            {
                if (c >= glyphCount) continue;
                if (Unfold(c, depth + 1) is { } problem) return problem;
                sum += total[c];
                if (sum > MostPoints) return $"its glyph {g} unfolds into more than {MostPoints} points";
            }
            total[g] = sum;
            state[g] = 2;
            return null;
        }
        for (var g = 0; g < glyphCount; g++)
            if (Unfold(g, 0) is { } problem) return problem;
        return null;
    }

    private static long Offset(FontBytes loca, int g, bool longOffsets) =>
        longOffsets ? loca.U32(loca.Start + 4L * g) : loca.U16(loca.Start + 2L * g) * 2L;

    /// <summary>The points of a simple outline, its bytes read as the reader reads them.</summary>
    private static long Simple(FontBytes o, short contours)
    {
        var ends = o.Start + 10;
        var instructions = o.U16(ends + contours * 2);
        var at = ends + contours * 2 + 2 + instructions;
        var count = 1 + o.U16(ends + contours * 2 - 2);
        var flags = new byte[count];
        byte flag = 0, repeat = 0;
        for (var i = 0; i < count; i++)
        {
            if (repeat == 0)
            {
                flag = o.U8(at++);
                if ((flag & 8) != 0) repeat = o.U8(at++);
            }
            else repeat--;
            flags[i] = flag;
        }
        for (var axis = 0; axis < 2; axis++)
        {
            int shortBit = axis == 0 ? 2 : 4, sameBit = axis == 0 ? 0x10 : 0x20;
            foreach (var f in flags)
            {
                if ((f & shortBit) != 0) o.Need(at++, 1);
                else if ((f & sameBit) == 0)
                {
                    o.Need(at, 2);
                    at += 2;
                }
            }
        }
        // Contour starts as the reader finds them; one that opens off the curve reads the point after it.
        long nextStart = 0;
        var contour = 0;
        for (var i = 0; i < count && o.Fault == null; i++)
        {
            if (nextStart != i) continue;
            if ((flags[i] & 1) == 0)
            {
                if (i + 1 >= count)
                {
                    o.Fail("its last contour is one point off the curve");
                    break;
                }
                if ((flags[i + 1] & 1) != 0) i++;
            }
            nextStart = 1 + o.U16(ends + contour++ * 2);
        }
        return count + 2L * contours;
    }

    /// <summary>The glyphs a composite outline draws, its records read as the reader reads them.</summary>
    private static List<int> Composite(FontBytes o)
    {
        var parts = new List<int>();
        var at = o.Start + 10;
        var more = true;
        while (more && o.Fault == null)
        {
            var flags = o.U16(at);
            parts.Add(o.U16(at + 2));
            at += 4;
            if ((flags & 2) != 0) at += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            o.Need(o.Start + 10, at - o.Start - 10);
            more = (flags & 0x20) != 0;
        }
        return parts;
    }
}
