namespace Vessaro.Actors;

/// <summary>
/// One action state of an actor; one instance of each kind per actor, switched only by
/// <see cref="PlayerAction.ChangeSkill"/>. <see cref="Enter"/> receives the clip name as args[0].
/// </summary>
public abstract class ActorState
{
    public readonly PlayerAction actor;

    protected ActorState(PlayerAction actor) => this.actor = actor;

    public abstract ActorStateType StateType { get; }

    public abstract void Enter(object[] args);

    public virtual void OnUpdate(float deltaTime) { }

    public virtual void Exit() { }

    /// <summary>The clip passed on entry, empty when none.</summary>
    protected static string ClipOf(object[] args) => args.Length > 0 && args[0] is string s ? s : string.Empty;
}
