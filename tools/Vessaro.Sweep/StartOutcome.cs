namespace Vessaro.Sweep;

/// <summary>What one start did: how it failed (none when it reached the fight), why, and its measures.</summary>
public sealed record StartOutcome(SweepCopy Copy, StartFailure Failure, string Why, double Seconds, long PeakKb, long LogBytes)
{
    public bool Passed => Failure == StartFailure.None;
}
