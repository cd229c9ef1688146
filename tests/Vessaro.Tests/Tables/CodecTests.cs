/*
 * Checks the byte format of the tables: how ByteBase reads and writes little-endian numbers,
 * counted texts and arrays, and what row classes such as T_config make of them. A test either
 * gives prepared bytes to SetByte and compares what a reader returns, or writes first, takes the
 * result from GetByte and reads it back in a second object. Data that runs out is not expected to
 * throw: the reader returns what it can, often zero or empty, and buff.Faulted turns true, so
 * value and flag are checked together. The tests make their own buffers and rows and load no
 * tables.
 */
using System.Text;
using Vessaro.Tables;

namespace Vessaro.Tests.Tables;

public sealed class CodecTests
{
    [Fact]
    public void Config_row_encodes_as_the_fifteen_documented_bytes_and_reads_back()
    {
        var row = new T_config { Uid = 1, Name = "abc", Value = 30 };
        var bytes = row.Serialization();
        // Fields follow one another without names or padding: Uid takes 4 bytes, Name a 4-byte
        // length of 3 and its 3 letters, Value 4 bytes, so 4 + 4 + 3 + 4 = 15. The 0x1E is 30.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 3, 0, 0, 0, 0x61, 0x62, 0x63, 0x1E, 0, 0, 0 }, bytes);

        var back = new T_config();
        back.Deserialization(bytes, 0);
        Assert.Equal((1, "abc", 30), (back.Uid, back.Name, back.Value));
        // The values alone could hide a read past the end, since missing integers come back as 0;
        // the flag shows that the row found all the bytes it asked for.
        Assert.False(back.buff.Faulted);
    }

    /// <summary>
    /// A row holds a label, the raw bytes, the reader, the expected value and whether the read must
    /// set Faulted. A length or count that is negative or larger than the data behind it gives an
    /// empty result: 50 before three letters reads as "". An integer cut short keeps the bytes it
    /// has, so 01 02 gives 0x0201 with the missing high bytes as 0.
    /// </summary>
    public static TheoryData<string, byte[], Func<ByteBase, object>, object, bool> Reads => new()
    {
        { "truth byte 1 is true", new byte[] { 1 }, b => b.ReadBool(), true, false },
        { "truth byte 0 is false", new byte[] { 0 }, b => b.ReadBool(), false, false },
        { "truth byte 2 is false", new byte[] { 2 }, b => b.ReadBool(), false, false },
        { "truth byte 255 is false", new byte[] { 255 }, b => b.ReadBool(), false, false },
        { "enumeration FF FF is -1", new byte[] { 0xFF, 0xFF }, b => (int)b.ReadShort(), -1, false },
        { "enumeration 2A 00 is 42", new byte[] { 0x2A, 0x00 }, b => (int)b.ReadShort(), 42, false },
        { "integer is little-endian", new byte[] { 0x78, 0x56, 0x34, 0x12 }, b => b.ReadInt(), 0x12345678, false },
        { "negative integer", new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, b => b.ReadInt(), -2, false },
        { "float 1.5", BitConverter.GetBytes(1.5f), b => b.ReadFloat(), 1.5f, false },
        { "empty text", new byte[] { 0, 0, 0, 0 }, b => b.ReadString(), "", false },
        { "empty integer array is empty, not missing", new byte[] { 0, 0, 0, 0 }, b => b.ReadArrayInt().Length, 0, false },
        { "empty text array is empty, not missing", new byte[] { 0, 0, 0, 0 }, b => b.ReadArrayStr().Length, 0, false },
        { "Chinese text counts bytes, not characters", Tables.Concat(Tables.Int(6), Encoding.UTF8.GetBytes("体力")), b => b.ReadString(), "体力", false },
        { "integer array", Tables.Concat(Tables.Int(2), Tables.Int(7), Tables.Int(-9)), b => string.Join(",", b.ReadArrayInt()), "7,-9", false },
        { "text array", Tables.Concat(Tables.Int(2), Tables.Int(1), "a"u8.ToArray(), Tables.Int(0)), b => string.Join("|", b.ReadArrayStr()), "a|", false },
        { "empty buffer reads a zero count", Array.Empty<byte>(), b => b.ReadInt(), 0, true },
        { "integer cut short keeps the low bytes there", new byte[] { 0x01, 0x02 }, b => b.ReadInt(), 0x0201, true },
        { "text longer than the data is empty", Tables.Concat(Tables.Int(50), "abc"u8.ToArray()), b => b.ReadString(), "", true },
        { "negative text length is empty", Tables.Int(-3), b => b.ReadString(), "", true },
        { "negative array count is empty", Tables.Int(-1), b => b.ReadArrayInt().Length, 0, true },
        { "array count beyond the data allocates nothing", Tables.Concat(Tables.Int(int.MaxValue), Tables.Int(1)), b => b.ReadArrayFloat().Length, 0, true },
        { "text array count beyond the data", Tables.Concat(Tables.Int(1_000_000), Tables.Int(0)), b => b.ReadArrayStr().Length, 0, true },
    };

