using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>Text and encoding conversions.</summary>
public static partial class StringUtil
{
    public static string ConvertFromBuffer(byte[]? buff) => buff == null ? string.Empty : Encoding.UTF8.GetString(buff);
    public static byte[] ConvertToBuffer(string? handle_str) => Encoding.UTF8.GetBytes(handle_str ?? string.Empty);
    public static int GetStringByteLen(string? handle_char) => Encoding.UTF8.GetByteCount(handle_char ?? string.Empty);
    /// <summary>
    /// Counts UTF-16 units, not bytes: "中" is 1 here and 3 in GetStringByteLen.
    /// </summary>
    public static int GetStringLen(string? handle_str) => handle_str?.Length ?? 0;

    /// <summary>Each CJK ideograph (U+4E00..U+9FA5) becomes "\u" and its code in lower-case hexadecimal.</summary>
    public static string ConverToUnicode(string? str)
    {
        if (string.IsNullOrEmpty(str)) return string.Empty;
        var sb = new StringBuilder(str.Length);
        foreach (var c in str)
        {
            if (c >= '\u4E00' && c <= '\u9FA5') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static string ConverToUtf8(string? str)
    {
        if (string.IsNullOrEmpty(str)) return string.Empty;
        return UnicodeEscape().Replace(str, m => ((char)int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString());
    }

    [GeneratedRegex(@"\\u([0-9a-fA-F]{4})")]
    private static partial Regex UnicodeEscape();

    public static string UrlEncode(string? str) => Uri.EscapeDataString(str ?? string.Empty);

    /// <summary>
    /// Plus signs turn into spaces before unescaping, so an escaped plus (%2B) still comes out as a
    /// plus.
    /// </summary>
    public static string UrlDecode(string? str) => Uri.UnescapeDataString((str ?? string.Empty).Replace('+', ' '));

    /// <summary>The part from <paramref name="start_index"/> that is <paramref name="end_index"/> units long, clipped to the text.</summary>
    public static string GetSubString(string? handle_str, int start_index, int end_index)
    {
        if (string.IsNullOrEmpty(handle_str)) return string.Empty;
        var start = Math.Clamp(start_index, 0, handle_str.Length);
        // The length is clipped to what is left after the clipped start: "abcdef" with 4 and 5
        // gives start 4, length 2, "ef". A negative start becomes 0 without shortening the length.
        var len = Math.Clamp(end_index, 0, handle_str.Length - start);
        return handle_str.Substring(start, len);
    }

    /// <summary>
    /// The result has at least one element; null text gives one empty string.
    /// </summary>
    public static string[] SplitString(string? handle_str, string separator) =>
        string.IsNullOrEmpty(separator) ? [handle_str ?? string.Empty] : (handle_str ?? string.Empty).Split(separator);

    public static int GetUnicode(string? handle_str, int index) =>
        handle_str != null && index >= 0 && index < handle_str.Length ? handle_str[index] : 0;

    /// <summary>The colour as "RRGGBBAA".</summary>
    public static string GetStrByColor(Color handle_color)
    {
        // Clamping keeps each channel to two digits; 0.5 gives 127.5, rounded to 128, "80".
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            B(handle_color.r), B(handle_color.g), B(handle_color.b), B(handle_color.a));
    }

    public static Color GetColorByStr(string? handle_str)
    {
        var text = handle_str ?? string.Empty;
        // Lets the bare digits from GetStrByColor be parsed as an HTML colour; unreadable text
        // gives transparent black.
        if (!text.StartsWith('#')) text = "#" + text;
        return Color.TryParseHtml(text, out var c) ? c : new Color(0, 0, 0, 0);
    }
}
