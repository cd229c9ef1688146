namespace Vessaro.Skills;

/// <summary><c>T_skillpassive.Passive_type</c>: where a passive comes from.</summary>
public enum PassiveType
{
    Magic = 1,
    /// <summary>The prestige class: one held at a time.</summary>
    Advance = 2,
    Suck = 3,
    /// <summary>A character's line of offers; never held.</summary>
    Tallk = 4,
    Redemption = 5,
    Kill = 6,
}
