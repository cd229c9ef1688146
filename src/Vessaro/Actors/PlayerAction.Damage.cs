using System.Numerics;
using Vessaro.AI;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

public partial class PlayerAction
{
    /// <summary>HP taken by an instant kill.</summary>
    public const int InstantKill = 10000;

    /// <summary>Seconds from a death to a monster's grey look, or to a room object's disappearance.</summary>
    public const float DeathLookDelay = 1.5f;

    /// <summary>Ticks of 0.05 s of the hit flash: white, normal, three times.</summary>
    public const int FlashTicks = 6;
    public const float FlashTick = 0.05f;

    /// <summary>The death clips of monsters in the angel and devil modes (<c>T_action</c> rows).</summary>
    public const int AngelDeathAction = 10003;
    public const int DevilDeathAction = 10004;

    [NonSerialized] private bool flashWhite;
    [NonSerialized] private bool deathHides;
    // Hits and deaths come many a frame in a busy room: their timers call back through delegates made once.
    [NonSerialized] private Action? onFlashTick, onDeathLook;

    /// <summary>Run when a hit lands on this actor, with who struck (a shot's or an effect's caster) and the health taken; for watchers such as the autoplayer's fairness count.</summary>
    [NonSerialized] public Action<PlayerAction, int>? hitTaken;

    private int SkillAttrOf(T_skilldata? s) => s?.SkillAttr ?? 0;

    /// <summary>The actor's active special power, <see cref="SkillEffectType2.no"/> without passives.</summary>
    internal SkillEffectType2 PowerOf() => skillPassiveMgr?.currSkillType ?? SkillEffectType2.no;

    /// <summary>Parameter <paramref name="key"/> of the active special power; 0 when the power lacks it.</summary>
    internal int PowerParam(SkillParameter2 key) => skillPassiveMgr?.SpecialParam(key) ?? 0;

    /// <summary>
    /// A hit on this actor: the damage formula with both actors' statistics, buffs and passives, then
    /// invulnerability, dodge and crit, the HP loss and the reactions of both sides.
    /// </summary>
    public void CheckHurt(int atkhp, float ctr, PlayerAction enemyAct, Vector3 enemyPos, T_skilldata? skill, bool isCheckBackHur, bool isBackHurt)
    {
        if (!isReady || RoleoType is (int)RoleType.Gear or (int)RoleType.Pitfall) return;
        var S = skill ?? enemyAct.currSkillCfg;
        if (S == null) return;
        if (S.HitEffect > 0) SetShowEffect(S.HitEffect, transform);
        if (IsDeath()) return;

        var A = enemyAct;
        var stats = isBackHurt ? HitStats.FollowUpOf(atkhp, ctr) : StatsOf(A, S, atkhp, ctr);
        var fireCrit = false;
        if (DamageFormula.RerollsCrit(stats))
        {
            fireCrit = MyUtil.RandomTrue(A.playerData!.CTR + Config.GetConfigValue(ConfigIds.CritBonusOnBuff11, 0));
            stats = stats with { AttackerCritFactor = A.playerData.CTRHurt };
        }
        var dealt = DamageFormula.Deal(stats, fireCrit);
        if (dealt.Outcome == HitOutcome.Exploded)
        {
            A.UserBackHurtSkill(A.PowerParam(SkillParameter2.trigger_skillid), this, dealt.Damage, false, transform.position);
            return;
        }

        var f = tempHurtPb;
        tempHurtPb = 1f;
        GetCollideBody(null, atkhp);
        // Read after the dodge-surprise buffs, which may protect the target or raise its dodge.
        var god = _isGod > 0;
        var dodged = !god && MyUtil.RandomTrue(DamageFormula.DodgeChance(playerData!.DodgeRate));
        var hit = DamageFormula.Land(dealt, f, god, dodged, A.playerData!.isTempDoumpAtk);
        if (hit.Outcome != HitOutcome.Hit)
        {
            chekcHurtInfo?.Invoke(0, hit.Ctr, S.SkillAttr);
            return;
        }

        A.playerData.isTempDoumpAtk = 1;
        var hp = hit.Hp;
        ctr = hit.Ctr;
        SetHurt(hp, false, null);
        if (hp > 0) hitTaken?.Invoke(A, hp);

        if (S.HitBuffid.Length > 0 && S.HitBuffid[0] > 0) CheckAddBuff(S, hit.Attack, A);
        if (PowerOf() == SkillEffectType2.add_speed_atk_god) skillPassiveMgr?.RunCheckHurt();
        if (isCheckBackHur && IsFighter) A.CheckEnemyHurt(this, S, atkhp);
        CheckHurtEvent(A, S, atkhp);
        if (IsDeath()) A.CheckEnemyDeath(atkhp, S, this);
        if (hp > 0)
        {
            SetIsWhite(true);
            if (team == TEAM.PLAYER)
            {
                var guard = Config.skilldata.GetData(Config.GetConfigValue(ConfigIds.HurtBuffSkill, 0));
                if (guard != null && guard.HitBuffid.Length > 0 && guard.HitBuffid[0] > 0) buffMgr?.AddBuff(guard.HitBuffid[0], guard, 0);
            }
            chekcHurtInfo?.Invoke(hp, ctr, S.SkillAttr);
        }
    }

