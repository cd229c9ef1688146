namespace Vessaro.Skills;

/// <summary>Resist kinds the passives can raise (<see cref="PassiveSkillMgr.CheckResistType"/>).</summary>
public enum SkillResistType
{
    Burn = 1,
    Speed = 2,
    Frozen = 3,
    Ablepsia = 4,
    Deaf = 5,
    Slip = 6,
}
