using System.Collections;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// Casting by aim type for one actor: the attack clip and its strike moment, the dispatch by
/// <see cref="SkillAimType"/>, the volleys and single shots from the actor's fire ports, and the attack
/// warning. The actor's public casting members forward here; what they change (the current skill, the
/// charge lock, the fire-port counts and layouts, the strike and rest timers) stays the actor's.
/// </summary>
public sealed class SkillCaster
{
    private readonly PlayerAction actor;

    public SkillCaster(PlayerAction actor) => this.actor = actor;

    // Kept for the actor's life and armed anew for every volley, so casting makes nothing new.
    private readonly List<VolleyRun> volleyRuns = new();

    // Every cast arms these timers: they call back through delegates made once, with what they need kept
    // in fields (a newer cast removes the pending timer before it overwrites them).
    private Action? onStrike, onRestBuff;
    private T_skilldata? strikeSkill;
    private int strikeCdType;
    private int restBuffSkill;

    /// <summary>The charge powers: held-button ticks park shots on the weapon.</summary>
    public static bool IsChargePower(SkillEffectType2 power) => power is SkillEffectType2.skill_special_pow1 or SkillEffectType2.skill_special_pow2;

    /// <summary>A layout key kept within 1..max(1, layouts - 1): the last layout is never chosen, and one layout always works.</summary>
    public static int ClampLayoutKey(int key, int layouts) => Math.Clamp(key, 1, Math.Max(1, layouts - 1));

    /// <summary>
    /// Casts a skill row: with an attack clip the actor enters ATTACK and the strike follows at the clip's
    /// strike moment (a newer cast replaces a pending strike); then the skill's magic is paid.
    /// </summary>
    public void Cast(T_skilldata? skill, int cdtype, bool isShowAct)
    {
        if (skill == null) return;
        if (skill.Skill_type == (int)SkillType.Basics)
        {
            var stop = actor.skillPassiveMgr?.GetSelSkill(SkillEffectType1.stop_attack_has_new_atk, skill.Skill_type);
            if (stop != null)
            {
                TimerManager.RemoveTimer(actor.addTopNTime);
                restBuffSkill = stop.Param(SkillParameter1.skillID);
                actor.addTopNTime = TimerManager.runTimeOnce(stop.Param(SkillParameter1.N_TIME) * 0.01f, onRestBuff ??= RestBuff);
            }
        }
        TimerManager.RemoveTimer(actor.attactTime);
        actor.attactTime = 0;
        var act = skill.Action_id > 0 && isShowAct ? Config.action.GetData(skill.Action_id) : null;
        if (act != null)
        {
            if (act.Animation.Length > 2)
            {
                actor.Play(act.Animation, -1, 1f);
                actor.PlaySound(act.Sound);
            }
            else Loger.Error("====动作不能为空  skill.Action_id ====" + skill.Action_id + "  skill.ID " + skill.Id + "  actName:" + act.Animation);
            actor.ChangeSkill(ActorStateType.ATTACK, string.Empty);
            strikeSkill = skill;
            strikeCdType = cdtype;
            actor.attactTime = TimerManager.runTimeOnce(act.Attacktimepoint, onStrike ??= Strike);
        }
        else Dispatch(cdtype, skill);
        if (!actor.isLockCdCtr) actor.SetMagicVlaue(skill.Skill_MagicReduce);
    }

    /// <summary>The strike moment of the attack clip.</summary>
    private void Strike()
    {
        actor.attactTime = 0;
        var skill = strikeSkill;
        strikeSkill = null;
        if (skill != null) Dispatch(strikeCdType, skill);
    }

    /// <summary>The rest-after-attacking passive: its buff, once the hero has not attacked for its time.</summary>
    private void RestBuff()
    {
        actor.addTopNTime = 0;
        if (!SceneObject.IsAlive(actor)) return;
        actor.AddSkillBuff(restBuffSkill, actor, actor.playerData?.ATK ?? 0);
        Loger.Info("====激活停止攻击N秒后激活BUFF===");
    }

