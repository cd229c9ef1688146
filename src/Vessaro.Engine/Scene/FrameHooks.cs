using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine;

/// <summary>An ordered list of per-frame hooks. Hooks added or removed while running take effect next frame.</summary>
public sealed class FrameHooks
{
    private readonly List<(int order, Action hook)> hooks = new();
    private Action[] snapshot = [];
    private bool dirty;

    /// <summary>Adds a hook; lower <paramref name="order"/> runs first, equal orders run in the order added.</summary>
    public void Add(Action hook, int order = 0)
    {
        var i = hooks.FindLastIndex(h => h.order <= order);
        hooks.Insert(i + 1, (order, hook));
        dirty = true;
    }

    public void Remove(Action hook)
    {
        var i = hooks.FindIndex(h => h.hook == hook);
        if (i >= 0) { hooks.RemoveAt(i); dirty = true; }
    }

    internal void Run()
    {
        if (dirty)
        {
            snapshot = hooks.Select(h => h.hook).ToArray();
            dirty = false;
        }
        foreach (var hook in snapshot)
        {
            try { hook(); }
            catch (Exception e) { EngineLog.Error($"frame hook failed: {e}"); }
        }
    }
}