    /// <summary>
    /// The readers return object, so numbers arrive boxed. The rows cast shorts to int because a
    /// boxed short does not equal a boxed int of the same value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void Readers_decode_values_and_flag_data_that_runs_out(string what, byte[] bytes, Func<ByteBase, object> read, object expected, bool faulted)
    {
        var b = new ByteBase();
        b.SetByte(bytes, 0);
        Assert.Equal(expected, read(b));
        // Faulted is looked at only after the reader has run, as it is the read that finds the
        // data too short.
        Assert.True(faulted == b.buff.Faulted, what);
    }

    [Fact]
    public void Stream_position_stays_within_the_data()
    {
        var b = new ByteBase();
        // A start position past the end is held at the length of the data, here 99 at 4, so the
        // next read finds nothing, returns 0 and sets the flag.
        b.SetByte(new byte[] { 5, 0, 0, 0 }, 99);
        Assert.Equal(4, b.buff.Position);
        Assert.Equal(0, b.ReadInt());
        Assert.True(b.buff.Faulted);
        // A negative position is held at 0. The earlier failed read has not harmed the data, so
        // the same four bytes now read as 5.
        b.buff.Position = -7;
        Assert.Equal(0, b.buff.Position);
        Assert.Equal(5, b.ReadInt());
    }

    /// <summary>
    /// An enumeration takes two bytes, so a value outside -32768 to 32767 comes back changed. 70000
    /// is 0x11170 and its low half 0x1170 is 4464; 32768 is 0x8000, whose top bit makes it -32768.
    /// </summary>
    [Theory]
    [InlineData(70000, 4464)]
    [InlineData(-1, -1)]
    [InlineData(32768, -32768)]
    [InlineData(65535, -1)]
    public void Enumeration_stores_its_low_sixteen_bits_sign_extended(int value, int readBack)
    {
        var row = new T_action { StateType = (T_action.STATETYPE)value };
        var bytes = row.Serialization();
        var back = new T_action();
        back.Deserialization(bytes, 0);
        Assert.Equal(readBack, (int)back.StateType);
    }

    /// <summary>
    /// Counts, text lengths, integers and floats take 4 bytes each, which gives the sizes: two
    /// two-float values need 4 + 2 x 8 = 20, and the texts "体" and "" need 4 + (4 + 3) + 4 = 15.
    /// </summary>
    public static TheoryData<string, Action<ByteBase>, Func<ByteBase, object>, object, int> WriterRoundTrips => new()
    {
        // what, writer, reader, value read back, bytes written
        { "short keeps its sign", b => b.WriteShort(-2), b => (int)b.ReadShort(), -2, 2 },
        { "two floats", b => b.WriteVector2(1.5f, -2f), b => b.ReadVector2(), new System.Numerics.Vector2(1.5f, -2f), 8 },
        { "three floats", b => b.WriteVector3(1f, 2f, 3f), b => b.ReadVector3(), new System.Numerics.Vector3(1f, 2f, 3f), 12 },
        { "float array", b => b.WriteArrayFloat(new[] { 0.25f, -8f }), b => b.ReadArrayFloat(), new[] { 0.25f, -8f }, 12 },
        { "array of two-float values", b => b.WriteArrayVector2(new[] { new System.Numerics.Vector2(1, 2), new System.Numerics.Vector2(3, 4) }),
            b => b.ReadArrayVector2(), new[] { new System.Numerics.Vector2(1, 2), new System.Numerics.Vector2(3, 4) }, 20 },
        { "array of three-float values", b => b.WriteArrayVector3(new[] { new System.Numerics.Vector3(1, 2, 3) }),
            b => b.ReadArrayVector3(), new[] { new System.Numerics.Vector3(1, 2, 3) }, 16 },
        { "empty vector array", b => b.WriteArrayVector2(Array.Empty<System.Numerics.Vector2>()), b => b.ReadArrayVector2().Length, 0, 4 },
        { "text array through the cell writer", b => b.WriteArrayExcelStr(new[] { "体", "" }), b => string.Join("|", b.ReadArrayStr()), "体|", 15 },
    };

