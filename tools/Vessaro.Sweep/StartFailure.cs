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
