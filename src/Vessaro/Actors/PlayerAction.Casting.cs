using System.Collections;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro;

public partial class PlayerAction
{
    /// <summary>Length of the ray that aims the warning laser.</summary>
    public const float WarnRayLength = 20f;

    // Kept for the actor's life and armed anew for every volley, so casting makes nothing new.
    [NonSerialized] private readonly List<VolleyRun> volleyRuns = new();

    protected static bool IsChargePower(SkillEffectType2 power) => power is SkillEffectType2.skill_special_pow1 or SkillEffectType2.skill_special_pow2;

    /// <summary>Looks the skill row up and casts it; an unknown id is logged by the table and casts nothing.</summary>
    public void UserSkilAttack(int skillId, int cdtype, bool isShowAct)
    {
        var row = Config.skilldata.GetData(skillId);
        if (row != null) UserSkilAttack(row, cdtype, isShowAct);
    }

    /// <summary>
    /// Casts a skill row: with an attack clip the actor enters ATTACK and the strike follows at the clip's
    /// strike moment (a newer cast replaces a pending strike); then the skill's magic is paid.
    /// </summary>
    public void UserSkilAttack(T_skilldata? skill, int cdtype, bool isShowAct)
    {
        if (skill == null) return;
        if (skill.Skill_type == (int)SkillType.Basics)
        {
            var stop = skillPassiveMgr?.GetSelSkill(SkillEffectType1.stop_attack_has_new_atk, skill.Skill_type);
            if (stop != null)
            {
                TimerManager.RemoveTimer(addTopNTime);
                restBuffSkill = stop.Param(SkillParameter1.skillID);
                addTopNTime = TimerManager.runTimeOnce(stop.Param(SkillParameter1.N_TIME) * 0.01f, onRestBuff ??= RestBuff);
            }
        }
        TimerManager.RemoveTimer(attactTime);
        attactTime = 0;
        var act = skill.Action_id > 0 && isShowAct ? Config.action.GetData(skill.Action_id) : null;
        if (act != null)
        {
            if (act.Animation.Length > 2)
            {
                Play(act.Animation, -1, 1f);
                PlaySound(act.Sound);
            }
            else Loger.Error("====动作不能为空  skill.Action_id ====" + skill.Action_id + "  skill.ID " + skill.Id + "  actName:" + act.Animation);
            ChangeSkill(ActorStateType.ATTACK, string.Empty);
            strikeSkill = skill;
            strikeCdType = cdtype;
            attactTime = TimerManager.runTimeOnce(act.Attacktimepoint, onStrike ??= Strike);
        }
        else PlaySkill(cdtype, skill);
        if (!isLockCdCtr) SetMagicVlaue(skill.Skill_MagicReduce);
    }

    // Every cast arms these timers: they call back through delegates made once, with what they need kept
    // in fields (a newer cast removes the pending timer before it overwrites them).
    [NonSerialized] private Action? onStrike, onRestBuff;
    [NonSerialized] private T_skilldata? strikeSkill;
    [NonSerialized] private int strikeCdType;
    [NonSerialized] private int restBuffSkill;

    /// <summary>The strike moment of the attack clip.</summary>
    private void Strike()
    {
        attactTime = 0;
        var skill = strikeSkill;
        strikeSkill = null;
        if (skill != null) PlaySkill(strikeCdType, skill);
    }

    /// <summary>The rest-after-attacking passive: its buff, once the hero has not attacked for its time.</summary>
    private void RestBuff()
    {
        addTopNTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        AddSkillBuff(restBuffSkill, this, playerData?.ATK ?? 0);
        Loger.Info("====激活停止攻击N秒后激活BUFF===");
    }

    /// <summary>Pays magic, less the waived fraction; never below 0.</summary>
    public void SetMagicVlaue(int value)
    {
        var cost = (1f - (playerData?.MinusMagicConsume ?? 0f)) * value;
        var v = currMagic - cost;
        currMagic = v < 0f ? 0f : v;
    }

