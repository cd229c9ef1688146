/*
 * Checks how a wandering actor picks its goals, pauses, and runs from a tap. Walker builds an area
 * with child points and a RandomPatrolModeCtrl that reads them. The tests then ask it for goals
 * directly, or change its state and let the rig's clock drive it. Timers run on the shared
 * TimerManager, so time passes only through rig.StepSeconds, and Dispose clears the rig after each
 * test.
 */
using System.Numerics;
using Vessaro.AI;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class WanderTests : IDisposable
{
    private readonly GameRig rig = new GameRig().WithTables().WithBus();

    public void Dispose() => rig.Dispose();

    /// <summary>A walker at the origin whose area holds <paramref name="points"/>.</summary>
    private RandomPatrolModeCtrl Walker(bool order = false, bool patrol = true, params Vector2[] points)
    {
        var area = new GameObject("area");
        foreach (var p in points)
        {
            var point = new GameObject("p");
            point.transform.SetParent(area.transform, false);
            point.transform.localPosition = new Vector3(p, 0f);
        }
        var go = new GameObject("walker");
        // The object stays inactive until its area and flags are set and Init has run, so enabling
        // it meets a finished set-up.
        go.SetActive(false);
        var w = go.AddComponent<RandomPatrolModeCtrl>();
        w.patorlArea = area;
        w.isOrder = order;
        w.isPatrol = patrol;
        w.Init();
        go.SetActive(true);
        return w;
    }

    [Fact]
    public void A_random_walk_never_picks_its_current_goal_twice_in_a_row()
    {
        var w = Walker(points: [new(0, 0), new(4, 0), new(0, 4)]);
        // The first goal is compared with the one Init left, so the rule covers the very first
        // pick too.
        var last = w.targetPos;
        for (var i = 0; i < 200; i++)
        {
            var next = w.GetNextPos();
            Assert.NotEqual(last, next);
            last = next;
        }
    }

    [Fact]
    public void With_fewer_than_two_distinct_points_the_goal_stays_where_it_is()
    {
        var one = Walker(points: [new(2, 2)]);
        Assert.Equal(new Vector3(2, 2, 0), one.GetNextPos());
        // Two points at the same place count as one: there is no different goal to move to. With
        // no points at all the goal keeps its value.
        var same = Walker(points: [new(1, 1), new(1, 1)]);
        Assert.Equal(new Vector3(1, 1, 0), same.GetNextPos());
        var none = Walker();
        Assert.Equal(none.targetPos, none.GetNextPos());
    }

    [Fact]
    public void An_ordered_walk_goes_back_and_forth()
    {
        // The walk starts at point 0, so the first goal is 1. It turns at either end without
        // repeating the end point: 1, 2, 1, 0, 1, 2.
        var w = Walker(order: true, patrol: false, points: [new(0, 0), new(1, 0), new(2, 0)]);
        var goals = Enumerable.Range(0, 6).Select(_ => (int)w.GetNextPos().X).ToArray();
        Assert.Equal(new[] { 1, 2, 1, 0, 1, 2 }, goals);
    }

    [Fact]
    public void A_tap_in_reach_starts_a_run_away_from_it_and_taps_during_the_cool_down_or_too_far_do_nothing()
    {
        var w = Walker(patrol: false, points: [new(5, 5), new(-5, 5)]);
        var clicks = 0;
        w.targetClickEvent = _ => clicks++;
        // A tap 2.5 away is out of reach and leaves the walker idle; one at 1.5 starts the run.
        // The tap lies on +X, so the walker faces -X.
        w.ClickMe(new Vector3(2.5f, 0f, 0f));
        Assert.Equal(ActorStateType.IDLE, w.currState!.StateType);
        w.ClickMe(new Vector3(1.5f, 0f, 0f));
        Assert.Equal(ActorStateType.RUN, w.currState!.StateType);
        Assert.True(w.Forward.X < -0.99f);
        // Going back to idle by hand does not end the cool-down, so the next tap is ignored until
        // 0.55 s have passed. The click event fires only for the two taps that start a run.
        w.ChangeAniam(ActorStateType.IDLE, "");
        w.ClickMe(new Vector3(1f, 0f, 0f));
        Assert.Equal(ActorStateType.IDLE, w.currState!.StateType);
        rig.StepSeconds(0.55f);
        w.ClickMe(new Vector3(1f, 0f, 0f));
        Assert.Equal(ActorStateType.RUN, w.currState!.StateType);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_run_slows_by_its_deceleration_until_near_the_walking_speed_then_walks()
    {
        var w = Walker(patrol: false, points: [new(5, 5), new(-5, 5)]);
        // The large distance keeps the run from ending before its speed has come down.
        w.runDis = 100f;
        w.ClickMe(new Vector3(0.5f, 0f, 0f));
        var run = (RandomPatrolModeActorRun)w.currState!;
        Assert.Equal(5f, run.moveSpeed);
        rig.StepSeconds(1f);
        // The speed falls by 1.5 in the first second, from 5 to 3.5. During the next it reaches
        // the walking speed and stays there.
        Assert.Equal(3.5f, run.moveSpeed, 1);
        rig.StepSeconds(1f);
        Assert.Equal(w.moveSpeed, run.moveSpeed);
    }

    [Fact]
    public void A_pause_lasts_at_least_a_second_even_with_an_idle_time_of_one()
    {
        var w = Walker(points: [new(3, 0), new(-3, 0)]);
        w.IdleTime = 1;
        for (var i = 0; i < 20; i++) Assert.Equal(1, w.PauseSeconds());
        w.ChangeAniam(ActorStateType.IDLE, "");
        var pause = (RandomPatrolModeActorPatrol)w._actorState[ActorStateType.PATOR];
        // Zero serves as a marker: the pause writes a new value when it ends, so it is still 0
        // after 0.9 s and changed after 1.1 s.
        pause.curRan = 0;
        w.ChangeAniam(ActorStateType.PATOR, "");
        rig.StepSeconds(0.9f);
        Assert.Equal(0, pause.curRan);
        rig.StepSeconds(0.2f);
        Assert.NotEqual(0, pause.curRan);
    }

    [Fact]
    public void A_walker_walks_to_its_points_and_turning_it_off_removes_its_timers()
    {
        var w = Walker(points: [new(3, 0), new(-3, 0)]);
        w.isKeepMover = true;
        w.ChangeAniam(ActorStateType.IDLE, "");
        w.ChangeAniam(ActorStateType.PATOR, "");
        Assert.Equal(ActorStateType.MOVE, w.currState!.StateType);
        var start = w.transform.position;
        rig.StepSeconds(1f);
        Assert.True(Vector3.Distance(start, w.transform.position) > 0.3f);
        // The count is taken while the walker is moving, so the drop after switching it off shows
        // that its own timers went with it.
        var timers = TimerManager.instance!.LiveCount;
        w.gameObject.SetActive(false);
        Assert.True(TimerManager.instance.LiveCount < timers);
        Assert.Null(w.currState);
    }
}
