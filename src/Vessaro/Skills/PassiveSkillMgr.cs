using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// The passive skills an actor holds, one entry per copy in the order gained. A passive sets a flag or
/// a special power when added, adds buffs when added, or contributes parameters that the statistics,
/// the damage formula and the casting code query when they need them. At most one special power is
/// active; for the hero, holding passives also upgrades the skills on the fight screen's buttons.
/// </summary>
public sealed class PassiveSkillMgr
{
    public readonly List<PassiveSkillItem> passiveList = new();
    public PlayerAction? player;
    public bool currIsReflect;
    public bool currIsPenetrate;
    public bool noHurtTimeAdd;
    public long cdHurtTime;
    public SkillEffectType2 currSkillType = SkillEffectType2.no;
    /// <summary>The parameters of the passive that set the active power (its own map); null when none.</summary>
    public Dictionary<int, int>? specialPowParm;
    public int _tempHurtSkillId;

    public List<PassiveSkillItem> GetSkillitemList => passiveList;

    public void SetPlayerAction(PlayerAction act) => player = act;

    /// <summary>The active power's parameter <paramref name="key"/>, 0 when there is none.</summary>
    public int SpecialParam(int key) => specialPowParm != null && specialPowParm.TryGetValue(key, out var v) ? v : 0;

    public int SpecialParam(SkillParameter2 key) => SpecialParam((int)key);

    // ----- changing the held set -----

    public void AddNewPassiveSkill(int cfgid)
    {
        var row = Config.skillpassive.GetData(cfgid);
        if (row == null || row.Passive_type == (int)PassiveType.Tallk) return;
        if (row.Passive_type == (int)PassiveType.Advance) CheckHasAdvanceSkill();

        var held = CheckTopSkill(cfgid);
        if (held > 0 && (row.Overlying == 0 || held >= row.Overlying)) return;

        var act = player;
        var oldHp = act?.currHp ?? 0;
        var oldMax = act?.playerData?.MaxHp ?? 0;
        var item = new PassiveSkillItem(row);
        passiveList.Add(item);
        Loger.Info("===成功添加被动====" + row.PassiveID + "   " + row.Passive_name);

        ApplyOnAdd(item, oldHp, oldMax);

        CheckSkillGroup();
        act?.checkSkillUp?.Invoke();
    }

    private void ApplyOnAdd(PassiveSkillItem item, int oldHp, int oldMax)
    {
        var act = player;
        switch (item.effectType)
        {
            case (int)SkillEffectType1.any_bullet_bcr:
                currIsReflect = true;
                return;
            case (int)SkillEffectType1.any_bullet_pene:
                currIsPenetrate = true;
                return;
            case (int)SkillEffectType1.add_hp:
                if (act == null) return;
                var newMax = (act.playerData?.MaxHp ?? 0);
                // Health keeps its share of the new maximum.
                var hp = oldMax > 0 ? oldHp / (float)oldMax * newMax : newMax;
                if (hp > 0f && hp < 1f) hp = 1f;
                act.currHp = (int)hp;
                // A green plus-number reads as what was gained, not as the health it reached.
                var gained = act.currHp - oldHp;
                if (gained > 0) act.chekcHurtInfo?.Invoke(gained, 1f, 5);
                act.RefreshAttr?.Invoke();
                return;
            case (int)SkillEffectType1.restore_hp_pb:
                if (act == null) return;
                act.CheckRestoreHpPb();
                AddSkillBuffs(item.Param((int)SkillParameter1.skillID));
                return;
            case (int)SkillEffectType1.minus_hp_pb:
            case (int)SkillEffectType1.special4:
            case (int)SkillEffectType1.full_hp_add_hurt:
                AddSkillBuffs(item.Param((int)SkillParameter1.skillID));
                act?.RefreshAttr?.Invoke();
                return;
            case (int)SkillEffectType2.add_buff_value:
                AddSkillBuffs(item.Param((int)SkillParameter2.trigger_skillid));
                return;
            case (int)SkillEffectType1.skillup:
                currSkillType = SkillEffectType2.skillup;
                specialPowParm = null;
                return;
        }
        // Every special power but these two becomes the active one; the two act on their own.
        if (IsSpecialPower(item.effectType)
            && item.effectType is not (int)SkillEffectType2.elede_bullet_surprise and not (int)SkillEffectType2.add_buff_value)
        {
            currSkillType = (SkillEffectType2)item.effectType;
            specialPowParm = item.parameter;
            if (currSkillType == SkillEffectType2.kill_target_surprise && act != null) act.SpecialTargetHasValid = true;
            if (currSkillType == SkillEffectType2.add_speed_atk_god) RunCheckHurt();
        }
    }

