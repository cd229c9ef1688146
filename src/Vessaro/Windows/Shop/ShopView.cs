/*
 * Runs a shop window in which one of three content panels is on at a time. OnShow looks up the
 * children and fills items with one tab per active child, so it has to come before Show, which
 * reads that list. SelectToggle records the wanted tab; Show puts out the tabs and lights the
 * recorded one. ShowShopContent does the actual panel switch and HideOtherToggle darkens the other
 * tabs; neither touches the recorded request.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The shop window: the tab bar, the diamond, gold and stamina panels, the currency bar, a draw result panel and a wait overlay.</summary>
[BackKey(BackKeyRule.Close)]
public sealed class ShopView : UIBaseWindow
{
    public const int DiamondTab = 0, GoldTab = 1, StaminaTab = 2;

    [NonSerialized] public GameObject? Tabpenal, TabObject, BtnWaitEffect;
    [NonSerialized] public ToggleGroup? group;
    [NonSerialized] public readonly List<ShopSelectItem> items = new();
    [NonSerialized] public ShopGoodsPanel? Diamond, Gold;
    [NonSerialized] public ShopStaminaPanel? Stamina;
    [NonSerialized] public GeneralMoneypanel? GeneralMoneypanel;
    [NonSerialized] public ExtractResultPanel? ExtractResultPanel;
    /// <summary>The current tab.</summary>
    [NonSerialized] public int index;
    // The tab asked for before the window is shown: showing the window wakes its tab group, which turns
    // the first tab on and so moves the current tab before Show can read it.
    private int requested;

    public override void OnShow()
    {
        base.OnShow();
        Tabpenal = SwapChild("Content/Tabpenal");
        group = Tabpenal?.GetComponent<ToggleGroup>();
        TabObject = SwapChild("Content/Tabpenal/TabObject");
        if (TabObject != null)
        {
            var position = 0;
            foreach (var child in TabObject.transform.Children)
            {
                // A hidden child still uses up its position: with the second of three hidden, the
                // two tabs are given 0 and 2.
                if (!child.gameObject.activeSelf) { position++; continue; }
                var tab = SwapView<ShopSelectItem>(child.gameObject)!;
                tab.SetData(position++);
                items.Add(tab);
            }
        }
        Diamond = SwapView<ShopGoodsPanel>("Content/Diamond");
        // This index is not the tab number: the diamond panel is tab 0 but gets 2, and gold is tab
        // 1 but gets 3.
        if (Diamond != null) Diamond.index = 2;
        Gold = SwapView<ShopGoodsPanel>("Content/Gold");
        if (Gold != null) Gold.index = 3;
        Stamina = SwapView<ShopStaminaPanel>("Content/Stamina");
        GeneralMoneypanel = SwapView<GeneralMoneypanel>("GeneralMoneypanel");
        ExtractResultPanel = SwapView<ExtractResultPanel>("ExtractResultPanel");
        ExtractResultPanel?.gameObject.SetActive(false);
        BtnWaitEffect = SwapChild("BtnWaitEffect");
        BtnWaitEffect?.SetActive(false);
        var title = SwapText("title/Text");
        if (title != null) title.text = UIUtil.Tips(T_tips.UID.tips_title_shop);
    }

    public override void Show()
    {
        group?.SetAllTogglesOff(false);
        foreach (var tab in items)
        {
            tab.Toggle?.SetIsOnWithoutNotify(false);
            tab.HideToggle();
        }
        index = requested;
        if (index >= 0 && index < items.Count) items[index].ShowToggle(true);
    }

    public void SelectToggle(int tab, bool isnClick)
    {
        // Both are set, because Show copies requested over index.
        index = requested = tab;
        if (tab >= 0 && tab < items.Count) items[tab].ShowToggle(isnClick);
    }

    public void HideOtherToggle(int tab)
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].index != tab) items[i].HideToggle();
    }

    public void ShowShopContent(int tab)
    {
        // requested stays as it was, so the next Show returns to the tab last passed to
        // SelectToggle, not to this one.
        index = tab;
        Diamond?.gameObject.SetActive(false);
        Gold?.gameObject.SetActive(false);
        Stamina?.gameObject.SetActive(false);
        UIBaseWindow? panel = tab switch
        {
            DiamondTab => Diamond,
            GoldTab => Gold,
            StaminaTab => Stamina,
            _ => null,
        };
        // A number without a panel ends here with all three hidden.
        panel?.SetShow(true);
    }

    /// <summary>
    /// A plain switch, not a count: one false hides the overlay however many times true was passed
    /// before.
    /// </summary>
    public void ShowWaitEffect(bool show) => BtnWaitEffect?.SetActive(show);
}
