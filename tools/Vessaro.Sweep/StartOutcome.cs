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

    /// <summary>It ran out of wall time and nothing else: the process still going, no limit passed, no verdict given (what the machine's load alone may do).</summary>
    public bool TimedOut { get; init; }

    /// <summary>The wall seconds of the start before this one when this is the copy started again alone after it timed out with others; else null.</summary>
    public double? TimedOutBefore { get; init; }
}
