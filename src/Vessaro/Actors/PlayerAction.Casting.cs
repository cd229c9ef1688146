using Vessaro.Tables;

namespace Vessaro.Actors;

// Casting by aim type is the actor's SkillCaster; these are the actor's casting members, forwarding to it.
public partial class PlayerAction
{
    /// <summary>Length of the ray that aims the warning laser.</summary>
    public const float WarnRayLength = 20f;

    [NonSerialized] private SkillCaster? caster;

    /// <summary>The actor's casting by aim type, made on first use.</summary>
    public SkillCaster Caster => caster ??= new SkillCaster(this);

    /// <summary>Looks the skill row up and casts it; an unknown id is logged by the table and casts nothing.</summary>
    public void UserSkilAttack(int skillId, int cdtype, bool isShowAct)
    {
        var row = Config.skilldata.GetData(skillId);
        if (row != null) UserSkilAttack(row, cdtype, isShowAct);
    }

    /// <summary>Casts a skill row, with its attack clip and strike moment; then the skill's magic is paid.</summary>
    public void UserSkilAttack(T_skilldata? skill, int cdtype, bool isShowAct) => Caster.Cast(skill, cdtype, isShowAct);

    /// <summary>Pays magic, less the waived fraction; never below 0.</summary>
    public void SetMagicVlaue(int value)
    {
        var cost = (1f - (playerData?.MinusMagicConsume ?? 0f)) * value;
        var v = currMagic - cost;
        currMagic = v < 0f ? 0f : v;
    }

    /// <summary>The dispatch by aim type.</summary>
    public void PlaySkill(int cdtype, T_skilldata skill) => Caster.Dispatch(cdtype, skill);

    /// <summary>Stops every running bullet volley of this actor (its death); jet volleys with them when asked.</summary>
    protected void StopVolleys(bool jetsToo) => caster?.StopVolleys(jetsToo);

    /// <summary>The random burst: <paramref name="num"/> shots in the same frame from the first port pair.</summary>
    public void ShowRandomBullet(int num, int cdtype, T_skilldata skill) => Caster.ShowRandomBullet(num, cdtype, skill);

    /// <inheritdoc cref="SkillCaster.ClampLayoutKey"/>
    public static int ClampLayoutKey(int key, int layouts) => SkillCaster.ClampLayoutKey(key, layouts);

    /// <summary>One shot from every port pair of the main layout, and of the side layout when side fire is on.</summary>
    public void SendBulletFile(float ckdis, T_skilldata skillcfg) => Caster.SendBulletFile(ckdis, skillcfg);

    /// <summary>One jet shot from the first port pair of layout 1.</summary>
    public void SendJetFile(float ckdis, T_skilldata skillcfg) => Caster.SendJetFile(ckdis, skillcfg);

    /// <summary>One pattern shot at <paramref name="angle"/> from the first pair of the main layout.</summary>
    public void SendSERBullet(T_skilldata skill, int angle) => Caster.SendSERBullet(skill, angle);

    /// <summary>A pattern's order volley: the main layout only with together fire, the side layout only with two or more.</summary>
    public void SendSEROrderBullet(T_skilldata skill) => Caster.SendSEROrderBullet(skill);

    public void SetTogetherFireNum(T_skilldata skill) => Caster.SetTogetherFireNum(skill);

    public void SetSersFireNum(T_skilldata skill) => Caster.SetSersFireNum(skill);

    public bool getHasMoveFire => sersFireNum > 0 || togetherFireNum > 1;

    /// <summary>The attack warning: the monster's mark and, for a laser skill, the laser toward the target.</summary>
    public void SendLoack(bool isTrue, T_skilldata? skill) => Caster.SendLoack(isTrue, skill);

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
