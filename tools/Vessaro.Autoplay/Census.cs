using System.Reflection;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Autoplay;

/// <summary>
/// What the game holds at a moment (scene objects, routines, timers, event handlers, colliders), printed
/// with each soak sample so a growing heap can be traced to what grows with it.
/// </summary>
public static class Census
{
    /// <summary>Handlers per event name and scene objects per name, the largest first.</summary>
    public static string Detail(World world)
    {
        var parts = new List<string>();
        if (CoreMgr.events is { } bus && typeof(EventMgr).GetField("events", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(bus) is System.Collections.IDictionary d)
            foreach (System.Collections.DictionaryEntry kv in d)
                if (kv.Value!.GetType().GetField("handlers")?.GetValue(kv.Value) is Delegate h) parts.Add($"{kv.Key}={h.GetInvocationList().Length}");
        var names = world.Objects.GroupBy(o => o.name).OrderByDescending(g => g.Count()).Take(12).Select(g => $"{g.Key}={g.Count()}");
        return "handlers: " + string.Join(" ", parts) + "\n  objects: " + string.Join(" ", names);
    }

    public static string Take(World world)
    {
        var timers = 0;
        if (TimerManager.instance is { } tm)
            foreach (var name in new[] { "_dicRunTimer", "_dicRunFrame" })
                if (typeof(TimerManager).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tm) is System.Collections.ICollection c)
                    timers += c.Count;
        var handlers = 0;
        if (CoreMgr.events is { } bus && typeof(EventMgr).GetField("events", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(bus) is System.Collections.IDictionary d)
            foreach (var entry in d.Values)
                if (entry.GetType().GetField("handlers")?.GetValue(entry) is Delegate h) handlers += h.GetInvocationList().Length;
        var colliders = world.Physics is Vessaro.Engine.Physics.PhysicsWorld p ? p.ColliderCount : -1;
        return $"objects {world.Objects.Count}, routines {world.Routines.Count}, timers {timers}, handlers {handlers}, colliders {colliders}";
    }
}
