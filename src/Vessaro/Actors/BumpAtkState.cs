/*
 * Runs a skill's dash as one state: Enter picks the goal point nextPos once, OnUpdate steers the
 * body toward it frame by frame, and EndDash hands the actor to IDLE. The state's own isMover
 * gates OnUpdate, so steering happens only between Enter and the end of the dash. Enter also
 * changes flags and the collider on the shared actor, and Exit puts them back.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// The dash of a Collide skill: a damped run of <c>CollideDis</c> toward the target (or along the facing),
/// stopping 0.25 short of the first obstacle; the capsule is a trigger and the first contact hurts.
/// </summary>
public sealed class BumpAtkState : ActorState
{
    public const float StopMargin = 0.25f;
    public const float ArriveDistance = 0.5f;
    public const float SmoothTime = 0.1f;
    public const float MaxSpeed = 60f;
    public const float Drive = 10f * 80f;

    public bool isMover;
    public Vector2 currentVelocity;
    public Vector3 nextPos;
    public float time;
    public T_skilldata? skillcfg;

    public BumpAtkState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.DUMPATK;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        if (clip.Length > 1) actor.Play(clip, -1, 1f);
        // Kept for the whole dash, since EndDash reads its HitEffect later. With no skill the
        // distance is 0, the goal is the start point and the first update ends the dash.
        skillcfg = actor.currSkillCfg;
        actor.isMover = false;
        actor.BeginDash();
        var dis = skillcfg?.CollideDis ?? 0f;
        var pos = actor.transform.position;
        var target = actor.target;
        if (target == null)
        {
            var d = actor.FacingDirection();
            nextPos = new Vector3(pos.X + d.X * dis, pos.Y + d.Y * dis, 0f);
        }
        else
        {
            // Only the heading comes from the aim point, not the length: with a distance of 4 and
            // a target 2 away, the goal lies 2 beyond the target.
            var aim = actor.ai == null ? target.transform.position : actor.tagetPos;
            var to = new Vector2(aim.X - pos.X, aim.Y - pos.Y);
            var d = to.LengthSquared() > 1e-12f ? Vector2.Normalize(to) * dis : Vector2.Zero;
            nextPos = new Vector3(pos.X + d.X, pos.Y + d.Y, 0f);
        }
        if (skillcfg != null && skillcfg.EffectId > 0) actor.SetShowEffect(skillcfg.EffectId, actor.Bullet);

        var flies = actor.roleCfg?.Fly == 1 || skillcfg?.IsFly == 1;
        // The ray reaches 0.5 past the dash length, so an obstacle just behind the goal counts
        // too. With a distance of 4 it is 4.5 long; a hit at 3 moves the goal to 2.75.
        var hit = Physics2D.Raycast(new Vector2(pos.X, pos.Y), Direction(pos), MathF.Abs(dis) + 0.5f, PlayerAction.DashMask(flies));
        if (hit)
        {
            var d = Direction(pos);
            var back = hit.distance - StopMargin;
            nextPos = new Vector3(pos.X + d.X * back, pos.Y + d.Y * back, 0f);
        }
        actor.IsCheckCollisionNow = true;
        actor.SetMoveReady();
        isMover = true;
        actor.checkHurtBoss = false;
        actor.SetTriggerIsTrue(true);
    }

    private Vector2 Direction(Vector3 from)
    {
        // Normalizing a zero vector would give NaN, so a goal at the current position yields +X
        // instead.
        var to = new Vector2(nextPos.X - from.X, nextPos.Y - from.Y);
        return to.LengthSquared() > 1e-12f ? Vector2.Normalize(to) : Vector2.UnitX;
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!isMover) return;
        // Only a monster breaks off when its target is gone or its own health runs out; other
        // teams run on to the goal.
        if (actor.team == PlayerAction.TEAM.MONSTER && (actor.target == null || actor.target.IsDeath() || actor._currHp <= 0))
        {
            EndDash();
            return;
        }
        var pos = actor.transform.position;
        // The heading is taken anew from the current position, and the wanted speed scales with
        // frame time: 0.02 s gives 0.02 * 800 = 16.
        var wanted = Direction(pos) * (deltaTime * Drive);
        var current = actor.Rigid?.velocity ?? Vector2.Zero;
        var v = Damping.SmoothDamp(current, wanted, ref currentVelocity, SmoothTime, MaxSpeed, deltaTime);
        actor.MoveCharacter(new Vector3(v, 0f));
        if (MyUtil.Get2DMagnitude(actor.transform.position, nextPos) < ArriveDistance) EndDash();
    }

    private void EndDash()
    {
        isMover = false;
        actor.StopMover();
        actor.LastMoverPos = actor.transform.position;
        // Shown only when the dash ends itself; a state change from elsewhere runs Exit without
        // this effect.
        if (skillcfg != null && skillcfg.HitEffect > 0) actor.SetShowEffect(skillcfg.HitEffect, actor.transform.position, System.Numerics.Vector3.Zero);
        actor.IsCheckCollisionNow = false;
        actor.ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    public override void Exit()
    {
        // However the dash ends (arrival, a wall, a new state, death), the body is solid again and its
        // next touch is no ram; the contact guard comes back a second later.
        isMover = false;
        actor.isMover = true;
        actor.IsCheckCollisionNow = false;
        actor.SetTriggerIsTrue(false);
        actor.EndDashGuard();
    }
}
