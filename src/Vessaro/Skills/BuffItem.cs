using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Services;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>One active buff on an actor: its row, time left, period and, for attribute buffs, the values it holds.</summary>
public sealed class BuffItem
{
    /// <summary>Seconds added to <c>Buff_time</c>: a buff is still felt for the frame it was meant to end on.</summary>
    public const float TimeMargin = 0.5f;

    public T_Buff? buff;
    public int key;
    public int enemyAtk;
    public float ValidTime;
    public PlayerAction? player;
    public T_skilldata? skillcfg;
    public BuffMgr? mgr;
    public float cdTriggerTime;
    public Dictionary<int, int>? param;
    public int index;

    internal bool IsSelfAttribute => buff != null && buff.BuffType == (int)BuffMgr.BuffType.CHANGE_SELF_ATT;

    private bool IsPeriodic => buff != null && buff.Buff_affect_type == 1 && buff.Trigger_time > 0f;

    /// <summary>Set-up when the buff is added: timers, parameters, and one application unless it is periodic.</summary>
    public void CheckData(PlayerAction act, T_skilldata? skil, BuffMgr m)
    {
        player = act;
        skillcfg = skil;
        mgr = m;
        index = 0;
        Arm();
        if (!(buff!.Buff_affect_type == 1 && buff.Trigger_time != 0f)) CheckHurt();
    }

    private void Arm()
    {
        ValidTime = buff!.Buff_time + TimeMargin;
        cdTriggerTime = buff.Trigger_time;
        if (buff.Attr.Length == 0) return;
        if (param == null) param = new Dictionary<int, int>();
        else param.Clear();
        foreach (var cell in buff.Attr)
        {
            if (cell.Length <= 1) continue;
            var pair = MyUtil.FormaStringList(cell, '|');
            // An attribute buff's values grow with each application; others hold theirs from the start.
            param[pair[0]] = IsSelfAttribute ? 0 : pair[1];
        }
    }

    /// <summary>One application of the buff's effect.</summary>
    public void CheckHurt()
    {
        var act = player;
        if (buff == null || act == null || act.currHp <= 0) return;
        if (buff.Trigger_top > 0 && index >= buff.Trigger_top) return;
        index++;

        switch ((BuffMgr.BuffType)buff.BuffType)
        {
            case BuffMgr.BuffType.CHANGE_SELF_ATT:
                foreach (var cell in buff.Attr)
                {
                    if (cell.Length <= 1) continue;
                    var pair = MyUtil.FormaStringList(cell, '|');
                    param ??= new Dictionary<int, int>();
                    param[pair[0]] = param.GetValueOrDefault(pair[0]) + pair[1];
                }
                break;
            case BuffMgr.BuffType.ADD_HP:
                var heal = buff.Buff_value * 0.01f * (act.playerData?.MaxHp ?? 0);
                if (heal > 0f && heal < 1f) heal = 1f;
                act.AddHp((int)heal);
                if (heal > 0f) act.checkHurt?.Invoke();
                break;
            case BuffMgr.BuffType.MINUS_HP:
            case BuffMgr.BuffType.enemy_firing_hurt:
                act.SetHurt((int)OverTimeDamage(act), true, skillcfg);
                break;
            case BuffMgr.BuffType.FROZEN_RESIST:
                act.SetBanMover(true);
                break;
            case BuffMgr.BuffType.FIXED_HP:
                act.SetHurt((int)(buff.Buff_value / 100f * (act.playerData?.MaxHp ?? 0)), true, skillcfg);
                break;
            case BuffMgr.BuffType.GOD:
                act.SetIsGod(1);
                break;
            case BuffMgr.BuffType.ABLEPSIA:
                CameraController.Current?.SetTrargeMask(true);
                break;
            case BuffMgr.BuffType.DEAF:
                AudioManager.instance?.ChangeMusicVolume(0f, false);
                AudioManager.instance?.ChangeSoundVolum(0f, false);
                break;
            case BuffMgr.BuffType.SLIP:
                act.SetIsSlip(true);
                break;
            case BuffMgr.BuffType.MINUS_SPEED:
                act.playerData?.SetMinsuSpeed(buff.Buff_value / 100f);
                break;
            case BuffMgr.BuffType.enemy_back_hurt:
                act.SetHurt((int)(enemyAtk * buff.Buff_value / 100f), true, skillcfg);
                break;
            case BuffMgr.BuffType.hurt_pb:
                act.SetHurt((int)(act.currHp * buff.Buff_value / 100f), true, skillcfg);
                break;
        }

        if (param != null && param.TryGetValue((int)BuffMgr.ChangeAtt.ADD_MAGIC, out var magic)) act.AddMagic(magic);

        if (buff.Trigger_newbuff.Length > 0 && buff.Trigger_newbuff[0] > 0 && mgr != null)
            foreach (var id in buff.Trigger_newbuff) mgr.AddBuff(id, skillcfg, enemyAtk);

        CoreMgr.events?.DispatchEvent(EventMsg.PLAYER_ATT_CHANGE, this);

        if (buff.Effect > 0) act.SetShowEffect(buff.Effect, act.transform);

        Loger.Log($"buff  Id:{buff.Key}    产生Buff 效果==={buff.Desc}  起效次数:{index}");
    }

