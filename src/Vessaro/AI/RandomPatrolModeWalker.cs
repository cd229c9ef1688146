using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine.Tweens;

namespace Vessaro.AI;

/// <summary>What walking and running share: the goal, the avoidance turns and their limit.</summary>
public abstract class RandomPatrolModeWalker : RandomPatrolModeActor
{
    public float moveSpeed;
    public Vector3 targetPos;
    public bool rotating;
    public float randomAngel;
    public int randomDir;
    public Tween? avoidTweener;
    protected long timer;

    protected RandomPatrolModeWalker(RandomPatrolModeCtrl actor) : base(actor) { }

    /// <summary>Degrees of one avoidance turn and its seconds.</summary>
    protected abstract (float angle, float seconds) Turn { get; }

    protected void StartTimer(float seconds)
    {
        TimerManager.RemoveTimer(timer);
        timer = TimerManager.runTimeOnce(seconds, () =>
        {
            timer = 0;
            actor.ChangeAniam(ActorStateType.PATOR, "");
        });
    }

    /// <summary>Turns away from an obstacle; past half a turn the walk ends in a pause. True when the state changed.</summary>
    protected bool AvoidanceTurn()
    {
        if ((randomAngel >= 180f && randomDir == 1) || (randomAngel < -179f && randomDir == 0))
        {
            randomAngel = 0f;
            actor.ChangeAniam(ActorStateType.PATOR, "");
            return true;
        }
        rotating = true;
        var (angle, seconds) = Turn;
        randomAngel += randomDir == 1 ? angle : -angle;
        var end = actor.heading + randomAngel;
        avoidTweener = Tweener.Of(actor.gameObject.world!)
            .To(() => actor.heading, actor.SetHeading, end, seconds)
            .SetTarget(actor)
            .OnComplete(() =>
            {
                avoidTweener = null;
                var p = actor.transform.position;
                targetPos = p + actor.Forward * 3f;
                rotating = false;
            });
        return false;
    }

    /// <summary>The obstacle cone, else the wall check; true when the state changed.</summary>
    protected bool CheckWay()
    {
        if (actor.patrolModes.Count > 0 && actor.ObstacleAhead()) return AvoidanceTurn();
        if (actor.WallCheck()) targetPos = actor.transform.position + actor.Forward * 3f;
        return false;
    }

    public override void Exit()
    {
        TimerManager.RemoveTimer(timer);
        timer = 0;
        avoidTweener?.Kill();
        avoidTweener = null;
        randomAngel = 0f;
        rotating = false;
    }
}
