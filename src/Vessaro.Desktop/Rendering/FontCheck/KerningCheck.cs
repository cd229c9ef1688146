namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The kerning the font reader looks up between every two glyphs drawn side by side: GPOS pair adjustment
/// (lookup type 2, the x advance of the first glyph), or without a GPOS table the kern table's first
/// subtable. The lookups can be asked of any pair, so every record each of them may read must lie within
/// its table, whatever the glyphs.
/// </summary>
internal static class KerningCheck
{
    /// <summary>Records the walk may look at: a kerning table of a few thousand pairs stays far within it, and so does the walk's cost.</summary>
    public const long MostRecords = 4_000_000;

    public static string? Problem(FontBytes? gpos, FontBytes? kern)
    {
        if (gpos != null) return Gpos(gpos);
        if (kern == null) return null;
        var k = kern.Start;
        if (kern.U16(k + 2) < 1 || kern.U16(k + 8) != 1) return kern.Fault;
        kern.Need(k + 18, 6L * kern.U16(k + 10));
        return kern.Fault;
    }

    private static string? Gpos(FontBytes t)
    {
        var p = t.Start;
        if (t.U16(p) != 1 || t.U16(p + 2) != 0) return t.Fault;
        var list = p + t.U16(p + 8);
        var lookups = t.U16(list);
        long records = 0;
        for (var i = 0; i < lookups && t.Fault == null; i++)
        {
            var lookup = list + t.U16(list + 2 + 2 * i);
            var type = t.U16(lookup);
            var subtables = t.U16(lookup + 4);
            if (type != 2) continue;
            for (var j = 0; j < subtables && t.Fault == null; j++)
            {
                var sub = lookup + t.U16(lookup + 6 + 2 * j);
                var format = t.U16(sub);
                var indexes = Coverage(t, sub + t.U16(sub + 2), ref records);
                if (records > MostRecords) return $"its kerning holds more than {MostRecords} records";
                if (indexes.Count == 0) continue;
                var first = t.U16(sub + 4);
                var second = t.U16(sub + 6);
                if (first != 4 || second != 0 || format is not (1 or 2)) continue;
                if (format == 1)
                {
                    var sets = t.U16(sub + 8);
                    foreach (var index in indexes)
                    {
                        var set = sub + t.U16(sub + 10 + 2L * index);
                        var pairs = t.U16(set);
                        if (index < sets) t.Need(set + 2, 4L * pairs);
                        records += index < sets ? pairs : 1;
                        if (t.Fault != null || records > MostRecords) break;
                    }
                }
                else
                {
                    // A glyph is given a class only by a class definition of a known format; then its row is read.
                    var known = ClassDef(t, sub + t.U16(sub + 8), ref records) & ClassDef(t, sub + t.U16(sub + 10), ref records);
                    long count1 = t.U16(sub + 12), count2 = t.U16(sub + 14);
                    if (known && count1 > 0 && count2 > 0) t.Need(sub + 16, 2 * count1 * count2);
                }
                if (records > MostRecords) return $"its kerning holds more than {MostRecords} records";
            }
        }
        return t.Fault;
    }

    /// <summary>The coverage indexes a coverage table may give, each read it may make checked.</summary>
    private static List<long> Coverage(FontBytes t, long at, ref long records)
    {
        var indexes = new List<long>();
        var format = t.U16(at);
        var count = t.U16(at + 2);
        records += count;
        if (records > MostRecords) return indexes;
        if (format == 1)
        {
            t.Need(at + 4, 2L * count);
            for (var i = 0; i < count; i++) indexes.Add(i);
        }
        else if (format == 2)
        {
            if (!t.Need(at + 4, 6L * count)) return indexes;
            // A range's indexes run from its start index on: at most 65535 + 65535.
            var seen = new bool[2 * 0x10000];
            for (var i = 0; i < count; i++)
            {
                var r = at + 4 + 6L * i;
                long start = t.U16(r), end = t.U16(r + 2), index = t.U16(r + 4);
                records += Math.Max(0, end - start + 1);
                if (records > MostRecords) return indexes;
                for (var g = start; g <= end; g++) seen[index + g - start] = true;
            }
            for (var i = 0; i < seen.Length; i++)
                if (seen[i]) indexes.Add(i);
        }
        return indexes;
    }

    /// <summary>Whether a class definition gives classes (a format the reader knows), each read it may make checked.</summary>
    private static bool ClassDef(FontBytes t, long at, ref long records)
    {
        var format = t.U16(at);
        if (format == 1)
        {
            var count = t.U16(at + 4);
            records += count;
            t.Need(at + 6, 2L * count);
        }
        else if (format == 2)
        {
            var count = t.U16(at + 2);
            records += count;
            t.Need(at + 4, 6L * count);
        }
        else return false;
        return true;
    }
}
