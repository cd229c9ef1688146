/*
 * Holds one gain of a chest draw: it binds the picture, frame and count under one content object,
 * fills them from an ExtractGainItem and switches that content on separately. The same view serves
 * the cells waiting in the row and the copies that fly to them: a cell gets ShowItem first and
 * ShowItemContent when its copy lands, while a copy gets both at once. OnShow must have bound the
 * children before either call.
 */
using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One gain of a draw in the result panel: its picture and count, shown once its flight lands.</summary>
public sealed class ExtractResultItem : UIViewBase
{
    [NonSerialized] public GameObject? ExtractResultObject, ItemHintBtn;
    [NonSerialized] public Image? Icon, frame;
    [NonSerialized] public Text? Num;
    [NonSerialized] public int index;
    [NonSerialized] public ExtractGainItem? extractGainItem;

    public override void OnShow()
    {
        ExtractResultObject = SwapChild("ExtractResultObject");
        Icon = SwapImage("ExtractResultObject/Icon");
        Num = SwapText("ExtractResultObject/Num");
        ItemHintBtn = SwapChild("ExtractResultObject/ItemHintBtn");
        frame = HasChild("ExtractResultObject/frame") ? SwapImage("ExtractResultObject/frame") : null;
    }

    public void SetData(int i) => index = i;

    /// <summary>Fills and shows the cell with its content still hidden.</summary>
    public void ShowItem(ExtractGainItem ex)
    {
        extractGainItem = ex;
        if (Num != null) Num.text = ex.ItemNum.ToString(CultureInfo.InvariantCulture);
        switch (ex.ItemType)
        {
            case T_chest.CHEST_TYPE.EQUIP:
                // An id without a table row leaves icon and frame as they were, though the count
                // is already written.
                if (Config.equipmentBasic.GetData(ex.ItemID) is { } basic)
                {
                    UIUtil.SetEquipIcon(Icon, basic.Equipment_icon);
                    UIUtil.SetRarityImg(frame, basic.Equipment_rarity);
                }
                break;
            case T_chest.CHEST_TYPE.ITEM:
                if (Config.Item.GetData(ex.ItemID) is { } item)
                {
                    UIUtil.SetGoodsIcon(Icon, item.ItemIcon);
                    UIUtil.SetRarityImg(frame, 0);
                }
                break;
        }
        // The cell itself stays active with only its content off, so it keeps its place in the row
        // and the panel can read its position as the flight's target.
        EquipScreenArt.SetActive(ExtractResultObject, false);
        gameObject.SetActive(true);
    }

    public void ShowItemContent() => EquipScreenArt.SetActive(ExtractResultObject, true);
}
