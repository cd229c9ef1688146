using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// A small strip cell of a goods tab: its offer's picture and price; a tap selects it for the large cell.
/// A video offer reads as the large cell's button does: a green "Free" when it may be watched, a grey
/// button with the rest of its wait (or "Sold out") while it may not.
/// </summary>
public sealed class ShopGoodsShowItem : ShopItems
{
    [NonSerialized] public Image? IconImage;
    [NonSerialized] public GameObject? Button;
    [NonSerialized] public GameObject? CashShow, CashName, CashWaitName, DiamondName;
    [NonSerialized] public Text? CashGoodsName, CashWaitText, DiamondGoodsName;
    /// <summary>A gold price line, when the template has one.</summary>
    [NonSerialized] public GameObject? GoldName;
    [NonSerialized] public Text? GoldGoodsName;
    [NonSerialized] public ShopGoodsPanel? parentPanel;

    // The selection mark; strip cells play no purchase effects, they do not buy.
    [NonSerialized] private GameObject? mark;
    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        mark = SwapChild("BG");
        BG = mark;
        IconImage = SwapImage("Image");
        Button = SwapChild("Button");
        CashShow = SwapChild("GoodBG/CashShow");
        CashName = SwapChild("CashName");
        CashGoodsName = SwapText("CashName/Goods_name");
        CashWaitName = SwapChild("CashWaitName");
        CashWaitText = SwapText("CashWaitName/Goods_name");
        DiamondName = SwapChild("DiamondName");
        DiamondGoodsName = SwapText("DiamondName/Goods_name");
        if (HasChild("GoldName"))
        {
            GoldName = SwapChild("GoldName");
            GoldGoodsName = SwapText("GoldName/Goods_name");
        }
        CashShow?.SetActive(false);
        DiamondName?.SetActive(false);
        CashName?.SetActive(false);
        CashWaitName?.SetActive(false);
        GoldName?.SetActive(false);
        if (Button != null) AddBtnClickListener(Button, _ => Select());
    }

    private void Select()
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        parentPanel?.ShowSelectGoods(this);
    }

    /// <summary>Shows the selection mark exactly when <paramref name="group"/> is this cell's group.</summary>
    public bool ShowIndex(int group)
    {
        var selected = group == index;
        mark?.SetActive(selected);
        return selected;
    }

    public override void ShowIcon()
    {
        if (goods == null) return;
        UIUtil.SetSprite(IconImage, ShopGoodsItem.ShopIconFolder, goods.Goods_icon);
    }

    public override void ShowDiamondContent()
    {
        CashShow?.SetActive(false);
        CashName?.SetActive(false);
        CashWaitName?.SetActive(false);
        GoldName?.SetActive(false);
        DiamondName?.SetActive(true);
        if (DiamondGoodsName != null) DiamondGoodsName.text = PriceText();
    }

    public override void ShowGoldContent()
    {
        if (GoldName == null) return;
        CashShow?.SetActive(false);
        CashName?.SetActive(false);
        CashWaitName?.SetActive(false);
        DiamondName?.SetActive(false);
        GoldName.SetActive(true);
        if (GoldGoodsName != null) GoldGoodsName.text = PriceText();
    }

    public override void ShowAdActive()
    {
        ShowVideo(ready: true);
        if (CashGoodsName != null) CashGoodsName.text = UIUtil.Tips(T_tips.UID.tips_shop_free);
    }

    // The strip has room for the time alone: the large cell spells out why it waits.
    public override void ShowAdDisActive(string text)
    {
        ShowVideo(ready: false);
        if (CashWaitText == null) return;
        CashWaitText.text = goods != null && times != null && ShopGoodsRules.IsSoldOut(goods, times) ? UIUtil.Tips(T_tips.UID.tips_shop_sold_out) : text;
    }

    private void ShowVideo(bool ready)
    {
        CashShow?.SetActive(true);
        CashName?.SetActive(ready);
        CashWaitName?.SetActive(!ready);
        DiamondName?.SetActive(false);
        GoldName?.SetActive(false);
    }
}
