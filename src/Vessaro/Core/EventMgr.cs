using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The process-wide event bus: handlers by event name, called synchronously in the order they
/// were added. A dispatch runs the handler list as it stood when the dispatch began.
/// </summary>
public sealed class EventMgr : Component
{
    /// <summary>A handler: the event name as dispatched and the payload.</summary>
    public delegate void EventFunc(string e, object? data);

    /// <summary>Declared with the bus for listeners that want a stop flag; the bus itself does not read it.</summary>
    public sealed class Data
    {
        public bool isStop;
        public object? data;
    }

    // A null value is an entry whose handlers were all removed; the entry stays.
    private readonly Dictionary<string, EventFunc?> events = new();

    public void AddEventListener(string e, EventFunc f)
    {
        if (e == null || f == null) return;
        events.TryGetValue(e, out var current);
        // Delegate.Combine keeps duplicates, so a handler added twice runs twice.
        events[e] = (EventFunc)Delegate.Combine(current, f);
    }

    public void RemoveEventListener(string e, EventFunc f)
    {
        if (e == null || f == null) return;
        if (!events.TryGetValue(e, out var current) || current == null) return;
        // Delegate.Remove takes out the last equal registration (same method, same target).
        events[e] = (EventFunc?)Delegate.Remove(current, f);
    }

    public void RemoveEventListenerAll(string e)
    {
        if (e == null) return;
        events.Remove(e);
    }

    public void DispatchEvent(string e, object? data = null)
    {
        if (e == null) return;
        // Delegates are immutable: changes made by a handler only reach later dispatches.
        if (events.TryGetValue(e, out var handlers)) handlers?.Invoke(e, data);
    }

    /// <summary>Whether any handler is registered under the name (for owners checking their clean-up).</summary>
    public bool HasListener(string e) => e != null && events.TryGetValue(e, out var h) && h != null;

    internal int ListenerCount(string e) =>
        e != null && events.TryGetValue(e, out var h) && h != null ? h.GetInvocationList().Length : 0;
}