    /// <summary>A special power: a member of <see cref="SkillEffectType2"/> other than its two "none" values.</summary>
    private static bool IsSpecialPower(int effectType) =>
        effectType is not ((int)SkillEffectType2.no or (int)SkillEffectType2.skillup) && Enum.IsDefined((SkillEffectType2)effectType);

    /// <summary>Each buff of skill <paramref name="skillId"/>'s <c>HitBuffid</c> goes to the holder, its current health as attack value.</summary>
    private void AddSkillBuffs(int skillId)
    {
        var act = player;
        if (act == null || skillId <= 0) return;
        var skill = Config.skilldata.GetData(skillId);
        if (skill == null || skill.HitBuffid.Length == 0 || skill.HitBuffid[0] <= 0) return;
        foreach (var id in skill.HitBuffid) act.buffMgr?.AddBuff(id, skill, act.currHp);
    }

    /// <summary>The prestige class is held once: every held one goes, newest first, and the timed buffs its trigger skill gave run out.</summary>
    private void CheckHasAdvanceSkill()
    {
        for (var i = passiveList.Count - 1; i >= 0; i--)
        {
            var item = passiveList[i];
            if (item.cfg?.Passive_type != (int)PassiveType.Advance) continue;
            passiveList.RemoveAt(i);
            if (!item.HasParam((int)SkillParameter2.trigger_skillid) || player == null) continue;
            var skill = Config.skilldata.GetData(item.Param((int)SkillParameter2.trigger_skillid));
            if (skill == null) continue;
            foreach (var id in skill.HitBuffid)
                if (id > 0) player.buffMgr?.RemoveBuff(id);
        }
    }

    /// <summary>Removes the most recently added copy of <paramref name="id"/>; its effects stay until the run's reset.</summary>
    public void RemovePasssiveSkill(int id)
    {
        for (var i = passiveList.Count - 1; i >= 0; i--)
        {
            if (passiveList[i].id != id) continue;
            passiveList.RemoveAt(i);
            return;
        }
    }

    public void ClearAll() => passiveList.Clear();

    /// <summary>The run's reset: flags and the special power off, the unhurt timer gone, every passive dropped.</summary>
    public void SetDefault()
    {
        currIsReflect = false;
        currIsPenetrate = false;
        noHurtTimeAdd = false;
        currSkillType = SkillEffectType2.no;
        StopTimers();
        specialPowParm = null;
        ClearAll();
    }

    /// <summary>Removes the unhurt-delay timer; the holder calls this when it is disabled or destroyed.</summary>
    public void StopTimers()
    {
        TimerManager.RemoveTimer(cdHurtTime);
        cdHurtTime = 0;
    }

    public void AddTempHurtSkill(int skillid) => _tempHurtSkillId = skillid;

    /// <summary>The pending exit-bomb skill, once: the call clears it.</summary>
    public int CheckTempHurtSkill()
    {
        var id = _tempHurtSkillId;
        _tempHurtSkillId = 0;
        return id;
    }

    /// <summary>
    /// The unhurt power: every hit restarts the delay; once the holder has gone <c>god_time</c> seconds
    /// without one, it gains the power's speed bonus.
    /// </summary>
    public void RunCheckHurt()
    {
        TimerManager.RemoveTimer(cdHurtTime);
        cdHurtTime = 0;
        noHurtTimeAdd = false;
        player?.playerData?.SetAddSpeed(0f);
        cdHurtTime = TimerManager.runTimeOnce(SpecialParam((int)SkillParameter2.god_time), onUnhurt ??= Unhurt);
    }

