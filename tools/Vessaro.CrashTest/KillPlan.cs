namespace Vessaro.CrashTest;

/// <summary>When the orchestrator kills a victim.</summary>
public enum KillMode
{
    /// <summary>At a random moment after the start.</summary>
    AtRandomMoment,
    /// <summary>While the victim lingers at a point inside its n-th lingering write.</summary>
    WhileLingering,
    /// <summary>Right after the victim announces its n-th write.</summary>
    AfterBegin,
}

/// <summary>One victim's kill: how, when (seconds after the start, or the n-th line) and the delay after that line.</summary>
public sealed record KillPlan(KillMode Mode, double Seconds, int Nth, double DelayMs)
{
    public static KillPlan Draw(Random random, CrashOptions options)
    {
        var roll = random.NextDouble();
        if (roll < options.RandomMomentShare)
            return new KillPlan(KillMode.AtRandomMoment, options.EarliestKillSeconds + random.NextDouble() * (options.LatestKillSeconds - options.EarliestKillSeconds), 0, 0);
        if (roll < options.RandomMomentShare + options.LingerShare)
            return new KillPlan(KillMode.WhileLingering, 0, 1 + random.Next(options.MaxLingerNth), random.NextDouble() * options.Victim.LingerMinMs * 0.5);
        return new KillPlan(KillMode.AfterBegin, 0, 1 + random.Next(options.MaxBeginNth), random.NextDouble() * 2.0);
    }

    public override string ToString() => Mode switch
    {
        KillMode.AtRandomMoment => $"at {Seconds:0.00} s",
        KillMode.WhileLingering => $"lingering in write {Nth} (+{DelayMs:0.0} ms)",
        _ => $"after write {Nth} begins (+{DelayMs:0.0} ms)",
    };
}
