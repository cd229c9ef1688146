/*
 * Parses a CFF table and simulates the charstrings of the reachable glyphs, giving null or the
 * first reason to refuse the table. Problem runs three stages on one instance, and their order
 * matters: Open locates the structures and fills the fields, Fonts resolves subroutines per font
 * DICT when there is an FDSelect, and Run walks each reachable glyph with what those two stored.
 * The parsing helpers work on Buf windows whose bounds follow the reader's arithmetic, while every
 * byte is fetched through FontBytes, which records a fault when the position is outside the real
 * table.
 */
namespace Vessaro.Desktop.Rendering;

/// <summary>
/// A CFF table walked as the font reader walks it. That reader takes the table as half a gigabyte long and
/// trusts every count and offset in it, so each structure it keeps (the charstrings, the global and local
/// subroutines, the font DICTs and the FDSelect) must be shown to lie within the table, and the charstring of
/// every glyph the game may draw is run through its control flow (numbers, subroutine calls and returns,
/// hint masks) to show that it ends, and soon.
/// </summary>
internal sealed class CffCheck
{
    /// <summary>The reader's own length for the table.</summary>
    private const int ReaderLength = 512 * 1024 * 1024;

    /// <summary>Steps one glyph's charstring may take, subroutines included: the shipped font's costliest takes 573.</summary>
    public const int MostStepsPerGlyph = 20_000;

    /// <summary>Steps every glyph's charstring may take together: the shipped font's 8,079 take 1.54 million.</summary>
    public const long MostSteps = 16_000_000;

    /// <summary>
    /// A window on the font with its own read position. It is a struct, so passing or assigning it
    /// copies the cursor; methods that must advance the caller's cursor take it by ref.
    /// </summary>
    private struct Buf
    {
        /// <summary>
        /// Absolute position in the font's bytes; Cursor counts from here.
        /// </summary>
        public long Base;
        public int Size;
        public int Cursor;
    }

    private readonly FontBytes table;
    private Buf charstrings, globalSubrs, localSubrs, fontDicts, fdSelect;
    private readonly Dictionary<int, Buf> subrsOfDict = new();

    private CffCheck(FontBytes table) => this.table = table;

    /// <summary>Null when the table is sound for every glyph in <paramref name="reachable"/>, else the reason.</summary>
    public static string? Problem(FontBytes table, int glyphCount, bool[] reachable, out long steps)
    {
        // The ?? chain may stop before Run, so the count needs a value here.
        steps = 0;
        var check = new CffCheck(table);
        return check.Open(glyphCount) ?? check.Fonts(reachable) ?? check.Run(reachable, out steps);
    }

    /// <summary>
    /// Walks the header and the four INDEXes that follow it (names, top DICTs, strings, global
    /// subroutines), each GetIndex leaving the cursor at the next. The rest is found through
    /// offsets in the first top DICT, where an absent key keeps the default given here.
    /// </summary>
    private string? Open(int glyphCount)
    {
        var cff = new Buf { Base = table.Start, Size = ReaderLength };
        Skip(ref cff, 2);
        Seek(ref cff, Get8(ref cff));
        GetIndex(ref cff);
        var topIndex = GetIndex(ref cff);
        var top = IndexGet(topIndex, 0);
        GetIndex(ref cff);
        globalSubrs = GetIndex(ref cff);
        uint charstringsAt = 0, type = 2, fdArrayAt = 0, fdSelectAt = 0;
        DictGetInt(ref top, 17, ref charstringsAt);
        DictGetInt(ref top, 0x106, ref type);
        DictGetInt(ref top, 0x124, ref fdArrayAt);
        DictGetInt(ref top, 0x125, ref fdSelectAt);
        localSubrs = GetSubrs(cff, top);
        // Checked before the values are judged: a read outside answers 0, which would otherwise be
        // reported as a missing structure.
        if (table.Fault != null) return table.Fault;
        if (type != 2) return $"its CFF charstrings are of type {type}, not 2";
        if (charstringsAt == 0) return "its CFF has no charstrings";
        if (fdArrayAt != 0)
        {
            if (fdSelectAt == 0) return "its CFF has font DICTs and no FDSelect";
            Seek(ref cff, (int)fdArrayAt);
            fontDicts = GetIndex(ref cff);
            // This window runs to the end of the reader's length, not of the real FDSelect, so
            // Held could not judge it; the reads in Fonts do so through the table's fault. An
            // offset beyond that length gives an empty window, taken later as no FDSelect.
            fdSelect = Range(ref cff, (int)fdSelectAt, (int)(cff.Size - fdSelectAt));
        }
        Seek(ref cff, (int)charstringsAt);
        charstrings = GetIndex(ref cff);
        if (table.Fault != null) return table.Fault;
        var count = IndexCount(ref charstrings);
        if (count < glyphCount) return $"its CFF holds {count} charstrings for {glyphCount} glyphs";
        return Held(charstrings, "charstrings") ?? Held(globalSubrs, "global subroutines") ?? Held(localSubrs, "subroutines")
            ?? Held(fontDicts, "font DICTs") ?? table.Fault;
    }

