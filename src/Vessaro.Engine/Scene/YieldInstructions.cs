namespace Vessaro.Engine;

/// <summary>Something a stepwise routine can wait for. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this; returns false to resume at once in this phase.</summary>
    internal virtual void Arm(WorldTime time) { }

    /// <summary>Asked in the routine phase of each later frame.</summary>
    internal abstract bool KeepWaiting(WorldTime time);
}

/// <summary>Waits scaled seconds: at time scale 0 it never ends.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float due;
    public float Seconds { get; } = seconds;
    internal override void Arm(WorldTime time) => due = time.time + Seconds;
    internal override bool KeepWaiting(WorldTime time) => time.time < due - 1e-6f;
}

/// <summary>Waits unscaled real seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double due;
    public float Seconds { get; } = seconds;
    internal override void Arm(WorldTime time) => due = time.realtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(WorldTime time) => time.realtimeSinceStartup < due;
}

/// <summary>Resumes in the end-of-frame phase, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time) => false;
}

/// <summary>Resumes once the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time) => !condition();
}

/// <summary>Resumes once the condition no longer holds (checked each frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(WorldTime time) => condition();
}
