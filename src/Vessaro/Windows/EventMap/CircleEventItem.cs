/*
 * Binds a roulette sector's icon and label in OnShow, then SetData fills them from an item id and
 * count, again for each wheel set up.
 */
using System.Globalization;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One sector of the roulette: the gift's icon and its count.</summary>
public sealed class CircleEventItem : UIViewBase
{
    [NonSerialized] public Image? ItemIcon;
    [NonSerialized] public Text? numtxt;
    [NonSerialized] public T_Item? itemcfg;
    [NonSerialized] public int num;

    public T_Item? GetCfg => itemcfg;
    public int GetNum => num;

    public override void OnShow()
    {
        ItemIcon = SwapImage("ItemIcon");
        numtxt = SwapText("num");
    }

    public void SetData(int itemId, int count)
    {
        itemcfg = Config.Item.GetData(itemId);
        num = count;
        // An id with no item row keeps the icon already drawn, while the count below still
        // changes: 5 reads "x5".
        if (itemcfg != null) UIUtil.SetGoodsIcon(ItemIcon, itemcfg.ItemIcon);
        if (numtxt != null) numtxt.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }
}
