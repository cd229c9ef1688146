/*
 * Supplies only the IDLE state type and default clip name; entering, stepping and leaving are
 * inherited behaviour.
 */
using Vessaro.Actors;

namespace Vessaro.AI;

/// <summary>Standing still with its clip.</summary>
public sealed class RandomPatrolModeIdle : RandomPatrolModeActor
{
    public RandomPatrolModeIdle(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.IDLE;
    protected override string DefaultClip => "idle";
}
