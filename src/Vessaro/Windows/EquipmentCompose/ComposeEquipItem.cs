/*
 * Lets the player pick pieces for a compose. The controller holds the chosen pieces in numbered
 * slots; SetData reads them to work out this cell's marks, and OnClick changes them and then asks
 * the controller to refresh. The selection fields here are therefore a copy from the last SetData,
 * not the source. Culling is kept apart from the marks, and ShowParts combines the two.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// A candidate of the compose lists: a tap puts the piece into the first free slot or takes it out
/// again; top-rarity pieces are refused.
/// </summary>
public sealed class ComposeEquipItem : UIViewBase, ICullableCell
{
    [NonSerialized] public EquipInfo? equipInfo;
    [NonSerialized] public EquipItem? equipItem;
    [NonSerialized] public bool isMaxQuality, isSelect;
    [NonSerialized] public EquipItem.CellClick? callBack;
    [NonSerialized] public GameObject? go_select, go_max, go_equipItem, go_reaction;

    private bool showSelect, showMax, culled;

    public override void OnShow()
    {
        go_select = SwapChild("go_select");
        go_max = SwapChild("go_max");
        go_equipItem = SwapChild("go_equipItem");
        go_reaction = SwapChild("go_reaction");
        AddBtnClickListener(go_reaction, _ => OnClick());
    }

    public override void OnData(object?[] data)
    {
        if (data.Length > 0 && data[0] is EquipInfo item) SetData(item);
    }

    public void SetData(EquipInfo item)
    {
        equipInfo = item;
        // The inner cell is created once and reused for later pieces until OnRelease hands it
        // back.
        if (equipItem == null)
        {
            equipItem = EquipTexts.NewEquipCell(go_equipItem, this);
            equipItem?.SetShowRule(EquipItemRule.ShowName | EquipItemRule.ShowNewTips | EquipItemRule.ShowMagic | EquipItemRule.ShowLevel);
        }
        var ctrl = EquipmentComposeCtrl.Instance;
        var hasRecord = item.equipBaseInfo != null;
        isMaxQuality = hasRecord && item.rarity > EquipCompose.MaxComposableRarity;
        // SlotOf gives 0 for a piece in no slot, which is why slots are numbered from 1.
        isSelect = ctrl.SlotOf(item) != 0;
        showSelect = isSelect && !isMaxQuality;
        equipItem?.SetData(item);
        // Despite its name, go_max marks a piece that cannot be added because every slot is taken;
        // it does not depend on rarity.
        showMax = hasRecord && !isSelect && ctrl.AllFilled();
        ShowParts();
    }

    private void ShowParts()
    {
        EquipScreenArt.SetActive(go_select, showSelect && !culled);
        EquipScreenArt.SetActive(go_max, showMax && !culled);
        EquipScreenArt.SetActive(go_reaction, !culled);
        // The inner cell has its own culled state, so it is passed on at each redraw, which also
        // covers a newly created one.
        equipItem?.SetCulled(culled);
    }

    public void SetCulled(bool isCulled)
    {
        if (culled == isCulled) return;
        culled = isCulled;
        ShowParts();
    }

    public void SetCallBack(EquipItem.CellClick? click) => callBack = click;

    public void OnClick()
    {
        var item = equipInfo;
        var ctrl = EquipmentComposeCtrl.Instance;
        // Taps are ignored without a complete piece or while the controller's status is set.
        if (item?.equipBaseInfo == null || ctrl.GetStatus()) return;
        if (isMaxQuality)
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_1));
            return;
        }
        var slots = ctrl.GetCurrSelectEquip();
        if (isSelect)
        {
            var slot = ctrl.SlotOf(item);
            // The key stays with a null value, which the search below treats as free.
            if (slot != 0) slots[slot] = null;
            else Loger.Error("出大问题了，为啥没有这个装备");
        }
        else
        {
            var free = 0;
            // Finds the lowest free slot; a missing key and a null value both count. With slot 1
            // taken and slot 2 emptied, free becomes 2 and the loop ends.
            for (var i = 1; i <= EquipCompose.SlotCount && free == 0; i++)
                if (slots.GetValueOrDefault(i) == null) free = i;
            if (free != 0) slots[free] = item;
            else TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_2));
        }
        UIUtil.PlayConfigSound(ConfigIds.SoundEquipSelect);
        ctrl.UpdateView();
    }

    public override void OnRelease()
    {
        UIUtil.CollectObject(equipItem);
        equipItem = null;
        callBack = null;
        equipInfo = null;
        // Reset so that a reused cell does not start hidden or carry marks from its last piece.
        culled = false;
        showSelect = showMax = false;
    }
}
