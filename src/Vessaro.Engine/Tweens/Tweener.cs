namespace Vessaro.Engine.Tweens;

/// <summary>
/// The tween runner of one world: a late per-frame hook (after the game's timers) that advances
/// every running tween by the frame's scaled time, or real time for tweens set to run unscaled.
/// </summary>
public sealed class Tweener
{
    /// <summary>Easing given to new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private readonly World world;
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> added = new();
    // Ended recyclable tweens wait here until the next pass, so the callbacks of their end have all run
    // before a new tween can be handed the same object.
    private readonly List<Tween> retired = new();
    private readonly Dictionary<Type, object> pools = new();
    private readonly List<Tween> killScratch = new();
    private bool killing;
    private bool running;

    private Tweener(World world)
    {
        this.world = world;
        world.LateFrame.Add(Run, FrameOrder.Tweens);
    }

    /// <summary>The runner of <paramref name="world"/>, installed on first use.</summary>
    public static Tweener Of(World world) => world.Service(w => new Tweener(w));

    /// <summary>The runner of the current world.</summary>
    public static Tweener Current => Of(World.Current);

    /// <summary>Tweens that are running or waiting for their first pass.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive && !t.pendingRemoval) + added.Count(t => t.IsActive);

    internal void Add(Tween tween)
    {
        tween.runner = this;
        added.Add(tween);
    }

    internal void Detach(Tween tween)
    {
        if (added.Remove(tween))
        {
            Retire(tween);
            return;
        }
        var i = tweens.IndexOf(tween);
        if (i < 0) return;
        if (running) tween.pendingRemoval = true;
        else
        {
            tweens.RemoveAt(i);
            Retire(tween);
        }
    }

    private void Retire(Tween tween)
    {
        if (tween.recyclable && !tween.IsActive) retired.Add(tween);
    }

    internal Stack<ValueTween<T>> PoolOf<T>()
    {
        if (pools.TryGetValue(typeof(T), out var found)) return (Stack<ValueTween<T>>)found;
        var made = new Stack<ValueTween<T>>();
        pools[typeof(T)] = made;
        return made;
    }

    /// <summary>Recyclable tweens ended before this pass are re-armed and pooled.</summary>
    private void RecycleRetired()
    {
        foreach (var t in retired) t.Recycle(this);
        retired.Clear();
    }

    private void Run()
    {
        if (retired.Count > 0) RecycleRetired();
        // Tweens made before this pass join it; those made during it wait for the next.
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
        var scaled = world.Time.deltaTime;
        var real = world.Time.unscaledDeltaTime;
        running = true;
        try
        {
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.pendingRemoval || !t.IsActive) continue;
                t.Tick(t.Unscaled ? real : scaled);
            }
        }
        finally
        {
            running = false;
            var kept = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t.pendingRemoval || !t.IsActive) Retire(t);
                else tweens[kept++] = t;
            }
            tweens.RemoveRange(kept, tweens.Count - kept);
        }
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (sequences by their own target).
    /// With <paramref name="complete"/> each first jumps to its end and runs its completion.
    /// Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        // Most calls find nothing (pooled objects clear their tweens on every use): look before making a list.
        if (!IsTweening(target)) return 0;
        // A kill callback that kills again gets a list of its own.
        var victims = killing ? new List<Tween>() : killScratch;
        var outer = !killing;
        killing = true;
        try
        {
            foreach (var t in tweens)
                if (t.IsActive && !t.pendingRemoval && Equals(t.Target, target)) victims.Add(t);
            foreach (var t in added)
                if (t.IsActive && !t.pendingRemoval && Equals(t.Target, target)) victims.Add(t);
            foreach (var t in victims) t.Kill(complete);
            return victims.Count;
        }
        finally
        {
            if (outer)
            {
                killScratch.Clear();
                killing = false;
            }
        }
    }

    public bool IsTweening(object target)
    {
        if (target == null) return false;
        foreach (var t in tweens)
            if (t.IsActive && !t.pendingRemoval && Equals(t.Target, target)) return true;
        foreach (var t in added)
            if (t.IsActive && !t.pendingRemoval && Equals(t.Target, target)) return true;
        return false;
    }

    // ----- making tweens -----

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Track(new ValueTween<float>(getter, setter, end, duration, TweenMath.LerpFloat));

    /// <summary>A tween from one value to another that hands each step to <paramref name="setter"/>.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> setter)
    {
        return To(() => from, setter, to, duration);
    }

    public Sequence Sequence() => Track(new Sequence());

    /// <summary>
    /// A tween of <paramref name="subject"/> through accessors that take it: the shortcuts' form, which
    /// builds no closures and reuses an ended recyclable tween of the same value type when there is one.
    /// </summary>
    internal ValueTween<T> Bind<T>(object subject, Func<object, T> read, Action<object, T> write, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? endFromStart = null)
    {
        var pool = PoolOf<T>();
        var tween = pool.Count > 0 ? pool.Pop() : new ValueTween<T>();
        tween.Bind(subject, read, write, end, duration, lerp, endFromStart);
        return Track(tween);
    }

    private T Track<T>(T tween) where T : Tween
    {
        Add(tween);
        return tween;
    }
}
