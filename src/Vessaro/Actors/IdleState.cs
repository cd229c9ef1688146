using Vessaro.Core;

namespace Vessaro.Actors;

/// <summary>Standing: plays "idle" and brakes while the actor is near its idle anchor.</summary>
public sealed class IdleState : ActorState
{
    public IdleState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.IDLE;

    public override void Enter(object[] args)
    {
        actor.Play("idle", -1, 1f);
        if (actor.IsFighter) actor.StopMover();
    }

    public override void OnUpdate(float deltaTime)
    {
        // Farther away the body is left alone: pushes and pulls move it freely. Room objects are never
        // braked, so a box stays pushable.
        if (!actor.IsFighter) return;
        if (MyUtil.Get2DMagnitude(actor.transform.position, actor.LastMoverPos) <= 0.2f) actor.StopMover();
    }
}
