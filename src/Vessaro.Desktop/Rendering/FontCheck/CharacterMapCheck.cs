namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The cmap as the font reader uses it: of its encoding records the last Unicode one (platform 0, or
/// Windows Unicode BMP or full) is the map, and a character is looked up in it by the reader's own search.
/// Every lookup any character can make is walked, so that none reads outside the table and none gives a
/// glyph past the font's glyph count; the glyphs it can give are the ones the game may ever draw.
/// </summary>
internal static class CharacterMapCheck
{
    /// <summary>The glyphs some character maps to (index by glyph); null with the reason when the map is not sound.</summary>
    public static bool[]? Reachable(FontBytes cmap, int glyphCount, out string? problem)
    {
        problem = null;
        var reached = new bool[glyphCount];
        var records = cmap.U16(cmap.Start + 2);
        long map = 0;
        for (var i = 0; i < records && cmap.Fault == null; i++)
        {
            var r = cmap.Start + 4 + 8L * i;
            var platform = cmap.U16(r);
            var encoding = cmap.U16(r + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmap.Start + cmap.U32(r + 4);
        }
        if (cmap.Fault != null)
        {
            problem = cmap.Fault;
            return null;
        }
        if (map == 0)
        {
            problem = "its cmap has no Unicode subtable";
            return null;
        }
        var format = cmap.U16(map);
        long highest = -1, at = -1;
        void Reach(long glyph, long codePoint)
        {
            if (glyph == 0) return;
            if (glyph < 0 || glyph >= glyphCount)
            {
                if (highest < glyph) (highest, at) = (glyph, codePoint);
                return;
            }
            reached[glyph] = true;
        }
        switch (format)
        {
            case 0:
                {
                    var length = cmap.U16(map + 2);
                    for (var c = 0; c < length - 6; c++) Reach(cmap.U8(map + 6 + c), c);
                    break;
                }
            case 4:
                for (var c = 0; c <= 0xFFFF && cmap.Fault == null; c++) Reach(Format4(cmap, map, c), c);
                break;
            case 6:
                {
                    uint first = cmap.U16(map + 6), count = cmap.U16(map + 8);
                    for (var k = 0u; k < count; k++) Reach(cmap.U16(map + 10 + 2 * k), first + k);
                    break;
                }
            case 12:
            case 13:
                {
                    var groups = (int)cmap.U32(map + 12);
                    if (groups > 0 && !cmap.Need(map + 16, 12L * groups)) break;
                    // A group maps a run of characters to a run of glyphs: the runs are marked by their ends.
                    var runs = new int[glyphCount + 1];
                    for (var k = 0; k < groups; k++)
                    {
                        var g = map + 16 + 12L * k;
                        long start = cmap.U32(g), end = cmap.U32(g + 4), glyph = cmap.U32(g + 8);
                        if (end < start) continue;
                        var last = format == 13 ? glyph : glyph + (end - start);
                        if (last >= glyphCount) Reach(last, format == 13 ? start : end);
                        else
                        {
                            runs[glyph]++;
                            runs[last + 1]--;
                        }
                    }
                    for (int g = 0, open = 0; g < glyphCount; g++)
                        if ((open += runs[g]) > 0) Reach(g, 0);
                    break;
                }
        }
        if (cmap.Fault != null)
        {
            problem = cmap.Fault;
            return null;
        }
        if (highest >= 0)
        {
            problem = $"its cmap maps U+{at:X4} to glyph {highest}, past the {glyphCount} glyphs it has";
            return null;
        }
        return reached;
    }

    /// <summary>The glyph of <paramref name="c"/> in a format 4 subtable at <paramref name="map"/>, searched as the font reader searches.</summary>
    private static int Format4(FontBytes cmap, long map, int c)
    {
        var segCount = (ushort)(cmap.U16(map + 6) >> 1);
        var searchRange = (ushort)(cmap.U16(map + 8) >> 1);
        var entrySelector = cmap.U16(map + 10);
        var rangeShift = (ushort)(cmap.U16(map + 12) >> 1);
        var endCount = map + 14;
        var search = endCount;
        if (c >= cmap.U16(search + rangeShift * 2)) search += rangeShift * 2;
        search -= 2;
        while (entrySelector != 0)
        {
            searchRange >>= 1;
            var end = cmap.U16(search + searchRange * 2);
            if (c > end) search += searchRange * 2;
            entrySelector--;
            // Once the range is spent the search stands still: the rest of its steps read the same entry.
            if (searchRange == 0) break;
        }
        search += 2;
        var item = (ushort)((search - endCount) >> 1);
        var start = cmap.U16(map + 14 + segCount * 2 + 2 + 2 * item);
        var last = cmap.U16(endCount + 2 * item);
        if (c < start || c > last) return 0;
        var offset = cmap.U16(map + 14 + segCount * 6 + 2 + 2 * item);
        if (offset == 0) return (ushort)(c + cmap.S16(map + 14 + segCount * 4 + 2 + 2 * item));
        return cmap.U16(offset + (c - start) * 2 + map + 14 + segCount * 6 + 2 + 2 * item);
    }
}
