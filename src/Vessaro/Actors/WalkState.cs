namespace Vessaro;

/// <summary>The monster AI's walking; a clip passed on entry is remembered.</summary>
public sealed class WalkState : ActorState
{
    public bool isMover;
    public string runName = "run";

    public WalkState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.WALK;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        if (clip.Length >= 2) runName = clip;
        actor.Play(runName, -1, 1f);
        isMover = true;
        actor.SetMoveReady();
    }

    public override void Exit() => isMover = false;
}
