namespace Vessaro;

/// <summary>The passive skills one actor holds, and its active special power.</summary>
public sealed class PassiveSkillMgr
{
    public PlayerAction? player;
    public readonly List<PassiveSkillItem> passiveList = new();
    public bool noHurtTimeAdd;
    public int currSkillType;
    public Dictionary<int, int>? specialPowParm;
    public int _tempHurtSkillId;

    public void AddNewPassiveSkill(int cfgid) { }
    public void ClearAll() => passiveList.Clear();
    public void SetDefault() => ClearAll();
    public void CheckSkillGroup() { }
    public void RunCheckHurt() { }
    public PassiveSkillItem? GetSelSkill(int effectType) => null;
    public PassiveSkillItem? GetSelSkill(int effectType, int skilltype) => null;
    public int GetCtrValue() => 0;
    public int GetCtrPbValue() => 0;
    public float GetAddMaxHp(float hp) => hp;
    public float GetAddMaxHpPB(float hp) => hp;
    public int GetAddAtkPB(int hp, int hurtType) => hp;
    public float GetAddAtkPB2(float atk, int hurtType) => atk;
    public int GetAddMaxMagic() => 0;
    public int GetAddSpeed() => 0;
    public int CheckAddHurtType(int skillAttr) => 0;
    public int CheckReduceHurtType(int skillAttr) => 0;
    public int CheckResistType(int resist) => 0;
    public int GetAddWeight() => 0;
    public int GetBulletDisPB(int skilltype) => 0;
    public int CheckBaseHitExplode(int skillTarget) => 0;
    public int CheckContinueFire(int sktype) => 0;
    public int CheckTogetherFire(int sktype) => 0;
    public int CheckSersFire(int sktype) => 0;
    public PassiveSkillItem? GetKillTargetBackHpPB(int sktype) => null;
    public int GetHurtTargetBurn(int sktype) => 0;
    public int GetRestoreHpPb() => 0;
}
