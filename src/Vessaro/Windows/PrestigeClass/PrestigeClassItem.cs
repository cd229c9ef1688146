using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A prestige class card: its icon, name and description, and a line on what a prestige class is.</summary>
public sealed class PrestigeClassItem : UIViewBase
{
    [NonSerialized] public Image? Icon;
    [NonSerialized] public Text? nameTxt;
    [NonSerialized] public Text? detaiTxt;

    public override void OnShow()
    {
        Icon = SwapImage("Icon/Mask/Ico");
        nameTxt = SwapText("name");
        detaiTxt = SwapText("description/detai");
        // The card's line on what a prestige class is.
        TipsLabels.Fill(gameObject);
    }

    public void SetData(T_skillpassive? row)
    {
        if (row == null) return;
        UIUtil.SetSprite(Icon, UIUtil.PassiveIconFolder, row.Passive_icon_id);
        if (nameTxt != null) nameTxt.text = row.Passive_name;
        if (detaiTxt != null) detaiTxt.text = row.Passive_desc;
    }
}