    /// <summary>For a CID-keyed table: the font DICT each drawable glyph takes its subroutines from, and those subroutines.</summary>
    private string? Fonts(bool[] reachable)
    {
        if (fdSelect.Size == 0) return null;
        var select = fdSelect;
        Seek(ref select, 0);
        var format = Get8(ref select);
        var dictOf = new int[reachable.Length];
        // A glyph that no range covers, or an FDSelect of another format, keeps -1, which then
        // serves as a DICT number and key like any other.
        Array.Fill(dictOf, -1);
        if (format == 0)
        {
            for (var g = 0; g < reachable.Length; g++)
                if (reachable[g])
                {
                    Seek(ref select, 1 + g);
                    dictOf[g] = Get8(ref select);
                }
        }
        else if (format == 3)
        {
            var ranges = (int)Get(ref select, 2);
            var start = (int)Get(ref select, 2);
            // The reader looks for a glyph's range from the first on, each range starting where the last one ended.
            var next = new int[reachable.Length + 1];
            // next[g] == g marks a glyph without a DICT yet; otherwise it points towards the next
            // such glyph. The extra last entry is never reassigned, so Free always stops there at
            // the latest.
            for (var g = 0; g <= reachable.Length; g++) next[g] = g;
            int Free(int g)
            {
                while (next[g] != g) g = next[g] = next[next[g]];
                return g;
            }
            for (var i = 0; i < ranges && table.Fault == null; i++)
            {
                var dict = Get8(ref select);
                var end = (int)Get(ref select, 2);
                // Visits only glyphs still free, so the first range to cover a glyph wins and
                // overlapping ranges don't repeat work. With ranges 0 to 5, 5 to 3 and 3 to 8, the
                // second is empty and the third starts at Free(3) = 5, leaving glyphs 3 and 4 with
                // the first DICT.
                for (var g = Free(Math.Clamp(start, 0, reachable.Length)); g < Math.Min(end, reachable.Length); g = Free(g + 1))
                {
                    dictOf[g] = dict;
                    next[g] = g + 1;
                }
                start = end;
            }
        }
        if (table.Fault != null) return table.Fault;
        for (var g = 0; g < reachable.Length; g++)
        {
            // Glyphs sharing a DICT share its subroutines, so each DICT is resolved once.
            if (!reachable[g] || subrsOfDict.ContainsKey(dictOf[g])) continue;
            var subrs = GetSubrs(new Buf { Base = table.Start, Size = ReaderLength }, IndexGet(fontDicts, dictOf[g]));
            if (table.Fault != null) return table.Fault;
            if (Held(subrs, $"subroutines of font DICT {dictOf[g]}") is { } problem) return problem;
            subrsOfDict[dictOf[g]] = subrs;
        }
        if (reachable.Length > 0) dictOfGlyph = dictOf;
        return null;
    }

    /// <summary>
    /// Font DICT number by glyph, set by Fonts; null when the table has no FDSelect.
    /// </summary>
    private int[]? dictOfGlyph;

