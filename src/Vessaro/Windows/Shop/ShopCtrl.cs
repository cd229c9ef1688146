namespace Vessaro;

/// <summary>
/// The shop window's controller, as the currency bar, the chests and the first load need it: open the
/// shop on a tab. The shop's own screens complete it.
/// </summary>
public sealed class ShopCtrl : WindowCtrl<ShopCtrl, UIBaseWindow>
{
    /// <summary>The tab the shop opens on next: 0 diamonds, 1 gold, 2 stamina.</summary>
    public int index;

    public override T_UIItem.UID WindowId => T_UIItem.UID.SHOP_VIEW;

    /// <summary>Remembers the tab and opens the shop window; the first load builds the tabs without counting a click.</summary>
    public void SelectToggle(int index, bool isnClick)
    {
        this.index = index;
        OpenWindow();
    }
}