    /// <summary>
    /// One tick of burning or poison. Every term is the carrier's own: its attack bonuses (the full-health
    /// and fire-range powers, its damage buffs, its element mastery) make the tick hurt it more, and its
    /// defence, damage reduction and element resistance make it hurt less. The source's attack only
    /// enters as <see cref="enemyAtk"/>, taken when the buff was given.
    /// </summary>
    private float OverTimeDamage(PlayerAction act)
    {
        var passives = act.skillPassiveMgr;
        var a = 0f;
        var power = passives?.currSkillType ?? SkillEffectType2.no;
        if (power == SkillEffectType2.full_hp_add_hurt && act.currHp == (act.playerData?.MaxHp ?? 0))
            a = passives!.SpecialParam((int)SkillParameter2.add_hurt) / 100f;
        else if (power == SkillEffectType2.change_fire_range && skillcfg?.Skill_type == (int)SkillType.Basics)
            a = passives!.GetHurtAddPB() / 100f;
        var element = skillcfg?.SkillAttr ?? 0;
        var c = passives?.CheckAddHurtType(element) ?? 0;
        var r = passives?.CheckReduceHurtType(element) ?? 0;
        var buffs = act.buffMgr;
        var up = 1f + a + (buffs?.AddHurt() ?? 0) / 100f + c / 100f;
        var down = 1f - (act.playerData?.Def ?? 0f) - (buffs?.MinusHurt() ?? 0) / 100f - r / 100f;
        return buff!.Buff_value / 100f * enemyAtk * up * down + (skillcfg?.FixedHp ?? 0);
    }

    /// <summary>Ages the buff by <paramref name="time"/>; true when it ended (its undo has run).</summary>
    public bool CheckVailTime(float time)
    {
        if (buff == null || player == null) return true;
        if (player.currHp <= 0) return false;
        if (buff.Buff_lose_type == (int)BuffMgr.BuffLoseType.time)
        {
            ValidTime -= time;
            if (ValidTime <= 0f)
            {
                RemoveBuff();
                return true;
            }
        }
        if (IsPeriodic)
        {
            cdTriggerTime -= time;
            if (cdTriggerTime <= 0f)
            {
                cdTriggerTime = buff.Trigger_time;
                CheckHurt();
            }
        }
        return false;
    }

    /// <summary>Undoes the lasting state the buff set (only when it was applied at least once).</summary>
    public void RemoveBuff()
    {
        var act = player;
        if (buff == null || act == null || index == 0) return;
        switch ((BuffMgr.BuffType)buff.BuffType)
        {
            case BuffMgr.BuffType.FROZEN_RESIST:
                act.SetBanMover(false);
                break;
            case BuffMgr.BuffType.GOD:
                act.SetIsGod(-1);
                break;
            case BuffMgr.BuffType.ABLEPSIA:
                CameraController.Current?.SetTrargeMask(false);
                break;
            case BuffMgr.BuffType.DEAF:
                AudioManager.instance?.RestoreSoundVolum();
                break;
            case BuffMgr.BuffType.SLIP:
                act.SetIsSlip(false);
                break;
            case BuffMgr.BuffType.MINUS_SPEED:
                act.playerData?.SetMinsuSpeed(0f);
                break;
        }
        index = 0;
    }

    /// <summary>Re-arms the buff as if newly added (its lasting state is undone first, so a protection counts once) and applies it once more.</summary>
    public void ReSet()
    {
        RemoveBuff();
        ValidTime = buff!.Buff_time + TimeMargin;
        index = 0;
        cdTriggerTime = buff.Trigger_time;
        param?.Clear();
        CheckHurt();
    }

    public int getPlayerId() => player?.playerid ?? 0;

    public void SetResetRemoTime() => ValidTime = (buff?.Buff_time ?? 0f) + TimeMargin;

    public void Clear() => ValidTime = 0f;
}
