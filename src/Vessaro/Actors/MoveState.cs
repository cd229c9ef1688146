using System.Numerics;

namespace Vessaro.Actors;

/// <summary>Moving under outside control (the joystick or the AI); a clip passed on entry is remembered.</summary>
public sealed class MoveState : WalkingState
{
    public Vector2 currentVelocity;
    public float speed = 20f;

    public MoveState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.MOVE;

    public override void Enter(object[] args)
    {
        speed = actor.playerData?.Speed ?? speed;
        base.Enter(args);
    }

    public override void Exit() => actor.SetLastPos();
}