    // Made once: every hit on the holder restarts this timer.
    private Action? onUnhurt;

    private void Unhurt()
    {
        cdHurtTime = 0;
        noHurtTimeAdd = true;
        if (player != null && SceneObjectAlive(player)) player.playerData?.SetAddSpeed(SpecialParam((int)SkillParameter2.change_move));
    }

    private static bool SceneObjectAlive(PlayerAction act) => Engine.SceneObject.IsAlive(act);

    // ----- queries -----

    public int CheckTopSkill(int id)
    {
        var n = 0;
        foreach (var p in passiveList)
            if (p.id == id) n++;
        return n;
    }

    public PassiveSkillItem? GetSelSkill(int effectType)
    {
        foreach (var p in passiveList)
            if (p.effectType == effectType) return p;
        return null;
    }

    /// <summary>The first passive of that kind, only when it targets <paramref name="skilltype"/> itself (6 does not match).</summary>
    public PassiveSkillItem? GetSelSkill(int effectType, int skilltype)
    {
        var p = GetSelSkill(effectType);
        return p != null && p.Targets(skilltype, anyMatches: false) ? p : null;
    }

    public PassiveSkillItem? GetSelSkill(SkillEffectType1 effectType) => GetSelSkill((int)effectType);

    public PassiveSkillItem? GetSelSkill(SkillEffectType1 effectType, int skilltype) => GetSelSkill((int)effectType, skilltype);

    public PassiveSkillItem? GetSelSkill(SkillEffectType2 effectType, int skilltype) => GetSelSkill((int)effectType, skilltype);

    private int Sum(int key)
    {
        var s = 0;
        foreach (var p in passiveList) s += p.Param(key);
        return s;
    }

    private PassiveSkillItem? FirstHolding(int key)
    {
        foreach (var p in passiveList)
            if (p.HasParam(key)) return p;
        return null;
    }

    public int GetCtrValue() => Sum((int)SkillParameter1.add_ctr);
    public int GetCtrPbValue() => Sum((int)SkillParameter1.add_ctr_pb);
    public float GetAddMaxHp(float hp) => hp + Sum((int)SkillParameter1.add_max_hp);

    /// <summary>Each percentage passive raises <paramref name="hp"/> in turn, by at least 1.</summary>
    public float GetAddMaxHpPB(float hp)
    {
        foreach (var p in passiveList)
        {
            if (!p.HasParam((int)SkillParameter1.Add_max_HP_PB)) continue;
            var raised = hp * (1f + p.Param((int)SkillParameter1.Add_max_HP_PB) / 100f);
            hp = raised - hp < 1f ? hp + 1f : raised;
        }
        return hp;
    }

    /// <summary><paramref name="hp"/> raised by parameter 15 once per matching target entry (6 matches), whole part.</summary>
    public int GetAddAtkPB(int hp, int hurtType) => (int)Multiply(hp, (int)SkillParameter1.add_atk_pb, hurtType);

    public float GetAddAtkPB2(float atk, int hurtType) => Multiply(atk, (int)SkillParameter1.sp_add_atk_multip, hurtType);

    private float Multiply(float value, int key, int hurtType)
    {
        foreach (var p in passiveList)
        {
            if (!p.HasParam(key)) continue;
            var times = p.TargetCount(hurtType, anyMatches: true);
            for (var i = 0; i < times; i++) value *= 1f + p.Param(key) / 100f;
        }
        return value;
    }

    public int GetMinusRadomAngle(int hurtType)
    {
        foreach (var p in passiveList)
            if (p.HasParam((int)SkillParameter1.minus_radom_angle) && p.Targets(hurtType, anyMatches: false))
                return p.Param((int)SkillParameter1.minus_radom_angle);
        return 0;
    }

    public int GetAddMaxMagic() => Sum((int)SkillParameter1.add_max_magic);
    public int GetAddSpeed() => Sum((int)SkillParameter1.speed_pb);
    public int GetAddRestoreHp() => Sum((int)SkillParameter1.add_buff);