    private string? Run(bool[] reachable, out long steps)
    {
        steps = 0;
        for (var g = 0; g < reachable.Length; g++)
        {
            if (!reachable[g]) continue;
            var taken = Charstring(g);
            // A fault also cuts the walk short, so it is looked at before the step count.
            if (table.Fault != null) return table.Fault;
            if (taken > MostStepsPerGlyph) return $"the outline of its glyph {g} takes more than {MostStepsPerGlyph} steps to draw";
            steps += taken;
            if (steps > MostSteps) return $"its outlines take more than {MostSteps} steps to draw";
        }
        return null;
    }

    /// <summary>The steps the reader takes on glyph <paramref name="glyph"/>'s charstring before it ends (well or not); past the bound it is stopped.</summary>
    private int Charstring(int glyph)
    {
        // Room for 48 operands and 10 nested calls; a charstring that needs more ends at that
        // point.
        var stack = new float[48];
        var calls = new Buf[10];
        var subrs = localSubrs;
        int depth = 0, count = 0, stems = 0, steps = 0;
        bool inHeader = true, chosen = false;
        var b = IndexGet(charstrings, glyph);
        // Running off the end of a subroutine ends the whole glyph; only operator 11 goes back to
        // the caller.
        while (b.Cursor < b.Size)
        {
            if (++steps > MostStepsPerGlyph) return steps;
            var clear = true;
            var op = Get8(ref b);
            switch (op)
            {
                case 19:
                case 20:
                    // Operands still on the stack at the first mask are stem hints without an
                    // operator of their own, two to a stem.
                    if (inHeader) stems += count / 2;
                    inHeader = false;
                    // The mask holds one bit per stem, rounded up to bytes: 7 stems and 4 pending
                    // operands make 9 stems, hence 2 bytes. A wrong count would make mask bytes
                    // run as operators.
                    Skip(ref b, (stems + 7) / 8);
                    break;
                case 1:
                case 3:
                case 18:
                case 23:
                    stems += count / 2;
                    break;
                case 21:
                case 4:
                case 22:
                    inHeader = false;
                    if (count < (op == 21 ? 2 : 1)) return steps;
                    break;
                case 5:
                    if (count < 2) return steps;
                    break;
                case 6:
                case 7:
                    if (count < 1) return steps;
                    break;
                case 30:
                case 31:
                case 26:
                case 27:
                    if (count < 4) return steps;
                    break;
                case 8:
                    if (count < 6) return steps;
                    break;
                case 24:
                    {
                        if (count < 8) return steps;
                        // Curves of six operands, then one line of two: with 14 operands i goes 0,
                        // 6, 12 and the line takes 12 and 13.
                        var i = 0;
                        while (i + 5 < count - 2) i += 6;
                        if (i + 1 >= count) return steps;
                        break;
                    }
                case 25:
                    {
                        if (count < 8) return steps;
                        // Lines of two operands, then one curve of six: with 10 operands i goes 0,
                        // 2, 4 and the curve takes 4 to 9.
                        var i = 0;
                        while (i + 1 < count - 6) i += 2;
                        if (i + 5 >= count) return steps;
                        break;
                    }
                case 10:
                case 29:
                    {
                        if (op == 10 && !chosen)
                        {
                            // The key is present because Fonts stored one for every reachable
                            // glyph, and Run passes no others.
                            if (fdSelect.Size != 0 && dictOfGlyph != null) subrs = subrsOfDict[dictOfGlyph[glyph]];
                            chosen = true;
                        }
                        if (count < 1) return steps;
                        var v = (int)stack[--count];
                        if (depth >= 10) return steps;
                        // The copy keeps the cursor just past the call, where operator 11 resumes.
                        calls[depth++] = b;
                        b = GetSubr(op == 10 ? subrs : globalSubrs, v);
                        if (b.Size == 0) return steps;
                        b.Cursor = 0;
                        // Operands stay on the stack across calls and returns, since a subroutine
                        // may use or leave them.
                        clear = false;
                        break;
                    }
                case 11:
                    if (depth <= 0) return steps;
                    b = calls[--depth];
                    clear = false;
                    break;
                case 14:
                    return steps;
                case 12:
                    {
                        // The four flex operators and the operands each needs; any other escape
                        // ends the glyph.
                        var least = Get8(ref b) switch { 34 => 7, 35 => 13, 36 => 9, 37 => 11, _ => -1 };
                        if (least < 0 || count < least) return steps;
                        break;
                    }
                default:
                    {
                        if (op != 255 && op != 28 && op < 32) return steps;
                        float v;
                        // Signed 16.16 fixed point: bytes 00 01 80 00 give 98304 / 65536 = 1.5.
                        if (op == 255) v = (int)Get(ref b, 4) / 65536f;
                        else
                        {
                            // Steps back so that CffInt sees the leading byte again; the cast to
                            // short restores the sign of a two-byte number, FF FE giving -2.
                            Skip(ref b, -1);
                            v = (short)CffInt(ref b);
                        }
                        if (count >= 48) return steps;
                        stack[count++] = v;
                        clear = false;
                        break;
                    }
            }
            if (clear) count = 0;
            if (table.Fault != null) return steps;
        }
        return steps;
    }

