using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>A toast with an icon: type 1 an item icon, type 2 an equipment icon, anything else the template's.</summary>
public sealed class TipsIconLogItem : TipsLogItem
{
    [NonSerialized] public Image? Icon;

    public override void OnShow()
    {
        base.OnShow();
        Icon = SwapImage("tipdesc/Icon");
    }

    public void showData(string data, string icon, int type)
    {
        showData(data);
        if (type == 1) UIUtil.SetGoodsIcon(Icon, icon);
        else if (type == 2) UIUtil.SetEquipIcon(Icon, icon);
    }
}
