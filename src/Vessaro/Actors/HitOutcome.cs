namespace Vessaro.Actors;

/// <summary>How a hit ends for its target.</summary>
public enum HitOutcome
{
    /// <summary>It lowers health by <see cref="HitResult.Hp"/> (0 when the reductions swallow it).</summary>
    Hit,
    /// <summary>The attacker's explosion power fires a bomb with the damage instead; the hit itself deals nothing.</summary>
    Exploded,
    /// <summary>The target is invulnerable.</summary>
    Blocked,
    /// <summary>The target dodged.</summary>
    Dodged,
}
