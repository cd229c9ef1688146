using Vessaro.Engine;

namespace Vessaro.Bench;

/// <summary>The core services' per-frame costs: event dispatch and the timer pass, as shares of a frame.</summary>
public static class CoreBench
{
    public static Benchmark Core() => new("core", Run);

    private static void Run()
    {
        World.Reset(new ManualRealClock(), new ManualUtcClock(new DateTime(2026, 1, 1)));
        CoreMgr.ResetForTests();
        var bus = new GameObject("EventMgr").AddComponent<EventMgr>();
        var sink = 0;
        for (var i = 0; i < 8; i++) bus.AddEventListener(EventMsg.PLAYER_MOVE_DIST, (e, d) => sink++);
        var payload = (object)3;
        var dispatch = Program.MedianMs(() =>
        {
            for (var i = 0; i < 1000; i++) bus.DispatchEvent(EventMsg.PLAYER_MOVE_DIST, payload);
        });
        Program.Report("1,000 dispatches to 8 handlers", dispatch, perFrame: true);

        var world = World.Current;
        new GameObject("TimerManager").AddComponent<TimerManager>();
        for (var i = 0; i < 1000; i++)
        {
            if (i % 2 == 0) TimerManager.runTimeUpdate(0.2f + i % 7 * 0.1f, () => sink++, -1);
            else TimerManager.runTimeOnce(1e6f, () => sink++);
        }
        var pass = Program.MedianMs(() =>
        {
            for (var i = 0; i < 100; i++) world.Step();
        }) / 100;
        Program.Report("frame with 1,000 live timers", pass, perFrame: true);

        // Churn: owners replacing their timers every frame, as skill effects and buffs do.
        var ids = new long[200];
        var churn = Program.MedianMs(() =>
        {
            for (var f = 0; f < 100; f++)
            {
                for (var k = 0; k < ids.Length; k++)
                {
                    TimerManager.RemoveTimer(ids[k]);
                    ids[k] = TimerManager.runTimeOnce(0.5f, () => sink++);
                }
                world.Step();
            }
        }) / 100;
        Program.Report("frame replacing 200 of 1,200 timers", churn, perFrame: true);
        if (sink == int.MinValue) Console.WriteLine(sink);
    }
}
