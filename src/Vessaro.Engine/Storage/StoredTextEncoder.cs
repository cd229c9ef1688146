using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;

namespace Vessaro.Engine.Storage;

/// <summary>
/// How the settings store escapes its keys and texts: only what JSON requires (a quote, a backslash and
/// the control characters below U+0020), every other character written as its UTF-8, so a text is
/// written at about the size it is read at. The stock encoders also escape what is unsafe in HTML or a
/// script (&lt; &amp; ' +), every character past ASCII and those beyond the basic plane, which made a
/// text grow up to six-fold; the store's file is the game's own, read back only by its own reader and
/// never served to a page, so none of that is needed. Half a surrogate pair, which UTF-8 cannot hold,
/// is written as U+FFFD, as the stock encoders do.
/// </summary>
internal sealed class StoredTextEncoder : JavaScriptEncoder
{
    public static readonly StoredTextEncoder Instance = new();

    private const char Replacement = '\uFFFD';

    // What may need an escape: the controls, the quote, the backslash, and both halves of a surrogate
    // pair (a whole pair is written as it is, half of one is not).
    private static readonly SearchValues<char> Special = SearchValues.Create(SpecialChars());

    private static string SpecialChars()
    {
        var chars = new StringBuilder();
        for (var c = '\0'; c < ' '; c++) chars.Append(c);
        chars.Append('"').Append('\\');
        for (var c = '\uD800'; c <= '\uDFFF'; c++) chars.Append(c);
        return chars.ToString();
    }

    private StoredTextEncoder() { }

    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) => unicodeScalar < ' ' || unicodeScalar == '"' || unicodeScalar == '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength) => FirstToEscape(new ReadOnlySpan<char>(text, textLength));

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var into = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;
        if (WillEncode(unicodeScalar)) return TryEscape((char)unicodeScalar, into, out numberOfCharactersWritten);
        if (!Rune.IsValid(unicodeScalar)) unicodeScalar = Replacement;
        return new Rune(unicodeScalar).TryEncodeToUtf16(into, out numberOfCharactersWritten);
    }

    /// <summary>Escapes <paramref name="source"/> into <paramref name="destination"/>: runs that need nothing copied whole, each escape written in place.</summary>
    public override OperationStatus Encode(ReadOnlySpan<char> source, Span<char> destination, out int charsConsumed, out int charsWritten, bool isFinalBlock = true)
    {
        int read = 0, wrote = 0;
        var status = OperationStatus.Done;
        while (read < source.Length)
        {
            var rest = source[read..];
            var at = FirstToEscape(rest);
            var run = at < 0 ? rest.Length : at;
            if (run > destination.Length - wrote)
            {
                run = destination.Length - wrote;
                // Never a pair cut in two.
                if (run > 0 && char.IsHighSurrogate(rest[run - 1])) run--;
                status = OperationStatus.DestinationTooSmall;
            }
            rest[..run].CopyTo(destination[wrote..]);
            read += run;
            wrote += run;
            if (status != OperationStatus.Done || at < 0) break;
            // A high surrogate that ends a block which is not the last may have its other half in the next.
            if (!isFinalBlock && char.IsHighSurrogate(source[read]) && read + 1 == source.Length)
            {
                status = OperationStatus.NeedMoreData;
                break;
            }
            if (!TryEscape(source[read], destination[wrote..], out var escaped))
            {
                status = OperationStatus.DestinationTooSmall;
                break;
            }
            read++;
            wrote += escaped;
        }
        charsConsumed = read;
        charsWritten = wrote;
        return status;
    }

    /// <summary>The bytes <paramref name="text"/> takes in the file as this encoder writes it, without its quotes.</summary>
    public static long WrittenLength(ReadOnlySpan<char> text)
    {
        long length = 0;
        while (!text.IsEmpty)
        {
            var at = FirstToEscape(text);
            var run = at < 0 ? text.Length : at;
            length += Encoding.UTF8.GetByteCount(text[..run]);
            if (at < 0) break;
            length += text[at] switch
            {
                '"' or '\\' or '\b' or '\f' or '\n' or '\r' or '\t' => 2,
                < ' ' => 6,
                _ => 3, // half a surrogate pair, written as U+FFFD
            };
            text = text[(at + 1)..];
        }
        return length;
    }

    /// <summary>The index of the first character of <paramref name="text"/> that is not written as it is, or -1.</summary>
    private static int FirstToEscape(ReadOnlySpan<char> text)
    {
        var from = 0;
        while (true)
        {
            var at = text[from..].IndexOfAny(Special);
            if (at < 0) return -1;
            at += from;
            if (!char.IsSurrogate(text[at])) return at;
            if (char.IsHighSurrogate(text[at]) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]))
            {
                from = at + 2;
                continue;
            }
            return at;
        }
    }

    private static bool TryEscape(char c, Span<char> into, out int written)
    {
        ReadOnlySpan<char> escape = c switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\b' => "\\b",
            '\f' => "\\f",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            < ' ' => ['\\', 'u', '0', '0', Hex(c >> 4), Hex(c & 0xF)],
            _ => [Replacement],
        };
        written = 0;
        if (escape.Length > into.Length) return false;
        escape.CopyTo(into);
        written = escape.Length;
        return true;
    }

    private static char Hex(int digit) => (char)(digit < 10 ? '0' + digit : 'A' + digit - 10);
}
