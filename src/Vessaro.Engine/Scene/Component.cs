using System.Collections;

namespace Vessaro.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle hooks you need:
/// Awake (on creation, or first activation), OnEnable, Start (before the first per-frame step),
/// FixedUpdate (physics step), Update (per-frame step), LateUpdate (after-frame step), OnDisable, OnDestroy.
/// </summary>
public abstract class Component : SceneObject
{
    private GameObject? owner;
    [SerializeField] private bool enabledSelf = true;

    internal long creationOrder;
    private ComponentHooks? hooks;

    /// <summary>Which per-frame steps this component's type overrides (looked up once).</summary>
    internal ComponentHooks Hooks => hooks ??= ComponentHooks.For(GetType());
    internal bool awoken;
    internal bool started;
    /// <summary>Waiting in the world's list of starts to run (so a membership test costs nothing).</summary>
    internal bool startQueued;
    internal bool enabledCalled;
    internal readonly List<Routine> routines = new();

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set { if (owner != null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Enabled components receive per-frame steps while their object is active in the hierarchy.</summary>
    public virtual bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            owner?.world?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => owner != null && !destroyed && enabledSelf && owner.activeInHierarchy;

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after Instantiate has copied the saved fields, for state that needs more than a field copy.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>
    /// Starts a stepwise routine owned by this component. It runs at once up to its first wait, then
    /// resumes in the routine phase of later frames. It stops when the object is deactivated or destroyed.
    /// Returns null (and logs) when the object is inactive.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        var world = owner?.world;
        if (world == null || destroyed || !owner!.activeInHierarchy)
        {
            Diagnostics.EngineLog.Warning($"routine not started: {name} is not active");
            return null;
        }
        return world.Routines.Start(this, routine);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> on <paramref name="finished"/>, a routine of this component that has
    /// ended, instead of a new one: a component that starts the same kind of routine again and again (a
    /// volley of shots) then makes nothing new for it. Nothing may still be waiting on the finished routine.
    /// Without such a routine (null, still running, or another component's) it starts a new one.
    /// </summary>
    public Routine? RestartCoroutine(Routine? finished, IEnumerator routine)
    {
        if (finished is not { IsDone: true } || finished.Owner != this) return StartCoroutine(routine);
        var world = owner?.world;
        if (world == null || destroyed || !owner!.activeInHierarchy)
        {
            Diagnostics.EngineLog.Warning($"routine not started: {name} is not active");
            return null;
        }
        return world.Routines.Restart(finished, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null) return;
        owner?.world?.Routines.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        owner?.world?.Routines.StopAll(this);
    }

    internal override void DestroyNow()
    {
        if (owner == null) { destroyed = true; return; }
        owner.RemoveComponentNow(this);
    }
}
