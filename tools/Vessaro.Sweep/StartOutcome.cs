namespace Vessaro.Sweep;

/// <summary>
/// What one start did: how it failed (none when it reached the fight), why, and its measures; for a headless
/// start that reached the fight, what of it would not be seen (the hero, the monster or the HUD drawing
/// nothing; empty when all of it would).
/// </summary>
public sealed record StartOutcome(SweepCopy Copy, StartFailure Failure, string Why, double Seconds, long PeakKb, long LogBytes)
{
    public bool Passed => Failure == StartFailure.None;

    public string Unseen { get; init; } = "";

    /// <summary>A headless start's fight line as its victim printed it; empty for the others.</summary>
    public string Fight { get; init; } = "";
}
