namespace Vessaro.Engine;

/// <summary>Something a stepwise routine can wait for. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when <paramref name="waiter"/> yields this.</summary>
    internal virtual void Arm(WorldTime time, Routine waiter) { }

    /// <summary>Asked in the routine phase of each later frame.</summary>
    internal abstract bool KeepWaiting(WorldTime time, Routine waiter);
}

/// <summary>
/// Waits scaled seconds: at time scale 0 it never ends. The due time is taken when a routine yields
/// the wait and kept by that routine, so one wait can be kept and yielded again (with other seconds
/// too), or by several routines at once, instead of making a new one per wait.
/// </summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
    internal override void Arm(WorldTime time, Routine waiter) => waiter.scaledDue = time.time + Seconds;
    internal override bool KeepWaiting(WorldTime time, Routine waiter) => time.time < waiter.scaledDue - 1e-6f;
}

/// <summary>Waits unscaled real seconds; like <see cref="WaitForSeconds"/>, one can be kept and yielded again.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
    internal override void Arm(WorldTime time, Routine waiter) => waiter.realDue = time.realtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(WorldTime time, Routine waiter) => time.realtimeSinceStartup < waiter.realDue;
}

/// <summary>Resumes in the end-of-frame phase, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time, Routine waiter) => false;
}

/// <summary>Resumes once the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time, Routine waiter) => !condition();
}

/// <summary>Resumes once the condition no longer holds (checked each frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time, Routine waiter) => condition();
}
