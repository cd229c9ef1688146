using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A small strip cell of a goods tab: its offer's picture and price; a tap selects it for the large cell.</summary>
public sealed class ShopGoodsShowItem : ShopItems
{
    [NonSerialized] public Image? IconImage;
    [NonSerialized] public GameObject? Button;
    [NonSerialized] public GameObject? CashShow, CashName, DiamondName;
    [NonSerialized] public Text? CashGoodsName, DiamondGoodsName;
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
        GoldName?.SetActive(false);
        DiamondName?.SetActive(true);
        if (DiamondGoodsName != null) DiamondGoodsName.text = PriceText();
    }

    public override void ShowGoldContent()
    {
        if (GoldName == null) return;
        CashShow?.SetActive(false);
        CashName?.SetActive(false);
        DiamondName?.SetActive(false);
        GoldName.SetActive(true);
        if (GoldGoodsName != null) GoldGoodsName.text = PriceText();
    }

    public override void ShowAdActive() => ShowFree();

    public override void ShowAdDisActive(string text) => ShowFree();

    private void ShowFree()
    {
        CashShow?.SetActive(true);
        CashName?.SetActive(true);
        DiamondName?.SetActive(false);
        GoldName?.SetActive(false);
        if (CashGoodsName != null) CashGoodsName.text = UIUtil.Tips(T_tips.UID.tips_shop_free);
    }
}
