/*
 * Draws two pieces of equipment side by side and marks on the second how each attribute compares.
 * OnShow finds the widgets and fills the per-row arrays, so it has to run before SetData. SetData,
 * reached through EquipmentTipsTwoCtrl, stores both pieces, draws each half through DrawCell and
 * DrawSide, and lets SetProperty fill the rows from the stored pieces. The two action buttons hand
 * those pieces to EquipWearing and then close the window; OnDisable gives the item cells back.
 */
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The worn piece of a slot beside a candidate, row by row: an arrow and a colour on the candidate's
/// side tell whether it is better (up, green) or worse (down, red). Take off the worn piece, or put
/// the candidate on in its place.
/// </summary>
[BackKey(BackKeyRule.Close, CloseButton = "go_close")]
public sealed class EquipmentTipsTwoView : UIBaseWindow
{
    private const string Worn = "content/myEquip/content/", Candidate = "content/Equip/content/";

    [NonSerialized] public GameObject? go_close, go_EquipItem1, go_propertyGrid1, go_property1, go_unequipBtn1;
    [NonSerialized] public GameObject? go_EquipItem2, go_propertyGrid2, go_property2, go_replaceBtn2, go_up, go_dow;
    [NonSerialized] public Text? la_equipName1, la_equipLevel1, la_propertyName1, la_propertyValue1, la_skillName1, la_skillExplain1;
    [NonSerialized] public Text? la_equipName2, la_equipLevel2, la_propertyName2, la_propertyValue2, la_skillName2, la_skillExplain2;
    [NonSerialized] public Image? sp_skill1, sp_skill2;
    /// <summary>
    /// Index i means the same display row in these arrays and in the arrow arrays below. An entry
    /// stays null when its row or child was not found, so readers have to allow for null.
    /// </summary>
    [NonSerialized] public Text?[] proertyName1 = new Text?[EquipTexts.AttributeRows], proertyValue1 = new Text?[EquipTexts.AttributeRows];
    [NonSerialized] public Text?[] proertyName2 = new Text?[EquipTexts.AttributeRows], proertyValue2 = new Text?[EquipTexts.AttributeRows];
    [NonSerialized] public GameObject?[] propertyUp = new GameObject?[EquipTexts.AttributeRows], propertyDown = new GameObject?[EquipTexts.AttributeRows];
    /// <summary>
    /// Set together by SetData, and only when both pieces exist; SetProperty and the action buttons
    /// work from them.
    /// </summary>
    [NonSerialized] public EquipInfo? myEquipInfo, othEquipInfo;
    [NonSerialized] public EquipItem? equipItem1, equipItem2;
    /// <summary>
    /// Colour of an unmarked candidate value, read from the template row in OnShow; white stands if
    /// that text is missing.
    /// </summary>
    [NonSerialized] public Color oldColor = Color.white;