    /// <summary>The dispatch by aim type.</summary>
    public void Dispatch(int cdtype, T_skilldata skill)
    {
        if (!SceneObject.IsAlive(actor) || !actor.gameObject.activeInHierarchy) return;
        if (actor.team == PlayerAction.TEAM.MONSTER && actor.IsDeath()) return;
        actor.currSkillCfg = skill;
        actor.currBulletCfg = skill.BulletId > 0 ? Config.BulletEffect.GetData(skill.BulletId) : null;
        if (cdtype != (int)BtnCtrCdType.LongPress && skill.EffectId > 0 && skill.SkillAimType != (int)SkillAimType.BulletFire)
            ShowEffectAtBullet(skill.EffectId);

        switch ((SkillAimType)skill.SkillAimType)
        {
            case SkillAimType.Self:
                if (skill.HitBuffid.Length > 0 && skill.HitBuffid[0] > 0) actor.buffMgr?.AddBuff(skill.HitBuffid[0], skill, 0);
                break;
            case SkillAimType.BulletFire:
                if (!StartVolley(cdtype, skill)) return;
                break;
            case SkillAimType.FullScreenHit:
            {
                if (actor.team == PlayerAction.TEAM.MONSTER) return;
                var list = actor.RoomMonsters();
                if (list == null) return;
                if (skill.HitBuffid.Length > 0)
                    foreach (var m in list)
                        if (m != null && SceneObject.IsAlive(m)) m.buffMgr?.AddBuff(skill.HitBuffid[0], skill, 0);
                break;
            }
            case SkillAimType.Special:
                PlaySpecial(cdtype, skill);
                break;
            case SkillAimType.Flash:
                actor.ChangeSkill(ActorStateType.FALSHATK, string.Empty);
                break;
            case SkillAimType.Collide:
            {
                var act = Config.action.GetData(skill.Action_id);
                actor.ChangeSkill(ActorStateType.DUMPATK, act?.Animation ?? string.Empty);
                if (act != null) actor.PlaySound(act.Sound);
                break;
            }
            case SkillAimType.Bomb:
                Loger.Warn("===该类型不能直接使用===");
                break;
            case SkillAimType.Eject:
            {
                var pair = FirstPair();
                if (pair != null) actor.skillmgr?.SendEjectEffect(skill.Id, 0, pair);
                break;
            }
            case SkillAimType.Warrior:
                actor.ChangeSkill(ActorStateType.SKILL, "..");
                break;
            case SkillAimType.NearHurt:
                break;
            case SkillAimType.SERS:
                actor.skillmgr?.SendSERsSkill(skill);
                break;
        }

        if (cdtype == (int)BtnCtrCdType.LongPress) return;
        actor.isLockCdCtr = false;
        if (cdtype == (int)BtnCtrCdType.Normal && skill.Skill_type == (int)SkillType.Basics) actor.buffMgr?.CheckHasLoseBuff();
    }

    private void PlaySpecial(int cdtype, T_skilldata skill)
    {
        var data = actor.playerData;
        if (skill.Skill_type == (int)SkillType.Sub && actor.PowerOf() == SkillEffectType2.squirt_blood && data != null)
        {
            var h = actor.PowerParam(SkillParameter2.hurt_max_hp_pb) * 0.01f * data.MaxHp;
            if (actor.currHp - h > 0f)
            {
                actor.SetHurt((int)h, true, skill);
                var pair = FirstPair();
                if (pair != null) actor.skillmgr?.SendEjectEffect(actor.PowerParam(SkillParameter2.trigger_skillid), 1, pair);
            }
        }
        switch (skill.SpecialSkill)
        {
            case 5:
                StartFileBullet((actor.skillPassiveMgr?.CheckContinueFire(skill.Skill_type) ?? 0) + skill.Continuous, cdtype, skill);
                break;
            case 4:
                actor.SummonMonsters(skill.Summon_monster_group);
                break;
            case 2:
            {
                var pair = FirstPair();
                if (pair != null) actor.skillmgr?.SendBlackHoleEffect(skill, pair);
                break;
            }
        }
    }

