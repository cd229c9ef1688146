using System.Numerics;
using Vessaro.Core;

namespace Vessaro.Actors;

/// <summary>
/// The teleport of a Flash skill: a jump of <c>FlashDis</c> along the facing, stopping 0.3 short of the
/// first obstacle, then IDLE 0.3 s later.
/// </summary>
public sealed class FalshAtkState : ActorState
{
    public const float StopMargin = 0.3f;
    public const float BackToIdle = 0.3f;

    public bool isMover;
    public string runName = "idle";
    public Vector3 nextPos;
    public Vector2 currentVelocity;

    public FalshAtkState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.FALSHATK;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        actor.Play(clip.Length > 1 ? clip : runName, -1, 1f);
        var skill = actor.currSkillCfg;
        var dis = skill?.FlashDis ?? 0f;
        var d = actor.FacingDirection();
        var pos = actor.transform.position;
        nextPos = new Vector3(pos.X + d.X * dis, pos.Y + d.Y * dis, 0f);
        var hit = MyUtil.Get2DRayTarget(nextPos, pos, dis, 0, null);
        if (hit)
        {
            Loger.Info($"==撞到障碍了==={hit.distance}");
            var back = hit.distance - StopMargin;
            nextPos = new Vector3(pos.X + d.X * back, pos.Y + d.Y * back, 0f);
        }
        actor.LastMoverPos = nextPos;
        actor.transform.position = nextPos;
        isMover = true;
        if (skill != null)
        {
            if (skill.HitBuffid.Length > 0 && skill.HitBuffid[0] > 0) actor.buffMgr?.AddBuff(skill.HitBuffid[0], skill, actor.currHp);
            if (skill.HitEffect > 0) actor.SetShowEffect(skill.HitEffect, actor.transform);
        }
        actor.ScheduleFlashEnd(BackToIdle);
    }

    public override void Exit()
    {
        // A state entered before the 0.3 s are up keeps the body: the pending return to IDLE goes.
        actor.CancelFlashEnd();
        isMover = false;
        actor.isMover = true;
    }
}
