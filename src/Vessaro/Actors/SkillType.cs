namespace Vessaro.Actors;

/// <summary>The kind of a skill (<c>T_skilldata.Skill_type</c>): 1 the base skill.</summary>
public enum SkillType
{
    Basics = 1,
    BreakOut = 2,
    Sub = 3,
}
