namespace Vessaro;

/// <summary>The shop's controller.</summary>
public sealed class ShopCtrl : WindowCtrl<ShopCtrl, UIBaseWindow>
{
    public int selectToggle;

    public override T_UIItem.UID WindowId => T_UIItem.UID.SHOP_VIEW;

    /// <summary>Opens the shop on a tab; the first load builds the tabs without counting a click.</summary>
    public void SelectToggle(int tab, bool isFirst)
    {
        selectToggle = tab;
        OpenWindow();
    }
}
