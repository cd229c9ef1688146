/*
 * Shows one offered passive and reports the player's choice: SetData stores the row and shows the
 * card, a click passes that row's PassiveID to CallBack, and Hide drops the row so that a click
 * has nothing to report.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One card of the passive pick: the passive's icon, name and description, and the control that takes it.</summary>
public sealed class MetamagicItem : UIViewBase
{
    [NonSerialized] public Image? ico;
    [NonSerialized] public Text? nameTxt;
    [NonSerialized] public Text? detail;
    [NonSerialized] public GameObject? button;
    [NonSerialized] public T_skillpassive? skillcfg;
    [NonSerialized] public Action<int>? CallBack;

    public override void OnShow()
    {
        ico = SwapImage("Ico");
        nameTxt = SwapText("NameBG/name");
        detail = SwapText("detail");
        button = SwapChild("Button");
        if (SwapText("Button/Text") is { } caption) caption.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        // Blank until SetData fills them, so text the card came with is not shown as a passive.
        if (nameTxt != null) nameTxt.text = string.Empty;
        if (detail != null) detail.text = string.Empty;
        AddBtnClickListener(button, OnClick);
    }

    private void OnClick(object go)
    {
        if (skillcfg != null) CallBack?.Invoke(skillcfg.PassiveID);
    }

    public void SetData(int passiveid)
    {
        // Kept for OnClick, which takes the id from this row.
        skillcfg = Config.skillpassive.GetData(passiveid);
        if (skillcfg != null) UIUtil.ShowPassive(skillcfg, ico, nameTxt, detail);
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        skillcfg = null;
        gameObject.SetActive(false);
    }
}
