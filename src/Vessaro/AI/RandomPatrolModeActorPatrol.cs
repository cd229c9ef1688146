/*
 * Decides what the figure does between walks. Enter either leaves at once, for a walker that keeps
 * moving or follows its points in order, or starts a timer whose end calls Choose. Choose goes to
 * MOVE or SPECIAL, and Exit cancels a timer still pending.
 */
using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>Pausing: after a whole number of seconds it walks on, or plays its special clip first.</summary>
public sealed class RandomPatrolModeActorPatrol : RandomPatrolModeActor
{
    public long patrolTime;
    public int curRan;
    public int curSpecial;

    public RandomPatrolModeActorPatrol(RandomPatrolModeCtrl actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.PATOR;
    protected override string DefaultClip => "idle";

    public override void Enter(object[] param)
    {
        PlayClip(param);
        if (actor.isKeepMover)
        {
            // ChangeAniam has already made this the current state, so switching from within Enter
            // takes effect and runs Exit here.
            actor.ChangeAniam(ActorStateType.MOVE, "");
            return;
        }
        if (actor.isOrder)
        {
            if (actor.CheckIsLastArer()) Special("special");
            else actor.ChangeAniam(ActorStateType.MOVE, "");
            return;
        }
        TimerManager.RemoveTimer(patrolTime);
        // PauseSeconds excludes its upper bound: an IdleTime of 3 gives 1 or 2 seconds.
        patrolTime = TimerManager.runTimeOnce(actor.PauseSeconds(), Choose);
    }

    private void Choose()
    {
        patrolTime = 0;
        // After the first draw the choices alternate.
        curRan = curRan == 0 ? MyUtil.Shared.Next(1, 3) : 3 - curRan;
        // 2 walks on directly, while 1 draws again between special clip and walking; as the values
        // alternate, two pauses in a row never both end in a clip.
        if (curRan == 2)
        {
            actor.ChangeAniam(ActorStateType.MOVE, "");
            return;
        }
        curSpecial = MyUtil.Shared.Next(1, 3);
        if (curSpecial == 1) Special("special2");
        else actor.ChangeAniam(ActorStateType.MOVE, "");
    }

    private void Special(string clip)
    {
        actor.ChangeAniam(ActorStateType.SPECIAL, clip);
        actor.PlaySound(0, 0, false);
    }

    public override void Exit()
    {
        TimerManager.RemoveTimer(patrolTime);
        patrolTime = 0;
    }
}
