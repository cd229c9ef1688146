using System.Numerics;

namespace Vessaro;

/// <summary>Moving under outside control (the joystick or the AI); a clip passed on entry is remembered.</summary>
public sealed class MoveState : ActorState
{
    public bool isMover;
    public string runName = "run";
    public Vector2 currentVelocity;
    public float speed = 20f;

    public MoveState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.MOVE;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        if (clip.Length >= 2) runName = clip;
        actor.Play(runName, -1, 1f);
        speed = actor.playerData?.Speed ?? speed;
        isMover = true;
        actor.SetMoveReady();
    }

    public override void Exit() => actor.SetLastPos();
}
