using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Whether a font from the data folder can be drawn with. The font reader (StbTrueTypeSharp) reads a font
/// through raw pointers and trusts every count and offset in it, so a cut or damaged file makes it read
/// outside the file and ends the process. A copy is taken only when it is shown sound first: its directory
/// and every table lie within the file, every read the reader makes of the tables it uses (cmap, head,
/// hhea, hmtx, maxp, the CFF or glyf outlines, GPOS or kern) lies within its table for any character and any
/// pair of glyphs, every outline ends, its metrics are usable, and then, read by the reader itself, every
/// character of <see cref="FontCharacters.Drawn"/> draws a glyph of its own with ink. The packaged font is
/// the game's own and is not checked.
/// </summary>
public static class FontCopyCheck
{
    /// <summary>The size the largest text is drawn at (<see cref="FontLibrary.AtlasSize"/>'s bound).</summary>
    private const float LargestSize = 256f;

    /// <summary>A glyph at the largest size must fit a glyph page (1024 pixels a side) with its padding.</summary>
    private const int MostGlyphPixels = 1000;

    /// <summary>The size a glyph is drawn at to see that it has ink.</summary>
    private const float InkSize = 32f;

    /// <summary>Null when <paramref name="font"/> may be drawn with; else why not, for the log.</summary>
    public static string? Problem(byte[] font)
    {
        var tables = FontTables.Read(font, out var problem);
        if (tables == null) return problem;
        var cmap = tables.Table("cmap");
        var head = tables.Table("head");
        var hhea = tables.Table("hhea");
        var hmtx = tables.Table("hmtx");
        var maxp = tables.Table("maxp");
        var glyf = tables.Table("glyf");
        var loca = tables.Table("loca");
        var cff = tables.Table("CFF ");
        var missing = cmap == null ? "cmap" : head == null ? "head" : hhea == null ? "hhea" : hmtx == null ? "hmtx" : maxp == null ? "maxp"
            : glyf != null && loca == null ? "loca" : glyf == null && cff == null ? "glyf or CFF" : null;
        if (missing != null) return $"it has no {missing} table";

        if (!head!.Need(head.Start, 54) || !hhea!.Need(hhea.Start, 36) || !maxp!.Need(maxp.Start, 6)) return head.Fault ?? hhea!.Fault ?? maxp!.Fault;
        var em = head.U16(head.Start + 18);
        if (em is < 16 or > 16384) return $"its units per em are {em}, outside 16 to 16384";
        var glyphs = maxp.U16(maxp.Start + 4);
        if (glyphs == 0) return "it has no glyphs";
        if (Metrics(hhea, em) is { } metrics) return metrics;
        var longMetrics = hhea.U16(hhea.Start + 34);
        if (longMetrics == 0 || longMetrics > glyphs) return $"its hhea gives {longMetrics} advances for {glyphs} glyphs";
        if (!hmtx!.Need(hmtx.Start, 4L * longMetrics + 2L * (glyphs - longMetrics))) return hmtx.Fault;

        var reachable = CharacterMapCheck.Reachable(cmap!, glyphs, out problem);
        if (reachable == null) return problem;
        for (var g = 0; g < glyphs; g++)
        {
            if (!reachable[g]) continue;
            var advance = hmtx.S16(hmtx.Start + 4L * Math.Min(g, longMetrics - 1));
            if (advance < 0 || advance > 4 * em) return $"its glyph {g} advances {advance} units, outside 0 to 4 em";
        }
        var locaFormat = head.S16(head.Start + 50);
        if (glyf != null && locaFormat is not (0 or 1)) return $"its loca format is {locaFormat}, neither 0 nor 1";
        problem = glyf != null ? GlyfCheck.Problem(loca!, glyf, glyphs, locaFormat == 1) : CffCheck.Problem(cff!, glyphs, reachable, out _);
        return problem ?? KerningCheck.Problem(tables.Table("GPOS"), tables.Table("kern")) ?? Drawn(font, reachable);
    }

    private static string? Metrics(FontBytes hhea, int em)
    {
        int ascent = hhea.S16(hhea.Start + 4), descent = hhea.S16(hhea.Start + 6), gap = hhea.S16(hhea.Start + 8);
        var span = ascent - descent;
        if (ascent <= 0 || descent > 0) return $"its ascent and descent are {ascent} and {descent} units";
        if (span < em / 2 || span > 4 * em) return $"its lines are {span} units high, for {em} units per em";
        if (gap < -span / 2 || gap > 2 * em) return $"its line gap is {gap} units, for {em} units per em";
        return null;
    }

    /// <summary>Read by the font reader itself, now that it reads only within the tables: glyph sizes and the game's characters.</summary>
    private static string? Drawn(byte[] font, bool[] reachable)
    {
        IFontSource source;
        try
        {
            source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings
            {
                KernelWidth = FontSystemDefaults.KernelWidth,
                KernelHeight = FontSystemDefaults.KernelHeight,
            }).Load(font);
        }
        catch (Exception e)
        {
            return $"the font reader does not take it ({e.Message})";
        }
        using (source)
        {
            for (var g = 1; g < reachable.Length; g++)
            {
                if (!reachable[g]) continue;
                source.GetGlyphMetrics(g, LargestSize, out _, out var x0, out var y0, out var x1, out var y1);
                if (Math.Max(Math.Abs(x0), Math.Abs(x1)) > MostGlyphPixels || Math.Max(Math.Abs(y0), Math.Abs(y1)) > MostGlyphPixels)
                    return $"its glyph {g} reaches {x0},{y0} to {x1},{y1} at {LargestSize} pixels a line, past the {MostGlyphPixels} a glyph may";
            }
            var digits = new Dictionary<int, char>();
            var ink = Array.Empty<byte>();
            foreach (var c in FontCharacters.Drawn)
            {
                if (source.GetGlyphId(c) is not { } glyph) return $"it has no glyph for '{c}' (U+{(int)c:X4})";
                source.GetGlyphMetrics(glyph, InkSize, out var advance, out var x0, out var y0, out var x1, out var y1);
                if (advance <= 0) return $"its glyph for '{c}' (U+{(int)c:X4}) does not advance";
                if (FontCharacters.Digits.Contains(c) && !digits.TryAdd(glyph, c)) return $"it draws the digits {digits[glyph]} and {c} with one glyph";
                if (char.IsWhiteSpace(c)) continue;
                int w = x1 - x0, h = y1 - y0;
                if (w <= 0 || h <= 0) return $"its glyph for '{c}' (U+{(int)c:X4}) is empty";
                if (ink.Length < w * h) ink = new byte[w * h];
                Array.Clear(ink, 0, w * h);
                source.RasterizeGlyphBitmap(glyph, InkSize, ink, 0, w, h, w);
                if (ink.AsSpan(0, w * h).IndexOfAnyExcept((byte)0) < 0) return $"its glyph for '{c}' (U+{(int)c:X4}) draws nothing";
            }
        }
        return null;
    }
}
