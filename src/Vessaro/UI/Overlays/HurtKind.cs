namespace Vessaro.UI;

/// <summary>What a floating number tells, which decides how it reads (<see cref="HurtStyle"/>).</summary>
public enum HurtKind
{
    /// <summary>A plain hit on a monster, in its attribute's colour.</summary>
    Dealt,
    /// <summary>A critical hit on a monster: larger, and warmer than its attribute's colour.</summary>
    Critical,
    /// <summary>A hit on the hero, in a colour of its own whatever its attribute.</summary>
    Taken,
    /// <summary>A critical hit on the hero: the hero's colour, larger.</summary>
    TakenCritical,
    /// <summary>Health gained, in the heal text's green.</summary>
    Heal,
}
