using Vessaro.Profile;
using Vessaro.Skills;
using Vessaro.Tables;
using ChangeAtt = Vessaro.Skills.BuffMgr.ChangeAtt;

namespace Vessaro.Actors;

/// <summary>
/// Every combat statistic of one actor, computed on each read from the role row, the actor's buffs and
/// passives, the hero's level bonuses and the hero's worn equipment; nothing is cached, so a change
/// counts from the next read. Percentages are scaled by 0.01 where used; integer statistics convert once.
/// </summary>
public sealed class PlayerActionData
{
    public T_Role_Info? roleCfg;
    public PlayerAction? playerAct;
    public float _minusSpeed;
    public float _addSpeed;
    public int _expHp;
    public int _expAtk = 100;
    public int _expMp;
    public bool isMonster;
    public int isTempDoumpAtk = 1;
    public int tempAtkNum;

    public T_Role_Info? GetRoleCfg => roleCfg;

    public void SetValue(T_Role_Info row, PlayerAction act)
    {
        roleCfg = row;
        playerAct = act;
        if (act.team == PlayerAction.TEAM.MONSTER) isMonster = true;
    }

    private T_Role_Info Row => roleCfg ?? Empty;
    private static readonly T_Role_Info Empty = new();

    private int B(ChangeAtt k) => playerAct?.GetAttChange((int)k) ?? 0;

    private int E(EquipProperty k) => PlayerSaveData.GetMyEquipProperty(k, isMonster);

    private PassiveSkillMgr? P => playerAct?.skillPassiveMgr;

    // ----- statistics -----

    /// <summary>
    /// A buff that counts only at low HP would make this read itself through its HP test; the buff manager
    /// leaves such buffs out of the inner read (and the content check refuses them on attribute 1).
    /// </summary>
    public int MaxHp
    {
        get
        {
            var h0 = (float)(Row.HP + E(EquipProperty.MAXHP));
            var h1 = P?.GetAddMaxHp(h0) ?? h0;
            var withBuffs = h1 + B(ChangeAtt.MAXHP);
            var h2 = P?.GetAddMaxHpPB(withBuffs) ?? withBuffs;
            return (int)((h2 + _expHp) * (1f + E(EquipProperty.ADD_HP) * 0.01f));
        }
    }

    public float MaxMagic => Row.MagicMax + _expMp + (P?.GetAddMaxMagic() ?? 0) + B(ChangeAtt.MAX_MAGIC) + E(EquipProperty.MAX_MAGIC);

    public int ATK
    {
        get
        {
            if (playerAct?.team != PlayerAction.TEAM.PLAYER) return Row.ATK;
            var v = (1f + ATKBonus) * ((1f + B(ChangeAtt.ATK) * 0.01f) * (Row.ATK + E(EquipProperty.ATK))) * _expAtk * 0.01f;
            return (int)MathF.Floor(v);
        }
    }

    public float ATKBonus => Row.ATKBonus + E(EquipProperty.ADD_ATK) * 0.01f;

    public float HPBonus => Row.HPBonus + E(EquipProperty.ADD_HP) * 0.01f;

    /// <summary>The equipment DEF percentage scales only the buff part.</summary>
    public float Def => Row.DEF + B(ChangeAtt.DEF) * 0.01f * (1f + E(EquipProperty.DEF) * 0.01f);

    public float FixedMinusHp => Row.FixedMinusHp + E(EquipProperty.ADD_HP_PB);

    public int CTR => Row.CTR + B(ChangeAtt.CTR) + (P?.GetCtrValue() ?? 0) + E(EquipProperty.CTR);

    public float CTRHurt => B(ChangeAtt.CTR_VALUE) * 0.01f + Row.CTRHurt + (P?.GetCtrPbValue() ?? 0) * 0.01f + E(EquipProperty.CTR_VALUE) * 0.01f;

    /// <summary>Chances combine as 100 x (1 - product of (1 - each chance)).</summary>
    public float DodgeRate
    {
        get
        {
            var x = (1f / (1f - Row.DodgeRate * 0.01f)) * (1f / (1f - E(EquipProperty.MISS_PB) * 0.01f));
            x = playerAct?.buffMgr?.CheckDodgeRate(x, (int)ChangeAtt.ADD_Dodge_Rate) ?? x;
            return (1f - 1f / x) * 100f;
        }
    }

