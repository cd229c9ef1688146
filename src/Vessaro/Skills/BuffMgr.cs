using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// The buffs and debuffs acting on one actor, in the order they were added. The actor's after-frame
/// step ages them; the statistics and the damage formula read the sums of the self-attribute buffs.
/// Every way a buff leaves the list runs its undo, so a stun, protection, darkness, silence, slide or
/// slow never outlives the buff that caused it.
/// </summary>
public sealed class BuffMgr
{
    public enum BuffType
    {
        CHANGE_SELF_ATT = 0,
        ADD_HP = 1,
        MINUS_HP = 2,
        FROZEN_RESIST = 3,
        FIXED_HP = 4,
        GOD = 5,
        ABLEPSIA = 6,
        DEAF = 7,
        SLIP = 8,
        MINUS_SPEED = 9,
        enemy_back_hurt = 10,
        enemy_firing_hurt = 11,
        hurt_pb = 12,
    }

    public enum IsAddBuff
    {
        NOT_ADD = 0,
        ADD = 1,
        Replace = 2,
        ADDUPBuff = 3,
    }

    public enum BuffLoseType
    {
        forever = 0,
        time = 1,
        userSkill1 = 2,
        userSkill1Bullte = 3,
    }

    // Keys the first number of each T_Buff.Attr cell; equipment keys its own set, EquipProperty (T_equipmentUpgrade's Attribute_id columns): the same names and numbers at 1-14 and 16-20, apart at 15 and from 21.
    public enum ChangeAtt
    {
        MAXHP = 1,
        MAX_MAGIC = 2,
        ATK = 3,
        CTR = 4,
        CTR_VALUE = 5,
        SPEED = 6,
        WEIGHT = 7,
        DEF = 8,
        BURN_RESISTR = 9,
        SPEED_RESISTR = 10,
        FROZEN_RESIST = 11,
        ABLEPSIA_RESIST = 12,
        SLIP_RESIST = 13,
        DEAF_RESIST = 14,
        MINUS_HP_PB = 15,
        ADD_HP_PB = 16,
        MINUS_CD_PB = 17,
        MINUS_MAGIC_Consume = 18,
        ADD_EXP_PB = 19,
        ADD_Drop_ITEM_PB = 20,
        ADD_BACK_MAGIC_PB = 21,
        ADD_Dodge_Rate = 22,
        ADD_SKILL1_ATK_Muitip = 23,
        ADD_SKILL1_ATK = 24,
        ADD_MAGIC = 25,
    }

    public enum SustainType
    {
        ONE = 0,
        TRIGGER = 1,
    }

    /// <summary>The buffs a revive clears, in this order.</summary>
    private static readonly BuffType[] ReviveCleared =
    [
        BuffType.GOD, BuffType.FROZEN_RESIST, BuffType.ABLEPSIA, BuffType.SLIP, BuffType.DEAF, BuffType.MINUS_SPEED,
    ];

    public readonly List<BuffItem> buffitemlist = new();
    public PlayerAction? player;

    // Set while a low-health buff's ratio test reads MaxHp, which reads attribute 1 again.
    private bool inRatioTest;

    public void SetPlayerAction(PlayerAction act) => player = act;

    // ----- adding -----

    /// <summary>Adds or refreshes buff <paramref name="buffid"/>; true when it was added or refreshed.</summary>
    public bool AddBuff(int buffid, T_skilldata? skill, int atk)
    {
        var row = Config.Buff.GetData(buffid);
        if (row == null || player == null) return false;

        switch ((IsAddBuff)row.IsAdd)
        {
            case IsAddBuff.Replace:
                var held = CheckHasBuff(buffid);
                if (held != null)
                {
                    held.ReSet();
                    return true;
                }
                break;
            case IsAddBuff.NOT_ADD:
                if (CheckHasBuffid(buffid)) return false;
                break;
            default:
                var copies = CheckHasTopBuffid(buffid);
                if (copies > 0 && copies >= row.Add_times) return false;
                break;
        }

        if (!PassesResist(row)) return false;

        var item = new BuffItem { buff = row, key = buffid, enemyAtk = atk };
        item.CheckData(player, skill, this);
        buffitemlist.Add(item);

        if ((IsAddBuff)row.IsAdd == IsAddBuff.ADDUPBuff) CheckUpBuffidTime(buffid);

        Loger.Info($"====add new buff==={row.Key}   buff:{row.Desc}");
        return true;
    }

