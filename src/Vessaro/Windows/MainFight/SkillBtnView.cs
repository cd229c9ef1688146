using Vessaro.Engine;

namespace Vessaro;

/// <summary>One skill button of the fight HUD: the skill on it and its upgrade group.</summary>
public class SkillBtnView : Component
{
    /// <summary>The <c>T_skilldata</c> row on the button; null while disabled.</summary>
    public T_skilldata? skill;

    /// <summary>The button's upgrade group (the skill's <c>Index_passive_id</c>); 0 or less: none.</summary>
    public int GetSkillPassiveId => skill?.Index_passive_id ?? 0;

    /// <summary>Puts skill <paramref name="skillid"/> on the button; its own upgrade group comes with it.</summary>
    public virtual void SetSkill(int skillid)
    {
        var row = Config.skilldata.GetData(skillid);
        if (row != null) skill = row;
    }
}
