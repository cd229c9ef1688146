namespace Vessaro.Tables;

/// <summary>
/// The byte buffer and read position a table file's rows share. Reading never throws: what
/// lies past the end reads as zero, and the stream remembers that it ran short (or met a count
/// that cannot be right) so the loader can stop at the last complete row.
/// </summary>
public sealed class ByteStream
{
    private byte[] data;
    private int length;

    /// <summary>An empty, growable stream for writing.</summary>
    public ByteStream() : this(Array.Empty<byte>(), 0) { }

    /// <summary>A stream over the given bytes (not copied), at <paramref name="position"/>.</summary>
    public ByteStream(byte[] bytes, int position = 0)
    {
        data = bytes;
        length = bytes.Length;
        Position = Math.Clamp(position, 0, length);
    }

    private int position;

    /// <summary>The read and write position, kept within the data.</summary>
    public int Position
    {
        get => position;
        set => position = Math.Clamp(value, 0, length);
    }
    public int Remaining => length - Position;

    private TableStrings? strings;

    /// <summary>The texts read from this stream so far, so rows that repeat a text share one string.</summary>
    internal TableStrings Strings => strings ??= new TableStrings();

    /// <summary>Set once a read ran past the end or met a negative or impossible count.</summary>
    public bool Faulted { get; private set; }
    public string FaultReason { get; private set; } = string.Empty;

    public void MarkFault(string reason)
    {
        if (Faulted) return;
        Faulted = true;
        FaultReason = reason;
    }

    /// <summary>The next <paramref name="count"/> bytes when they are all there (and moves past them).</summary>
    public bool TryTake(int count, out ReadOnlySpan<byte> bytes)
    {
        if (length - position < count)
        {
            bytes = default;
            return false;
        }
        bytes = data.AsSpan(position, count);
        position += count;
        return true;
    }

    /// <summary>Fills <paramref name="target"/> from the stream; bytes past the end are left zero.</summary>
    public void ReadInto(Span<byte> target)
    {
        target.Clear();
        var n = Math.Min(target.Length, Remaining);
        if (n > 0) data.AsSpan(Position, n).CopyTo(target);
        Position += n;
        if (n < target.Length) MarkFault($"data ends {target.Length - n} byte(s) short at offset {Position}");
    }

    /// <summary>Moves to the end without reading (a corrupt count or length).</summary>
    public void SkipToEnd() => Position = length;

    public ReadOnlySpan<byte> Slice(int count) => data.AsSpan(Position, count);

    public void Write(ReadOnlySpan<byte> bytes)
    {
        var end = Position + bytes.Length;
        if (end > data.Length)
        {
            var grown = new byte[Math.Max(end, Math.Max(16, data.Length * 2))];
            data.AsSpan(0, length).CopyTo(grown);
            data = grown;
        }
        bytes.CopyTo(data.AsSpan(Position));
        if (end > length) length = end;
        Position = end;
    }

    /// <summary>The whole content as a new array.</summary>
    public byte[] ToArray() => data.AsSpan(0, length).ToArray();
}
