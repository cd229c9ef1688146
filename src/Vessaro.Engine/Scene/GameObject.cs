namespace Vessaro.Engine;

/// <summary>
/// A node of the object tree: a name, a tag, one named layer, an active flag, a transform with
/// ordered children, and components. Objects made with <see cref="CreateTemplate"/> live outside the
/// world (they receive no callbacks) and serve as the originals that <see cref="SceneObject.Instantiate{T}(T, Transform?, bool)"/> copies.
/// </summary>
public sealed class GameObject : SceneObject
{
    private string objectName;
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal readonly List<Component> components = new();
    private Transform transformComponent;
    internal long creationOrder;

    public string tag = "Untagged";

    /// <summary>The world this object lives in; null for a template.</summary>
    public World? world { get; internal set; }

    public bool isTemplate => world == null;

    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    internal GameObject(string name, World? world, bool rect = false)
    {
        objectName = name ?? string.Empty;
        this.world = world;
        transformComponent = rect ? new RectTransform() : new Transform();
        AttachComponent(transformComponent);
        if (world != null)
        {
            world.Register(this);
            activeInHierarchyFlag = activeSelfFlag;
        }
    }

    /// <summary>A new object outside the world, to build templates from.</summary>
    public static GameObject CreateTemplate(string name, bool rect = false) => new(name, null, rect);

    /// <summary>A new object in the current world whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateRect(string name) => new(name, World.Current, rect: true);

    public override string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public Transform transform => transformComponent;

    /// <summary>The layer index; names map through <see cref="LayerMask"/>.</summary>
    public int layer { get; set; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => !destroyed && (world == null ? ComputeActive() : activeInHierarchyFlag);

    private bool ComputeActive()
    {
        var p = transformComponent.parent;
        return activeSelfFlag && (p == null || p.gameObject.ComputeActive());
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Deactivation runs the disable handlers of every component
    /// below it that was enabled and stops their routines; activation runs the first-time creation
    /// handlers, then the enable handlers.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        world?.RefreshActive(this);
    }

    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a component type");
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        AttachComponent(component);
        world?.ComponentAdded(this, component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (world != null) component.creationOrder = world.NextOrder();
    }

    /// <summary>Swaps the plain transform for a derived one (a rect transform), keeping pose, parent and children.</summary>
    internal void ReplaceTransform(Transform replacement)
    {
        var old = transformComponent;
        if (old.GetType() == replacement.GetType()) return;
        replacement.Attach(this);
        replacement.CopyPoseFrom(old);
        replacement.TakeHierarchyFrom(old);
        components[components.IndexOf(old)] = replacement;
        transformComponent = replacement;
        old.destroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Self first, then depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transformComponent.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array, for code that runs every hit or frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transformComponent.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformComponent; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Sets the layer of this object and of everything below it.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        layer = newLayer;
        foreach (var child in transformComponent.children) child.gameObject.SetLayerRecursively(newLayer);
    }

    /// <summary>Finds an active root object by name, or an object by a path "Root/Child/Grandchild".</summary>
    public static GameObject? Find(string path)
    {
        var world = World.Current;
        if (world == null || string.IsNullOrEmpty(path)) return null;
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in world.RootList)
        {
            if (root.name != rootName || !root.gameObject.activeInHierarchy) continue;
            if (slash < 0) return root.gameObject;
            var found = root.Find(trimmed[(slash + 1)..]);
            if (found != null && found.gameObject.activeInHierarchy) return found.gameObject;
        }
        return null;
    }

    /// <summary>The first component of type T on any active object of the world, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Current?.FindObjectOfType<T>();

    internal void RemoveComponentNow(Component component)
    {
        if (component.destroyed) return;
        if (component is Transform)
        {
            DestroyNow();
            return;
        }
        world?.DestroyComponent(component);
        components.Remove(component);
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (world != null) world.DestroyObjectTree(this);
        else MarkTreeDestroyed();
    }

    internal void MarkTreeDestroyed()
    {
        foreach (var child in transformComponent.children.ToArray()) child.gameObject.MarkTreeDestroyed();
        foreach (var c in components) c.destroyed = true;
        destroyed = true;
    }
}
