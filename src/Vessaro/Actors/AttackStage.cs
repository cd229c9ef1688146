namespace Vessaro.Actors;

/// <summary>An attack clip played by a cast; when it ends the actor moves on or stands.</summary>
public sealed class AttackStage : ActorState
{
    public float ckouttime;

    public AttackStage(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.ATTACK;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        if (clip.Length > 0) actor.Play(clip, -1, 1f);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!actor.IsPlay(-1)) actor.CheckMove();
    }

    public override void Exit() => actor.isMover = true;
}