    /// <summary>The dispatch by aim type.</summary>
    public void PlaySkill(int cdtype, T_skilldata skill)
    {
        if (!SceneObject.IsAlive(this) || !gameObject.activeInHierarchy) return;
        if (team == TEAM.MONSTER && IsDeath()) return;
        currSkillCfg = skill;
        currBulletCfg = skill.BulletId > 0 ? Config.BulletEffect.GetData(skill.BulletId) : null;
        if (cdtype != (int)BtnCtrCdType.LongPress && skill.EffectId > 0 && skill.SkillAimType != (int)SkillAimType.BulletFire)
            ShowEffectAtBullet(skill.EffectId);

        switch ((SkillAimType)skill.SkillAimType)
        {
            case SkillAimType.Self:
                if (skill.HitBuffid.Length > 0 && skill.HitBuffid[0] > 0) buffMgr?.AddBuff(skill.HitBuffid[0], skill, 0);
                break;
            case SkillAimType.BulletFire:
                if (!StartVolley(cdtype, skill)) return;
                break;
            case SkillAimType.FullScreenHit:
            {
                if (team == TEAM.MONSTER) return;
                var list = RoomMonsters();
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
                ChangeSkill(ActorStateType.FALSHATK, string.Empty);
                break;
            case SkillAimType.Collide:
            {
                var act = Config.action.GetData(skill.Action_id);
                ChangeSkill(ActorStateType.DUMPATK, act?.Animation ?? string.Empty);
                if (act != null) PlaySound(act.Sound);
                break;
            }
            case SkillAimType.Bomb:
                Loger.Warn("===该类型不能直接使用===");
                break;
            case SkillAimType.Eject:
            {
                var pair = FirstPair();
                if (pair != null) skillmgr?.SendEjectEffect(skill.Id, 0, pair);
                break;
            }
            case SkillAimType.Warrior:
                ChangeSkill(ActorStateType.SKILL, "..");
                break;
            case SkillAimType.NearHurt:
                break;
            case SkillAimType.SERS:
                skillmgr?.SendSERsSkill(skill);
                break;
        }

        if (cdtype == (int)BtnCtrCdType.LongPress) return;
        isLockCdCtr = false;
        if (cdtype == (int)BtnCtrCdType.Normal && skill.Skill_type == (int)SkillType.Basics) buffMgr?.CheckHasLoseBuff();
    }

    private void PlaySpecial(int cdtype, T_skilldata skill)
    {
        if (skill.Skill_type == (int)SkillType.Sub && PowerOf() == SkillEffectType2.squirt_blood && playerData != null)
        {
            var h = PowerParam(SkillParameter2.hurt_max_hp_pb) * 0.01f * playerData.MaxHp;
            if (currHp - h > 0f)
            {
                SetHurt((int)h, true, skill);
                var pair = FirstPair();
                if (pair != null) skillmgr?.SendEjectEffect(PowerParam(SkillParameter2.trigger_skillid), 1, pair);
            }
        }
        switch (skill.SpecialSkill)
        {
            case 5:
                StartFileBullet((skillPassiveMgr?.CheckContinueFire(skill.Skill_type) ?? 0) + skill.Continuous, cdtype, skill);
                break;
            case 4:
                SummonMonsters(skill.Summon_monster_group);
                break;
            case 2:
            {
                var pair = FirstPair();
                if (pair != null) skillmgr?.SendBlackHoleEffect(skill, pair);
                break;
            }
        }
    }

    /// <summary>The first port pair of the first main layout, or null (logged) when the template has none.</summary>
    private Transform[]? FirstPair()
    {
        if (firePortList.TryGetValue(1, out var layout) && layout.Count > 0) return layout[0];
        Loger.Error("====fire port layout 1 is empty: " + name);
        return null;
    }

    private void ShowEffectAtBullet(int effectId)
    {
        var at = Bullet != null && SceneObject.IsAlive(Bullet) ? Bullet : transform;
        SetShowEffect(effectId, at.position, new Vector3(0f, 0f, at.rotationZ));
    }

    /// <summary>The start of a bullet volley; false when the dispatch stops before its closing steps.</summary>
    private bool StartVolley(int cdtype, T_skilldata skill)
    {
        var num = (skillPassiveMgr?.CheckContinueFire(skill.Skill_type) ?? 0) + skill.Continuous;
        if (skill.Skill_type == (int)SkillType.Basics && playerData != null) num = playerData.CheckAtkNum(num);
        var power = PowerOf();
        if (!IsChargePower(power))
        {
            skillmgr?.FireBulles();
            isLockCdCtr = false;
        }
        else if (cdtype == (int)BtnCtrCdType.Normal)
        {
            if (isLockCdCtr)
            {
                skillmgr?.FireBulles();
                isLockCdCtr = false;
                return false;
            }
        }
        else if (cdtype == (int)BtnCtrCdType.LongPress3)
        {
            skillmgr?.SetAddBulleFires(true);
            isLockCdCtr = true;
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
        run.Routine = RestartCoroutine(run.Routine, run.Arm(num, cdtype, skill, jet));
    }

    /// <summary>Stops every running bullet volley of this actor (its death); jet volleys with them when asked.</summary>
    protected void StopVolleys(bool jetsToo)
    {
        foreach (var r in volleyRuns)
            if (jetsToo || !r.Jet) StopCoroutine(r.Routine);
    }

    private float RangeFactor(T_skilldata skill) => 1f - (skillPassiveMgr?.GetBulletDisPB(skill.Skill_type) ?? 0) * 0.01f;

    /// <summary>
    /// The steps of a volley: <c>num</c> shots <c>ContinuousCD</c> apart, the first at once; a bullet
    /// volley shows the skill's effect with each shot and ends a charge power's extra fire, a jet volley
    /// fires jet shots.
    /// </summary>
    private sealed class VolleyRun(PlayerAction owner) : IEnumerator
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
            if (!Jet && IsChargePower(owner.PowerOf())) owner.skillmgr?.SetAddBulleFires(false);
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
        currFirePortList = firePortList.GetValueOrDefault(1);
        var pair = FirstPair();
        if (pair == null) return;
        for (var i = 0; i < num; i++) skillmgr?.FileRandomBullet(pair, skill, target, range, 0, 0);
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
        PowerOf() == SkillEffectType2.change_bullet_continue_fire ? MyUtil.GetRandom(-10, PowerParam(SkillParameter2.random_range)) : 0;

    /// <summary>A layout key kept within 1..max(1, layouts - 1): the last layout is never chosen, and one layout always works.</summary>
    public static int ClampLayoutKey(int key, int layouts) => Math.Clamp(key, 1, Math.Max(1, layouts - 1));

    /// <summary>One shot from every port pair of the main layout, and of the side layout when side fire is on.</summary>
    public void SendBulletFile(float ckdis, T_skilldata skillcfg)
    {
        var a = AngleOffset();
        togetherFireNum = ClampLayoutKey(togetherFireNum, firePortList.Count);
        currFirePortList = firePortList.GetValueOrDefault(togetherFireNum);
        if (currFirePortList != null)
            foreach (var pair in currFirePortList) skillmgr?.FileBullet(pair, skillcfg, target, ckdis, a, 0);
        if (sersFireNum == 0 || fireSersPortList == null) return;
        sersFireNum = ClampLayoutKey(sersFireNum, fireSersPortList.Count);
        currSersFirePortList = fireSersPortList.GetValueOrDefault(sersFireNum);
        if (currSersFirePortList == null) return;
        for (var j = 0; j < currSersFirePortList.Count; j++) skillmgr?.FileBullet(currSersFirePortList[j], skillcfg, target, ckdis, a, j);
    }

    /// <summary>One jet shot from the first port pair of layout 1.</summary>
    public void SendJetFile(float ckdis, T_skilldata skillcfg)
    {
        var a = AngleOffset();
        togetherFireNum = ClampLayoutKey(togetherFireNum, firePortList.Count);
        currFirePortList = firePortList.GetValueOrDefault(1);
        var pair = FirstPair();
        if (pair != null) skillmgr?.FileJetBullet(pair, skillcfg, target, ckdis, a, 0);
    }

    /// <summary>One pattern shot at <paramref name="angle"/> from the first pair of the main layout.</summary>
    public void SendSERBullet(T_skilldata skill, int angle)
    {
        var range = RangeFactor(skill);
        togetherFireNum = ClampLayoutKey(togetherFireNum, firePortList.Count);
        currFirePortList = firePortList.GetValueOrDefault(togetherFireNum);
        if (currFirePortList == null || currFirePortList.Count == 0) return;
        skillmgr?.FileBullet(currFirePortList[0], skill, target, range, angle, 0);
    }

    /// <summary>A pattern's order volley: the main layout only with together fire, the side layout only with two or more.</summary>
    public void SendSEROrderBullet(T_skilldata skill)
    {
        var range = RangeFactor(skill);
        var a = AngleOffset();
        SetTogetherFireNum(skill);
        SetSersFireNum(skill);
        if (togetherFireNum > 1)
        {
            togetherFireNum = ClampLayoutKey(togetherFireNum, firePortList.Count);
            currFirePortList = firePortList.GetValueOrDefault(togetherFireNum);
            if (currFirePortList != null)
                foreach (var pair in currFirePortList) skillmgr?.FileBullet(pair, skill, target, range, a, 0);
        }
        if (sersFireNum >= 2 && fireSersPortList != null)
        {
            sersFireNum = ClampLayoutKey(sersFireNum, fireSersPortList.Count);
            currSersFirePortList = fireSersPortList.GetValueOrDefault(sersFireNum);
            if (currSersFirePortList == null) return;
            for (var j = 0; j < currSersFirePortList.Count; j++) skillmgr?.FileBullet(currSersFirePortList[j], skill, target, range, a, j);
        }
    }

    public void SetTogetherFireNum(T_skilldata skill)
    {
        var t = skillPassiveMgr?.CheckTogetherFire(skill.Skill_type) ?? 0;
        togetherFireNum = t <= 0 ? 1 : t + 1;
    }

    public void SetSersFireNum(T_skilldata skill)
    {
        sersFireNum = skillPassiveMgr?.CheckSersFire(skill.Skill_type) ?? 0;
        if (sersFireNum > 0) AddFireSersPort();
    }

    public bool getHasMoveFire => sersFireNum > 0 || togetherFireNum > 1;

    /// <summary>The attack warning: the monster's mark and, for a laser skill, the laser toward the target.</summary>
    public void SendLoack(bool isTrue, T_skilldata? skill)
    {
        if (!isReady) return;
        checkWarn?.Invoke(isTrue);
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
        if (warnRay == null || !SceneObject.IsAlive(warnRay)) return;
        var holder = Bullet != null && SceneObject.IsAlive(Bullet) ? Bullet : transform;
        warnRay.transform.SetParent(holder, false);
        warnRay.transform.rotationZ = holder.rotationZ;
        var t = target;
        if (t != null && SceneObject.IsAlive(t) && isTrue)
        {
            var from = transform.position;
            var hit = MyUtil.Get2DRayTarget(t.transform.position, from, WarnRayLength, 0, "wall");
            var length = hit ? hit.distance + 0.2f : MyUtil.Get2DMagnitude(from, t.transform.position) + 5f;
            warnRay.SetShow(true, length);
            return;
        }
        warnRay.SetShow(false, 0f);
    }

    private void HideWarnRay()
    {
        if (warnRay != null && SceneObject.IsAlive(warnRay)) warnRay.SetShow(false, 0f);
    }

    /// <summary>Loads a monster's AI skills from its role row and points the AI at the target.</summary>
    public void SetSkill()
    {
        if (ai == null || roleCfg == null) return;
        ai.SetSkill(roleCfg.Skill, roleCfg.Skill2);
        ai.SetSpecialSkill(roleCfg.Skill_first, roleCfg.Skill2_first);
        ai.GetReady();
        ai.SetTarget(target);
    }
}
