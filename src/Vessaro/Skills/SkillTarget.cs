namespace Vessaro.Skills;

/// <summary>Entries of <c>Passive_target</c>: the skill kinds a passive acts on (compared with <c>Skill_type</c>).</summary>
public enum SkillTarget
{
    BASE = 1,
    SPACE = 2,
    AUX = 3,
    BULLET = 4,
    EJECT = 5,
    /// <summary>Matches every kind where a query says so.</summary>
    SELF_ATT = 6,
}
