/*
 * Takes a goal from the controller on entry and steps toward it until it is closer than disValue.
 * Turning (rotating) and the way check come before any movement and can use up the frame. Arrival
 * leads to a pause, or to IDLE and a callback when a Target is set.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>Walking to the next point (or the target); it pauses on arrival or after 5 s.</summary>
public sealed class RandomPatrolModeActorMove : RandomPatrolModeWalker
{
    public long outtime => timer;

    public RandomPatrolModeActorMove(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.MOVE;
    protected override string DefaultClip => "walk";
    protected override (float angle, float seconds) Turn => (45f, 0.3f);

    public override void Enter(object[] param)
    {
        PlayClip(param);
        moveSpeed = actor.moveSpeed;
        var rng = MyUtil.Shared;
        var next = actor.GetNextPos();
        // Shifts the goal by 0.1 to 1.2 on both axes, so repeated visits end at different spots: X
        // 2 becomes 2.1 to 3.2.
        targetPos = new Vector3(next.X + 0.1f + rng.NextSingle() * 1.1f, next.Y + 0.1f + rng.NextSingle() * 1.1f, next.Z);
        rotating = false;
        randomDir = rng.Next(0, 2);
        StartTimer(5f);
    }

    public override void Step(float time)
    {
        if (rotating) return;
        if (CheckWay()) return;
        if (Distance2D(actor.transform.position, targetPos) < actor.disValue)
        {
            if (actor.Target != null)
            {
                // The state changes before the callback, so a state chosen by the handler is not
                // overwritten.
                actor.ChangeAniam(ActorStateType.IDLE, "");
                actor.targetOverEvent?.Invoke(actor);
            }
            else actor.ChangeAniam(ActorStateType.PATOR, "");
            return;
        }
        StepToward(targetPos, moveSpeed, actor.rotationSpeed, time);
    }
}