    /// <summary>The first port pair of the first main layout, or null (logged) when the template has none.</summary>
    private Transform[]? FirstPair()
    {
        if (actor.firePortList.TryGetValue(1, out var layout) && layout.Count > 0) return layout[0];
        Loger.Error("====fire port layout 1 is empty: " + actor.name);
        return null;
    }

    private void ShowEffectAtBullet(int effectId)
    {
        var bullet = actor.Bullet;
        var at = bullet != null && SceneObject.IsAlive(bullet) ? bullet : actor.transform;
        actor.SetShowEffect(effectId, at.position, new Vector3(0f, 0f, at.rotationZ));
    }

    /// <summary>The start of a bullet volley; false when the dispatch stops before its closing steps.</summary>
    private bool StartVolley(int cdtype, T_skilldata skill)
    {
        var num = (actor.skillPassiveMgr?.CheckContinueFire(skill.Skill_type) ?? 0) + skill.Continuous;
        if (skill.Skill_type == (int)SkillType.Basics && actor.playerData != null) num = actor.playerData.CheckAtkNum(num);
        var power = actor.PowerOf();
        if (!IsChargePower(power))
        {
            actor.skillmgr?.FireBulles();
            actor.isLockCdCtr = false;
        }
        else if (cdtype == (int)BtnCtrCdType.Normal)
        {
            if (actor.isLockCdCtr)
            {
                actor.skillmgr?.FireBulles();
                actor.isLockCdCtr = false;
                return false;
            }
        }
        else if (cdtype == (int)BtnCtrCdType.LongPress3)
        {
            actor.skillmgr?.SetAddBulleFires(true);
            actor.isLockCdCtr = true;
            num = 1;
        }
        if (skill.BulletId == 0)
        {
            Loger.Error("==BulletId ID=0   == Skill " + skill.Id);
            return false;
        }
        StartFileBullet(num, cdtype, skill);
        if (skill.Bullettype == 9) ShowRandomBullet(num, cdtype, skill);
        else if (skill.Bullettype == 8) StartJetBullet(num, cdtype, skill);
        return true;
    }

    private void StartFileBullet(int num, int cdtype, T_skilldata skill) => StartVolley(num, cdtype, skill, jet: false);

    private void StartJetBullet(int num, int cdtype, T_skilldata skill) => StartVolley(num, cdtype, skill, jet: true);

    private void StartVolley(int num, int cdtype, T_skilldata skill, bool jet)
    {
        VolleyRun? run = null;
        foreach (var r in volleyRuns)
            if (r.Routine is not { IsDone: false })
            {
                run = r;
                break;
            }
        if (run == null) volleyRuns.Add(run = new VolleyRun(this));
        run.Routine = actor.RestartCoroutine(run.Routine, run.Arm(num, cdtype, skill, jet));
    }

    /// <summary>Stops every running bullet volley of the actor (its death); jet volleys with them when asked.</summary>
    public void StopVolleys(bool jetsToo)
    {
        foreach (var r in volleyRuns)
            if (jetsToo || !r.Jet) actor.StopCoroutine(r.Routine);
    }

    private float RangeFactor(T_skilldata skill) => 1f - (actor.skillPassiveMgr?.GetBulletDisPB(skill.Skill_type) ?? 0) * 0.01f;

    /// <summary>
    /// The steps of a volley: <c>num</c> shots <c>ContinuousCD</c> apart, the first at once; a bullet
    /// volley shows the skill's effect with each shot and ends a charge power's extra fire, a jet volley
    /// fires jet shots.
    /// </summary>
    private sealed class VolleyRun(SkillCaster owner) : IEnumerator
    {
        // One wait serves every gap: the routine takes its due time when the wait is yielded.
        private readonly WaitForSeconds gap = new(0f);
        private T_skilldata? skill;
        private int num;
        private int cdtype;
        private int fired;
        private float range;
        private bool started;

        public Routine? Routine;

        public bool Jet { get; private set; }

