/*
 * Shows one piece of equipment and offers the actions that fit its state. OnShow binds the widgets
 * and the attribute rows, and SetData, called through EquipmentTipsCtrl once the view exists,
 * stores the piece and draws it. The buttons act on that stored piece through EquipWearing and
 * then close the window, while OnDisable returns the item cell.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The detail popup: one piece with its attributes and skill. Take off shows for a worn piece, wear
/// when its slot is free (a piece whose slot is taken is swapped from the comparison popup). Every
/// action closes the popup.
/// </summary>
[BackKey(BackKeyRule.Close, CloseButton = "go_close")]
public sealed class EquipmentTipsView : UIBaseWindow
{
    [NonSerialized] public GameObject? go_close, go_EquipItem, go_propertyGrid, go_property, go_equipBtn, go_unequipBtn;
    [NonSerialized] public Text? la_equipName, la_equipLevel, la_propertyName, la_propertyValue, la_skillName, la_skillExplain;
    [NonSerialized] public Image? sp_skill;
    [NonSerialized] public EquipItem? equipItem;
    [NonSerialized] public EquipInfo? equipInfo;
    /// <summary>
    /// Name and value text of each attribute row, paired by index; OnShow fills them and SetData
    /// writes through them.
    /// </summary>
    [NonSerialized] public Text?[] proertyName = new Text?[EquipTexts.AttributeRows], proertyValue = new Text?[EquipTexts.AttributeRows];

    public override void OnShow()
    {
        base.OnShow();
        go_close = SwapChild("go_close");
        la_equipName = SwapText("content/title/la_equipName");
        go_EquipItem = SwapChild("content/go_EquipItem");
        la_equipLevel = SwapText("content/Level/la_equipLevel");
        go_propertyGrid = SwapChild("content/go_propertyGrid");
        go_property = SwapChild("content/go_propertyGrid/go_property");
        la_propertyName = SwapText("content/go_propertyGrid/go_property/la_propertyName");
        la_propertyValue = SwapText("content/go_propertyGrid/go_property/la_propertyValue");
        sp_skill = SwapImage("content/Image/sp_skill");
        la_skillName = SwapText("content/la_skillName");
        la_skillExplain = SwapText("content/la_skillExplain");
        go_equipBtn = SwapChild("content/go_equipBtn");
        go_unequipBtn = SwapChild("content/go_unequipBtn");
        var rows = EquipTexts.CloneRows(go_property);
        // Runs over the whole list of rows, so CloneRows must not return more than AttributeRows
        // entries or the index would leave the arrays.
        for (var i = 0; i < rows.Count; i++)
        {
            proertyName[i] = EquipTexts.TextOf(rows[i], "la_propertyName");
            proertyValue[i] = EquipTexts.TextOf(rows[i], "la_propertyValue");
        }
        AddBtnClickListener(go_unequipBtn, UnequipBtnOnClick);
        AddBtnClickListener(go_equipBtn, EquipBtnOnClick);
        AddBtnClickListener(go_close, OnClick);
    }

    public void SetData(EquipInfo? item)
    {
        // A null item leaves the shown piece, and the one the buttons act on, unchanged.
        if (item == null) return;
        equipInfo = item;
        // Made once and then reused until OnDisable drops it.
        equipItem ??= EquipTexts.NewEquipCell(go_EquipItem, this);
        equipItem?.SetShowRule(EquipItemRule.ShowMagic);
        equipItem?.SetData(item);
        var skill = item.SkillData;
        if (skill != null) UIUtil.SetMagicIcon(sp_skill, skill.Icon);
        EquipTexts.SetName(la_equipName, item);
        if (la_skillName != null) la_skillName.text = skill?.Name ?? string.Empty;
        if (la_skillExplain != null) la_skillExplain.text = skill?.Skill_desc ?? string.Empty;
        if (la_equipLevel != null) la_equipLevel.text = EquipTexts.Level(item.level);
        var pairs = item.AttributeList;
        // Goes through all rows, not just the pairs, so a piece with 2 attributes drawn after one
        // with 4 passes null to rows 2 and 3 instead of leaving old values there.
        for (var i = 0; i < EquipTexts.AttributeRows; i++)
            EquipTexts.SetRow(proertyName[i], proertyValue[i], i < pairs.Count ? pairs[i] : null);
        // The two buttons are decided separately, so both can be hidden: a piece with isWear 0 for
        // which PlayerIsisWear is true shows neither.
        EquipScreenArt.SetActive(go_unequipBtn, item.isWear == 1);
        EquipScreenArt.SetActive(go_equipBtn, !UIUtil.PlayerIsisWear(item));
    }

    public void EquipBtnOnClick(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundEquip);
        EquipWearing.Wear(equipInfo);
        OnClose();
    }

    public void UnequipBtnOnClick(object go)
    {
        EquipWearing.Unwear(equipInfo);
        OnClose();
    }

    public void OnClick(object go) => OnClose();

    public void Remove() => OnClose();

    // Every opening draws a fresh cell.
    protected override void OnDisable()
    {
        // Dropping the reference makes the next SetData ask for a new cell rather than draw into
        // the returned one.
        UIUtil.CollectObject(equipItem);
        equipItem = null;
    }

    public override void OnRelease()
    {
        // The identity test keeps a late release of this view from clearing a link that already
        // belongs to another.
        if (EquipmentTipsCtrl.IsMade && ReferenceEquals(EquipmentTipsCtrl.Instance.mainView, this)) EquipmentTipsCtrl.Instance.mainView = null;
    }
}
