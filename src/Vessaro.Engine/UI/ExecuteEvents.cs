namespace Vessaro.Engine.UI;

/// <summary>Delivers an event to the handlers on one object, or to the nearest object up the tree that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? scratch;

    /// <summary>Calls every active, enabled handler of type T on <paramref name="target"/>; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.destroyed) return false;
        var list = scratch ??= new List<Component>();
        var start = list.Count;
        foreach (var c in target.components)
            if (c is T && c.isActiveAndEnabled && Takes<T>(c)) list.Add(c);
        var any = list.Count > start;
        for (var i = start; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            try { call((T)(object)c); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"{typeof(T).Name} of {c.GetType().Name} on '{c.name}' failed: {e}"); }
        }
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.components)
            if (c is T && c.isActiveAndEnabled && Takes<T>(c)) return true;
        return false;
    }

    private static bool Takes<T>(Component c) => c is not ISelectiveEventHandler s || s.Handles(typeof(T));

    /// <summary>The object on or above <paramref name="root"/> nearest to it that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Delivers to the nearest handler up the tree; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, call);
        return target;
    }
}
