/*
 * Draws one shop offer and switches its buy button between four faces, an active and a disactive
 * one for an item price and the same pair for a rewarded video. OnShow binds the prefab's children
 * once; the other overrides then fill texts and sprites and turn faces on or off. Which face is on
 * is also the state: the CantClickBuy checks read activeSelf back instead of working the offer out
 * again. So the faces must be drawn for the current offer before a check is asked.
 */
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The large offer of a goods tab: the selected strip cell's offer with its picture, name, limit and buy button.</summary>
public sealed class ShopGoodsItem : ShopItems
{
    public const string ShopIconFolder = UIUtil.SpriteFolder;
    public const string ItemIconFolder = UIUtil.SpriteFolder;

    [NonSerialized] public Image? Icon;
    [NonSerialized] public GameObject? Discount;
    [NonSerialized] public Text? IconText;
    [NonSerialized] public Image? icon_small;
    [NonSerialized] public Text? Goods_name;
    [NonSerialized] public Text? DisactiveTimeText;
    [NonSerialized] public GameObject? BtnBuy;
    [NonSerialized] public GameObject? ActiveObject_item, DisactiveObject_item, ActiveObject_time, DisactiveObject_time;
    /// <summary>
    /// hint_num_next sits on the active video face and hint_num on the disactive one, while the two
    /// item texts carry the price.
    /// </summary>
    [NonSerialized] public Text? ActiveItemText, DisactiveItemText, hint_num_next, hint_num;
    [NonSerialized] public Image? ActiveItemImage, DisactiveItemImage;

    /// <summary>The tab whose strip shows this offer too, set by the tab.</summary>
    [NonSerialized] public ShopGoodsPanel? strip;

    private bool bound;

    public override void OnShow()
    {
        // Binding a second time would add ClickBuy to the button again, so repeated calls stop
        // here.
        if (bound) return;
        bound = true;
        Icon = SwapImage("Panel/Icon");
        BG = Icon?.gameObject;
        Discount = SwapChild("Panel/Discount");
        IconText = SwapText("Panel/Icon/Text");
        icon_small = SwapImage("Panel/Icon/Text/icon_small");
        Goods_name = SwapText("Panel/Goods_name");
        var lastAdTime = SwapChild("Panel/LastAdTime");
        DisactiveTimeText = lastAdTime?.GetComponent<Text>();
        lastAdTime?.SetActive(false);
        BtnBuy = SwapChild("Button");
        ActiveObject_item = SwapChild("Button/ActiveObject_item");
        ActiveItemText = SwapText("Button/ActiveObject_item/Text");
        ActiveItemImage = SwapImage("Button/ActiveObject_item/Text/Image");
        DisactiveObject_item = SwapChild("Button/DisactiveObject_item");
        DisactiveItemText = SwapText("Button/DisactiveObject_item/Text");
        DisactiveItemImage = SwapImage("Button/DisactiveObject_item/Text/Image");
        ActiveObject_time = SwapChild("Button/ActiveObject_time");
        hint_num_next = SwapText("Button/ActiveObject_time/Text");
        DisactiveObject_time = SwapChild("Button/DisactiveObject_time");
        hint_num = SwapText("Button/DisactiveObject_time/Text");
        if (BtnBuy != null) AddBtnClickListener(BtnBuy, ClickBuy);
        TipsLabels.Fill(gameObject);
    }

    public override void ShowIcon()
    {
        if (goods == null) return;
        // Only the first contained entry is pictured: "5|100" would show the count 100 with the
        // icon of item 5. An offer that contains nothing falls back to two zeros, so the count
        // reads 0.
        var first = goods.Goods_contain.Length > 0 ? MyUtil.FormaStringList(goods.Goods_contain[0], '|') : new int[2];
        if (IconText != null) IconText.text = first[1].ToString(CultureInfo.InvariantCulture);
        if (Goods_name != null) Goods_name.text = goods.Goods_name;
        UIUtil.SetSprite(Icon, ShopIconFolder, goods.Goods_icon);
        UIUtil.SetSprite(icon_small, ItemIconFolder, Config.Item.GetData(first[0])?.ItemIcon ?? string.Empty);
    }

    public override void HideBtnAll()
    {
        // The price methods never touch the video faces or the wait line, and the video methods
        // never touch the price faces, so changing from one kind of offer to the other needs all
        // of them cleared.
        ActiveObject_item?.SetActive(false);
        DisactiveObject_item?.SetActive(false);
        ActiveObject_time?.SetActive(false);
        DisactiveObject_time?.SetActive(false);
        DisactiveTimeText?.gameObject.SetActive(false);
    }

    public override void ShowGoldContent() => ShowCurrencyPrice();

    public override void ShowDiamondContent() => ShowCurrencyPrice();

    private void ShowCurrencyPrice()
    {
        var usedUp = ShowLimit();
        if (ActiveItemText != null) ActiveItemText.text = PriceText();
        if (DisactiveItemText != null) DisactiveItemText.text = PriceText();
        // A used-up limit outranks affordability. This branch only turns the disactive face on, so
        // it relies on the active one being off already.
        if (usedUp)
        {
            DisactiveObject_item?.SetActive(true);
            return;
        }
        var affordable = ShopGoodsRules.CanAfford(item, price);
        ActiveObject_item?.SetActive(affordable);
        DisactiveObject_item?.SetActive(!affordable);
        UIUtil.SetSprite(ActiveItemImage, ItemIconFolder, item?.ItemIcon ?? string.Empty);
        UIUtil.SetSprite(DisactiveItemImage, ItemIconFolder, item?.ItemIcon ?? string.Empty);
    }

    public override void ShowLimitContent()
    {
        // Both video faces get the number, because ShowAdActive and ShowAdDisActive decide
        // separately which one is seen.
        if (hint_num != null) hint_num.text = UsesLeft();
        if (hint_num_next != null) hint_num_next.text = UsesLeft();
    }

    /// <summary>
    /// Nothing to do: the uses-left texts are children of the video faces and vanish with them.
    /// </summary>
    public override void HideLimitContent() { }

    public override void ShowAdActive()
    {
        DisactiveTimeText?.gameObject.SetActive(false);
        ActiveObject_time?.SetActive(true);
        DisactiveObject_time?.SetActive(false);
    }

    public override void ShowAdDisActive(string text)
    {
        if (DisactiveTimeText != null)
        {
            DisactiveTimeText.gameObject.SetActive(true);
            DisactiveTimeText.text = WaitLine(text);
        }
        ActiveObject_time?.SetActive(false);
        DisactiveObject_time?.SetActive(true);
    }

    /// <summary>
    /// The strip cell of the same group shows the same offer, so it is redrawn too; without a strip
    /// nothing happens.
    /// </summary>
    protected override void OnVideoRewarded() => strip?.RefreshGroup(index);

    /// <summary>
    /// A missing face counts as blocked, just like a hidden one, and no message is shown here.
    /// </summary>
    public override bool CheckGoldCantClickBuy() => ActiveObject_item is not { activeSelf: true };

    public override bool CheckDiamondCantClickBuy() => ActiveObject_item is not { activeSelf: true };

    public override bool CheckADCantClickBuy()
    {
        // Tests the disactive face, unlike the price checks, so a missing face does not block the
        // video.
        if (DisactiveObject_time is not { activeSelf: true }) return false;
        TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_shop_wrong_time));
        return true;
    }
}
