namespace Vessaro;

/// <summary>
/// The shop window's controller, as the currency bar and the chests need it: open the shop on a tab.
/// The shop's own screens complete it.
/// </summary>
public sealed class ShopCtrl : Singleton<ShopCtrl>
{
    /// <summary>The tab the shop opens on next: 0 diamonds, 1 gold, 2 stamina.</summary>
    public int index;

    /// <summary>Remembers the tab and opens the shop window.</summary>
    public void SelectToggle(int index, bool isnClick)
    {
        this.index = index;
        var manager = UIManager.Instance;
        if (manager != null) manager.OpenPanel((int)T_UIItem.UID.SHOP_VIEW);
        else Loger.Error("====ShopCtrl: no window manager to open the shop====");
    }
}
