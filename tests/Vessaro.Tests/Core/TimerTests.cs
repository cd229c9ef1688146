/*
 * Exercises TimerManager through a simulated world in which one step is a frame of 1/45 second,
 * scaled by timeScale. NewWorld replaces the rig, so ids start from 1000 again; a test then
 * creates timers, steps the world and compares what fired, often by frame number or order. The
 * later tests cover changes made from inside callbacks, where the manager is in the middle of a
 * pass over its timers. The manager is static, so the class belongs to the world collection and
 * disposes its rig after each test.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;
using Timer = Vessaro.Core.Timer;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class TimerTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    private World NewWorld()
    {
        rig?.Dispose();
        rig = new GameRig().WithBus();
        return rig.World;
    }

    [Fact]
    public void Ids_count_up_from_1000_and_skip_ids_still_live()
    {
        NewWorld();
        var a = TimerManager.runTimeOnce(10, () => { });
        var b = TimerManager.runTimeOnce(10, () => { });
        Assert.Equal([1000L, 1001L], [a, b]);

        // A timer that is still live when the counter comes round again keeps its id to itself.
        TimerManager.TIMER_ID = 1000;
        var c = TimerManager.runTimeOnce(10, () => { });
        Assert.Equal(1002, c);

        // Removing a timer frees its id at once: with the counter back at 1000, the next timer
        // gets 1000 and not 1002.
        TimerManager.RemoveTimer(a);
        TimerManager.TIMER_ID = 1000;
        Assert.Equal(1000, TimerManager.runTimeOnce(10, () => { }));
    }

    [Fact]
    public void One_shot_fires_once_when_its_delay_is_reached_then_is_gone()
    {
        var world = NewWorld();
        var fired = new List<int>();
        var id = TimerManager.runTimeOnce(0.5f, () => fired.Add(world.Time.frameCount));

        world.Step(40);

        // 0.5 s at 45 frames per second: the 23rd frame is the first whose sum reaches it.
        Assert.Single(fired);
        Assert.InRange(fired[0], 22, 23);
        using var log = new LogCapture();
        Assert.Null(TimerManager.GetTimer(id));
        Assert.True(log.Has("Timer not exist which taskId = " + id));
    }

    [Fact]
    public void Repeating_timer_fires_its_count_then_ends_and_endless_keeps_going()
    {
        var world = NewWorld();
        var three = 0;
        var endless = 0;
        var id3 = TimerManager.runTimeUpdate(1f, () => three++, 3);
        var idEndless = TimerManager.runTimeUpdate(1f, () => endless++, -1);

        // 450 steps are 10 seconds. The tenth endless firing falls right at the end, where
        // rounding in the summed frame times may put it just outside, hence 9 or 10.
        world.Step(45 * 10);

        Assert.Equal(3, three);
        Assert.Null(TimerManagerHas(id3));
        Assert.InRange(endless, 9, 10);
        Assert.NotNull(TimerManagerHas(idEndless));
    }

    /// <summary>
    /// Looking up an id that is gone logs an error line besides returning null; the capture keeps
    /// that out of the test's log.
    /// </summary>
    private static Timer? TimerManagerHas(long id)
    {
        using var _ = new LogCapture();
        return TimerManager.GetTimer(id);
    }

    [Fact]
    public void A_long_frame_is_caught_up_one_firing_per_frame()
    {
        var world = NewWorld();
        var firings = new List<int>();
        TimerManager.runTimeUpdate(0.2f, () => firings.Add(world.Time.frameCount), -1);

        // One frame of 1.1 s, then short frames.
        world.Time.timeScale = 1.1f / World.FixedStep;
        world.Step();
        world.Time.timeScale = 0.0001f;
        world.Step(6);

        Assert.Equal([1, 2, 3, 4, 5], firings);
    }

    [Fact]
    public void Pause_and_continue_delay_the_firing_by_the_paused_time()
    {
        var world = NewWorld();
        var firedAt = -1f;
        var id = TimerManager.runTimeOnce(1f, () => firedAt = world.Time.time);

        world.Step(9);                        // 0.2 s
        TimerManager.PauseTimer(id);
        world.Step(45 * 10);                  // 10 s paused
        Assert.Equal(-1f, firedAt);
        TimerManager.ContinueTimer(id);
        world.Step(45 * 2);

        // The delay of 1 second plus 10 paused seconds gives 11; the 0.2 seconds run before the
        // pause still count. The margin allows for whole frames and rounding.
        Assert.InRange(firedAt, 10.99f, 11.05f);
    }

    [Fact]
    public void Pause_all_and_continue_one_leaves_only_that_one_running()
    {
        var world = NewWorld();
        var fired = new List<string>();
        TimerManager.runTimeOnce(0.1f, () => fired.Add("a"));
        var b = TimerManager.runTimeOnce(0.1f, () => fired.Add("b"));
        TimerManager.runTimeOnce(0.1f, () => fired.Add("c"));

        // Pauses the other timers and leaves b running. The 20 steps are 0.44 seconds, well past
        // the 0.1 delay, so a and c would have fired had they not been held; once continued they
        // fire in the order they were made.
        TimerManager.ContinueTimerAndStopOrder(b);
        world.Step(20);
        Assert.Equal(["b"], fired);

        TimerManager.ContinueAllTimers();
        world.Step(20);
        Assert.Equal(["b", "a", "c"], fired);
    }

    [Fact]
    public void Time_scale_zero_freezes_timers_but_a_zero_delay_still_fires()
    {
        var world = NewWorld();
        var fired = new List<string>();
        TimerManager.runTimeOnce(0.05f, () => fired.Add("short"));
        TimerManager.runTimeUpdate(0.05f, () => fired.Add("repeat"), -1);
        world.Time.timeScale = 0f;
        TimerManager.runTimeOnce(0f, () => fired.Add("zero"));

        world.Step(100);
        Assert.Equal(["zero"], fired);

        world.Time.timeScale = 1f;
        // Two frames make 0.044 seconds and three make 0.067, so the 0.05 delays are reached on
        // the third. That also shows the 100 frozen frames added nothing.
        world.Step(3);
        Assert.Equal(["zero", "short", "repeat"], fired.Take(3));
    }

    [Fact]
    public void Removing_ids_that_are_not_live_does_nothing()
    {
        var world = NewWorld();
        var fired = 0;
        var ended = TimerManager.runTimeOnce(0f, () => { });
        world.Step();
        var live = TimerManager.runTimeOnce(0.1f, () => fired++);

        using var log = new LogCapture();
        // Records of ended timers are reused, so the live timer may occupy the one this id had;
        // the old id must not reach it. Unlike GetTimer, RemoveTimer logs nothing for an unknown
        // id.
        TimerManager.RemoveTimer(ended);
        TimerManager.RemoveTimer(0);
        TimerManager.RemoveTimer(987654);
        world.Step(10);

        Assert.Equal(1, fired);
        Assert.Empty(log.Entries);
        Assert.NotEqual(ended, live);
    }

    [Fact]
    public void A_callback_that_replaces_its_own_timer_does_not_end_the_new_one()
    {
        var world = NewWorld();
        var fired = new List<string>();
        long current = 0;
        var replaced = false;
        // Runs while the manager is still handling the old timer. What the manager does after the
        // callback must apply to the old id alone, or the replacement would be ended before it
        // fires.
        void Tick()
        {
            fired.Add("old");
            if (replaced) return;
            replaced = true;
            // The owner's usual pattern: remove the old timer, start the new one, keep its id.
            TimerManager.RemoveTimer(current);
            current = TimerManager.runTimeOnce(0.1f, () => fired.Add("new"));
        }
        current = TimerManager.runTimeUpdate(0.05f, Tick, -1);
        var firstNew = 0L;

        world.Step(3);
        firstNew = current;
        Assert.Equal(["old"], fired);
        Assert.NotNull(TimerManagerHas(firstNew));

        world.Step(10);
        Assert.Equal(["old", "new"], fired);
    }

    [Fact]
    public void A_one_shot_that_restarts_itself_keeps_the_restarted_timer()
    {
        var world = NewWorld();
        var fired = 0;
        long id = 0;
        void Again()
        {
            fired++;
            // At this point id still names the timer that is firing. The restart below then stores
            // a new id, which must survive the end of the old one-shot.
            TimerManager.RemoveTimer(id);
            if (fired < 3) id = TimerManager.runTimeOnce(0.1f, Again);
        }
        id = TimerManager.runTimeOnce(0.1f, Again);

        world.Step(45);

        Assert.Equal(3, fired);
    }

    [Fact]
    public void Timers_removed_earlier_in_a_pass_are_skipped_and_new_ones_wait_for_the_next_pass()
    {
        var world = NewWorld();
        var fired = new List<string>();
        // Declared ahead because the first callback captures the variable and reads it when it
        // fires, by which time it holds the second timer's id.
        long second = 0;
        TimerManager.runTimeOnce(0.01f, () =>
        {
            fired.Add("first");
            TimerManager.RemoveTimer(second);
            TimerManager.runTimeOnce(0f, () => fired.Add("made"));
        });
        second = TimerManager.runTimeOnce(0.01f, () => fired.Add("second"));

        // Both 0.01 delays are due within this one frame of 0.022 seconds, so the second timer
        // stays silent because it was removed. The zero-delay timer made during the pass waits for
        // the next step.
        world.Step();
        Assert.Equal(["first"], fired);
        world.Step();
        Assert.Equal(["first", "made"], fired);
    }

    [Fact]
    public void Records_of_ended_timers_are_reused_after_the_pass()
    {
        var world = NewWorld();
        for (var i = 0; i < 5; i++) TimerManager.runTimeOnce(0f, () => { });
        world.Step();
        var manager = TimerManager.ins!;
        // All five one-shots ended in the same pass and their records went to the cache; the next
        // timer takes one out, leaving 4.
        Assert.Equal(5, manager.CachedCount);
        TimerManager.runTimeOnce(5f, () => { });
        Assert.Equal(4, manager.CachedCount);
    }
}