    /// <summary>A buffer the reader keeps must lie within the table, as it reads anywhere in it.</summary>
    private string? Held(Buf b, string what) =>
        b.Size == 0 || table.Inside(b.Base, b.Size) ? null
        : $"its CFF {what} (bytes {b.Base} to {b.Base + b.Size}) run past the CFF table (bytes {table.Start} to {table.End})";

    /// <summary>
    /// Two limits apply: past the window it answers 0 without moving or faulting, while inside the
    /// window but outside the table it answers 0, moves on and records a fault.
    /// </summary>
    private byte Get8(ref Buf b) => b.Cursor >= b.Size ? (byte)0 : table.U8(b.Base + b.Cursor++);

    private byte Peek8(ref Buf b) => b.Cursor >= b.Size ? (byte)0 : table.U8(b.Base + b.Cursor);

    /// <summary>
    /// Big-endian, so 01 02 gives 258. Zero bytes give 0, and beyond four only the last four count.
    /// </summary>
    private uint Get(ref Buf b, int n)
    {
        uint v = 0;
        for (var i = 0; i < n; i++) v = v << 8 | Get8(ref b);
        return v;
    }

    /// <summary>
    /// A sub-window with its cursor at 0, or an empty one when it does not fit. Comparing s with
    /// b.Size - o avoids overflowing o + s.
    /// </summary>
    private static Buf Range(ref Buf b, int o, int s) =>
        o < 0 || s < 0 || o > b.Size || s > b.Size - o ? default : new Buf { Base = b.Base + o, Size = s };

    /// <summary>
    /// A target outside the window goes to its end, so later reads answer 0 and loops on the cursor
    /// stop.
    /// </summary>
    private static void Seek(ref Buf b, int o) => b.Cursor = o > b.Size || o < 0 ? b.Size : o;

    private static void Skip(ref Buf b, int o) => Seek(ref b, unchecked(b.Cursor + o));

    /// <summary>
    /// Returns the whole INDEX and leaves b just past it. Layout: two-byte count, offset size,
    /// count + 1 offsets, data. An empty one is the count alone.
    /// </summary>
    private Buf GetIndex(ref Buf b)
    {
        var start = b.Cursor;
        var count = (int)Get(ref b, 2);
        if (count != 0)
        {
            int size = Get8(ref b);
            // Lands on the last offset, which counts from 1 and so is the data length plus one.
            // With one-byte offsets 1, 4, 9 the data is 8 bytes and the INDEX 3 + 3 + 8 = 14.
            Skip(ref b, size * count);
            Skip(ref b, unchecked((int)(Get(ref b, size) - 1)));
        }
        return Range(ref b, start, b.Cursor - start);
    }

    private int IndexCount(ref Buf b)
    {
        Seek(ref b, 0);
        return (int)Get(ref b, 2);
    }

    /// <summary>
    /// Element i spans offsets i and i + 1. The caller answers for the range of i: GetSubr tests
    /// it, and Open requires a charstring for every glyph.
    /// </summary>
    private Buf IndexGet(Buf b, int i)
    {
        Seek(ref b, 0);
        var count = (int)Get(ref b, 2);
        int size = Get8(ref b);
        Skip(ref b, unchecked(i * size));
        var start = (int)Get(ref b, size);
        var end = (int)Get(ref b, size);
        // Offsets count from 1, so the base is the byte before the data. For offsets 1, 4, 9,
        // element 1 starts at 2 + 3 + 4 = 9 and is 5 bytes long.
        return Range(ref b, unchecked(2 + (count + 1) * size + start), unchecked(end - start));
    }

