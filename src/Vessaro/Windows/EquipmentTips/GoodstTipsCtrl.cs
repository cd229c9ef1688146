using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The detail popup of one stack of goods.</summary>
public sealed class GoodstTipsCtrl : WindowCtrl<GoodstTipsCtrl, GoodstTipsView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.GOODSTTIPS_VIEW;

    public void SetData(GoodsInfo? stack) => mainView?.SetData(stack);
}
