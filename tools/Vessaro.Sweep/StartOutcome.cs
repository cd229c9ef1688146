namespace Vessaro.Sweep;

/// <summary>The ways a start can fail the sweep; a start may fail several at once.</summary>
[Flags]
public enum StartFailure
{
    None = 0,
    /// <summary>The process ended before the fight: a signal, a non-zero code, an exception escaping a frame.</summary>
    Ended = 1,
    /// <summary>It did not reach a sound first fight within the time limit (or gave up, or reached one that is not sound).</summary>
    Stalled = 2,
    /// <summary>Its peak resident memory passed the limit.</summary>
    Memory = 4,
    /// <summary>It wrote more log (file and console) than the limit.</summary>
    Log = 8,
}

/// <summary>What one start did: how it failed (none when it reached the fight), why, and its measures.</summary>
public sealed record StartOutcome(SweepCopy Copy, StartFailure Failure, string Why, double Seconds, long PeakKb, long LogBytes)
{
    public bool Passed => Failure == StartFailure.None;
}