    /// <summary>
    /// Decodes one DICT integer: 139 is 0, the pair 247, 0 is 108 and 251, 0 is -108. Negatives
    /// come back wrapped in the uint, and casting to int recovers them.
    /// </summary>
    private uint CffInt(ref Buf b)
    {
        int v = Get8(ref b);
        if (v is >= 32 and <= 246) return (uint)(v - 139);
        if (v is >= 247 and <= 250) return (uint)((v - 247) * 256 + Get8(ref b) + 108);
        if (v is >= 251 and <= 254) return (uint)(-(v - 251) * 256 - Get8(ref b) - 108);
        return v switch { 28 => Get(ref b, 2), 29 => Get(ref b, 4), _ => 0u };
    }

    /// <summary>
    /// Passes over one operand. A real number (30) is packed in half-bytes and ends at the byte
    /// where either half is F.
    /// </summary>
    private void SkipOperand(ref Buf b)
    {
        if (Peek8(ref b) == 30)
        {
            Skip(ref b, 1);
            while (b.Cursor < b.Size)
            {
                int v = Get8(ref b);
                if ((v & 0xF) == 0xF || v >> 4 == 0xF) break;
            }
        }
        else CffInt(ref b);
    }

    /// <summary>
    /// Finds the operands of the first entry with this key. They precede their operator, so their
    /// start is noted before it is known. Two-byte operators, 12 then x, are keyed as 0x100 | x:
    /// 12, 36 is 0x124.
    /// </summary>
    private Buf DictGet(ref Buf b, int key)
    {
        Seek(ref b, 0);
        while (b.Cursor < b.Size)
        {
            var start = b.Cursor;
            while (Peek8(ref b) >= 28) SkipOperand(ref b);
            var end = b.Cursor;
            int op = Get8(ref b);
            if (op == 12) op = Get8(ref b) | 0x100;
            if (op == key) return Range(ref b, start, end - start);
            // Reads outside the table answer 0 and still advance, so without this the scan could
            // go on through a huge window.
            if (table.Fault != null) break;
        }
        return Range(ref b, 0, 0);
    }

    /// <summary>
    /// Leaves value as it was when the key is absent or has no operands.
    /// </summary>
    private void DictGetInt(ref Buf b, int key, ref uint value)
    {
        var operands = DictGet(ref b, key);
        if (operands.Cursor < operands.Size) value = CffInt(ref operands);
    }

    /// <summary>
    /// Key 18 gives the private DICT's size, then its offset in the table; key 19 inside it gives
    /// the subroutines' offset from that DICT's own start. If any is absent or 0 the result is
    /// empty, meaning no local subroutines.
    /// </summary>
    private Buf GetSubrs(Buf cff, Buf dict)
    {
        var operands = DictGet(ref dict, 18);
        uint size = 0, at = 0;
        if (operands.Cursor < operands.Size) size = CffInt(ref operands);
        if (operands.Cursor < operands.Size) at = CffInt(ref operands);
        if (at == 0 || size == 0) return default;
        var privateDict = Range(ref cff, (int)at, (int)size);
        uint subrsAt = 0;
        DictGetInt(ref privateDict, 19, ref subrsAt);
        if (subrsAt == 0) return default;
        Seek(ref cff, unchecked((int)(at + subrsAt)));
        return GetIndex(ref cff);
    }

    /// <summary>
    /// Call numbers are stored less a bias that depends on the count: with 200 subroutines, -107
    /// calls the first and 0 calls number 107. Outside the range the result is empty, and
    /// Charstring ends there.
    /// </summary>
    private Buf GetSubr(Buf index, int n)
    {
        var count = IndexCount(ref index);
        var bias = count >= 33900 ? 32768 : count >= 1240 ? 1131 : 107;
        n = unchecked(n + bias);
        return n < 0 || n >= count ? default : IndexGet(index, n);
    }
}
