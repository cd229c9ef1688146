using Vessaro.Engine;

namespace Vessaro.Core;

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

    // The handlers of one name. The call list is made on the first dispatch after a change and then
    // only replaced, never changed, so a dispatch under way keeps the list it began with.
    private sealed class Entry
    {
        public EventFunc? handlers;
        public EventFunc[]? calls;
    }

    // An entry whose handlers were all removed stays (with no handlers).
    private readonly Dictionary<string, Entry> events = new();

    public void AddEventListener(string e, EventFunc f)
    {
        if (e == null || f == null) return;
        if (!events.TryGetValue(e, out var entry)) events[e] = entry = new Entry();
        // Delegate.Combine keeps duplicates, so a handler added twice runs twice.
        entry.handlers = (EventFunc)Delegate.Combine(entry.handlers, f);
        entry.calls = null;
    }

    public void RemoveEventListener(string e, EventFunc f)
    {
        if (e == null || f == null) return;
        if (!events.TryGetValue(e, out var entry) || entry.handlers == null) return;
        // Delegate.Remove takes out the last equal registration (same method, same target).
        entry.handlers = (EventFunc?)Delegate.Remove(entry.handlers, f);
        entry.calls = null;
    }

    public void RemoveEventListenerAll(string e)
    {
        if (e == null) return;
        events.Remove(e);
    }

    public void DispatchEvent(string e, object? data = null)
    {
        if (e == null) return;
        if (!events.TryGetValue(e, out var entry) || entry.handlers == null) return;
        var calls = entry.calls ??= Array.ConvertAll(entry.handlers.GetInvocationList(), d => (EventFunc)d);
        var i = 0;
        while (i < calls.Length)
        {
            try
            {
                for (; i < calls.Length; i++) calls[i](e, data);
            }
            catch (Exception ex)
            {
                // One faulty listener must neither keep the event from the others nor fail the sender.
                Loger.Error("handler of " + e + " failed: " + ex);
                i++;
            }
        }
    }

    /// <summary>Whether any handler is registered under the name (for owners checking their clean-up).</summary>
    public bool HasListener(string e) => e != null && events.TryGetValue(e, out var entry) && entry.handlers != null;

    internal int ListenerCount(string e) =>
        e != null && events.TryGetValue(e, out var entry) && entry.handlers != null ? entry.handlers.GetInvocationList().Length : 0;
}
