/*
 * Builds named variants of one OpenType font in memory. All works through the table directory:
 * small helpers clone the file and overwrite a field, WithTable appends a replacement table and
 * repoints its directory record, and AddLayout and AddCff follow offsets into GPOS and CFF to find
 * the fields to overwrite. The character map read by CharacterMap feeds both the rebuilt cmaps and
 * TraceTrueType, which rasterizes glyphs and assembles a new face through Sfnt. The helpers return
 * new arrays and leave the input font unchanged, so each variant starts from the same bytes. Names
 * in Sound must match those passed to Add.
 */
using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vessaro.Sweep;

/// <summary>
/// Copies of the shipped font as a data folder may hold them: cut short, with table directory entries,
/// counts and offsets pushed past the file or to their limits, with the digits or every character mapped
/// to one glyph or none, and a few sound faces (the font as shipped, without its kerning, and a TrueType
/// face traced from it). Every copy is made from the packaged font's bytes; the sweep's <c>font</c> kind and
/// the font tests take them from here. <see cref="Sound"/> names the copies a game may take.
/// </summary>
public static class FontCopies
{
    /// <summary>The copies that are sound faces: the game must take them.</summary>
    public static readonly IReadOnlySet<string> Sound = new HashSet<string>
    {
        "as-shipped", "gsub-dropped", "gpos-dropped", "truetype-traced",
        // Damaged where the reader never looks: a count of pair sets it checks first, FDSelect ranges past those that cover every glyph.
        "gpos-pair-set-count-0", "cff-fdselect-ranges-65535",
    };