    [Theory]
    [MemberData(nameof(WriterRoundTrips))]
    public void Writers_no_row_class_uses_read_back_what_they_wrote(string what, Action<ByteBase> write, Func<ByteBase, object> read, object expected, int length)
    {
        var w = new ByteBase();
        write(w);
        var bytes = w.GetByte();
        Assert.True(length == bytes.Length, what + ": " + bytes.Length + " bytes");
        var r = new ByteBase();
        r.SetByte(bytes, 0);
        Assert.Equal(expected, read(r));
        // With nothing remaining, the reader took exactly what the writer produced; otherwise the
        // next field of a row would start at the wrong byte.
        Assert.True(r.buff.Remaining == 0 && !r.buff.Faulted, what);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Vector_array_count_beyond_the_data_allocates_nothing(int parts)
    {
        // Three elements' worth of counts would fit in the bytes as integers, not as vectors.
        var b = new ByteBase();
        // The 12 bytes after the count would hold three integers, but three vectors need 24 or 36
        // bytes, so the count must be held against the size of a whole element.
        b.SetByte(Tables.Concat(Tables.Int(3), new byte[3 * 4]), 0);
        var length = parts == 2 ? b.ReadArrayVector2().Length : b.ReadArrayVector3().Length;
        Assert.Equal(0, length);
        Assert.True(b.buff.Faulted);
    }

    [Fact]
    public void Texts_are_written_as_utf8_byte_counts()
    {
        var b = new ByteBase();
        // Two three-byte characters and a colon make a length of 7. An empty text and an empty
        // array each leave just a zero count.
        b.WriteString("体力:");
        b.WriteExcelString("");
        b.WriteArrayStr(Array.Empty<string>());
        Assert.Equal(Tables.Concat(Tables.Int(7), Encoding.UTF8.GetBytes("体力:"), Tables.Int(0), Tables.Int(0)), b.GetByte());
    }

    /// <summary>
    /// A capital letter or a trailing space is enough to miss: such names, like the empty one, give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("bool", 1)]
    [InlineData("enum", 2)]
    [InlineData("short", 3)]
    [InlineData("int", 4)]
    [InlineData("float", 5)]
    [InlineData("string", 6)]
    [InlineData("vector2", 7)]
    [InlineData("vector3", 8)]
    [InlineData("int[]", 9)]
    [InlineData("float[]", 10)]
    [InlineData("string[]", 11)]
    [InlineData("Float[]", 0)]
    [InlineData("Int", 0)]
    [InlineData("int ", 0)]
    [InlineData("", 0)]
    public void Header_type_names_match_exactly(string name, int code) => Assert.Equal(code, ByteBase.GetTypeByName(name));

    /// <summary>
    /// A cell with the wrong number of parts writes only zeros. With the right number, the parts
    /// are written up to the first that does not parse and the rest become 0, so "1,x,3" gives 1,
    /// 0, 0. The width stays 4 bytes a part, which keeps later fields in place.
    /// </summary>
    [Theory]
    [InlineData(2, "3,4", new[] { 3f, 4f })]
    [InlineData(2, "1.5", new[] { 0f, 0f })]
    [InlineData(2, "1,2,3", new[] { 0f, 0f })]
    [InlineData(2, "a,2", new[] { 0f, 0f })]
    [InlineData(2, "1,b", new[] { 1f, 0f })]
    [InlineData(3, "1,2", new[] { 0f, 0f, 0f })]
    [InlineData(3, "1,x,3", new[] { 1f, 0f, 0f })]
    [InlineData(3, "0.5,-2,7", new[] { 0.5f, -2f, 7f })]
    public void Vector_cells_write_floats_only_while_every_part_parses(int parts, string cell, float[] expected)
    {
        var w = new ByteBase();
        if (parts == 2) w.WriteVector2(cell); else w.WriteVector3(cell);
        var bytes = w.GetByte();
        Assert.Equal(parts * 4, bytes.Length);
        Assert.Equal(expected, Enumerable.Range(0, parts).Select(i => BitConverter.ToSingle(bytes, i * 4)).ToArray());
    }

    [Fact]
    public void Texts_of_one_file_read_back_whole_and_repeated_texts_share_one_string()
    {
        var texts = new List<byte[]>
        {
            "FFFFFF"u8.ToArray(), "2101|10"u8.ToArray(), "FFFFFF"u8.ToArray(),
            Encoding.UTF8.GetBytes(new string('a', 64)), Encoding.UTF8.GetBytes(new string('b', 65)),
            Encoding.UTF8.GetBytes(new string('体', 21) + "x"), // 64 bytes of three-byte characters and one more
            new byte[] { 0x61, 0xFF, 0x62 }, // not UTF-8: decoded with the replacement character
        };
        // More distinct texts than the shared table holds, so slots are taken over and texts met again.
        for (var i = 0; i < 3000; i++) texts.Add(Encoding.UTF8.GetBytes("Monster " + i));
        // This text was already read before the 3000 names, so it is met again after many others
        // have gone through the shared table and must still come out right.
        texts.Add("2101|10"u8.ToArray());
        var file = Tables.Concat(texts.SelectMany(t => new[] { Tables.Int(t.Length), t }).ToArray());

        var b = new ByteBase();
        b.SetByte(file, 0);
        // ToList runs the reads once and in file order. A lazy sequence would read on from the
        // current position each time it was enumerated.
        var read = texts.Select(_ => b.ReadString()).ToList();
        // The expected texts come from a decoder that replaces bad bytes instead of throwing,
        // which is what the reader must do with 61 FF 62.
        Assert.Equal(texts.Select(t => new UTF8Encoding(false, false).GetString(t)), read);
        Assert.False(b.buff.Faulted);
        // Entries 0 and 2 are both "FFFFFF" and must be one object, not merely equal texts.
        Assert.Same(read[0], read[2]);
    }
}
