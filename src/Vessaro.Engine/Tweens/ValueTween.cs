using System.Numerics;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Tweens;

/// <summary>
/// Drives one value from where it stands when the tween starts (after its delay) to an end value,
/// through a getter and a setter; any property of any type can be tweened this way. The shortcuts read
/// and write their object through shared accessors instead, so making one builds no closures.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private Func<T>? getter;
    private Action<T>? setter;
    private object? subject;
    private Func<object, T>? read;
    private Action<object, T>? write;
    private Func<T, T, float, T> lerp = null!;
    private Func<T, T, T>? endFromStart;
    private T start = default!;
    private T end = default!;
    private T requestedEnd = default!;
    private bool failed;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? endFromStart = null)
    {
        this.getter = getter;
        this.setter = setter;
        Arm(end, duration, lerp, endFromStart);
    }

    /// <summary>A tween of <paramref name="subject"/> through accessors that take it (the runner's pooled form).</summary>
    internal ValueTween() { }

    internal void Bind(object subject, Func<object, T> read, Action<object, T> write, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? endFromStart)
    {
        this.subject = subject;
        this.read = read;
        this.write = write;
        Arm(end, duration, lerp, endFromStart);
    }

    private void Arm(T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? endFromStart)
    {
        this.lerp = lerp;
        this.endFromStart = endFromStart;
        requestedEnd = end;
        this.end = end;
        Duration = duration;
    }

    protected override void OnStart()
    {
        try
        {
            start = read != null ? read(subject!) : getter!();
            end = endFromStart != null ? endFromStart(start, requestedEnd) : requestedEnd;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    protected override void Move(float from, float to) => Apply(to);

    protected override void JumpLocal(float to) => Apply(to);

    private void Apply(float local)
    {
        if (failed) return;
        var p = Duration <= 0f ? 1f : local / Duration;
        var k = Easing.Evaluate(Ease, p);
        try
        {
            var v = lerp(start, end, k);
            if (write != null) write(subject!, v);
            else setter!(v);
        }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        // A setter that throws (its object went away under it) ends the tween quietly in the log.
        failed = true;
        EngineLog.Error($"tween on {Target ?? "(no target)"} failed and stops: {e.Message}");
        if (parent == null) Kill();
    }

    protected override void Rearm()
    {
        base.Rearm();
        getter = null;
        setter = null;
        subject = null;
        read = null;
        write = null;
        endFromStart = null;
        start = end = requestedEnd = default!;
        failed = false;
    }

    internal override void Recycle(Tweener into)
    {
        Rearm();
        into.PoolOf<T>().Push(this);
    }
}

internal static class TweenMath
{
    internal static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
    internal static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
