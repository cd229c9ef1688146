/*
 * Sends the figure a fixed distance along its facing, losing speed on the way. The controller's
 * tap handler sets the heading before it switches to this state, and Enter relies on that order
 * when it computes the goal from Forward.
 */
using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>Running off after a tap: fast at first, slowing to a walk, with its special clip on arrival.</summary>
public sealed class RandomPatrolModeActorRun : RandomPatrolModeWalker
{
    public long runoverTime => timer;

    public RandomPatrolModeActorRun(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.RUN;
    protected override string DefaultClip => "run";
    protected override (float angle, float seconds) Turn => (30f, 0.2f);

    public override void Enter(object[] param)
    {
        PlayClip(param);
        moveSpeed = actor.touchSpeed;
        targetPos = actor.transform.position + actor.Forward * actor.runDis;
        StartTimer(5f);
        randomDir = MyUtil.Shared.Next(0, 2);
        rotating = false;
    }

    public override void Step(float time)
    {
        if (rotating) return;
        // Obstacles are only looked for when the controller has some listed, and a turn that
        // AvoidanceTurn accepts replaces this frame's step.
        if (actor.patrolModes.Count > 0 && actor.ObstacleAhead() && AvoidanceTurn()) return;
        if (rotating) return;
        if (Distance2D(actor.transform.position, targetPos) < actor.disValue)
        {
            actor.ChangeAniam(ActorStateType.SPECIAL, "special");
            return;
        }
        StepToward(targetPos, moveSpeed, actor.rotationSpeed + 3f, time);
        // Speed falls steadily, then drops in one jump: from 5, with moveSpeed 0.5 and minusTime
        // 1.5, it reaches 2.5 after about 1.7 s and then becomes 0.5.
        if (moveSpeed > actor.moveSpeed + 2f) moveSpeed -= actor.minusTime * time;
        else moveSpeed = actor.moveSpeed;
    }
}
