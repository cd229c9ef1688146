using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The shop's controller: opens the window on a chosen tab (the diamonds unless told otherwise, and
/// the diamonds again at the next opening), switches tabs in place while it is shown, and forwards the
/// purchase effects of the cells to the window.
/// </summary>
public sealed class ShopCtrl : WindowCtrl<ShopCtrl, ShopView>
{
    /// <summary>The tab the next opening shows.</summary>
    public int index;

    public override T_UIItem.UID WindowId => T_UIItem.UID.SHOP_VIEW;

    public override void BackView(object view)
    {
        base.BackView(view);
        var shop = mainView;
        if (shop == null) return;
        shop.SelectToggle(index, true);
        index = 0;
    }

    /// <summary>Shows tab <paramref name="tab"/>: in place while the shop is shown, else by opening it there.</summary>
    public void SelectToggle(int tab, bool isnClick)
    {
        var manager = UIManager.Instance;
        if (manager != null && manager.GetIsShow((int)WindowId) && mainView != null)
        {
            mainView.SelectToggle(tab, isnClick);
            return;
        }
        index = tab;
        OpenWindow(null);
    }

    public void ShowContent(int tab)
    {
        var shop = mainView;
        if (shop == null) return;
        shop.HideOtherToggle(tab);
        shop.ShowShopContent(tab);
    }

    public void ShowExtractResult(List<ExtractGainItem> gains) => mainView?.ExtractResultPanel?.ShowResult(gains, ExtractResultPanel.DefaultOpening);

    public void ReshowStamina() => mainView?.Stamina?.ReshowStamina();

    public float ShowGoldUpdateEffect(float x, float y, float z, int count) =>
        mainView?.GeneralMoneypanel?.ShowGoldUpdateEffect(x, y, z, count) ?? 0f;

    public float ShowDaimondUpdateEffect(float x, float y, float z, int count) =>
        mainView?.GeneralMoneypanel?.ShowDaimondUpdateEffect(x, y, z, count) ?? 0f;

    public void ShowWaitEffect(bool show) => mainView?.ShowWaitEffect(show);

    public void ShowStaminaFly(float x, float y, float z, int count) => mainView?.Stamina?.ShowFlyEffect(x, y, z, count);
}
