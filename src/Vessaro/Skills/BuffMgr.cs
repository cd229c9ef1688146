namespace Vessaro;

/// <summary>The buffs and debuffs acting on one actor.</summary>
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

    public PlayerAction? player;

    public void SetPlayerAction(PlayerAction act) => player = act;

    public bool AddBuff(int buffid, T_skilldata? skill, int atk) => false;

    public void BuffUpTime(float time) { }

    public int GetChangeAtt(int attType) => 0;

    public int GetChangeAtt(int attType, bool withHpRatio) => 0;

    public int AddHurt() => 0;

    public int MinusHurt() => 0;

    public float AddSkillHurtUp(float atk, int bufftype) => atk;

    public float CheckDodgeRate(float atk, int bufftype) => atk;

    public bool CheckHasBuffType(int type) => false;

    public void CheckHasLoseBuff() { }

    public void RemoveBuffType() { }

    public void Reset() { }
}
