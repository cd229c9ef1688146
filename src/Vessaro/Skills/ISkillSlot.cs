namespace Vessaro.Skills;

/// <summary>A skill button as a passive skill's chain sees it: the chain it belongs to, and the skill it casts.</summary>
public interface ISkillSlot
{
    /// <summary>The passive chain this button's skill upgrades along; 0 for none.</summary>
    int GetSkillPassiveId { get; }

    void SetSkill(int skillid);
}