        public VolleyRun Arm(int num, int cdtype, T_skilldata skill, bool jet)
        {
            this.num = num;
            this.cdtype = cdtype;
            this.skill = skill;
            Jet = jet;
            fired = 0;
            range = 0f;
            started = false;
            gap.Seconds = 0f;
            return this;
        }

        public object Current => gap;

        public bool MoveNext()
        {
            var s = skill;
            if (s == null) return false;
            if (!started)
            {
                started = true;
                if (!owner.ReadyVolley(s, out range)) return End();
            }
            if (fired < num)
            {
                fired++;
                if (Jet) owner.SendJetFile(range, s);
                else
                {
                    if (s.EffectId > 0 && cdtype != (int)BtnCtrCdType.LongPress) owner.ShowEffectAtBullet(s.EffectId);
                    owner.SendBulletFile(range, s);
                }
                gap.Seconds = s.ContinuousCD;
                return true;
            }
            if (!Jet && IsChargePower(owner.actor.PowerOf())) owner.actor.skillmgr?.SetAddBulleFires(false);
            return End();
        }

        private bool End()
        {
            skill = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The random burst: <paramref name="num"/> shots in the same frame from the first port pair.</summary>
    public void ShowRandomBullet(int num, int cdtype, T_skilldata skill)
    {
        if (!ReadyVolley(skill, out var range)) return;
        actor.currFirePortList = actor.firePortList.GetValueOrDefault(1);
        var pair = FirstPair();
        if (pair == null) return;
        for (var i = 0; i < num; i++) actor.skillmgr?.FileRandomBullet(pair, skill, actor.target, range, 0, 0);
    }

    /// <summary>
    /// What every volley does first: its range factor and the ports it fires from. Without its projectile
    /// row a shot has nothing to fly, so the volley ends there (logged).
    /// </summary>
    private bool ReadyVolley(T_skilldata skill, out float range)
    {
        range = RangeFactor(skill);
        SetTogetherFireNum(skill);
        SetSersFireNum(skill);
        if (Config.BulletEffect.GetData(skill.BulletId) != null) return true;
        Loger.Error("==T_BulletEffect= 空 == Skill " + skill.Id);
        return false;
    }

    private int AngleOffset() =>
        actor.PowerOf() == SkillEffectType2.change_bullet_continue_fire ? MyUtil.GetRandom(-10, actor.PowerParam(SkillParameter2.random_range)) : 0;

    /// <summary>One shot from every port pair of the main layout, and of the side layout when side fire is on.</summary>
    public void SendBulletFile(float ckdis, T_skilldata skillcfg)
    {
        var a = AngleOffset();
        var main = actor.firePortList;
        actor.togetherFireNum = ClampLayoutKey(actor.togetherFireNum, main.Count);
        actor.currFirePortList = main.GetValueOrDefault(actor.togetherFireNum);
        if (actor.currFirePortList != null)
            foreach (var pair in actor.currFirePortList) actor.skillmgr?.FileBullet(pair, skillcfg, actor.target, ckdis, a, 0);
        var side = actor.fireSersPortList;
        if (actor.sersFireNum == 0 || side == null) return;
        actor.sersFireNum = ClampLayoutKey(actor.sersFireNum, side.Count);
        actor.currSersFirePortList = side.GetValueOrDefault(actor.sersFireNum);
        FireSide(skillcfg, ckdis, a);
    }

    /// <summary>One jet shot from the first port pair of layout 1.</summary>
    public void SendJetFile(float ckdis, T_skilldata skillcfg)
    {
        var a = AngleOffset();
        actor.togetherFireNum = ClampLayoutKey(actor.togetherFireNum, actor.firePortList.Count);
        actor.currFirePortList = actor.firePortList.GetValueOrDefault(1);
        var pair = FirstPair();
        if (pair != null) actor.skillmgr?.FileJetBullet(pair, skillcfg, actor.target, ckdis, a, 0);
    }

    /// <summary>One pattern shot at <paramref name="angle"/> from the first pair of the main layout.</summary>
    public void SendSERBullet(T_skilldata skill, int angle)
    {
        var range = RangeFactor(skill);
        actor.togetherFireNum = ClampLayoutKey(actor.togetherFireNum, actor.firePortList.Count);
        actor.currFirePortList = actor.firePortList.GetValueOrDefault(actor.togetherFireNum);
        if (actor.currFirePortList == null || actor.currFirePortList.Count == 0) return;
        actor.skillmgr?.FileBullet(actor.currFirePortList[0], skill, actor.target, range, angle, 0);
    }

    /// <summary>A pattern's order volley: the main layout only with together fire, the side layout only with two or more.</summary>
    public void SendSEROrderBullet(T_skilldata skill)
    {
        var range = RangeFactor(skill);
        var a = AngleOffset();
        SetTogetherFireNum(skill);
        SetSersFireNum(skill);
        if (actor.togetherFireNum > 1)
        {
            actor.togetherFireNum = ClampLayoutKey(actor.togetherFireNum, actor.firePortList.Count);
            actor.currFirePortList = actor.firePortList.GetValueOrDefault(actor.togetherFireNum);
            if (actor.currFirePortList != null)
                foreach (var pair in actor.currFirePortList) actor.skillmgr?.FileBullet(pair, skill, actor.target, range, a, 0);
        }
        var side = actor.fireSersPortList;
        if (actor.sersFireNum >= 2 && side != null)
        {
            actor.sersFireNum = ClampLayoutKey(actor.sersFireNum, side.Count);
            actor.currSersFirePortList = side.GetValueOrDefault(actor.sersFireNum);
            FireSide(skill, range, a);
        }
    }

    // Every pair of the chosen side layout, each with its own index.
    private void FireSide(T_skilldata skill, float range, int angle)
    {
        var pairs = actor.currSersFirePortList;
        if (pairs == null) return;
        for (var j = 0; j < pairs.Count; j++) actor.skillmgr?.FileBullet(pairs[j], skill, actor.target, range, angle, j);
    }

    public void SetTogetherFireNum(T_skilldata skill)
    {
        var t = actor.skillPassiveMgr?.CheckTogetherFire(skill.Skill_type) ?? 0;
        actor.togetherFireNum = t <= 0 ? 1 : t + 1;
    }

    public void SetSersFireNum(T_skilldata skill)
    {
        actor.sersFireNum = actor.skillPassiveMgr?.CheckSersFire(skill.Skill_type) ?? 0;
        if (actor.sersFireNum > 0) actor.AddFireSersPort();
    }

    /// <summary>The attack warning: the monster's mark and, for a laser skill, the laser toward the target.</summary>
    public void SendLoack(bool isTrue, T_skilldata? skill)
    {
        if (!actor.isReady) return;
        actor.checkWarn?.Invoke(isTrue);
        if (skill == null)
        {
            Loger.Error("===skill==null==");
            HideWarnRay();
            return;
        }
        if (skill.LaserLine != 1)
        {
            HideWarnRay();
            return;
        }
        var warnRay = actor.warnRay;
        if (warnRay == null || !SceneObject.IsAlive(warnRay)) return;
        var bullet = actor.Bullet;
        var holder = bullet != null && SceneObject.IsAlive(bullet) ? bullet : actor.transform;
        warnRay.transform.SetParent(holder, false);
        warnRay.transform.rotationZ = holder.rotationZ;
        var t = actor.target;
        if (t != null && SceneObject.IsAlive(t) && isTrue)
        {
            var from = actor.transform.position;
            var hit = MyUtil.Get2DRayTarget(t.transform.position, from, PlayerAction.WarnRayLength, 0, "wall");
            var length = hit ? hit.distance + 0.2f : MyUtil.Get2DMagnitude(from, t.transform.position) + 5f;
            warnRay.SetShow(true, length);
            return;
        }
        warnRay.SetShow(false, 0f);
    }

    private void HideWarnRay()
    {
        var warnRay = actor.warnRay;
        if (warnRay != null && SceneObject.IsAlive(warnRay)) warnRay.SetShow(false, 0f);
    }
}