    public override void OnShow()
    {
        base.OnShow();
        go_close = SwapChild("go_close");
        la_equipName1 = SwapText(Worn + "title/la_equipName1");
        go_EquipItem1 = SwapChild(Worn + "go_EquipItem1");
        la_equipLevel1 = SwapText(Worn + "Level/la_equipLevel1");
        go_propertyGrid1 = SwapChild(Worn + "go_propertyGrid1");
        go_property1 = SwapChild(Worn + "go_propertyGrid1/go_property1");
        la_propertyName1 = SwapText(Worn + "go_propertyGrid1/go_property1/la_propertyName1");
        la_propertyValue1 = SwapText(Worn + "go_propertyGrid1/go_property1/la_propertyValue1");
        sp_skill1 = SwapImage(Worn + "Image/sp_skill1");
        la_skillName1 = SwapText(Worn + "la_skillName1");
        la_skillExplain1 = SwapText(Worn + "la_skillExplain1");
        go_unequipBtn1 = SwapChild(Worn + "go_unequipBtn1");
        la_equipName2 = SwapText(Candidate + "title/la_equipName2");
        go_EquipItem2 = SwapChild(Candidate + "go_EquipItem2");
        la_equipLevel2 = SwapText(Candidate + "Level/la_equipLevel2");
        go_propertyGrid2 = SwapChild(Candidate + "go_propertyGrid2");
        go_property2 = SwapChild(Candidate + "go_propertyGrid2/go_property2");
        la_propertyName2 = SwapText(Candidate + "go_propertyGrid2/go_property2/la_propertyName2");
        la_propertyValue2 = SwapText(Candidate + "go_propertyGrid2/go_property2/la_propertyValue2");
        go_up = SwapChild(Candidate + "go_propertyGrid2/go_property2/la_propertyValue2/go_up");
        go_dow = SwapChild(Candidate + "go_propertyGrid2/go_property2/la_propertyValue2/go_dow");
        sp_skill2 = SwapImage(Candidate + "Image/sp_skill2");
        la_skillName2 = SwapText(Candidate + "la_skillName2");
        la_skillExplain2 = SwapText(Candidate + "la_skillExplain2");
        go_replaceBtn2 = SwapChild(Candidate + "go_replaceBtn2");
        // Kept because SetProperty recolours the row texts: a row that was red for one pair must
        // return to this colour when the next pair is equal.
        if (la_propertyValue2 != null) oldColor = la_propertyValue2.color;
        TipsLabels.Fill(gameObject);

        var worn = EquipTexts.CloneRows(go_property1);
        var candidate = EquipTexts.CloneRows(go_property2);
        // Both sides are bound in one pass, so the loop ends at the shorter list and stays inside
        // the arrays.
        for (var i = 0; i < EquipTexts.AttributeRows && i < worn.Count && i < candidate.Count; i++)
        {
            proertyName1[i] = EquipTexts.TextOf(worn[i], "la_propertyName1");
            proertyValue1[i] = EquipTexts.TextOf(worn[i], "la_propertyValue1");
            proertyName2[i] = EquipTexts.TextOf(candidate[i], "la_propertyName2");
            proertyValue2[i] = EquipTexts.TextOf(candidate[i], "la_propertyValue2");
            propertyUp[i] = candidate[i].transform.Find("la_propertyValue2/go_up")?.gameObject;
            propertyDown[i] = candidate[i].transform.Find("la_propertyValue2/go_dow")?.gameObject;
        }
        AddBtnClickListener(go_unequipBtn1, UnequipBtnOnClick);
        AddBtnClickListener(go_close, OnClick);
        AddBtnClickListener(go_replaceBtn2, ReplaceBtnOnClick);
    }

    public void SetData(EquipInfo? worn, EquipInfo? candidate)
    {
        // With either piece missing nothing is touched: the drawing and the pieces the buttons act
        // on stay as they were.
        if (worn == null || candidate == null) return;
        myEquipInfo = worn;
        othEquipInfo = candidate;
        equipItem1 = DrawCell(equipItem1, go_EquipItem1, worn);
        equipItem2 = DrawCell(equipItem2, go_EquipItem2, candidate);
        DrawSide(worn, sp_skill1, la_skillName1, la_equipName1, la_equipLevel1, la_skillExplain1);
        DrawSide(candidate, sp_skill2, la_skillName2, la_equipName2, la_equipLevel2, la_skillExplain2);
        SetProperty();
    }

    /// <summary>
    /// Makes the cell under its holder only when there is none yet, so a second SetData redraws the
    /// same cell instead of adding another. The caller must store the result, which can be null.
    /// </summary>
    private EquipItem? DrawCell(EquipItem? cell, GameObject? holder, EquipInfo item)
    {
        cell ??= EquipTexts.NewEquipCell(holder, this);
        cell?.SetShowRule(EquipItemRule.ShowMagic);
        cell?.SetData(item);
        return cell;
    }