    public int CheckAddHurtType(int SkillAttr) => SkillAttr switch
    {
        (int)SkillAttrType.FIRE => Sum((int)SkillParameter1.fire_add_value),
        (int)SkillAttrType.CRYSTAL => Sum((int)SkillParameter1.frozen_add_hurt_pb),
        (int)SkillAttrType.ARCANE => Sum((int)SkillParameter1.arcane_add_hurt_pb),
        _ => 0,
    };

    public int CheckReduceHurtType(int SkillAttr)
    {
        var key = SkillAttr switch
        {
            (int)SkillAttrType.FIRE => (int)SkillParameter1.fire_reduce_value,
            (int)SkillAttrType.CRYSTAL => (int)SkillParameter1.frozen_reduce_hurt_pb,
            (int)SkillAttrType.ARCANE => (int)SkillParameter1.arcane_reduce_hurt_pb,
            _ => 0,
        };
        var s = 0;
        foreach (var p in passiveList)
        {
            if (key != 0 && p.HasParam(key)) s += p.Param(key);
            else if (p.effectType == (int)SkillEffectType1.special2 && p.HasParam((int)SkillParameter1.minus_hurt_pb))
                s += p.Param((int)SkillParameter1.minus_hurt_pb);
        }
        return s;
    }

    public int CheckResistType(int Resist) => Resist switch
    {
        (int)SkillResistType.Burn => Sum((int)SkillParameter1.burn_resist_pb),
        (int)SkillResistType.Speed => Sum((int)SkillParameter1.slow_down_speed_resist_pb),
        (int)SkillResistType.Ablepsia => Sum((int)SkillParameter1.blind_resist_pb),
        (int)SkillResistType.Slip => Sum((int)SkillParameter1.slip_resist_pb),
        _ => 0,
    };

    public int GetAddWeight() => FirstHolding((int)SkillParameter1.weight_value)?.Param((int)SkillParameter1.weight_value) ?? 0;

    public int GetBulletDisPB(int skilltype) => FirstMatching((int)SkillParameter2.fire_range_value, skilltype);

    public int GetRepelDis(int skilltype) => FirstMatching((int)SkillParameter2.add_repel_dis, skilltype);

    private int FirstMatching(int key, int skilltype)
    {
        foreach (var p in passiveList)
            if (p.HasParam(key) && p.Targets(skilltype, anyMatches: true)) return p.Param(key);
        return 0;
    }

    public int GetHurtAddPB()
    {
        foreach (var p in passiveList)
            if (p.effectType == (int)SkillEffectType2.change_fire_range && p.HasParam((int)SkillParameter2.add_hurt))
                return p.Param((int)SkillParameter2.add_hurt);
        return 0;
    }

    public bool CheckAllBuildIBcr() => HasFirstTarget((int)SkillTarget.BULLET, (int)SkillEffectType1.any_bullet_bcr);

    public bool CheckAllBuildIPene() => HasFirstTarget((int)SkillTarget.BULLET, (int)SkillEffectType1.any_bullet_pene);

    private bool HasFirstTarget(int target, int effect) => ChacekEffectType(target, effect) != null;

    public int CheckBaseHitExplode(int skillTarget)
    {
        foreach (var p in passiveList)
            if (p.effectType == (int)SkillEffectType1.hit_target_explode && p.FirstTarget == skillTarget)
                return p.Param((int)SkillParameter1.skillID);
        return 0;
    }

    public int CheckContinueFire(int sktype) => PerTarget((int)SkillEffectType1.continue_fire, sktype, (int)SkillParameter1.continue_time);

    public int CheckTogetherFire(int sktype) => PerTarget((int)SkillEffectType1.together_fire, sktype, (int)SkillParameter1.together_time);

    /// <summary>Target entries equal to <paramref name="sktype"/> over the side-fire passives.</summary>
    public int CheckSersFire(int sktype) => PerTarget((int)SkillEffectType1.sers_fire, sktype, 0);