    /// <summary>Every copy by name, in a fixed order.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> All(byte[] font)
    {
        var copies = new List<(string, byte[])>();
        void Add(string name, byte[] bytes) => copies.Add((name, bytes));
        var tables = Tables(font);

        Add("as-shipped", (byte[])font.Clone());
        Add("cut-at-4-kib", font[..4096]);
        Add("cut-at-half", font[..(font.Length / 2)]);
        // The header is 12 bytes and each directory record 16, so ten tables give a cut at 172: a
        // complete directory with no table data behind it.
        Add("cut-after-the-directory", font[..(12 + 16 * tables.Count)]);
        // In offset order, each cut drops the named table and all data after it. The first table
        // is skipped because cutting there leaves little more than the directory, which the copy
        // above covers.
        foreach (var t in tables.OrderBy(t => t.Offset).Skip(1))
            Add($"cut-before-{Name(t.Tag)}", font[..t.Offset]);
        Add("cut-one-byte-short", font[..^1]);

        foreach (var t in tables)
        {
            // Far past the end, where no memory of the process lies.
            Add($"{Name(t.Tag)}-offset-past-the-end", Entry(font, t.Tag, font.Length + (16 << 20), t.Length));
            // Offset plus this length comes to the file's length + 4096, so the table starts where
            // it should and ends 4096 bytes outside.
            Add($"{Name(t.Tag)}-length-past-the-end", Entry(font, t.Tag, t.Offset, font.Length - t.Offset + 4096));
        }
        // The number of tables is the 16-bit field at byte 4 of the file.
        Add("directory-of-65535-tables", Patched(font, 4, 0xFFFF));

        var cmap = Table(font, "cmap");
        Add("cmap-of-65535-subtables", Patched(font, cmap.Offset + 2, 0xFFFF));
        Add("cmap-variations-chosen", VariationsLast(font));
        var map = CharacterMap(font);
        // The callback returns a new glyph, or null to keep the old one. Glyph 0 makes Cmap leave
        // the character out, so a lookup finds no mapping for it.
        Add("cmap-digit-one-missing", WithTable(font, "cmap", Cmap(Remapped(map, c => c == '1' ? 0 : null))));
        // The font must map '0' itself, or the indexer throws.
        Add("cmap-digits-to-one-glyph", WithTable(font, "cmap", Cmap(Remapped(map, c => c is >= '0' and <= '9' ? map['0'] : null))));
        Add("cmap-digits-to-notdef", WithTable(font, "cmap", Cmap(Remapped(map, c => c is >= '0' and <= '9' ? 0 : null))));
        // Cmap drops each entry here, which leaves a subtable with nothing but its closing 0xFFFF
        // segment.
        Add("cmap-all-to-notdef", WithTable(font, "cmap", Cmap(Remapped(map, _ => 0))));
        Add("cmap-past-the-glyphs", WithTable(font, "cmap", Cmap(Remapped(map, c => c == 'A' ? 0xFFFE : null))));
        // Byte 8 of a format 4 subtable is searchRange, a binary search hint derived from the
        // segment count; the segments themselves stay intact.
        Add("cmap-search-range-wrong", Patched(font, Format4(font) + 8, 0xFFFE));

        var maxp = Table(font, "maxp");
        // The glyph count stands at byte 4 of maxp.
        Add("maxp-numglyphs-0", Patched(font, maxp.Offset + 4, 0));
        Add("maxp-numglyphs-65535", Patched(font, maxp.Offset + 4, 0xFFFF));
        var hhea = Table(font, "hhea");
        // Byte 34 of hhea says how many full advance records hmtx holds; bytes 4 and 6 are the
        // signed ascent and descent.
        Add("hhea-hmetrics-0", Patched(font, hhea.Offset + 34, 0));
        Add("hhea-hmetrics-65535", Patched(font, hhea.Offset + 34, 0xFFFF));
        Add("hhea-ascent-0", Patched(font, hhea.Offset + 4, 0));
        Add("hhea-ascent-and-descent-0", Patched(Patched(font, hhea.Offset + 4, 0), hhea.Offset + 6, 0));
        // Read as signed 16-bit values these are 32767 and -32768, a line height of 65535 units.
        Add("hhea-ascent-and-descent-absurd", Patched(Patched(font, hhea.Offset + 4, 0x7FFF), hhea.Offset + 6, 0x8000));
        var head = Table(font, "head");
        // The OpenType range for units per em, at byte 18 of head, is 16 to 16384, so all three
        // values lie outside it.
        foreach (var em in new[] { 0, 1, 0xFFFF })
            Add($"head-units-per-em-{em}", Patched(font, head.Offset + 18, em));
        var hmtx = Table(font, "hmtx");
        // The fill covers the whole table, so left side bearings become 0 along with the advances.
        Add("hmtx-advances-0", Filled(font, hmtx.Offset, hmtx.Length, 0));

        AddLayout(font, Add);
        AddCff(font, Add);

        // Changing the tag in the directory hides the table from a lookup by tag while its bytes
        // and the table count stay the same.
        Add("gsub-dropped", Renamed(font, "GSUB", "GSUx"));
        Add("gpos-dropped", Renamed(font, "GPOS", "GPOx"));
        Add("zeros", new byte[font.Length]);
        Add("empty", []);
        Add("text", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("This is not a font, only a note left in its place.\n", 200))));
        Add("truetype-traced", TraceTrueType(font, map));
        return copies;
    }

    /// <summary>The kerning tables: the game reads GPOS pair kerning (or the kern table when a face has no GPOS).</summary>
    private static void AddLayout(byte[] font, Action<string, byte[]> add)
    {
        // Moved to the end of the file, so an offset within the table's reach points past the file.
        var moved = WithTable(font, "GPOS", Slice(font, Table(font, "GPOS")));
        var gpos = Table(moved, "GPOS").Offset;
        // Byte 8 of the GPOS header holds the lookup list's offset from the table's start. The
        // list is a count followed by 16-bit offsets measured from the list itself.
        var lookups = gpos + U16(moved, gpos + 8);
        // Lookup type 2 is pair adjustment. First throws when the list has no lookup directly of
        // that type, so the font must carry one.
        var pairs = Enumerable.Range(0, U16(moved, lookups)).Select(i => lookups + U16(moved, lookups + 2 + 2 * i)).First(l => U16(moved, l) == 2);
        // Subtable offsets start at byte 6 of the lookup and count from its start. Format 1 lists
        // glyph pairs, format 2 pairs of glyph classes; the chosen lookup must hold both or First
        // throws.
        int Sub(int format) => Enumerable.Range(0, U16(moved, pairs + 4)).Select(j => pairs + U16(moved, pairs + 6 + 2 * j)).First(s => U16(moved, s) == format);
        // Recovers the lookup's position in the list, because the next copy overwrites the list's
        // slot for it, not the lookup itself.
        var entry = Enumerable.Range(0, U16(moved, lookups)).First(i => lookups + U16(moved, lookups + 2 + 2 * i) == pairs);
        add("gpos-lookup-past-the-end", Patched(moved, lookups + 2 + 2 * entry, 0xFFF0));
        add("gpos-subtable-past-the-end", Patched(moved, pairs + 6, 0xFFF0));
        add("gpos-coverage-past-the-end", Patched(moved, Sub(1) + 2, 0xFFF0));
        // In format 1, byte 8 is the number of pair sets and byte 10 the offset of the first one.
        add("gpos-pair-set-past-the-end", Patched(moved, Sub(1) + 10, 0xFFF0));
        add("gpos-pair-set-count-0", Patched(moved, Sub(1) + 8, 0));
        // In format 2, byte 10 is the offset of the second glyph's class definition, and bytes 12
        // and 14 are the two class counts.
        add("gpos-class-def-past-the-end", Patched(moved, Sub(2) + 10, 0xFFF0));
        add("gpos-class-counts-65535", Patched(Patched(moved, Sub(2) + 12, 0xFFFF), Sub(2) + 14, 0xFFFF));
        add("gpos-lookups-65535", Patched(moved, lookups, 0xFFFF));

        // A kern table, read only by a face without GPOS, claiming far more pairs than it holds.
        var kern = new byte[18];
        // One table, whose subtable starts at byte 4: length at 6, coverage 1 (horizontal, format
        // 0) at 8, and pair count at 10. The 18 bytes end with the subtable header, so 65535 pairs
        // of 6 bytes claim 393210 bytes that do not exist.
        BinaryPrimitives.WriteUInt16BigEndian(kern.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(kern.AsSpan(6), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(kern.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(kern.AsSpan(10), 0xFFFF);
        // GPOS is renamed so that the kern table gets read. The kern table takes over GSUB's
        // directory record, which avoids growing the directory and shifting all the data, and it
        // stands at the file's end, so its pairs run off the file.
        add("kern-pairs-past-the-end", WithTable(Renamed(font, "GPOS", "GPOx"), "GSUB", kern, "kern"));
    }

    /// <summary>The outlines: CFF INDEX counts and offsets, and the top DICT's offsets, past the table or the file.</summary>
    private static void AddCff(byte[] font, Action<string, byte[]> add)
    {
        var cff = Table(font, "CFF ");
        // Byte 2 of the CFF header is the header's own size, and the Name INDEX starts right after
        // it.
        var at = cff.Offset + font[cff.Offset + 2];
        var name = at;
        // The Name, Top DICT, String and Global Subr INDEXes follow one another with no offsets
        // pointing at them, so each start is found as the end of the one before.
        var top = IndexEnd(font, name);
        var strings = IndexEnd(font, top);
        var globals = IndexEnd(font, strings);
        var dict = IndexData(font, top, 0);
        add("cff-header-size-255", Filled(font, cff.Offset + 2, 1, 0xFF));
        add("cff-name-index-of-65535", Patched(font, name, 0xFFFF));
        add("cff-global-subrs-of-65535", Patched(font, globals, 0xFFFF));
        // Two-byte DICT operators are keyed as 0x100 plus their second byte: 12 36 (FDArray) is
        // 0x124 and 12 37 (FDSelect) is 0x125.
        foreach (var (op, what) in new[] { (17, "charstrings"), (0x124, "fdarray"), (0x125, "fdselect") })
        {
            // An operator that is absent, or whose operand is not stored in 32-bit form, yields no
            // copies, so the set of names depends on the font.
            if (DictOffset(font, dict, op) is not { } operand) continue;
            // CFF offsets count from the table's start, so subtracting cff.Offset makes this one
            // land 16 bytes after the end of the file.
            add($"cff-{what}-offset-past-the-end", Patched32(font, operand, font.Length - cff.Offset + 16));
            add($"cff-{what}-offset-past-512-mib", Patched32(font, operand, 0x7FFFFFF0));
        }
        if (DictOffset(font, dict, 17) is { } charstringsAt)
        {
            var charstrings = cff.Offset + (int)U32(font, charstringsAt);
            add("cff-charstrings-of-65535", Patched(font, charstrings, 0xFFFF));
            var count = U16(font, charstrings);
            var size = font[charstrings + 2];
            // An INDEX is a 2-byte count, a 1-byte offset size and count + 1 offsets, so the last
            // offset starts at 3 + count * size. Filling it with 0xFF gives the largest value its
            // size can hold, 65535 for two bytes.
            add("cff-charstrings-last-offset-past-the-end", Filled(font, charstrings + 3 + count * size, size, 0xFF));
            // Valid offset sizes are 1 to 4.
            add("cff-charstrings-offset-size-0", Filled(font, charstrings + 2, 1, 0));
        }
        // FDArray is an INDEX of font DICTs found in CID-keyed fonts; other fonts skip this block.
        if (DictOffset(font, dict, 0x124) is { } fdArrayAt)
        {
            var fdArray = cff.Offset + (int)U32(font, fdArrayAt);
            var fd = IndexData(font, fdArray, 0);
            // Operator 18 (Private) takes a size and then an offset. DictOffset returns the last
            // operand, so this patches the offset and leaves the size.
            if (DictOffset(font, fd, 18) is { } privateAt)
                add("cff-private-past-the-end", Patched32(font, privateAt, font.Length - cff.Offset + 16));
            add("cff-fdarray-of-65535", Patched(font, fdArray, 0xFFFF));
        }
        if (DictOffset(font, dict, 0x125) is { } fdSelectAt)
        {
            var fdSelect = cff.Offset + (int)U32(font, fdSelectAt);
            // Only format 3 has a range count at byte 1, so a font with another format does not
            // get this copy.
            if (font[fdSelect] == 3) add("cff-fdselect-ranges-65535", Patched(font, fdSelect + 1, 0xFFFF));
            add("cff-fdselect-format-9", Filled(font, fdSelect, 1, 9));
        }
        // Only the directory's length changes. Offsets into the second half now pass the table's
        // stated end although the bytes are still in the file.
        add("cff-length-halved", Entry(font, "CFF ", cff.Offset, cff.Length / 2));
    }

    /// <summary>
    /// Record is the file position of the 16-byte directory record, and Offset that of the table's
    /// data. Helpers that redirect or rename a table write at Record.
    /// </summary>
    private readonly record struct TableEntry(uint Tag, int Record, int Offset, int Length);

    private static List<TableEntry> Tables(byte[] font)
    {
        var list = new List<TableEntry>();
        for (var i = 0; i < U16(font, 4); i++)
        {
            // A record holds the tag, a checksum, the offset and the length, 4 bytes each, which
            // puts the offset at 8 and the length at 12.
            var r = 12 + 16 * i;
            list.Add(new TableEntry(U32(font, r), r, (int)U32(font, r + 8), (int)U32(font, r + 12)));
        }
        return list;
    }

    /// <summary>
    /// Throws when the tag is absent, so the font must contain each table asked for by name.
    /// </summary>
    private static TableEntry Table(byte[] font, string tag) => Tables(font).First(t => t.Tag == Tag(tag));

    /// <summary>
    /// The tag needs four characters, hence the trailing space in "CFF ". "GPOS" becomes
    /// 0x47504F53.
    /// </summary>
    private static uint Tag(string tag) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));

    private static string Name(uint tag)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, tag);
        // Makes a tag fit for a copy's name: "OS/2" becomes "os-2" and "CFF " becomes "cff".
        return System.Text.Encoding.ASCII.GetString(b).Trim().Replace('/', '-').ToLowerInvariant();
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));

    private static byte[] Slice(byte[] font, TableEntry t) => font.AsSpan(t.Offset, t.Length).ToArray();

    /// <summary>
    /// Clones the whole file per call, so nested calls add up their changes. The cast keeps the low
    /// 16 bits of the value.
    /// </summary>
    private static byte[] Patched(byte[] font, int at, int value)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at), (ushort)value);
        return copy;
    }

    private static byte[] Patched32(byte[] font, int at, int value)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] Filled(byte[] font, int at, int count, byte value)
    {
        var copy = (byte[])font.Clone();
        copy.AsSpan(at, count).Fill(value);
        return copy;
    }

    /// <summary>
    /// Rewrites where the directory says the table lies; the table's bytes do not move. WithTable
    /// is the helper that brings new data along.
    /// </summary>
    private static byte[] Entry(byte[] font, uint tag, int offset, int length)
    {
        var copy = (byte[])font.Clone();
        var t = Tables(font).First(e => e.Tag == tag);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(t.Record + 8), (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(t.Record + 12), (uint)length);
        return copy;
    }

    private static byte[] Entry(byte[] font, string tag, int offset, int length) => Entry(font, Tag(tag), offset, length);

    private static byte[] Renamed(byte[] font, string tag, string to)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(Table(font, tag).Record), Tag(to));
        return copy;
    }

    /// <summary>The font with <paramref name="table"/> appended at its end and the entry of <paramref name="tag"/> pointing at it (renamed <paramref name="rename"/> when given).</summary>
    private static byte[] WithTable(byte[] font, string tag, byte[] table, string? rename = null)
    {
        // Rounds up to the 4-byte boundary sfnt tables start on: a length of 1001 gives 1004, and
        // 1000 stays 1000. The old table's bytes remain in place with no record pointing at them.
        var offset = (font.Length + 3) & ~3;
        var copy = new byte[offset + table.Length];
        font.CopyTo(copy, 0);
        table.CopyTo(copy, offset);
        var t = Table(font, tag);
        if (rename != null) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(t.Record), Tag(rename));
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(t.Record + 8), (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(t.Record + 12), (uint)table.Length);
        return copy;
    }

    /// <summary>The cmap's encoding records reordered so that the Unicode variation sequences (0, 5) come last.</summary>
    private static byte[] VariationsLast(byte[] font)
    {
        var copy = (byte[])font.Clone();
        var cmap = Table(font, "cmap").Offset;
        var n = U16(font, cmap + 2);
        // Each record is 8 bytes: platform, encoding and a 32-bit offset from the cmap's start, so
        // records can move without their subtables. OrderBy is stable and keeps the other records
        // in order; a font without a (0, 5) record comes out unchanged.
        var records = Enumerable.Range(0, n).Select(i => font.AsSpan(cmap + 4 + 8 * i, 8).ToArray())
            .OrderBy(r => BinaryPrimitives.ReadUInt16BigEndian(r) == 0 && BinaryPrimitives.ReadUInt16BigEndian(r.AsSpan(2)) == 5 ? 1 : 0).ToList();
        for (var i = 0; i < n; i++) records[i].CopyTo(copy, cmap + 4 + 8 * i);
        return copy;
    }

    /// <summary>The start of the format 4 subtable of the Windows Unicode record.</summary>
    private static int Format4(byte[] font)
    {
        var cmap = Table(font, "cmap").Offset;
        for (var i = 0; i < U16(font, cmap + 2); i++)
        {
            var r = cmap + 4 + 8 * i;
            // Platform 3 with encoding 1 is Windows Unicode BMP. The format is checked as well
            // because a record does not say which format its subtable uses.
            var sub = cmap + (int)U32(font, r + 4);
            if (U16(font, r) == 3 && U16(font, r + 2) == 1 && U16(font, sub) == 4) return sub;
        }
        throw new InvalidDataException("the font has no Windows Unicode format 4 cmap");
    }

    /// <summary>Code point to glyph, from the format 4 subtable.</summary>
    private static SortedDictionary<int, int> CharacterMap(byte[] font)
    {
        var sub = Format4(font);
        // Byte 6 holds twice the segment count. Four parallel arrays follow the 14-byte header,
        // with 2 bytes of padding after the end codes: three segments put ends at 14, starts at
        // 22, deltas at 28 and range offsets at 34.
        var segments = U16(font, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        var map = new SortedDictionary<int, int>();
        for (var s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s), delta = U16(font, deltas + 2 * s), range = U16(font, ranges + 2 * s);
            // Stopping before 0xFFFF leaves out the closing segment, which maps no character.
            for (var c = start; c <= end && c < 0xFFFF; c++)
            {
                // With no range offset the glyph is code plus delta modulo 65536: code 65 and
                // delta 65472 give glyph 1. Otherwise the range offset is a byte distance from its
                // own slot to the glyph array, and the delta is added only to a nonzero entry,
                // since 0 means no glyph.
                var g = range == 0 ? (c + delta) & 0xFFFF : U16(font, ranges + 2 * s + range + 2 * (c - start));
                if (g != 0 && range != 0) g = (g + delta) & 0xFFFF;
                if (g != 0) map[c] = g;
            }
        }
        return map;
    }

    private static SortedDictionary<int, int> Remapped(SortedDictionary<int, int> map, Func<int, int?> change)
    {
        var copy = new SortedDictionary<int, int>();
        foreach (var (c, g) in map) copy[c] = change(c) ?? g;
        return copy;
    }

    /// <summary>A cmap of one Windows Unicode format 4 subtable holding <paramref name="map"/> (glyph 0 entries left out).</summary>
    private static byte[] Cmap(SortedDictionary<int, int> map)
    {
        var segments = new List<(int Start, int End, int Delta)>();
        foreach (var (c, g) in map)
        {
            if (g == 0) continue;
            // A run grows while codes are consecutive and one delta fits, which relies on the
            // map's sorted order. 48 to 17 and 49 to 18 share delta 65505; 50 to 30 breaks the run
            // and opens a segment with delta 65516.
            if (segments.Count > 0 && segments[^1].End == c - 1 && (segments[^1].Delta + c) % 0x10000 == g)
                segments[^1] = segments[^1] with { End = c };
            else segments.Add((c, c, (g - c + 0x10000) % 0x10000));
        }
        // Format 4 requires a last segment ending at 0xFFFF; delta 1 wraps that code to glyph 0.
        segments.Add((0xFFFF, 0xFFFF, 1));
        var n = segments.Count;
        var sub = new byte[16 + 8 * n];
        void W(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(at), (ushort)v);
        W(0, 4);
        // The length field has 16 bits, so a larger subtable states 65535.
        W(2, Math.Min(sub.Length, 0xFFFF));
        W(6, 2 * n);
        // Finds the largest power of two not above n for the binary search fields. Ten segments
        // give power 8 and selector 3, so searchRange is 16 and rangeShift is 4.
        var power = 1;
        var selector = 0;
        while (power * 2 <= n)
        {
            power *= 2;
            selector++;
        }
        W(8, 2 * power);
        W(10, selector);
        W(12, 2 * n - 2 * power);
        for (var i = 0; i < n; i++)
        {
            W(14 + 2 * i, segments[i].End);
            // Starts from 16, not 14, to step over the 2 padding bytes after the end codes.
            W(16 + 2 * n + 2 * i, segments[i].Start);
            W(16 + 4 * n + 2 * i, segments[i].Delta);
            W(16 + 6 * n + 2 * i, 0);
        }
        var table = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(6), 1);
        // The cmap header takes 4 bytes and its one record 8, so the subtable begins at 12.
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(8), 12);
        sub.CopyTo(table, 12);
        return table;
    }

    /// <summary>
    /// An empty INDEX is just its 2-byte count. CFF offsets begin at 1, so they are added to the
    /// byte before the data: with count 1 and size 1 at position 100, that base is 104, the data
    /// starts at 105, and a last offset of 11 ends the INDEX at 115.
    /// </summary>
    private static int IndexEnd(byte[] font, int at)
    {
        var count = U16(font, at);
        if (count == 0) return at + 2;
        var size = font[at + 2];
        return at + 2 + (count + 1) * size + (int)Offset(font, at + 3 + count * size, size);
    }

    /// <summary>
    /// Gives the bounds of item i, End exclusive, from its own offset and the next one. The index
    /// is not checked, so the INDEX must hold more than i items.
    /// </summary>
    private static (int Start, int End) IndexData(byte[] font, int at, int i)
    {
        var count = U16(font, at);
        var size = font[at + 2];
        var data = at + 2 + (count + 1) * size;
        return (data + (int)Offset(font, at + 3 + i * size, size), data + (int)Offset(font, at + 3 + (i + 1) * size, size));
    }

    /// <summary>
    /// Big-endian number of the given byte count, up to 4: 0x01 0x2C gives 300.
    /// </summary>
    private static uint Offset(byte[] font, int at, int size)
    {
        uint v = 0;
        for (var k = 0; k < size; k++) v = (v << 8) | font[at + k];
        return v;
    }

    /// <summary>Where the last operand of <paramref name="op"/> stands in a DICT when it is a 32-bit integer (the form offsets are written in).</summary>
    private static int? DictOffset(byte[] font, (int Start, int End) dict, int op)
    {
        // In a DICT, operands come before their operator, so the walk remembers the latest operand
        // until an operator shows whose it is. Each operand form has its own length, and a wrong
        // step would read data as operators.
        var p = dict.Start;
        int? last = null;
        while (p < dict.End)
        {
            int b = font[p];
            // Prefix 29 introduces a 4-byte integer. The position after the prefix is kept because
            // Patched32 overwrites exactly those bytes; the shorter forms leave no room for that
            // and reset it to null.
            if (b == 29) { last = p + 1; p += 5; }
            else if (b == 28) { last = null; p += 3; }
            else if (b == 30) { last = null; p++; while (p < dict.End && (font[p] & 0xF) != 0xF && (font[p] >> 4) != 0xF) p++; p++; }
            else if (b is >= 32 and <= 246) { last = null; p++; }
            else if (b is >= 247 and <= 254) { last = null; p += 2; }
            else
            {
                // Byte 12 is an escape: the operator's identity is in the next byte.
                var key = b == 12 ? 0x100 | font[p + 1] : b;
                p += b == 12 ? 2 : 1;
                if (key == op) return last;
                last = null;
            }
        }
        return null;
    }

    /// <summary>
    /// A TrueType-flavoured face holding every character of <paramref name="map"/>, each glyph traced from the
    /// shipped one's coverage at 29 pixels (one rectangle per run of inked pixels), its advances and line metrics
    /// those of the shipped font.
    /// </summary>
    private static byte[] TraceTrueType(byte[] font, SortedDictionary<int, int> map)
    {
        using var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);
        var hhea = Table(font, "hhea").Offset;
        // U16 returns unsigned values, so the cast restores the sign: 65276 becomes a descent of
        // -260.
        int ascent = (short)U16(font, hhea + 4), descent = (short)U16(font, hhea + 6);
        const float Size = 29f;
        // Font units per pixel: an ascent of 900 and a descent of -260 span 1160 units, so one
        // pixel at size 29 is 40 units.
        var unit = (ascent - descent) / Size;
        var hmtx = Table(font, "hmtx").Offset;
        var longMetrics = U16(font, hhea + 34);
        // Glyphs beyond the full records share the last record's advance.
        int Advance(int g) => U16(font, hmtx + 4 * Math.Min(g, longMetrics - 1));

        // Glyph 0 stays an empty outline for missing characters, so traced glyphs are numbered
        // from 1.
        var glyphs = new List<byte[]> { Array.Empty<byte>() };
        var advances = new List<int> { Advance(0) };
        var codes = new SortedDictionary<int, int>();
        foreach (var (c, g) in map)
        {
            source.GetGlyphMetrics(g, Size, out _, out var x0, out var y0, out var x1, out var y1);
            int w = x1 - x0, h = y1 - y0;
            var rects = new List<(int X0, int Y0, int X1, int Y1)>();
            if (w > 0 && h > 0)
            {
                var pixels = new byte[w * h];
                source.RasterizeGlyphBitmap(g, Size, pixels, 0, w, h, w);
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        // Pixels with coverage below 96 of 255 count as blank; the run below uses
                        // the same limit.
                        if (pixels[y * w + x] < 96) continue;
                        var run = x;
                        while (run < w && pixels[y * w + run] >= 96) run++;
                        // Bitmap rows grow downward and font units upward, hence the minus sign.
                        // With 40 units per pixel, row -20 becomes top 800 and bottom 760.
                        // Neighbouring rows round the same value for their shared edge, so no gap
                        // opens between them.
                        int top = (int)MathF.Round(-(y0 + y) * unit), bottom = (int)MathF.Round(-(y0 + y + 1) * unit);
                        rects.Add(((int)MathF.Round((x0 + x) * unit), bottom, (int)MathF.Round((x0 + run) * unit), top));
                        // The pixel at run is blank or past the row, so the loop's own increment
                        // may skip it.
                        x = run;
                    }
            }
            // Taken before the glyph is added, so the count equals the new glyph's index. Glyphs
            // and advances must grow together because both are indexed by it.
            codes[c] = glyphs.Count;
            glyphs.Add(SimpleGlyph(rects));
            advances.Add(Advance(g));
        }

        var glyf = new MemoryStream();
        var loca = new byte[4 * (glyphs.Count + 1)];
        for (var i = 0; i < glyphs.Count; i++)
        {
            // Offsets are recorded before writing, and padding keeps each glyph on a 4-byte
            // boundary. An empty glyph adds nothing, so its offset equals the next one, which is
            // how loca marks a glyph without an outline.
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * i), (uint)glyf.Length);
            glyf.Write(glyphs[i]);
            while (glyf.Length % 4 != 0) glyf.WriteByte(0);
        }
        // loca has one entry more than there are glyphs, because a glyph's length is the
        // difference between neighbouring entries.
        BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * glyphs.Count), (uint)glyf.Length);

        var headTable = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(headTable, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(headTable.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(headTable.AsSpan(18), (ushort)U16(font, Table(font, "head").Offset + 18));
        // Location format 1 declares 32-bit loca offsets, matching the array built above.
        BinaryPrimitives.WriteUInt16BigEndian(headTable.AsSpan(50), 1);
        var hheaTable = Slice(font, Table(font, "hhea"));
        // hmtx below has a full record for each glyph, so the shipped count must be replaced.
        // Slice returned a copy, which keeps the font untouched.
        BinaryPrimitives.WriteUInt16BigEndian(hheaTable.AsSpan(34), (ushort)glyphs.Count);
        var maxpTable = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(maxpTable, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(maxpTable.AsSpan(4), (ushort)glyphs.Count);
        var hmtxTable = new byte[4 * glyphs.Count];
        for (var i = 0; i < glyphs.Count; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtxTable.AsSpan(4 * i), (ushort)advances[i]);
        // Version 3 of post carries no glyph names, so the header alone is enough.
        var post = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(post, 0x00030000);

        // Listed in tag order, as an sfnt directory is sorted; Sfnt writes them in the order
        // given.
        return Sfnt(0x00010000, [("cmap", Cmap(codes)), ("glyf", glyf.ToArray()), ("head", headTable), ("hhea", hheaTable),
            ("hmtx", hmtxTable), ("loca", loca), ("maxp", maxpTable), ("post", post)]);
    }

    /// <summary>A simple glyph of rectangles, every point on the curve and every coordinate a 16-bit delta.</summary>
    private static byte[] SimpleGlyph(List<(int X0, int Y0, int X1, int Y1)> rects)
    {
        if (rects.Count == 0) return [];
        // Corners run from bottom left up and around clockwise, the TrueType direction for filled
        // contours.
        var points = rects.SelectMany(r => new[] { (r.X0, r.Y0), (r.X0, r.Y1), (r.X1, r.Y1), (r.X1, r.Y0) }).ToList();
        // A 10-byte header, 2 bytes per contour, 2 for the instruction length, then a flag and two
        // 16-bit deltas per point. Two rectangles take 10 + 4 + 2 + 8 + 32 = 56 bytes.
        var glyph = new byte[10 + 2 * rects.Count + 2 + points.Count + 4 * points.Count];
        void W(int at, int v) => BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(at), (short)v);
        W(0, rects.Count);
        W(2, rects.Min(r => r.X0));
        W(4, rects.Min(r => r.Y0));
        W(6, rects.Max(r => r.X1));
        W(8, rects.Max(r => r.Y1));
        // Each contour is closed by the index of its last point: 3, 7, 11 and so on.
        for (var i = 0; i < rects.Count; i++) W(10 + 2 * i, 4 * i + 3);
        // Steps over the instruction length, which stays 0.
        var p = 10 + 2 * rects.Count + 2;
        for (var i = 0; i < points.Count; i++) glyph[p++] = 1;
        int last = 0;
        // All x deltas come before the y deltas. Each is taken from the previous point, also
        // across contours, and the first from 0.
        foreach (var (x, _) in points)
        {
            W(p, x - last);
            last = x;
            p += 2;
        }
        last = 0;
        foreach (var (_, y) in points)
        {
            W(p, y - last);
            last = y;
            p += 2;
        }
        return glyph;
    }

    private static byte[] Sfnt(uint version, List<(string Tag, byte[] Data)> tables)
    {
        // Table data starts after the header and directory: eight tables put it at 140.
        var offset = 12 + 16 * tables.Count;
        var file = new MemoryStream();
        var header = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(header, version);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Count);
        var at = offset;
        for (var i = 0; i < tables.Count; i++)
        {
            var r = 12 + 16 * i;
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(r), Tag(tables[i].Tag));
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(r + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(r + 12), (uint)tables[i].Data.Length);
            // Must round the same way as the padding written below, or the recorded offsets drift
            // from the data. The directory keeps the unpadded length.
            at += (tables[i].Data.Length + 3) & ~3;
        }
        file.Write(header);
        foreach (var (_, data) in tables)
        {
            file.Write(data);
            while (file.Length % 4 != 0) file.WriteByte(0);
        }
        return file.ToArray();
    }
}
