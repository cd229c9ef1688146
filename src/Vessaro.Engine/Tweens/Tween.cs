using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Tweens;

/// <summary>
/// Something that changes over time: a value tween or a sequence. A tween waits its delay, then
/// runs its cycles (one by default, -1 endless); each cycle is <see cref="Duration"/> seconds long.
/// Tweens run on the scaled clock of their world (so a time scale of 0 holds them) unless
/// <see cref="TweenSetup.SetUpdate{T}"/> asks for real time. A tween starts counting in the first
/// tween pass after it was made. A tween whose target object is destroyed stops silently, without
/// completing; tweens on inactive objects keep running, because the game fades and moves windows
/// that it has just hidden or not yet shown and expects them to land on their end values.
/// </summary>
public abstract partial class Tween
{
    private float elapsed;
    private int cycle;
    private float local;
    private bool started;

    internal Tweener? runner;
    internal Sequence? parent;
    internal bool pendingRemoval;
    /// <summary>Goes back to its runner's pool once it has ended (see <see cref="TweenSetup.SetRecyclable{T}"/>).</summary>
    internal bool recyclable;

    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    public float Duration { get; internal set; }
    /// <summary>Number of cycles; -1 runs forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public Ease Ease { get; internal set; } = Tweener.DefaultEase;
    /// <summary>True when the tween runs on real time rather than scaled time.</summary>
    public bool Unscaled { get; internal set; }

    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onKill;

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The whole running time: delay plus all cycles (infinity for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + MathF.Max(0f, Duration) * Math.Max(1, Loops);

    /// <summary>The time one run covers inside a sequence: endless loops count as one cycle there.</summary>
    internal float SpanInSequence => Delay + MathF.Max(0f, Duration) * (Loops < 0 ? 1 : Math.Max(1, Loops));

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of the
    /// current cycle for endless loops), firing the callbacks it passes and its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (parent != null)
        {
            // Nested tweens belong to their sequence; killing one only takes it out of the timeline.
            IsActive = false;
            return;
        }
        if (complete)
        {
            var end = Loops < 0 ? Delay + (cycle + 1) * MathF.Max(0f, Duration) : FullDuration;
            if (TargetAlive()) AdvanceTo(end);
            IsComplete = true;
            IsActive = false;
            runner?.Detach(this);
            Invoke(onComplete, "completion");
        }
        else
        {
            IsActive = false;
            runner?.Detach(this);
        }
        Invoke(onKill, "kill");
    }

    /// <summary>One tween pass: <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Tick(float dt)
    {
        if (!IsActive || IsPaused) return;
        if (!TargetAlive())
        {
            IsActive = false;
            runner?.Detach(this);
            return;
        }
        elapsed += dt;
        var full = FullDuration;
        if (elapsed >= full)
        {
            elapsed = full;
            AdvanceTo(full);
            Invoke(onUpdate, "update");
            IsComplete = true;
            IsActive = false;
            runner?.Detach(this);
            Invoke(onComplete, "completion");
            Invoke(onKill, "kill");
            return;
        }
        AdvanceTo(elapsed);
        Invoke(onUpdate, "update");
    }

    internal bool TargetAlive() => Target is not SceneObject so || SceneObject.IsAlive(so);

    /// <summary>
    /// Moves the play head forward to <paramref name="total"/> seconds since the start (delay
    /// included), walking through cycle ends so that sequences see every crossing.
    /// </summary>
    internal void AdvanceTo(float total)
    {
        if (total < Delay && !started) return;
        if (!started)
        {
            started = true;
            cycle = 0;
            local = BeforeStart;
            OnStart();
        }
        var d = MathF.Max(0f, Duration);
        var (targetCycle, pos) = Locate(total);
        while (cycle < targetCycle)
        {
            Move(local, Forward(cycle) ? d : 0f);
            // Skipping many whole cycles in one pass (tiny durations) only replays the last one.
            cycle = Math.Max(cycle + 1, targetCycle - 1);
            if (cycle < targetCycle) local = Forward(cycle) ? d : 0f;
            else BeginCycle();
        }
        var to = Forward(cycle) ? pos : d - pos;
        Move(local, to);
        local = to;
    }

    /// <summary>Puts the play head at <paramref name="total"/> without firing anything on the way (rewinds).</summary>
    internal void Jump(float total)
    {
        if (!started) return;
        var (c, pos) = Locate(total);
        cycle = c;
        local = Forward(c) ? pos : MathF.Max(0f, Duration) - pos;
        JumpLocal(local);
    }

    private (int cycle, float pos) Locate(float total)
    {
        var d = MathF.Max(0f, Duration);
        var t = MathF.Max(0f, total - Delay);
        var last = Loops < 0 ? int.MaxValue : Math.Max(1, Loops) - 1;
        if (d <= 0f) return (Loops < 0 ? cycle : last, 0f);
        var c = (int)Math.Min(MathF.Floor(t / d), int.MaxValue - 1);
        var pos = t - c * d;
        // An exact cycle end belongs to the cycle it ends.
        if (pos <= 0f && c > 0) { c--; pos = d; }
        if (c > last) { c = last; pos = d; }
        return (c, Math.Clamp(pos, 0f, d));
    }

    private void BeginCycle()
    {
        if (LoopType == LoopType.Restart)
        {
            OnRestart();
            local = BeforeStart;
        }
        else
        {
            local = Forward(cycle) ? 0f : MathF.Max(0f, Duration);
        }
    }

    private bool Forward(int c) => LoopType == LoopType.Restart || c % 2 == 0;

    /// <summary>Play-head position that lets events at time 0 fire on the first move.</summary>
    internal const float BeforeStart = -1f;

    /// <summary>Called once when the delay is over, before the first move: capture start values here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called when a restart cycle begins (the play head jumps back to the start).</summary>
    protected virtual void OnRestart() { }

    /// <summary>Moves the play head inside one cycle from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    protected abstract void Move(float from, float to);

    /// <summary>Shows the state at <paramref name="to"/> seconds of the cycle without firing callbacks.</summary>
    protected abstract void JumpLocal(float to);

    internal bool Started => started;

    /// <summary>Back to the state of a tween just made, for its next use from the pool.</summary>
    protected virtual void Rearm()
    {
        elapsed = 0f;
        cycle = 0;
        local = 0f;
        started = false;
        runner = null;
        parent = null;
        pendingRemoval = false;
        recyclable = false;
        Target = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweener.DefaultEase;
        Unscaled = false;
        onComplete = onUpdate = onKill = null;
        IsActive = true;
        IsComplete = false;
        IsPaused = false;
    }

    /// <summary>Re-arms an ended recyclable tween and puts it in <paramref name="into"/>'s pool; only value tweens are pooled.</summary>
    internal virtual void Recycle(Tweener into) { }

    internal void SetNestedComplete(bool value) => IsComplete = value;

    internal static void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { EngineLog.Error($"tween {what} callback failed: {e}"); }
    }
}