    public float Speed => SpeedOf(Row.SPD);

    public float SPD_track => SpeedOf(Row.SPD_track);

    private float SpeedOf(float baseSpeed) =>
        baseSpeed * (1f + B(ChangeAtt.SPEED) * 0.01f - _minusSpeed + _addSpeed * (P?.GetAddSpeed() ?? 0) * 0.01f) * (1f + E(EquipProperty.SPEED) * 0.01f);

    public float Weight
    {
        get
        {
            var w = B(ChangeAtt.WEIGHT) * 0.01f + Row.Weight + (P?.GetAddWeight() ?? 0) * 0.01f + E(EquipProperty.WEIGHT) * 0.01f;
            return w <= 0f ? 0.1f : w;
        }
    }

    /// <summary>Counts the worn equipment for every actor; only the hero regenerates magic.</summary>
    public float MagicReg =>
        (1f + B(ChangeAtt.ADD_BACK_MAGIC_PB) * 0.01f) * Row.MagicReg * (1f + PlayerSaveData.GetMyEquipProperty(EquipProperty.MagicReg_Add, false) * 0.01f);

    public float MinusMagicConsume => B(ChangeAtt.MINUS_MAGIC_Consume) * 0.01f + Row.MagicReduce + E(EquipProperty.MINUS_MAGIC_Consume) * 0.01f;

    public int MinusSkillCDCd => B(ChangeAtt.MINUS_CD_PB) + (int)(Row.SkillCDR * 100f + E(EquipProperty.MINUS_CD_PB));

    public float BurnResistPB => B(ChangeAtt.BURN_RESISTR) * 0.01f + Row.BurnResistPB + (P?.CheckResistType((int)SkillResistType.Burn) ?? 0) * 0.01f + E(EquipProperty.BURN_RESISTR) * 0.01f;

    public float SpeedResistPB => B(ChangeAtt.SPEED_RESISTR) * 0.01f + Row.SpeedResistPB + (P?.CheckResistType((int)SkillResistType.Speed) ?? 0) * 0.01f + E(EquipProperty.SPEED_RESISTR) * 0.01f;

    public float FrozenResistPB => B(ChangeAtt.FROZEN_RESIST) * 0.01f + Row.FrozenResistPB + E(EquipProperty.FROZEN_RESIST) * 0.01f;

    public float AblepsiaResistPB => B(ChangeAtt.ABLEPSIA_RESIST) * 0.01f + Row.AblepsiaResistPB + (P?.CheckResistType((int)SkillResistType.Ablepsia) ?? 0) * 0.01f + E(EquipProperty.ABLEPSIA_RESIST) * 0.01f;

    public float SlipResistPB => B(ChangeAtt.SLIP_RESIST) * 0.01f + Row.SlipResistPB + (P?.CheckResistType((int)SkillResistType.Slip) ?? 0) * 0.01f + E(EquipProperty.SLIP_RESIST) * 0.01f;

    public float DeafResistPB => B(ChangeAtt.DEAF_RESIST) * 0.01f + Row.DeafResistPB + E(EquipProperty.DEAF_RESIST) * 0.01f;

    // ----- setters and one-shot counters -----

    public void SetAddExpHp(int v) => _expHp = Math.Max(v, 0);

    public void SetAddExpAtk(int v) => _expAtk = Math.Max(v, 100);

    public void SetAddExpMp(int v) => _expMp = v;

    public void ReSetData()
    {
        _minusSpeed = 0f;
        _addSpeed = 0f;
        _expHp = 0;
        _expAtk = 100;
        _expMp = 0;
    }

    public void SetMinsuSpeed(float value) => _minusSpeed = value;

    public void SetAddSpeed(float value) => _addSpeed = value;

    public void SetTempDoubleHurt(int n) => isTempDoumpAtk = n;

    /// <summary>The next hit's multiplier applied once, then back to 1.</summary>
    public float CheckDoumpAtk(float atk)
    {
        var v = isTempDoumpAtk * atk;
        isTempDoumpAtk = 1;
        return v;
    }

    public void SetAddAtkNum(int n) => tempAtkNum = n;

    /// <summary>The extra shots of the next base volley, once, then back to 0.</summary>
    public int CheckAtkNum(int num)
    {
        var v = num + tempAtkNum;
        tempAtkNum = 0;
        return v;
    }
}
