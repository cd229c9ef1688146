/*
 * An actor state that keeps no logic of its own beyond entry, where it shows the idle clip.
 */
namespace Vessaro.Actors;

/// <summary>Registered for completeness; nothing enters it.</summary>
public sealed class HurtState : ActorState
{
    public float ckoutTime;
    public bool isRun;

    public HurtState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.HURT;

    public override void Enter(object[] args)
    {
        // A dead actor is skipped, so idle never replaces the clip it is showing.
        if (!actor.IsDeath()) actor.Play("idle", -1, 1f);
    }
}
