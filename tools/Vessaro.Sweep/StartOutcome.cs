namespace Vessaro.Sweep;

/// <summary>What one start did: how it failed (none when it reached the fight), why, and its measures.</summary>
public sealed record StartOutcome(SweepCopy Copy, StartFailure Failure, string Why, double Seconds, long PeakKb, long LogBytes)
{
    public bool Passed => Failure == StartFailure.None;

    /// <summary>It ran out of wall time and nothing else: the process still going, no limit passed, no verdict given (what the machine's load alone may do).</summary>
    public bool TimedOut { get; init; }

    /// <summary>The wall seconds of the start before this one when this is the copy started again alone after it timed out with others; else null.</summary>
    public double? TimedOutBefore { get; init; }
}
