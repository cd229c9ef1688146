namespace Vessaro.Actors;

/// <summary>A state the actor walks in: a clip passed on entry replaces the remembered one, which loops.</summary>
public abstract class WalkingState : ActorState
{
    public bool isMover;
    public string runName = "run";

    protected WalkingState(PlayerAction actor) : base(actor) { }

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        if (clip.Length >= 2) runName = clip;
        actor.Play(runName, -1, 1f);
        isMover = true;
        actor.SetMoveReady();
    }
}