    /// <summary>
    /// What the formula reads of a hit by <paramref name="A"/> with <paramref name="S"/> on this actor, each
    /// number read only where the formula needs it (some reads bring a stored health down to its maximum).
    /// </summary>
    private HitStats StatsOf(PlayerAction A, T_skilldata S, int atkhp, float ctr)
    {
        var power = A.PowerOf();
        var passives = A.skillPassiveMgr;
        var baseSkill = S.Skill_type == (int)SkillType.Basics;
        var raised = passives?.GetAddAtkPB(atkhp, S.Skill_type) ?? atkhp;
        var multiplied = passives?.GetAddAtkPB2(raised, S.Skill_type) ?? raised;
        if (baseSkill) multiplied = A.buffMgr?.AddSkillHurtUp(multiplied, (int)BuffMgr.ChangeAtt.ADD_SKILL1_ATK_Muitip) ?? multiplied;
        return new HitStats
        {
            AtkHp = atkhp,
            Ctr = ctr,
            BaseSkill = baseSkill,
            SkillAttr = S.SkillAttr,
            HurtRDW = S.HurtRDW,
            FixedHp = S.FixedHp,
            Power = power,
            AtFullHp = power == SkillEffectType2.full_hp_add_hurt && A.currHp == A.playerData!.MaxHp,
            Unhurt = power == SkillEffectType2.add_speed_atk_god && passives!.noHurtTimeAdd,
            PowerAddHurt = A.PowerParam(SkillParameter2.add_hurt),
            RaisedAtk = raised,
            MultipliedAtk = multiplied,
            BaseSkillHurtUp = baseSkill ? A.GetAttChange((int)BuffMgr.ChangeAtt.ADD_SKILL1_ATK) : 0,
            HurtUpBuffs = A.buffMgr?.AddHurt() ?? 0,
            HurtUpPassives = passives?.CheckAddHurtType(S.SkillAttr) ?? 0,
            Explodes = power == SkillEffectType2.hit_target_explode && passives?.GetSelSkill(SkillEffectType2.hit_target_explode, S.Skill_type) != null,
            Def = playerData!.Def,
            HurtDownBuffs = buffMgr?.MinusHurt() ?? 0,
            HurtDownPassives = skillPassiveMgr?.CheckReduceHurtType(S.SkillAttr) ?? 0,
            FixedMinusHp = playerData.FixedMinusHp,
            TargetBurning = buffMgr?.CheckHasBuffType((int)BuffMgr.BuffType.enemy_firing_hurt) ?? false,
        };
    }

    /// <summary>The ramming hit of a dashing actor on what it touched: only the hero is hurt.</summary>
    public void CheckHurt(GameObject? other)
    {
        if (!SceneObject.IsAlive(other) || !other!.CompareTag("Player") || playerData == null) return;
        var victim = other.GetComponent<PlayerAction>();
        if (victim == null) return;
        var ctr = MyUtil.RandomTrue(playerData.CTR) ? playerData.CTRHurt : 1f;
        victim.CheckHurt(playerData.ATK, ctr, this, transform.position, currSkillCfg, true, false);
    }

    /// <summary>HP loss without the formula, with the death handling.</summary>
    public void SetHurt(int hp, bool isCallHurtInfo, T_skilldata? skill)
    {
        if (hp == 0 || !isReady) return;
        var v = currHp - hp;
        if (v < 0) v = 0;
        _currHp = v;
        base.SetHurt(hp);
        if (IsDeath())
        {
            Die();
            return;
        }
        if (isCallHurtInfo) chekcHurtInfo?.Invoke(hp, 1f, SkillAttrOf(skill));
    }

