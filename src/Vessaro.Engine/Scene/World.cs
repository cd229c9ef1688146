using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine;

/// <summary>
/// The running scene: every live object, the clocks, the routines and the frame loop.
/// One frame (<see cref="Step"/>): first-frame handlers, physics steps of components, the physics
/// simulation, contact and trigger callbacks, per-frame steps in creation order, the late per-frame
/// hooks (the game's timer service), routine resumption, after-frame steps, drawing, end-of-frame
/// waits and hooks, then deferred destroys.
/// </summary>
public sealed class World
{
    /// <summary>The fixed step of one frame at time scale 1.</summary>
    public const float FixedStep = 1f / 45f;

    private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Transform> roots = new();
    // The components whose type has each per-frame step, in creation order; a pooled screen of cells
    // and labels with no step of its own is never looked at by the frame.
    private readonly List<Component> fixedSteps = new();
    private readonly List<Component> frameSteps = new();
    private readonly List<Component> lateSteps = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<(SceneObject obj, float due)> delayedDestroys = new();
    private readonly List<SceneObject> destroyQueue = new();
    private long orderCounter;
    private int deadInUpdateList;
    private bool inFrame;

    public WorldTime Time { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Physics simulation of one step (set by the physics layer).</summary>
    public IPhysicsStep? Physics { get; set; }

    /// <summary>Run at the start of a frame before anything else (input, pointer routing).</summary>
    public FrameHooks EarlyFrame { get; } = new();

    /// <summary>Run after the per-frame steps (the game's timer pass, tweens).</summary>
    public FrameHooks LateFrame { get; } = new();

    /// <summary>Drawing of the frame (set by the host); runs after the after-frame steps.</summary>
    public Action? Draw { get; set; }

    /// <summary>Run at the very end of the frame (settings store flush).</summary>
    public FrameHooks EndOfFrame { get; } = new();

    private readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The one <typeparamref name="T"/> of this world, made by <paramref name="make"/> on first use. Services live and
    /// die with their world, so a new world always starts with fresh ones.
    /// </summary>
    public T Service<T>(Func<World, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make(this);
        services[typeof(T)] = made;
        return made;
    }

    public World(IRealClock? realClock = null, IUtcClock? utcClock = null)
    {
        Time = new WorldTime(realClock ?? new StopwatchClock(), utcClock ?? new SystemUtcClock());
        Routines = new RoutineRunner(this);
    }

    /// <summary>The world that new objects join.</summary>
    public static World Current
    {
        get => current ??= new World();
        set => current = value;
    }

    /// <summary>Test-only reset: a fresh empty world becomes current.</summary>
    public static World Reset(IRealClock? realClock = null, IUtcClock? utcClock = null)
    {
        current = new World(realClock, utcClock);
        return current;
    }

    public IReadOnlyList<Transform> Roots => roots;
    internal List<Transform> RootList => roots;
    public IReadOnlyList<GameObject> Objects => objects;
    public bool IsInFrame => inFrame;

    internal long NextOrder() => ++orderCounter;

    internal void Register(GameObject go)
    {
        go.creationOrder = NextOrder();
        objects.Add(go);
        roots.Add(go.transform);
    }

    internal void AddRoot(Transform t) { if (!roots.Contains(t)) roots.Add(t); }
    internal void RemoveRoot(Transform t) => roots.Remove(t);
    internal int RootIndex(Transform t) => roots.IndexOf(t);

    internal void ReplaceRoot(Transform old, Transform replacement)
    {
        var i = roots.IndexOf(old);
        if (i >= 0) roots[i] = replacement;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- lifecycle -----

    internal void ComponentAdded(GameObject go, Component c)
    {
        Track(c);
        if (go.activeInHierarchy) RunEnable(c);
    }

    /// <summary>Creation and enable handlers for a component whose object is active.</summary>
    private void RunEnable(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, Hook.Awake);
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            SafeCall(c, Hook.OnEnable);
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
    }

    private void RunDisable(Component c)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            SafeCall(c, Hook.OnDisable);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) RunEnable(c);
        else RunDisable(c);
    }

    /// <summary>Recomputes the active-in-hierarchy flags below an object and runs the handlers of what changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        // Pooled objects switch on and off all the time: the lists are reused, and a handler that switches
        // another object gets buffers of its own.
        var changed = objectBuffers.Count > 0 ? objectBuffers.Pop() : new List<GameObject>();
        var batch = componentBuffers.Count > 0 ? componentBuffers.Pop() : new List<Component>();
        try
        {
            Recompute(go, go.transform.parent?.gameObject.activeInHierarchy ?? true, changed);
            if (changed.Count == 0) return;
            var nowActive = changed[0].activeInHierarchyFlag;
            foreach (var obj in changed)
            {
                if (obj.destroyed || obj.activeInHierarchyFlag != nowActive) continue;
                batch.Clear();
                batch.AddRange(obj.components);
                foreach (var c in batch)
                {
                    if (obj.activeInHierarchyFlag != nowActive) break;
                    if (nowActive) RunEnable(c);
                    else
                    {
                        RunDisable(c);
                        Routines.StopAll(c);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            batch.Clear();
            objectBuffers.Push(changed);
            componentBuffers.Push(batch);
        }
    }

    private readonly Stack<List<GameObject>> objectBuffers = new();
    private readonly Stack<List<Component>> componentBuffers = new();

    private static void Recompute(GameObject go, bool parentActive, List<GameObject> changed)
    {
        var now = parentActive && go.activeSelf && !go.destroyed;
        if (now != go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = now;
            changed.Add(go);
        }
        foreach (var child in go.transform.children) Recompute(child.gameObject, now, changed);
    }

    /// <summary>Sets the flags of a freshly copied tree and runs its creation and enable handlers, parents first.</summary>
    internal void ActivateClone(GameObject root)
    {
        var tree = new List<GameObject>();
        CollectTree(root, tree);
        var parentActive = root.transform.parent?.gameObject.activeInHierarchy ?? true;
        SetFlags(root, parentActive);
        foreach (var obj in tree)
        {
            if (!obj.activeInHierarchyFlag) continue;
            foreach (var c in obj.components.ToArray())
            {
                if (!obj.activeInHierarchyFlag) break;
                RunEnable(c);
            }
        }
    }

    private static void SetFlags(GameObject go, bool parentActive)
    {
        go.activeInHierarchyFlag = parentActive && go.activeSelf && !go.destroyed;
        foreach (var child in go.transform.children) SetFlags(child.gameObject, go.activeInHierarchyFlag);
    }

    // ----- destroy -----

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        if (inFrame) destroyQueue.Add(obj);
        else obj.DestroyNow();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.gameObject.activeInHierarchy) RunDisable(c);
        Routines.StopAll(c);
        if (c.awoken) SafeCall(c, Hook.OnDestroy);
        c.destroyed = true;
        deadInUpdateList++;
    }

    internal void DestroyObjectTree(GameObject go)
    {
        if (go.destroyed) return;
        var tree = new List<GameObject>();
        CollectTree(go, tree);
        if (go.activeInHierarchy)
        {
            foreach (var obj in tree)
            {
                if (!obj.activeInHierarchyFlag) continue;
                foreach (var c in obj.components.ToArray()) RunDisable(c);
            }
        }
        foreach (var obj in tree)
        {
            foreach (var c in obj.components.ToArray())
            {
                Routines.StopAll(c);
                if (c.awoken && !c.destroyed) SafeCall(c, Hook.OnDestroy);
                if (!c.destroyed) { c.destroyed = true; deadInUpdateList++; }
            }
        }
        go.transform.DetachFromParentRaw();
        roots.Remove(go.transform);
        foreach (var obj in tree)
        {
            obj.destroyed = true;
            obj.activeInHierarchyFlag = false;
        }
        objects.RemoveAll(o => o.destroyed);
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children) CollectTree(child.gameObject, into);
    }

    // ----- the frame -----

    /// <summary>Runs one whole frame of <see cref="FixedStep"/> times the time scale.</summary>
    public void Step()
    {
        if (inFrame) throw new InvalidOperationException("Step called from inside a frame");
        inFrame = true;
        try
        {
            Time.BeginFrame();
            EarlyFrame.Run();
            RunStarts();

            var dt = Time.deltaTime;
            if (dt > 0f)
            {
                ForEachActive(Hook.FixedUpdate);
                Physics?.Simulate(dt);
            }
            Physics?.DispatchCallbacks();

            RunStarts();
            ForEachActive(Hook.Update);
            LateFrame.Run();
            Routines.ResumeFrame();
            ForEachActive(Hook.LateUpdate);
            RunDelayedDestroys();

            Draw?.Invoke();

            Routines.ResumeEndOfFrame();
            EndOfFrame.Run();
        }
        finally
        {
            FlushDestroys();
            CompactUpdateList();
            inFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    private void RunStarts()
    {
        var count = pendingStart.Count;
        if (count == 0) return;
        // A Start may queue new components; they wait for the next pass, as they would in a snapshot.
        for (var i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            SafeCall(c, Hook.Start);
        }
        // One pass takes out what started, went or lies inactive (enabling it again queues it anew), so
        // the pooled cells of a long list put away out of sight are not looked at every frame.
        pendingStart.RemoveAll(LeavesStartQueue);
    }

    private static readonly Predicate<Component> LeavesStartQueue = static c =>
    {
        if (!c.destroyed && !c.started && c.isActiveAndEnabled) return false;
        c.startQueued = false;
        return true;
    };

    private void ForEachActive(Hook kind)
    {
        var list = kind switch
        {
            Hook.FixedUpdate => fixedSteps,
            Hook.Update => frameSteps,
            _ => lateSteps,
        };
        // Components added during the pass wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.started || !c.isActiveAndEnabled) continue;
            SafeCall(c, kind);
        }
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var now = Time.time;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (due > now) continue;
            delayedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
    }

    private void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) obj.DestroyNow();
        }
    }

    private void CompactUpdateList()
    {
        var listed = fixedSteps.Count + frameSteps.Count + lateSteps.Count;
        if (deadInUpdateList < 64 && deadInUpdateList < listed / 4) return;
        fixedSteps.RemoveAll(IsDestroyed);
        frameSteps.RemoveAll(IsDestroyed);
        lateSteps.RemoveAll(IsDestroyed);
        deadInUpdateList = 0;
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.destroyed;

    /// <summary>Adds an already-attached component to the frame lists of the steps its type has (also used when cloning).</summary>
    internal void Track(Component c)
    {
        var hooks = c.Hooks;
        if (hooks.HasFixedUpdate) fixedSteps.Add(c);
        if (hooks.HasUpdate) frameSteps.Add(c);
        if (hooks.HasLateUpdate) lateSteps.Add(c);
    }

    internal enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>
    /// A throwing handler is logged and the frame goes on. The hook is named rather than passed as a
    /// delegate: these run for every component every frame and on every pooled reuse, and must make no garbage.
    /// </summary>
    internal static void SafeCall(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"{hook} of {c.GetType().Name} on '{c.name}' failed: {e}");
        }
    }
}