    // Over the passives of one kind: the parameter (or 1 when key is 0) once per target entry equal to the kind asked.
    private int PerTarget(int effect, int sktype, int key)
    {
        var s = 0;
        foreach (var p in passiveList)
        {
            if (p.effectType != effect) continue;
            var times = p.TargetCount(sktype, anyMatches: false);
            s += times * (key == 0 ? 1 : p.Param(key));
        }
        return s;
    }

    public PassiveSkillItem? GetKillTargetBackHpPB(int sktype)
    {
        foreach (var p in passiveList)
            if (p.effectType == (int)SkillEffectType1.kill_add_hp && p.Targets(sktype, anyMatches: false)) return p;
        return null;
    }

    public int GetHurtTargetBurn(int sktype)
    {
        foreach (var p in passiveList)
            if (p.effectType == (int)SkillEffectType1.hit_target_burn && p.Targets(sktype, anyMatches: true))
                return p.Param((int)SkillParameter1.skillID);
        return 0;
    }

    /// <summary>The heal percentage of the first restoring passive: the value of the first buff its skill gives.</summary>
    public int GetRestoreHpPb()
    {
        foreach (var p in passiveList)
        {
            if (p.effectType != (int)SkillEffectType1.restore_hp_pb || p.target.Length == 0) continue;
            var skill = Config.skilldata.itemData.GetValueOrDefault(p.Param((int)SkillParameter1.skillID));
            if (skill == null) continue;
            if (skill.HitBuffid.Length == 0 || skill.HitBuffid[0] <= 0) return 0;
            return Config.Buff.GetData(skill.HitBuffid[0])?.Buff_value ?? 0;
        }
        return 0;
    }

    /// <summary>Whether a reward list entry may still be offered: below its top, with its requirements held.</summary>
    public bool CheckWeightPassive(T_skillList cfg)
    {
        if (CheckTopSkill(cfg.Passive_id) >= cfg.Top_number) return false;
        return RequirementsMet(cfg.Skill_requirements);
    }

    private bool RequirementsMet(string[] cells)
    {
        foreach (var cell in cells)
        {
            if (string.IsNullOrEmpty(cell)) continue;
            var pair = MyUtil.FormaStringList(cell, '|');
            if (CheckTopSkill(pair[0]) < pair[1]) return false;
        }
        return true;
    }

    public bool ChacekHasEffectType(int targetType, int skilltype) => ChacekEffectType(targetType, skilltype) != null;

    public PassiveSkillItem? ChacekEffectType(int targetType, int skilltype)
    {
        foreach (var p in passiveList)
            if (p.effectType == skilltype && p.FirstTarget == targetType) return p;
        return null;
    }

    public List<T_award>? GetKillTargetAward() => Config.award.GetData(SpecialParam((int)SkillParameter2.raward_prob));

    public int GetParamert(string[] parameter, int arrType)
    {
        foreach (var cell in parameter)
        {
            if (cell.Length <= 1) continue;
            var pair = MyUtil.FormaStringList(cell, '|');
            if (pair[0] == arrType) return pair[1];
        }
        return 0;
    }

    // ----- skill button upgrades -----

    /// <summary>For the hero: each fight-screen button with an upgrade chain takes the first skill of the chain whose needs are met.</summary>
    public void CheckSkillGroup()
    {
        if (player == null || player.team == PlayerAction.TEAM.MONSTER) return;
        var buttons = FightHud.Current?.SkillSlots;
        if (buttons == null) return;
        foreach (var button in buttons)
            if (button != null && button.GetSkillPassiveId > 0) CheckSkillGroup(button);
    }

    public void CheckSkillGroup(ISkillSlot ckSkill)
    {
        var chain = Config.skillpassivelist.GetSortedChain(ckSkill.GetSkillPassiveId);
        if (chain == null) return;
        foreach (var row in chain)
        {
            if (!RequirementsMet(row.Passive_requirements)) continue;
            Loger.Info("=====skillpassgroup[i]= add New skill ==" + row.Skillid);
            ckSkill.SetSkill(row.Skillid);
            return;
        }
    }
}
