/*
 * Drives the monster at its target and decides when the chase ends. OnEnter resets the clock and
 * may attack or leave at once; after that OnUpdate casts toward the target each frame, turns the
 * result into a direction in endpos, and hands that to DampedMove. Attack, stand and patrol are
 * all requested through the AI's ChangeState. Most requests do not end the frame's work, so
 * movement and facing below them still run.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Skills;

namespace Vessaro.AI;

/// <summary>
/// The chase: the monster walks toward its target while it sees it, attacks once within attack range,
/// keeps its distance if it is a ranged kind, and gives up after 3 s or when the target is out of reach.
/// </summary>
public sealed class AiMove : AIStateBase
{
    /// <summary>
    /// Counted in movetTime from OnEnter, not from the last sighting, so a visible target does not
    /// extend the chase.
    /// </summary>
    public const float GiveUpSeconds = 3f;

    public float movetTime;
    public float speed;
    /// <summary>
    /// Passed by ref to DampedMove and kept between frames, because the damping continues from the
    /// previous value.
    /// </summary>
    public Vector2 currentVelocity;
    public float attackDis;
    public Vector3 keepPoss;
    public Vector3 endpos;
    public float dis;
    public RaycastHit2D rayTarget;

    public AiMove(AiBase ai, float speed) : base(ai) => this.speed = speed;

    public override AiBase.EVENTS StateType => AiBase.EVENTS.MOVE;

    public override void OnEnter(PlayerAction? t)
    {
        movetTime = 0f;
        target = t;
        Owner.ChangeSkill(ActorStateType.WALK, "");
        if (t == null)
        {
            OnExit();
            return;
        }
        speed = (Owner.playerData?.Speed ?? 0f);
        Follow();
        // The immediate range check needs a current skill whose stun is exactly 0; otherwise the
        // first attack is left to OnUpdate.
        if (ai.currSkill != null && ai.currSkill.Skill_stun == 0f) CheckAttack();
        if (!IsRoomObject) Owner.SetMoveReady();
        else ai.ChangeState(AiBase.EVENTS.ATTACK);
    }

    /// <summary>Faces the target and takes the role's attack range.</summary>
    public void Follow()
    {
        if (target != null) Face(target);
        attackDis = Owner.roleCfg?.AttackDis ?? 0f;
    }

    /// <summary>Within attack range: attack a live target, stand down from a dead one.</summary>
    public void CheckAttack()
    {
        if (target == null) return;
        dis = Distance2D(Owner.transform.position, target.transform.position);
        if (dis >= attackDis) return;
        endpos = Vector3.Zero;
        // Owner.target is cleared together with the state's own target in StandDown, so neither
        // keeps pointing at the dead one.
        if (target.IsDeath()) StandDown();
        else Attack();
    }

    public void Attack() => ai.ChangeState(AiBase.EVENTS.ATTACK);

    private void StandDown()
    {
        Owner.target = null;
        target = null;
        ai.ChangeState(AiBase.EVENTS.STAND);
    }

    public override void OnUpdate(float time)
    {
        var owner = Owner;
        if (!owner.IsPlay(-1)) owner.ChangeSkill(ActorStateType.WALK, "");
        movetTime += time;
        if (target == null)
        {
            ai.ChangeState(AiBase.EVENTS.STAND);
            return;
        }

        var hit = CheckTarget(target.transform, owner.transform);
        rayTarget = hit;
        var kind = SkillFx.RoleTypeOf(owner);
        // No hit ends the chase, and for warrior and strike kinds so does a hit on the Water2
        // layer; other kinds carry on over that layer.
        if (!hit || ((kind == RoleType.warrior || kind == RoleType.strike) && hit.collider!.gameObject.layer == SkillLayers.Water2))
            ai.ChangeState(AiBase.EVENTS.PATROL);
        else
        {
            endpos = Toward(owner.transform.position, target.getBody.position);
            if (hit.distance < attackDis)
            {
                endpos = Vector3.Zero;
                if (target.IsDeath())
                {
                    StandDown();
                    return;
                }
                Attack();
                // The target is tested again because the state change in Attack runs first and may
                // have cleared it.
                if (kind != RoleType.warrior && dis < owner.keepTargetDis && target != null)
                {
                    var body = target.getBody.position;
                    var away = new Vector3(body.X + MyUtil.Shared.NextSingle(), body.Y + MyUtil.Shared.NextSingle() * 1.5f, 0f);
                    // The arguments are swapped compared with the approach above, so the direction
                    // runs from a point near the target back to the owner. The random shift, below
                    // 1 in X and below 1.5 in Y, varies the line of retreat.
                    endpos = Toward(away, owner.transform.position);
                }
            }
            else if (dis > owner.followDis)
            {
                endpos = Vector3.Zero;
                OnExit();
            }
        }

        var stat = (owner.playerData?.Speed ?? 0f);
        // A Speed of 0 zeroes the direction, while DampedMove still receives 0.1 and not 0.
        if (stat == 0f) endpos = Vector3.Zero;
        speed = stat > 0f ? stat : 0.1f;
        DampedMove(endpos, speed, ref currentVelocity, time);
        Follow();
        if (movetTime > GiveUpSeconds) ai.ChangeState(AiBase.EVENTS.PATROL);
    }

    public override void OnExit()
    {
        ai._isFindTarget = true;
        if (ai.isReady) ai.ChangeState(AiBase.EVENTS.STAND);
    }
}
