using System.Globalization;

namespace Vessaro.UI;

/// <summary>
/// The texts of the floating numbers ("77", "c120" for a critical hit, "+30" for a heal), each made
/// once and shown again: a fight repeats its numbers, and a new string for every hit would be garbage in
/// nearly every frame of a busy room. Each style keeps a fixed table of slots by value, so the cache never
/// grows; a number whose slot holds another is formatted anew and takes the slot.
/// </summary>
public static class NumberTexts
{
    private const int Slots = 256;

    private sealed class Style(string prefix)
    {
        public readonly string Prefix = prefix;
        public readonly int[] Values = new int[Slots];
        public readonly string?[] Texts = new string?[Slots];
    }

    private static readonly Style Plain = new(string.Empty);
    private static readonly Style Critical = new("c");
    private static readonly Style Healing = new("+");

    public static string Of(int value) => Get(Plain, value);

    public static string Crit(int value) => Get(Critical, value);

    public static string Heal(int value) => Get(Healing, value);

    private static string Get(Style style, int value)
    {
        var slot = (int)((uint)value % Slots);
        var text = style.Texts[slot];
        if (text != null && style.Values[slot] == value) return text;
        text = style.Prefix + value.ToString(CultureInfo.InvariantCulture);
        style.Values[slot] = value;
        style.Texts[slot] = text;
        return text;
    }

    /// <summary>Forgets every text (the process reset).</summary>
    internal static void Reset()
    {
        foreach (var style in new[] { Plain, Critical, Healing })
        {
            Array.Clear(style.Values);
            Array.Clear(style.Texts);
        }
    }
}
