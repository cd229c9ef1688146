namespace Vessaro.Actors;

/// <summary>The monster AI's walking; a clip passed on entry is remembered.</summary>
public sealed class WalkState : WalkingState
{
    public WalkState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.WALK;

    public override void Exit() => isMover = false;
}
