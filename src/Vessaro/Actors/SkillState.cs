/*
 * Runs one skill on the actor: Enter starts the clip and, for a Warrior skill, strikes at once,
 * then OnUpdate switches to IDLE when the clip stops playing. Exit undoes what Enter set on the
 * actor, so the two must stay paired.
 */
using Vessaro.Core;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// A Warrior skill's melee strike, entered with clip "..": a hit box on the sword when the skill names a
/// projectile row, else a direct hit within 1.5 units. Ends when the clip finishes.
/// </summary>
public sealed class SkillState : ActorState
{
    public const float MeleeReach = 1.5f;

    public CollisionEffHurt? collisEff;
    public T_skilldata? skillcfg;
    public bool runpk;

    public SkillState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.SKILL;

    public override void Enter(object[] args)
    {
        var clip = ClipOf(args);
        // With no clip, runpk is not set, so OnUpdate does not end the state by itself.
        if (clip.Length == 0) return;
        // The name ".." starts nothing; the strike still happens and the state lasts while the
        // current clip plays.
        if (clip != "..") actor.Play(clip, -1, 1f);
        var skill = actor.currSkillCfg;
        if (skill != null && skill.SkillAimType == (int)SkillAimType.Warrior)
        {
            actor.isMover = false;
            Strike(skill);
        }
        runpk = true;
        skillcfg = skill;
    }

    private void Strike(T_skilldata skill)
    {
        // A positive BulletId never falls back to the direct hit, even when the sword is missing.
        if (skill.BulletId > 0)
        {
            if (actor.sword == null)
            {
                Loger.Error("=====剑客没有找到 sword ====");
                return;
            }
            collisEff = actor.skillmgr?.SendCollisionEffHurt(skill.Id, actor.sword);
            return;
        }
        var victim = actor.MeleeVictim(MeleeReach);
        if (victim == null || actor.playerData == null) return;
        // A failed CTR roll gives 1, leaving the damage factor neutral.
        var crit = MyUtil.RandomTrue(actor.playerData.CTR) ? actor.playerData.CTRHurt : 1f;
        victim.CheckHurt(actor.playerData.ATK, crit, actor, actor.transform.position, skill, true, false);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (runpk && !actor.IsPlay(-1)) actor.ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    public override void Exit()
    {
        actor.isMover = true;
        runpk = false;
        // Only the reference is dropped here; the hit box is not destroyed.
        collisEff = null;
    }
}
