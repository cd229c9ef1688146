/*
 * Moves the actor to a goal fixed on entry, then pauses 1.5 seconds before changing state. Enter
 * sets goal and speed, Step moves and on arrival starts the one-shot timer, and Exit cancels it.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>Escaping to <c>OutTarget</c> (or 5 units ahead), then pausing; registered, but no operation enters it.</summary>
public sealed class RandomPatrolModeEscape : RandomPatrolModeActor
{
    public float moveSpeed;
    public Vector3 targetPos;
    public bool isRunTrue;
    private long timer;

    public RandomPatrolModeEscape(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.ESCAPE;

    public override void Enter(object[] param)
    {
        PlayClip(param);
        moveSpeed = actor.touchSpeed;
        targetPos = actor.OutTarget != null ? actor.OutTarget.position : actor.transform.position + actor.Forward * 5f;
        isRunTrue = true;
    }

    public override void Step(float time)
    {
        if (!isRunTrue) return;
        if (Distance2D(actor.transform.position, targetPos) < actor.disValue)
        {
            // Cleared on arrival so that later steps return early instead of restarting the pause.
            isRunTrue = false;
            TimerManager.RemoveTimer(timer);
            timer = TimerManager.runTimeOnce(1.5f, () =>
            {
                timer = 0;
                if (actor.Target != null)
                {
                    actor.ChangeAniam(ActorStateType.IDLE, "");
                    actor.targetOverEvent?.Invoke(actor);
                }
                else actor.ChangeAniam(ActorStateType.PATOR, "");
            });
            return;
        }
        StepToward(targetPos, moveSpeed, actor.rotationSpeed + 3f, time);
        // With actor.moveSpeed 3 and touchSpeed 8, the speed falls gradually from 8 to about 5,
        // then drops straight to 3.
        if (moveSpeed > actor.moveSpeed + 2f) moveSpeed -= actor.minusTime * time;
        else moveSpeed = actor.moveSpeed;
    }

    public override void Exit()
    {
        // A pause still pending would otherwise change the state after this one was left.
        TimerManager.RemoveTimer(timer);
        timer = 0;
        isRunTrue = false;
    }
}
