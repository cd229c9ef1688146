/*
 * Holds one passive's row for a slot and draws its icon on the button that opens the detail.
 * SetData fills the slot and shows the button; Clear drops the row, the sprite and the button, and
 * a slot starts out cleared.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One slot of the options' passives tab: the passive's icon, which opens its detail.</summary>
public sealed class MetaMagicItem : UIViewBase
{
    [NonSerialized] public GameObject? active, dtlBtn, disacitve;
    [NonSerialized] public T_skillpassive? passSkillCfg;

    public override void OnShow()
    {
        active = SwapChild("Active");
        dtlBtn = SwapChild("Active/DtlBtn");
        disacitve = SwapChild("Disacitve");
        // Clear works on dtlBtn, so it has to follow the lookups above.
        Clear();
        AddBtnClickListener(dtlBtn, _ => ShowDtlBtn());
    }

    public void SetData(int id)
    {
        var row = Config.skillpassive.GetData(id);
        // An id without a row leaves the slot as it was.
        if (row != null) SetData(row);
    }

    public void SetData(T_skillpassive pass)
    {
        passSkillCfg = pass;
        UIUtil.SetSprite(dtlBtn?.GetComponent<Image>(), UIUtil.PassiveIconFolder, pass.Passive_icon_id);
        EquipScreenArt.SetActive(dtlBtn, true);
    }

    public void ShowDtlBtn()
    {
        if (passSkillCfg != null) OptionCtrl.Instance.ShowMetaMagicDtl(passSkillCfg.PassiveID);
    }

    public void Clear()
    {
        passSkillCfg = null;
        if (dtlBtn?.GetComponent<Image>() is { } image) image.sprite = null;
        EquipScreenArt.SetActive(dtlBtn, false);
    }
}
