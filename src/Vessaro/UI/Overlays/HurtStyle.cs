using Vessaro.Engine;

namespace Vessaro.UI;

/// <summary>
/// How a floating number is drawn: the colour and size its text takes, from the text's own template colour
/// and size and what the number tells. Damage the hero takes never reads as damage it deals, and a
/// critical hit reads apart from a plain one before its burst is made out.
/// </summary>
public readonly record struct HurtStyle(Color Color, int FontSize)
{
    /// <summary>The colour of every hit on the hero: a plain red, apart from fire's orange and the heal's green.</summary>
    public static readonly Color TakenColor = new(1f, 0.22f, 0.22f);

    /// <summary>The gold a critical hit's colour is drawn toward, and how far.</summary>
    public static readonly Color CriticalWarmth = new(1f, 0.78f, 0.23f);
    public const float CriticalBlend = 0.7f;

    /// <summary>A critical hit's size against a plain one's.</summary>
    public const float CriticalScale = 1.35f;

    /// <summary>
    /// The kind of number: <paramref name="type"/> is the hit's attribute (1 to 4) or 5 for a heal,
    /// <paramref name="ctr"/> above 1 a critical hit, <paramref name="toHero"/> whether the hero took it.
    /// </summary>
    public static HurtKind KindOf(int type, float ctr, bool toHero) =>
        type == HurtMessPlay.Heal ? HurtKind.Heal
        : toHero ? ctr > 1f ? HurtKind.TakenCritical : HurtKind.Taken
        : ctr > 1f ? HurtKind.Critical : HurtKind.Dealt;

    /// <summary>The style of a number of <paramref name="kind"/> on a text whose template gives <paramref name="color"/> and <paramref name="size"/>.</summary>
    public static HurtStyle For(HurtKind kind, Color color, int size) => kind switch
    {
        HurtKind.Critical => new(Color.Lerp(color, CriticalWarmth, CriticalBlend) with { a = color.a }, Larger(size)),
        HurtKind.Taken => new(TakenColor with { a = color.a }, size),
        HurtKind.TakenCritical => new(TakenColor with { a = color.a }, Larger(size)),
        _ => new(color, size),
    };

    private static int Larger(int size) => (int)MathF.Round(size * CriticalScale);
}
