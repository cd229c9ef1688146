namespace Vessaro.Actors;

/// <summary>What the damage formula decides of one hit.</summary>
public readonly struct HitResult
{
    public HitOutcome Outcome { get; init; }

    /// <summary>D: the damage before the target's one-shot factor, the crit and the attacker's multiplier (the bomb's damage when exploded).</summary>
    public float Damage { get; init; }

    /// <summary>A1 as a whole number: the value the skill's hit buffs are given with; 0 for a follow-up hit.</summary>
    public int Attack { get; init; }

    /// <summary>The crit factor after the fire re-roll; -1 for a blocked hit, as the hit report reads it.</summary>
    public float Ctr { get; init; }

    /// <summary>Health taken: x truncated, never below 0 (a reduction larger than the damage heals nothing).</summary>
    public int Hp { get; init; }
}