    private void Die()
    {
        CoreMgr.Send(EventMsg.PLYAER_DIE, this);
        if (ai != null)
        {
            ai.ChangeState(AiBase.EVENTS.Die);
            ai.SetTarget(null);
        }
        StopVolleys(jetsToo: false);
        StopMover();
        skillmgr?.Clear();
        // A fallen monster's delayed bombs are called off with it; the hero may yet be revived.
        if (team == TEAM.MONSTER) skillmgr?.CancelPendingBombs();
        isReady = false;
        target = null;
        isCathcUp = false;
        if (warnRay != null && SceneObject.IsAlive(warnRay)) warnRay.SetShow(false, 0f);
        SetCollide(false);
        ActiveRigid(false);
        // Every death gets its look, a marked special target's too.
        SetDie();
    }

    /// <summary>The death clip and after-death handling by kind and by the run's mode.</summary>
    public void SetDie()
    {
        var R = roleCfg;
        if (R == null) return;
        var act = Config.action.GetData(R.Die_aciton);
        if (RoleKinds.IsRoomObject(R.RoleoType))
        {
            ChangeSkill(ActorStateType.DIE, act?.Animation ?? string.Empty);
            if (act != null) PlaySound(act.Sound);
            IsStop = true;
            StartDeathTimer(hides: true);
            return;
        }
        if (team == TEAM.PLAYER)
        {
            ChangeSkill(ActorStateType.DIE, act?.Animation ?? string.Empty);
            if (act != null) PlaySound(act.Sound);
            return;
        }
        var mode = RunMode();
        T_action? clip = null;
        var effect = 0;
        switch (mode)
        {
            case GamePlayMode.Normal: clip = act; break;
            case GamePlayMode.Angle: clip = Config.action.GetData(AngelDeathAction); effect = Config.GetConfigValue(ConfigIds.AngelDeathEffect, 0); break;
            case GamePlayMode.Devil: clip = Config.action.GetData(DevilDeathAction); effect = Config.GetConfigValue(ConfigIds.DevilDeathEffect, 0); break;
        }
        if (clip != null)
        {
            ChangeSkill(ActorStateType.DIE, clip.Animation);
            PlaySound(clip.Sound);
        }
        // Shown by the dead body itself, so it must not be owned, or it would end on arrival.
        if (effect > 0) SetShowEffect(effect, transform, owned: false);
        StartDeathTimer(hides: false);
    }

    /// <summary>The end of a death, <see cref="DeathLookDelay"/> on: a room object disappears, a monster turns grey.</summary>
    private void StartDeathTimer(bool hides)
    {
        TimerManager.RemoveTimer(dieTime);
        deathHides = hides;
        dieTime = TimerManager.runTimeOnce(DeathLookDelay, onDeathLook ??= DeathLook);
    }

    private void DeathLook()
    {
        dieTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        if (deathHides)
        {
            gameObject.SetActive(false);
            return;
        }
        MyUtil.SetSpriteColor(gameObject, 128, 128, 128, 255);
        IsStop = true;
    }

    /// <summary>Changes the invulnerability count, never below 0.</summary>
    public void SetIsGod(int delta) => _isGod = Math.Max(0, _isGod + delta);

    /// <summary>True starts the white hit flash (restarting a running one); false shows normal at once.</summary>
    public void SetIsWhite(bool white)
    {
        if (!white)
        {
            MyUtil.Set2DWhite(gameObject, false);
            return;
        }
        TimerManager.RemoveTimer(cdWightTime);
        flashWhite = false;
        cdWightTime = TimerManager.runTimeUpdate(FlashTick, onFlashTick ??= FlashStep, FlashTicks);
    }

    private void FlashStep()
    {
        if (!SceneObject.IsAlive(this)) return;
        flashWhite = !flashWhite;
        MyUtil.Set2DWhite(gameObject, flashWhite);
    }

    /// <summary>The run manager's quit: the actor ignores hits and move requests from now on.</summary>
    public void SetOutDie() => isReady = false;

    /// <summary>A follow-up bomb of a Bomb skill at <paramref name="pos"/>; other kinds do nothing.</summary>
    public void UserBackHurtSkill(int skillId, PlayerAction? target, float damage, bool isTrue, Vector3 pos)
    {
        var row = Config.skilldata.GetData(skillId);
        if (row == null || row.SkillAimType != (int)SkillAimType.Bomb) return;
        skillmgr?.PlayBomb(row, pos, damage, isTrue, target);
    }

    /// <summary>Every <c>HitBuffid</c> of the skill, in order, goes to <paramref name="act"/>.</summary>
    public void AddSkillBuff(int skillId, PlayerAction? act, int atk)
    {
        var row = Config.skilldata.GetData(skillId);
        if (row == null || act?.buffMgr == null) return;
        foreach (var id in row.HitBuffid) act.buffMgr.AddBuff(id, row, atk);
    }

