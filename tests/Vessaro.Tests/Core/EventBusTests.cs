/*
 * Pins down the delivery rules of EventMgr: order, duplicates, removal, changes during a dispatch,
 * nesting and failing handlers. NewBus places the component on an object in a fresh rig, and
 * handlers write to a list that is compared in full, so a missing, extra or misplaced call fails.
 * The last test uses reflection to hold the names in EventMsg to their fields.
 */
using System.Reflection;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class EventBusTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// An entry reads label, event, data, as in "A:X:7"; null data leaves the end empty, as in
    /// "A:X:".
    /// </summary>
    private sealed class Listener(string label, List<string> calls)
    {
        public void On(string e, object? data) => calls.Add(label + ":" + e + ":" + data);
    }

    /// <summary>
    /// The rig is created first so that the object has a world to live in.
    /// </summary>
    private EventMgr NewBus()
    {
        rig?.Dispose();
        rig = new GameRig();
        return new GameObject("EventMgr").AddComponent<EventMgr>();
    }

    [Fact]
    public void Handlers_run_in_the_order_added_and_duplicates_run_twice()
    {
        var bus = NewBus();
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        bus.AddEventListener("X", a.On);
        bus.AddEventListener("X", b.On);
        bus.AddEventListener("X", a.On);
        // Registered under another name, so a dispatch of X must not add a fourth call.
        bus.AddEventListener("Y", b.On);

        bus.DispatchEvent("X", 7);

        Assert.Equal(["A:X:7", "B:X:7", "A:X:7"], calls);
    }

    [Fact]
    public void Removal_takes_out_the_last_equal_registration_only()
    {
        var bus = NewBus();
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        var otherA = new Listener("A2", calls);
        // With A, B, A registered, taking out the last A leaves A, B; taking out the first would
        // leave B, A, which the comparison tells apart.
        bus.AddEventListener("X", a.On);
        bus.AddEventListener("X", b.On);
        bus.AddEventListener("X", a.On);

        // A freshly built delegate for the same object and method is equal; one for another object is not.
        bus.RemoveEventListener("X", new EventMgr.EventFunc(a.On));
        // This listener was never added. It shares the method but not the object, so nothing may
        // be removed for it.
        bus.RemoveEventListener("X", otherA.On);
        bus.DispatchEvent("X", null);

        Assert.Equal(["A:X:", "B:X:"], calls);
    }

    [Fact]
    public void Dispatch_uses_the_list_as_it_stood_when_it_began()
    {
        var bus = NewBus();
        var calls = new List<string>();
        var late = new Listener("late", calls);
        var added = new Listener("added", calls);
        // Changes the list from inside the dispatch that is walking it. The running dispatch still
        // calls "late" and does not yet call "added"; both changes count from the next one.
        void Remover(string e, object? d)
        {
            calls.Add("remover");
            bus.RemoveEventListener("X", late.On);
            bus.AddEventListener("X", added.On);
        }
        bus.AddEventListener("X", Remover);
        bus.AddEventListener("X", late.On);

        bus.DispatchEvent("X", 1);
        Assert.Equal(["remover", "late:X:1"], calls);

        calls.Clear();
        // Taken off first, since another run would add a second registration of "added" and a
        // further entry.
        bus.RemoveEventListener("X", Remover);
        bus.DispatchEvent("X", 2);
        Assert.Equal(["added:X:2"], calls);
    }

    [Fact]
    public void Unknown_emptied_and_dropped_names_call_nothing_and_report_nothing()
    {
        var bus = NewBus();
        var calls = new List<string>();
        var a = new Listener("A", calls);
        using var log = new LogCapture();

        // Three calls on a name that was never registered: each has to cope with there being no
        // list at all.
        bus.DispatchEvent("never", 1);
        bus.RemoveEventListener("never", a.On);
        bus.RemoveEventListenerAll("never");

        bus.AddEventListener("emptied", a.On);
        bus.RemoveEventListener("emptied", a.On);
        // One removal more than there were registrations, which meets a list already emptied.
        bus.RemoveEventListener("emptied", a.On);
        bus.DispatchEvent("emptied", 1);

        bus.AddEventListener("dropped", a.On);
        bus.AddEventListener("dropped", a.On);
        // Drops both registrations in one call, where RemoveEventListener takes one at a time.
        bus.RemoveEventListenerAll("dropped");
        bus.DispatchEvent("dropped", 1);

        Assert.Empty(calls);
        // Entries of every level count here, so even an informational line would fail the test.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Nested_dispatch_is_delivered_at_once_inside_the_outer_one()
    {
        var bus = NewBus();
        var calls = new List<string>();
        // The inner handler's entry lands between begin and end, which shows that a dispatch calls
        // its handlers directly and does not queue them for later.
        bus.AddEventListener("outer", (e, d) =>
        {
            calls.Add("outer-begin");
            bus.DispatchEvent("inner", d);
            calls.Add("outer-end");
        });
        bus.AddEventListener("inner", (e, d) => calls.Add("inner:" + d));

        bus.DispatchEvent("outer", 5);

        Assert.Equal(["outer-begin", "inner:5", "outer-end"], calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_later_handlers_still_run()
    {
        var bus = NewBus();
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        using var log = new LogCapture();
        bus.AddEventListener("X", a.On);
        // Placed between the two listeners so that B proves the walk goes on after the exception.
        bus.AddEventListener("X", (e, d) => throw new InvalidOperationException("listener broke"));
        bus.AddEventListener("X", b.On);

        bus.DispatchEvent("X", 1);
        bus.DispatchEvent("X", 2);

        Assert.Equal(["A:X:1", "B:X:1", "A:X:2", "B:X:2"], calls);
        // Two dispatches, two errors: a handler that throws stays registered and is called again.
        Assert.Equal(2, log.Errors.Count(t => t.Contains("listener broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_event_name_equals_its_field_name()
    {
        var fields = typeof(EventMsg).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string)).ToList();
        // Equal counts catch a name added to the fields but not to All, or the other way round.
        Assert.Equal(EventMsg.All.Count, fields.Count);
        foreach (var f in fields) Assert.Equal(f.Name, (string?)f.GetValue(null));
        // These spellings are the event names themselves; changing one breaks this check and
        // whoever uses the name as text.
        Assert.Contains("PLYAER_DIE", EventMsg.All);
        Assert.Contains("UPDAT_EGOODSNFO", EventMsg.All);
    }
}
