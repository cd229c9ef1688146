namespace Vessaro.Engine.UI;

/// <summary>
/// The faces a <see cref="Text"/> may name in its <see cref="Text.font"/>; the backend draws each. The
/// numbers' face is the shipped font with one change: its letter "c" is drawn as a critical-hit burst, so
/// a floating number "c161" reads as the burst and 161, in the number's own colour.
/// </summary>
public static class FontFaces
{
    public const string Default = "default";
    public const string Numbers = "numbers";

    /// <summary>The character the numbers' face draws as the critical-hit burst.</summary>
    public const char CritMark = 'c';

    public static IReadOnlyList<string> All { get; } = [Default, Numbers];

    public static bool IsKnown(string? name) => string.IsNullOrEmpty(name) || All.Contains(name);
}
