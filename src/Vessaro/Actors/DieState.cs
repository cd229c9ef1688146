namespace Vessaro.Actors;

/// <summary>Death: plays the death clip and brakes; nothing else gets in while the actor is dead.</summary>
public sealed class DieState : ActorState
{
    public float ckoutTime;

    public DieState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.DIE;

    public override void Enter(object[] args)
    {
        actor.Play(ClipOf(args), -1, 1f);
        actor.StopMover();
        actor.isMover = false;
    }
}