    private bool PassesResist(T_Buff row)
    {
        var data = player!.playerData;
        if (data == null) return true;
        float resist;
        switch ((BuffType)row.BuffType)
        {
            case BuffType.FROZEN_RESIST: resist = data.FrozenResistPB; break;
            case BuffType.ABLEPSIA: resist = data.AblepsiaResistPB; break;
            case BuffType.DEAF: resist = data.DeafResistPB; break;
            case BuffType.SLIP: resist = data.SlipResistPB; break;
            case BuffType.MINUS_SPEED: resist = data.SpeedResistPB; break;
            default: return true;
        }
        // Single precision on purpose: (1 - 0.9) x 100 is 10 here, 9 in double.
        var chance = (int)((1f - resist) * 100f);
        return MyUtil.RandomTrue(chance);
    }

    // ----- aging -----

    /// <summary>
    /// Ages every buff by one frame, newest first: timed buffs run out (with their undo), periodic buffs
    /// act when their period comes round. Buffs added while this runs wait for the next frame.
    /// </summary>
    public void BuffUpTime(float time)
    {
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
        {
            if (i >= buffitemlist.Count) continue;
            var item = buffitemlist[i];
            if (!item.CheckVailTime(time)) continue;
            // An application may have changed the list (a death handler clearing buffs): remove by identity.
            if (i < buffitemlist.Count && buffitemlist[i] == item) buffitemlist.RemoveAt(i);
            else buffitemlist.Remove(item);
        }
    }

    // ----- sums over the self-attribute buffs -----

    /// <summary>
    /// The sum of attribute <paramref name="attType"/> over the self-attribute buffs, newest first; a
    /// low-health buff (<c>Buff_affect_type</c> 3) counts only while the carrier's health fraction is at
    /// most its <c>Buff_affect_hp</c>.
    /// </summary>
    public int GetChangeAtt(int attType) => GetChangeAtt(attType, true);

    /// <summary>
    /// The same sum; without <paramref name="withHpRatio"/> the low-health buffs are left out (MaxHp reads
    /// its buff part this way, since their test reads MaxHp).
    /// </summary>
    public int GetChangeAtt(int attType, bool withHpRatio)
    {
        var sum = 0;
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
        {
            var item = buffitemlist[i];
            if (!item.IsSelfAttribute || item.param == null || !item.param.TryGetValue(attType, out var v)) continue;
            if (item.buff!.Buff_affect_type == 3)
            {
                // Reading the health fraction reads MaxHp, which asks for attribute 1 again: that inner
                // read leaves the low-health buffs out instead of recursing.
                if (!withHpRatio || inRatioTest || !LowHealth(item.buff.Buff_affect_hp)) continue;
            }
            sum += v;
        }
        return sum;
    }

    private bool LowHealth(float threshold)
    {
        if (player == null) return false;
        inRatioTest = true;
        try
        {
            var max = player.playerData?.MaxHp ?? 0;
            if (max <= 0) return false;
            return threshold >= (float)player.currHp / max;
        }
        finally { inRatioTest = false; }
    }

    /// <summary>Damage bonus in percent: attribute ADD_HP_PB (16) over every self-attribute buff.</summary>
    public int AddHurt() => SumEvery((int)ChangeAtt.ADD_HP_PB);

    /// <summary>Damage reduction in percent: attribute MINUS_HP_PB (15) over every self-attribute buff.</summary>
    public int MinusHurt() => SumEvery((int)ChangeAtt.MINUS_HP_PB);

