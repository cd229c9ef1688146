using System.Text;

namespace Vessaro.Tables;

/// <summary>
/// Decodes the UTF-8 texts of one table file, handing out the same string for a text met again
/// (sound names, colours, descriptions repeat over thousands of rows). A fixed table of recent texts
/// by hash: a text that is not there is made and takes its slot, so a file of unique texts costs no
/// more than decoding them.
/// </summary>
internal sealed class TableStrings
{
    private const int Slots = 1024;
    private const int MaxShared = 64;

    private static readonly UTF8Encoding Utf8 = new(false, false);
    private readonly string?[] recent = new string?[Slots];

    public string Get(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxShared) return Utf8.GetString(bytes);
        Span<char> chars = stackalloc char[MaxShared];
        var n = Utf8.GetChars(bytes, chars);
        var text = chars[..n];
        var slot = string.GetHashCode(text) & (Slots - 1);
        var known = recent[slot];
        if (known != null && text.SequenceEqual(known)) return known;
        return recent[slot] = new string(text);
    }
}
