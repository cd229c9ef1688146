/*
 * Encodes and decodes table columns as little-endian values on a ByteStream. A derived row
 * overrides Read and Write to call the typed methods column by column, and both must keep the same
 * order and types because the codec stores no names or type tags. Deserialization attaches a
 * stream and runs Read; Serialization runs Write and returns the bytes. Rows given the same stream
 * advance one shared position, so each starts where the last stopped. Short data or an impossible
 * count does not throw: readers give zeros or empty values and the stream is marked Faulted for
 * the caller to check.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vessaro.Tables;

/// <summary>
/// Base of every table row: the little-endian codec of the table files. A row reads its
/// columns from <see cref="buff"/>, the stream the loader shares among all rows of one file.
/// </summary>
public class ByteBase
{
    public enum TYPE
    {
        NONE = 0,
        BOOL = 1,
        ENUM = 2,
        SHORT = 3,
        INT = 4,
        FLOAT = 5,
        STRING = 6,
        VECTOR2 = 7,
        VECTOR3 = 8,
        ARRAY_INT = 9,
        ARRAY_FLOAT = 10,
        ARRAY_STRING = 11,
    }

    /// <summary>
    /// The second false makes an unpaired surrogate encode as the replacement character instead of
    /// throwing.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, false);

    private ByteStream? stream;

    /// <summary>
    /// The stream this row reads from or writes to. Made on first use, so rows filled from a shared
    /// file stream carry no stream of their own.
    /// </summary>
    public ByteStream buff
    {
        get => stream ??= new ByteStream();
        set => stream = value;
    }

    public virtual void Read() { }
    public virtual void Write() { }

    // ---- stream operations ----

    public void SetStream(ByteStream stream) => buff = stream;

    /// <summary>
    /// The position is not reset: reading starts where the stream stands and leaves it after this
    /// row, ready for the next one.
    /// </summary>
    public void Deserialization(ByteStream stream)
    {
        buff = stream;
        Read();
    }

    public void Deserialization(byte[] bytes, int position)
    {
        SetByte(bytes, position);
        Read();
    }

    /// <summary>
    /// The array is wrapped, not copied, and the position is clamped to its bounds, so -3 starts at
    /// 0.
    /// </summary>
    public void SetByte(byte[] bytes, int position) => buff = new ByteStream(bytes, position);

    /// <summary>
    /// Write goes in at the current position but the whole buffer is returned, so a one-int row
    /// serialized twice on one new stream gives 4 bytes, then 8.
    /// </summary>
    public byte[] Serialization()
    {
        Write();
        return buff.ToArray();
    }

    public byte[] GetByte() => buff.ToArray();

    /// <summary>
    /// The match is exact and case-sensitive: "int" gives 4, while "Int" gives 0 (NONE).
    /// </summary>
    public static int GetTypeByName(string name) => name switch
    {
        "bool" => (int)TYPE.BOOL,
        "enum" => (int)TYPE.ENUM,
        "short" => (int)TYPE.SHORT,
        "int" => (int)TYPE.INT,
        "float" => (int)TYPE.FLOAT,
        "string" => (int)TYPE.STRING,
        "vector2" => (int)TYPE.VECTOR2,
        "vector3" => (int)TYPE.VECTOR3,
        "int[]" => (int)TYPE.ARRAY_INT,
        "float[]" => (int)TYPE.ARRAY_FLOAT,
        "string[]" => (int)TYPE.ARRAY_STRING,
        _ => (int)TYPE.NONE,
    };

    // ---- readers ----

    /// <summary>Only the byte 1 is true; 0, 2 and 255 are all false.</summary>
    public bool ReadBool()
    {
        if (buff.TryTake(1, out var whole)) return whole[0] == 1;
        Span<byte> b = stackalloc byte[1];
        buff.ReadInto(b);
        return b[0] == 1;
    }

    public short ReadShort()
    {
        // A failed TryTake does not move the position, so ReadInto still gets the bytes that
        // remain. Bytes 34 12 (hex) give 4660; a lone 34 gives 52 and marks the fault.
        if (buff.TryTake(2, out var whole)) return BinaryPrimitives.ReadInt16LittleEndian(whole);
        Span<byte> b = stackalloc byte[2];
        buff.ReadInto(b);
        return BinaryPrimitives.ReadInt16LittleEndian(b);
    }

    public int ReadInt()
    {
        if (buff.TryTake(4, out var whole)) return BinaryPrimitives.ReadInt32LittleEndian(whole);
        Span<byte> b = stackalloc byte[4];
        buff.ReadInto(b);
        return BinaryPrimitives.ReadInt32LittleEndian(b);
    }

    public float ReadFloat()
    {
        if (buff.TryTake(4, out var whole)) return BinaryPrimitives.ReadSingleLittleEndian(whole);
        Span<byte> b = stackalloc byte[4];
        buff.ReadInto(b);
        return BinaryPrimitives.ReadSingleLittleEndian(b);
    }

    /// <summary>
    /// The stored length counts UTF-8 bytes, not characters.
    /// </summary>
    public string ReadString()
    {
        var count = ReadInt();
        // A length cut off by the end of the data can still look plausible, so the fault is tested
        // as well as the count.
        if (count == 0 || buff.Faulted) return string.Empty;
        if (count < 0 || count > buff.Remaining)
        {
            // The reason is built before the skip, which changes Remaining and Position; minus 4
            // points back at the length itself.
            buff.MarkFault($"text of {count} byte(s) with {buff.Remaining} left at offset {buff.Position - 4}");
            // Later columns then read as zero or empty instead of decoding misaligned bytes.
            buff.SkipToEnd();
            return string.Empty;
        }
        var text = buff.Strings.Get(buff.Slice(count));
        // Slice only looks at the bytes, so the position is advanced here.
        buff.Position += count;
        return text;
    }

    /// <summary>
    /// C# evaluates arguments left to right, which fixes the stored order as X, then Y.
    /// </summary>
    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public int[] ReadArrayInt()
    {
        var count = ReadCount(4);
        if (count == 0) return Array.Empty<int>();
        var result = new int[count];
        for (var i = 0; i < count; i++) result[i] = ReadInt();
        return result;
    }

    public float[] ReadArrayFloat()
    {
        var count = ReadCount(4);
        if (count == 0) return Array.Empty<float>();
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = ReadFloat();
        return result;
    }

    public string[] ReadArrayStr()
    {
        // Four bytes is the least a text can take, its length alone. A text that proves corrupt
        // later leaves the remaining entries empty, but the array keeps its full count.
        var count = ReadCount(4);
        if (count == 0) return Array.Empty<string>();
        var result = new string[count];
        for (var i = 0; i < count; i++) result[i] = ReadString();
        return result;
    }

    public Vector2[] ReadArrayVector2()
    {
        var count = ReadCount(8);
        if (count == 0) return Array.Empty<Vector2>();
        var result = new Vector2[count];
        for (var i = 0; i < count; i++) result[i] = ReadVector2();
        return result;
    }

    public Vector3[] ReadArrayVector3()
    {
        var count = ReadCount(12);
        if (count == 0) return Array.Empty<Vector3>();
        var result = new Vector3[count];
        for (var i = 0; i < count; i++) result[i] = ReadVector3();
        return result;
    }

    /// <summary>
    /// An element count; one that is negative or could not be backed by the bytes left marks
    /// the stream corrupt and gives 0, so a bad file never allocates beyond its own size.
    /// </summary>
    private int ReadCount(int minElementBytes)
    {
        var count = ReadInt();
        if (count == 0 || buff.Faulted) return 0;
        // Dividing avoids overflow: 1073741824 * 4 wraps to 0 as an int and would pass a
        // multiplied test. With 10 bytes left and 4-byte elements, 2 is the largest count
        // accepted.
        if (count < 0 || count > buff.Remaining / minElementBytes)
        {
            buff.MarkFault($"array of {count} element(s) with {buff.Remaining} byte(s) left at offset {buff.Position - 4}");
            buff.SkipToEnd();
            return 0;
        }
        return count;
    }

    // ---- writers ----

    public void WriteBool(bool value)
    {
        Span<byte> b = stackalloc byte[1];
        b[0] = value ? (byte)1 : (byte)0;
        buff.Write(b);
    }

    public void WriteShort(short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        buff.Write(b);
    }

    public void WriteInt(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        buff.Write(b);
    }

    public void WriteFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        buff.Write(b);
    }

    public void WriteString(string? text)
    {
        // Null is written like an empty text, as length 0, and reads back as an empty string.
        var bytes = Utf8.GetBytes(text ?? string.Empty);
        WriteInt(bytes.Length);
        buff.Write(bytes);
    }

    /// <summary>The files always hold UTF-8, so this is the same as <see cref="WriteString"/>.</summary>
    public void WriteExcelString(string? text) => WriteString(text);

    /// <summary>A cell "x,y": exactly two parts, each parsed only when the one before it parsed; the rest is 0.</summary>
    public void WriteVector2(string text)
    {
        var v = ParseFloats(text, 2);
        WriteVector2(v[0], v[1]);
    }

    public void WriteVector3(string text)
    {
        var v = ParseFloats(text, 3);
        WriteVector3(v[0], v[1], v[2]);
    }

    public void WriteVector2(float x, float y)
    {
        WriteFloat(x);
        WriteFloat(y);
    }

    public void WriteVector3(float x, float y, float z)
    {
        WriteFloat(x);
        WriteFloat(y);
        WriteFloat(z);
    }

    public void WriteArrayInt(int[]? values)
    {
        // Null is stored as count 0, so it reads back as an empty array.
        values ??= Array.Empty<int>();
        WriteInt(values.Length);
        foreach (var v in values) WriteInt(v);
    }

    public void WriteArrayFloat(float[]? values)
    {
        values ??= Array.Empty<float>();
        WriteInt(values.Length);
        foreach (var v in values) WriteFloat(v);
    }

    public void WriteArrayStr(string[]? values)
    {
        values ??= Array.Empty<string>();
        WriteInt(values.Length);
        foreach (var v in values) WriteString(v);
    }

    public void WriteArrayExcelStr(string[]? values) => WriteArrayStr(values);

    /// <summary>
    /// The count is of vectors, not floats: two vectors take 4 + 16 = 20 bytes.
    /// </summary>
    public void WriteArrayVector2(Vector2[]? values)
    {
        values ??= Array.Empty<Vector2>();
        WriteInt(values.Length);
        foreach (var v in values) WriteVector2(v.X, v.Y);
    }

    public void WriteArrayVector3(Vector3[]? values)
    {
        values ??= Array.Empty<Vector3>();
        WriteInt(values.Length);
        foreach (var v in values) WriteVector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// For three parts, "1,x,3" gives 1, 0, 0, while "1,2" has the wrong number of parts and gives
    /// all zeros.
    /// </summary>
    private static float[] ParseFloats(string? text, int parts)
    {
        var result = new float[parts];
        var split = (text ?? string.Empty).Split(',');
        if (split.Length != parts) return result;
        for (var i = 0; i < parts; i++)
        {
            // The invariant culture keeps the point as decimal mark on every machine; spaces
            // around a part and exponents are accepted, so " 1e2" is 100.
            if (!float.TryParse(split[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
            {
                result[i] = 0;
                break;
            }
        }
        return result;
    }
}