    private static void DrawSide(EquipInfo item, Image? skillIcon, Text? skillName, Text? name, Text? level, Text? explain)
    {
        var skill = item.SkillData;
        if (skill != null) UIUtil.SetMagicIcon(skillIcon, skill.Icon);
        if (skillName != null) skillName.text = skill?.Name ?? string.Empty;
        EquipTexts.SetName(name, item);
        if (level != null) level.text = EquipTexts.Level(item.level);
        if (explain != null) explain.text = skill?.Skill_desc ?? string.Empty;
    }

    /// <summary>Row by row by position: the same attribute on both sides is compared; a row only one side has compares with 0.</summary>
    public void SetProperty()
    {
        if (myEquipInfo == null || othEquipInfo == null) return;
        var w = myEquipInfo.AttributeList;
        var c = othEquipInfo.AttributeList;
        // Rows below min have a pair on both sides, rows from min up to max on one side, later
        // rows on neither. With 3 worn and 2 candidate attributes, rows 0 and 1 are compared and
        // row 2 is worn only.
        var min = Math.Min(w.Count, c.Count);
        var max = Math.Max(w.Count, c.Count);
        for (var i = 0; i < EquipTexts.AttributeRows; i++)
        {
            // Both arrows go off first, because rows without a pair skip the lines that set them.
            EquipScreenArt.SetActive(propertyUp[i], false);
            EquipScreenArt.SetActive(propertyDown[i], false);
            if (i >= max)
            {
                EquipTexts.SetRow(proertyName1[i], proertyValue1[i], null);
                EquipTexts.SetRow(proertyName2[i], proertyValue2[i], null);
                continue;
            }
            int d;
            if (i < min)
            {
                // Worn minus candidate, so a positive d means the candidate is lower. Worn 40
                // against 55 of the same id gives -15: up arrow, green. Different ids cannot be
                // compared and give 0: no arrow and the stored colour.
                d = w[i].id == c[i].id ? w[i].value - c[i].value : 0;
                EquipTexts.SetRow(proertyName1[i], proertyValue1[i], w[i]);
                EquipTexts.SetRow(proertyName2[i], proertyValue2[i], c[i]);
            }
            else if (i < w.Count)
            {
                // Only the sign counts below, so 1 marks a loss whatever the value is; the
                // candidate side shows the same attribute with 0.
                d = 1;
                EquipTexts.SetRow(proertyName1[i], proertyValue1[i], w[i]);
                EquipTexts.SetRow(proertyName2[i], proertyValue2[i], (w[i].id, 0));
            }
            else
            {
                // The mirror case: an attribute the worn piece lacks marks a gain, with 0 on the
                // worn side.
                d = -1;
                EquipTexts.SetRow(proertyName1[i], proertyValue1[i], (c[i].id, 0));
                EquipTexts.SetRow(proertyName2[i], proertyValue2[i], c[i]);
            }
            EquipScreenArt.SetActive(propertyDown[i], d > 0);
            EquipScreenArt.SetActive(propertyUp[i], d < 0);
            if (proertyValue2[i] is { } text) text.color = d > 0 ? Color.red : d < 0 ? Color.green : oldColor;
        }
    }

    public void ReplaceBtnOnClick(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundEquip);
        EquipWearing.Replace(myEquipInfo, othEquipInfo);
        OnClose();
    }

    public void UnequipBtnOnClick(object go)
    {
        EquipWearing.Unwear(myEquipInfo);
        OnClose();
    }

    public void OnClick(object go) => OnClose();

    public void Remove() => OnClose();

    protected override void OnDisable()
    {
        // The fields are cleared along with the hand-back so that the next SetData makes new
        // cells; a kept reference would draw into a cell already given back.
        UIUtil.CollectObject(equipItem1);
        UIUtil.CollectObject(equipItem2);
        equipItem1 = equipItem2 = null;
    }

    public override void OnRelease()
    {
        // Clears the controller's link only while it points at this view, so releasing an old view
        // cannot cut off a newer one.
        if (EquipmentTipsTwoCtrl.IsMade && ReferenceEquals(EquipmentTipsTwoCtrl.Instance.mainView, this)) EquipmentTipsTwoCtrl.Instance.mainView = null;
    }
}
