using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Windows;

// The three skill buttons carry the skills of the worn equipment, slot by slot.
public sealed partial class MainFightView
{
    public static readonly string[] SkillButtonPaths = ["Attack/Attack", "Attack/Skill1", "Attack/Skill2"];

    private void BindSkills()
    {
        attackGroup = SwapChild("Attack");
        skillbtnList.Clear();
        foreach (var path in SkillButtonPaths)
            if (SwapView<SkillBtnView>(path) is { } button) skillbtnList.Add(button);
    }

    /// <summary>Loads the buttons from the worn equipment (an empty slot disables its button); drops skills a passive put on them.</summary>
    public void SetSkill()
    {
        var ids = PlayerSaveData.GetPlayerWerEquipSkillId();
        for (var i = 0; i < skillbtnList.Count && i < ids.Length; i++)
        {
            var row = ids[i] != 0 ? Config.skilldata.GetData(ids[i]) : null;
            switch (i)
            {
                case 0: attSkill = row; break;
                case 1: attSkillCfg2 = row; break;
                default: attSkillCfg3 = row; break;
            }
            if (row != null) skillbtnList[i].SetSkill(row, false);
            else skillbtnList[i].DisabledSkill();
        }
    }

    public void UpEquipSkill(string name, object? payload) => SetSkill();

    public void SetCdType(int type)
    {
        foreach (var button in skillbtnList) button.SetCdType(type);
    }

    public void SetCdTimePb(int pb, bool isTemp)
    {
        foreach (var button in skillbtnList) button.SetCdTimePb(pb, isTemp);
    }
}
