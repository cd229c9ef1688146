namespace Vessaro.Skills;

/// <summary>The element of a skill's damage (<c>T_skilldata.SkillAttr</c>); the damage numbers are styled by it.</summary>
public enum SkillAttrType
{
    FIRE = 1,
    CRYSTAL = 2,
    ARCANE = 3,
    PHY = 4,
}