    /// <summary>The skill's hit buffs on this actor, unless it is invulnerable against another actor.</summary>
    public void CheckAddBuff(T_skilldata skill, int value, PlayerAction? enemyAct)
    {
        if (_isGod > 0 && enemyAct != this) return;
        foreach (var id in skill.HitBuffid)
            if (id > 0) buffMgr?.AddBuff(id, skill, value);
    }

    /// <summary>The skill's own buffs for its caster.</summary>
    public void CheckHitBuffidSelf(T_skilldata skill, int value, PlayerAction? enemyAct)
    {
        if (enemyAct != this) return;
        foreach (var id in skill.HitBuffidself)
            if (id > 0) buffMgr?.AddBuff(id, skill, value);
    }

    /// <summary>The dodge-surprise passive: the buffs of its skill for this actor.</summary>
    public void GetCollideBody(BulletFire? bullet, int atk)
    {
        var p = skillPassiveMgr?.GetSelSkill(SkillEffectType1.elede_bullet_surprise);
        if (p == null) return;
        var row = Config.skilldata.GetData(p.Param(SkillParameter1.skillID));
        if (row == null) return;
        foreach (var id in row.HitBuffid) buffMgr?.AddBuff(id, row, atk);
    }

    public void SetRepelDisPB(float value) => TempRepelDis = value;

    public void SetTempHurtPb(float value) => tempHurtPb = value;

    /// <summary>The attacker's reactions to a hit it dealt.</summary>
    public void CheckEnemyHurt(PlayerAction hurtAct, T_skilldata S, int atk)
    {
        if (S.HitBuffidself.Length > 0 && S.HitBuffidself[0] > 0) CheckHitBuffidSelf(S, atk, this);
        var mgr = skillPassiveMgr;
        if (mgr == null) return;
        var explode = mgr.CheckBaseHitExplode(S.Skill_type);
        if (explode > 0) UserBackHurtSkill(explode, hurtAct, atk, false, hurtAct.transform.position);
        // The burn passive sets the hit actor alight.
        var burn = mgr.GetHurtTargetBurn(S.Skill_type);
        if (burn > 0) AddSkillBuff(burn, hurtAct, atk);
        var after = mgr.GetSelSkill(SkillEffectType1.attack_after_add_atk, S.Skill_type);
        if (after != null) AddSkillBuff(after.Param(SkillParameter1.skillID), this, playerData?.ATK ?? 0);
    }

    /// <summary>The hit actor's reactions.</summary>
    public void CheckHurtEvent(PlayerAction enemyAct, T_skilldata S, int atk)
    {
        if (PowerOf() == SkillEffectType2.hurt_add_atk_god)
        {
            var row = Config.skilldata.GetData(PowerParam(SkillParameter2.trigger_skillid));
            if (row != null && row.HitBuffid.Length > 0) buffMgr?.AddBuff(row.HitBuffid[0], row, 0);
        }
        else if (enemyAct.PowerOf() == SkillEffectType2.hit_zoomout)
        {
            // The attacker's zoom-out power shrinks its victim, with the attacker's own chances.
            if (currPlayerState != PlayerState.Reduce && !IsBoss && MyUtil.RandomTrue(enemyAct.PowerParam(SkillParameter2.zoomout_prob)))
            {
                transform.TweenScale(0.5f, 1f);
                if (MyUtil.RandomTrue(enemyAct.PowerParam(SkillParameter2.zoomout_kill_prob))) SetHurt(InstantKill, false, null);
                currPlayerState = PlayerState.Reduce;
            }
        }
        var bcr = skillPassiveMgr?.GetSelSkill(SkillEffectType1.bcr_hurt);
        if (bcr != null) AddSkillBuff(bcr.Param(SkillParameter1.skillID), enemyAct, atk);
    }

    /// <summary>The killer's reactions, for a killed fighter.</summary>
    public void CheckEnemyDeath(int atk, T_skilldata S, PlayerAction killAct)
    {
        if (!killAct.IsFighter) return;
        if (S.Killbuffid > 0) buffMgr?.AddBuff(S.Killbuffid, S, atk);
        if (S.KillbulletID > 0) skillmgr?.FilfKillBulletID(S.KillbulletID, killAct);
        var p = skillPassiveMgr?.GetKillTargetBackHpPB(S.Skill_type);
        if (p != null && MyUtil.RandomTrue(p.Param(SkillParameter1.kill_add_hp_pb)))
            AddSkillBuff(p.Param(SkillParameter1.skillID), this, atk);
    }
}
