using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>A special clip: once it has played the figure walks on or pauses; after 3 s it walks in any case.</summary>
public sealed class RandomPatrolModeActorSpelal : RandomPatrolModeActor
{
    public long overTime;

    public RandomPatrolModeActorSpelal(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.SPECIAL;

    public override void Enter(object[] param)
    {
        PlayClip(param);
        TimerManager.RemoveTimer(overTime);
        overTime = TimerManager.runTimeOnce(3f, () =>
        {
            overTime = 0;
            actor.ChangeAniam(ActorStateType.MOVE, "");
        });
    }

    public override void Step(float time)
    {
        if (actor.IsPlay(-1)) return;
        actor.ChangeAniam(actor.Target != null || actor.isOrder ? ActorStateType.MOVE : ActorStateType.PATOR, "");
    }

    public override void Exit()
    {
        TimerManager.RemoveTimer(overTime);
        overTime = 0;
    }
}
