/*
 * Fills the drawing hooks of ShopItems for a cell with three alternative buttons, one each for a
 * video, a potion price and a diamond price. The base class chooses the offer, clears the buttons
 * through HideBtnAll and then calls the one hook that fits the price item, which switches its
 * button on again. A tap runs through ClickSt into the base ClickBuy, and stamina that was granted
 * comes back through ShowStamina, which starts the flight at the button ClickSt remembered.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A stamina offer: a video, a potion or a diamond price button; bought stamina flies from the pressed button.</summary>
public sealed class ShopStaminaItem : ShopItems
{
    [NonSerialized] public GameObject? Button_ad, ActiveObject, DisactiveObject, Button_item, Button_diamond;
    [NonSerialized] public Text? ADText, CDtext, DisADText, ItemText, DiamondText;
    [NonSerialized] public Image? AdIcon, DisAdIcon, ItemIcon, DiamondIcon;
    /// <summary>The price button pressed last: where bought stamina starts its flight.</summary>
    [NonSerialized] public GameObject? ClickObject;
    /// <summary>What the offer holds, when the template shows it: its picture, name and stamina.</summary>
    [NonSerialized] public Image? Goods_icon;
    [NonSerialized] public Text? Goods_name, Goods_num;

    /// <summary>
    /// Keeps a repeated OnShow from adding the click listeners twice, which would run ClickBuy
    /// twice for one tap.
    /// </summary>
    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        Button_ad = SwapChild("Button_ad");
        ActiveObject = SwapChild("Button_ad/ActiveObject");
        ADText = SwapText("Button_ad/ActiveObject/Text");
        AdIcon = SwapImage("Button_ad/ActiveObject/Text/Icon");
        DisactiveObject = SwapChild("Button_ad/DisactiveObject");
        CDtext = SwapText("Button_ad/DisactiveObject/CDtext");
        DisADText = SwapText("Button_ad/DisactiveObject/Text");
        DisAdIcon = SwapImage("Button_ad/DisactiveObject/Text/Icon");
        Button_item = SwapChild("Button_item");
        ItemText = SwapText("Button_item/Text/Text");
        ItemIcon = SwapImage("Button_item/Text/Icon");
        Button_diamond = SwapChild("Button_diamond");
        DiamondText = SwapText("Button_diamond/Text");
        DiamondIcon = SwapImage("Button_diamond/Text/Icon");
        if (HasChild("Goods_icon")) Goods_icon = SwapImage("Goods_icon");
        if (HasChild("Goods_name")) Goods_name = SwapText("Goods_name");
        if (HasChild("Goods_num")) Goods_num = SwapText("Goods_num");
        // One handler serves all three buttons, since ClickBuy goes by the kind of the price item
        // and not by the button.
        foreach (var button in new[] { Button_ad, Button_item, Button_diamond })
            if (button != null) AddBtnClickListener(button, ClickSt);
        TipsLabels.Fill(gameObject);
    }

    public void ClickSt(object button)
    {
        // Must be set before ClickBuy: a potion or diamond purchase grants within that call, and
        // ShowStamina reads this field. A video's reward comes in a later Update, so the field
        // keeps its value until then.
        ClickObject = EventTriggerListener.ObjectOf(button);
        ClickBuy(button);
    }

    public override void ShowStamina(int count)
    {
        // Falls back to the cell itself when no button was pressed or the pressed one is gone.
        var from = (ClickObject != null && SceneObject.IsAlive(ClickObject) ? ClickObject : gameObject).transform.position;
        ShopCtrl.Instance.ShowStaminaFly(from.X, from.Y, from.Z, count);
    }

    public override void ShowIcon()
    {
        // This is the icon of the price item, not of what the offer contains.
        var icon = item?.ItemIcon ?? string.Empty;
        foreach (var image in new[] { AdIcon, DisAdIcon, ItemIcon, DiamondIcon }) UIUtil.SetSprite(image, ShopGoodsItem.ItemIconFolder, icon);
        if (goods == null) return;
        if (Goods_icon != null) UIUtil.SetSprite(Goods_icon, ShopGoodsItem.ShopIconFolder, goods.Goods_icon);
        if (Goods_name != null) Goods_name.text = goods.Goods_name;
        // Only the first content entry is shown, by its count after the bar: "7|20" reads "+20".
        if (Goods_num != null && goods.Goods_contain.Length > 0)
            Goods_num.text = "+" + MyUtil.FormaStringList(goods.Goods_contain[0], '|')[1].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void HideBtnAll()
    {
        Button_ad?.SetActive(false);
        Button_item?.SetActive(false);
        Button_diamond?.SetActive(false);
    }

    public override void ShowDiamondContent()
    {
        Button_diamond?.SetActive(true);
        if (DiamondText != null) DiamondText.text = PriceText();
    }

    public override void ShowPotionContent()
    {
        Button_item?.SetActive(true);
        ShowPotionEnd();
    }

    /// <summary>
    /// Shows how many potions the player holds, not the price. ClickBuy calls it after a potion
    /// purchase because the base class redraws by itself only on gold and diamond changes.
    /// </summary>
    public override void ShowPotionEnd()
    {
        if (ItemText != null && item != null) ItemText.text = "（" + UIUtil.GetGoodsCountByItemId(item.ItemID) + "）";
    }

    public override void ShowAdActive()
    {
        ActiveObject?.SetActive(true);
        DisactiveObject?.SetActive(false);
        Button_ad?.SetActive(true);
        if (ADText != null) ADText.text = UsesLeft();
    }

    public override void ShowAdDisActive(string text)
    {
        if (CDtext != null) CDtext.text = WaitLine(text);
        ActiveObject?.SetActive(false);
        DisactiveObject?.SetActive(true);
        Button_ad?.SetActive(true);
        if (DisADText != null) DisADText.text = UsesLeft();
    }

    /// <summary>
    /// Goes by the face drawn last, not by the counters. True makes ClickBuy stop before it
    /// requests a video.
    /// </summary>
    public override bool CheckADCantClickBuy()
    {
        if (DisactiveObject is not { activeSelf: true }) return false;
        TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_shop_wrong_time));
        return true;
    }
}
