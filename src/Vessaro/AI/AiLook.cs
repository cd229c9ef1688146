/*
 * Holds the monster still after an attack until a countdown ends, then picks the next state.
 * OnEnter sets the countdown and stops the mover; OnUpdate runs it down while turning toward the
 * target, then checks the line to it once more. A clear line leads to OnExit, which does the
 * actual state change, and a lost or blocked one leads to patrol.
 */
using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>The pause after an attack: the monster stands facing its target for the skill's stun time, then chases or patrols.</summary>
public sealed class AiLook : AIStateBase
{
    public float uptime;
    public float speed;

    public AiLook(AiBase ai, float speed) : base(ai) => this.speed = speed;

    public override AiBase.EVENTS StateType => AiBase.EVENTS.LOOKTO;

    public override void OnEnter(PlayerAction? t)
    {
        if (!TakeTarget(t)) return;
        var skill = ai.currSkill;
        if (skill != null) uptime = skill.Skill_stun;
        else
        {
            // Without a skill the wait comes from the role's ATKSPD pair, upper bound excluded:
            // [2, 5] gives 2, 3 or 4, a single value is used as it is, and an empty array gives 0.
            var range = Owner.roleCfg?.ATKSPD ?? [];
            var lo = range.Length > 0 ? range[0] : 0;
            var hi = range.Length > 1 ? range[1] : lo;
            uptime = hi > lo ? MyUtil.Shared.Next(lo, hi) : lo;
        }
        checkInfo = CheckTarget(t.transform, Owner.transform);
        // Only a hit on some other object ends the pause here; a miss is let through and judged
        // when the countdown ends.
        if (checkInfo && checkInfo.collider!.gameObject != t.gameObject)
        {
            target = null;
            ai.ChangeState(AiBase.EVENTS.PATROL);
            return;
        }
        speed = (Owner.playerData?.Speed ?? 0f);
        Owner.StopMover();
    }

    public override void OnUpdate(float time)
    {
        uptime -= time;
        if (target != null) Face(target);
        if (uptime > 0f) return;
        if (target == null)
        {
            ai.ChangeState(AiBase.EVENTS.PATROL);
            return;
        }
        checkInfo = CheckTarget(target.transform, Owner.transform);
        if (!checkInfo) ai.ChangeState(AiBase.EVENTS.PATROL);
        else if (checkInfo.collider!.gameObject == target.gameObject) OnExit();
        else
        {
            target = null;
            ai.ChangeState(AiBase.EVENTS.PATROL);
        }
    }

    public override void OnExit()
    {
        if (!ai.isReady) return;
        ai.ChangeState(ai.currSkill != null && ai.currSkill.Skill_stun_walk > 0f ? AiBase.EVENTS.PATROL : AiBase.EVENTS.MOVE);
    }
}
