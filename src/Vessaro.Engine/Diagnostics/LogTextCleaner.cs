using System.Buffers;
using System.Text;

namespace Vessaro.Engine.Diagnostics;

/// <summary>
/// Makes a log text plain text, whatever wrote it: a decoder's or the system's message may carry NUL bytes
/// or other control characters, which make a log file read as binary to grep and text viewers. Each
/// control character (C0 but the tab and the line feed, DEL, C1), line or paragraph separator and half of
/// a surrogate pair is written as its escape (<c>\u0000</c>); a text's own line feeds stay, so a stack
/// trace still reads as lines, and a carriage return before a line feed is dropped.
/// </summary>
public static class LogTextCleaner
{
    // Surrogates are suspects only: a whole pair is a character like any other.
    private static readonly SearchValues<char> Suspects = SearchValues.Create(SuspectChars());

    /// <summary>The text itself when it is plain already (no copy), else its cleaned copy.</summary>
    public static string Clean(string text)
    {
        var first = text.AsSpan().IndexOfAny(Suspects);
        if (first < 0) return text;
        var clean = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean.Append(c).Append(text[++i]);
            }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                // A foreign message's line end becomes the log's own.
            }
            else if (Suspects.Contains(c))
            {
                clean.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                clean.Append(c);
            }
        }
        return clean.ToString();
    }

    private static string SuspectChars()
    {
        var chars = new StringBuilder();
        for (var c = '\0'; c < ' '; c++)
            if (c is not ('\t' or '\n')) chars.Append(c);
        for (var c = '\u007F'; c <= '\u009F'; c++) chars.Append(c);
        chars.Append('\u2028').Append('\u2029');
        for (var c = '\uD800'; c <= '\uDFFF'; c++) chars.Append(c);
        return chars.ToString();
    }
}
