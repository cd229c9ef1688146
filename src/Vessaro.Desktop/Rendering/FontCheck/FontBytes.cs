namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Big-endian reads of a font's bytes held to one span of them (a table). A read that would fall outside
/// answers 0 and is kept as the first fault, so a walk that mirrors the font reader's own reads can run on
/// to its end and be judged once: the reader would have read outside the same span.
/// </summary>
internal sealed class FontBytes(byte[] data, long start, long end, string what)
{
    public byte[] Data { get; } = data;
    public long Start { get; } = start;
    public long End { get; } = end;

    /// <summary>The first read outside, as a reason; null while every read fell inside.</summary>
    public string? Fault { get; private set; }

    public bool Inside(long at, long count) => at >= Start && count >= 0 && at + count <= End;

    /// <summary>Records a fault unless [<paramref name="at"/>, +<paramref name="count"/>) lies inside.</summary>
    public bool Need(long at, long count)
    {
        if (Inside(at, count)) return true;
        Fault ??= $"its {what} reads past its bounds (bytes {at} to {at + count}, where it holds bytes {Start} to {End})";
        return false;
    }

    /// <summary>Records <paramref name="reason"/> as the fault unless one is kept already.</summary>
    public void Fail(string reason) => Fault ??= reason;

    public byte U8(long at) => Need(at, 1) ? Data[at] : (byte)0;

    public ushort U16(long at) => Need(at, 2) ? (ushort)(Data[at] << 8 | Data[at + 1]) : (ushort)0;

    public short S16(long at) => (short)U16(at);

    public uint U32(long at) => Need(at, 4) ? (uint)(Data[at] << 24 | Data[at + 1] << 16 | Data[at + 2] << 8 | Data[at + 3]) : 0u;
}