    /// <summary><paramref name="atk"/> times (1 + v / 100) for each self-attribute buff holding <paramref name="bufftype"/>.</summary>
    public float AddSkillHurtUp(float atk, int bufftype)
    {
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
            if (ValueOf(buffitemlist[i], bufftype) is { } v) atk *= 1f + v / 100f;
        return atk;
    }

    /// <summary><paramref name="atk"/> divided by (1 - v / 100) for each self-attribute buff holding <paramref name="bufftype"/>.</summary>
    public float CheckDodgeRate(float atk, int bufftype)
    {
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
            if (ValueOf(buffitemlist[i], bufftype) is { } v) atk /= 1f - v / 100f;
        return atk;
    }

    private int SumEvery(int key)
    {
        var sum = 0;
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
            if (ValueOf(buffitemlist[i], key) is { } v) sum += v;
        return sum;
    }

    private static int? ValueOf(BuffItem item, int key) =>
        item.IsSelfAttribute && item.param != null && item.param.TryGetValue(key, out var v) ? v : null;

    // ----- queries -----

    public bool CheckHasBuffid(int id) => CheckHasBuff(id) != null;

    /// <summary>The first copy of <paramref name="id"/> in list order, or null.</summary>
    public BuffItem? CheckHasBuff(int id)
    {
        foreach (var item in buffitemlist)
            if (item.key == id) return item;
        return null;
    }

    public int CheckHasTopBuffid(int id)
    {
        var n = 0;
        foreach (var item in buffitemlist)
            if (item.key == id) n++;
        return n;
    }

    public bool CheckHasBuffType(int type)
    {
        foreach (var item in buffitemlist)
            if (item.buff?.BuffType == type) return true;
        return false;
    }

    /// <summary>Parameter <paramref name="type"/> of the first buff holding it, else 0.</summary>
    public int GetBuffTypeValue(int type)
    {
        foreach (var item in buffitemlist)
            if (item.param != null && item.param.TryGetValue(type, out var v)) return v;
        return 0;
    }

    /// <summary>Gives every copy of <paramref name="id"/> its full time again.</summary>
    public void CheckUpBuffidTime(int id)
    {
        foreach (var item in buffitemlist)
            if (item.key == id) item.SetResetRemoTime();
    }

    // ----- removals -----

    /// <summary>Ends the buffs that last until the carrier's next base-skill cast.</summary>
    public void CheckHasLoseBuff() => RemoveWhere(static b => b.buff?.Buff_lose_type == (int)BuffLoseType.userSkill1);

    /// <summary>Ends the buffs that last until one of the carrier's base-skill projectiles ends.</summary>
    public void CheckBullteKillBuff() => RemoveWhere(static b => b.buff?.Buff_lose_type == (int)BuffLoseType.userSkill1Bullte);

    public void RemoveBuffType(int type) => RemoveWhere(b => b.buff?.BuffType == type);

    /// <summary>The revive's clean slate: protection and every hindering debuff end, each with its undo.</summary>
    public void RemoveBuffType()
    {
        foreach (var type in ReviveCleared) RemoveBuffType((int)type);
    }

    /// <summary>Ends the buffs that last for ever.</summary>
    public void Revive() => RemoveWhere(static b => b.buff?.Buff_lose_type == (int)BuffLoseType.forever);

    /// <summary>Runs the first copy of a timed buff out, so it ends with its undo at the next aging.</summary>
    public void RemoveBuff(int key) => CheckHasBuff(key)?.Clear();

    /// <summary>Empties the list (the actor's reset); every buff's lasting effect is undone.</summary>
    public void Reset() => RemoveWhere(static _ => true);

    private void RemoveWhere(Func<BuffItem, bool> match)
    {
        for (var i = buffitemlist.Count - 1; i >= 0; i--)
        {
            if (i >= buffitemlist.Count) continue;
            var item = buffitemlist[i];
            if (!match(item)) continue;
            buffitemlist.RemoveAt(i);
            item.RemoveBuff();
        }
    }
}
