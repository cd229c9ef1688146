using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The upgrade window. The right side lists every piece still below its level limit (worn ones
/// too) and the materials; the left side shows the chosen piece, what the next level adds and what
/// it costs; while no piece is chosen it says what to do. A paid upgrade slams the costs onto the piece,
/// counts the gains up and redraws; a tap while it plays ends it at once and then acts.
/// </summary>
[BackKey(BackKeyRule.Close)]
public sealed class EquipmentupgradeView : UIBaseWindow
{
    // The row's name text already carries the attribute's name, so the value holds only the numbers.
    public const string GainFormat = "+{0}{1}<color=#42bd06> (+{2})</color>";
    public const string PlainFormat = "+{0}{1}";

    [NonSerialized] public Text? la_title, la_propertyName, la_propertyValue, la_hint;
    [NonSerialized] public GameObject? go_GeneralMoneypanel, go_propertyGrid, go_property, go_animation, go_maxLevel, go_noMaxLevel;
    [NonSerialized] public GameObject? go_needMaterial1, go_needMaterial2, go_needMaterial3, go_ugradeBtn, go_BloodExplosion2D;
    [NonSerialized] public Image? sp_equipIcon;
    [NonSerialized] public EquipInfo? equipInfo;
    [NonSerialized] public readonly EquipGrid grid = new();
    [NonSerialized] public bool isCallUp, isUpIng;
    [NonSerialized] public Text?[] proertyName = new Text?[EquipTexts.AttributeRows], proertyValue = new Text?[EquipTexts.AttributeRows];
    [NonSerialized] public GeneralMoneypanel? moneyPanel;

    private UIViewBase? costPanel;
    private float iconRestY;
    private Sequence? upgrade;

    public List<EquipItem> itemList1 => grid.itemList1;
    public List<EquipItem> itemList2 => grid.itemList2;
    public List<EquipItem> itemList3 => grid.itemList3;
    public List<GoodsItem> itemList4 => grid.itemList4;
    public RectTransform? rt_grould => grid.rt_grould;

    public override void OnShow()
    {
        base.OnShow();
        la_title = SwapText("title/la_title");
        go_GeneralMoneypanel = SwapChild("go_GeneralMoneypanel");
        sp_equipIcon = SwapImage("content/LeftView/sp_equipIcon");
        go_propertyGrid = SwapChild("content/LeftView/go_propertyGrid");
        go_property = SwapChild("content/LeftView/go_propertyGrid/go_property");
        la_propertyName = SwapText("content/LeftView/go_propertyGrid/go_property/la_propertyName");
        la_propertyValue = SwapText("content/LeftView/go_propertyGrid/go_property/la_propertyValue");
        go_animation = SwapChild("content/LeftView/go_animation");
        go_maxLevel = SwapChild("content/LeftView/go_animation/go_maxLevel");
        go_noMaxLevel = SwapChild("content/LeftView/go_animation/go_noMaxLevel");
        go_needMaterial1 = SwapChild("content/LeftView/go_animation/go_noMaxLevel/go_needMaterial1");
        go_needMaterial2 = SwapChild("content/LeftView/go_animation/go_noMaxLevel/go_needMaterial2");
        go_needMaterial3 = SwapChild("content/LeftView/go_animation/go_noMaxLevel/go_needMaterial3");
        go_ugradeBtn = SwapChild("content/LeftView/go_ugradeBtn");
        go_BloodExplosion2D = SwapChild("content/LeftView/go_BloodExplosion2D");
        la_hint = SwapText("content/LeftView/la_hint");
        grid.Bind(this);
        if (la_title != null) la_title.text = UIUtil.Tips(T_tips.UID.tips_title_equipment_Upgrade);
        moneyPanel = SwapView<GeneralMoneypanel>(go_GeneralMoneypanel);
        costPanel = SwapTool<UIViewBase>("content/LeftView/go_animation/go_noMaxLevel");
        if (sp_equipIcon != null) iconRestY = sp_equipIcon.transform.localPosition.Y;
        AddBtnClickListener(go_ugradeBtn, UgradeBtnOnClick);
        EquipScreenArt.SetActive(go_BloodExplosion2D, false);
        var rows = EquipTexts.CloneRows(go_property);
        for (var i = 0; i < rows.Count; i++)
        {
            proertyName[i] = EquipTexts.TextOf(rows[i], "la_propertyName");
            proertyValue[i] = EquipTexts.TextOf(rows[i], "la_propertyValue");
        }
    }

    public override void Show()
    {
        base.Show();
        isUpIng = false;
        ShowUpdate(string.Empty, null);
    }

    public void ShowUpdate(string name, object? payload)
    {
        var all = UIUtil.GetEquipInfoList();
        UIUtil.EquipInfoListsSort(all);
        var a = new List<EquipInfo>();
        var b = new List<EquipInfo>();
        var c = new List<EquipInfo>();
        foreach (var item in all)
        {
            if (item?.equipBaseInfo == null || item.BasicConfig == null || item.isMaxLevel) continue;
            switch (item.BasicConfig.Equipment_type)
            {
                case 1: a.Add(item); break;
                case 2: b.Add(item); break;
                default: c.Add(item); break;
            }
        }
        // Counted before the grids pad their lists with blank cells.
        var upgradable = a.Count + b.Count + c.Count > 0;
        if (la_hint != null) la_hint.text = UIUtil.Tips(upgradable ? T_tips.UID.tips_equipment_choose : T_tips.UID.tips_equipment_none);
        grid.Fill(a, b, c, EquipmentCheckView.GetGoodsShowData(), EquipItemRule.ShowName | EquipItemRule.ShowWearTips | EquipItemRule.ShowMagic | EquipItemRule.ShowLevel, CallBack);
        if (equipInfo != null && (equipInfo.isMaxLevel || !all.Contains(equipInfo))) equipInfo = null;
        LeftUpdate(equipInfo);
        grid.Settle();
    }

    protected override void LateUpdate() => grid.Cull();

    /// <summary>Draws the chosen piece (or nothing) on the left.</summary>
    public void LeftUpdate(EquipInfo? item)
    {
        foreach (var list in new[] { itemList1, itemList2, itemList3 })
            foreach (var cell in list) cell.SetSelect(item);
        var shown = item?.equipBaseInfo != null && item.BasicConfig != null;
        EquipScreenArt.SetActive(sp_equipIcon?.gameObject, shown);
        EquipScreenArt.SetActive(go_propertyGrid, shown);
        EquipScreenArt.SetActive(go_ugradeBtn, shown);
        EquipScreenArt.SetActive(go_noMaxLevel, shown);
        EquipScreenArt.SetActive(go_maxLevel, shown);
        EquipScreenArt.SetActive(la_hint?.gameObject, !shown);
        if (!shown)
        {
            equipInfo = null;
            isCallUp = false;
            return;
        }
        if (sp_equipIcon != null)
        {
            sp_equipIcon.transform.KillTweens();
            sp_equipIcon.KillTweens();
            MyPingPong(sp_equipIcon.transform, iconRestY - 20f, iconRestY + 20f);
        }
        equipInfo = item;
        UIUtil.SetEquipIcon(sp_equipIcon, item!.BasicConfig!.Equipment_icon);

        var pairs = item.AttributeList;
        if (item.isMaxLevel)
        {
            EquipScreenArt.SetActive(go_maxLevel, true);
            EquipScreenArt.SetActive(go_noMaxLevel, false);
            EquipScreenArt.SetActive(go_ugradeBtn, false);
            isCallUp = false;
            for (var i = 0; i < EquipTexts.AttributeRows; i++)
                EquipTexts.SetRow(proertyName[i], proertyValue[i], i < pairs.Count ? pairs[i] : null);
            return;
        }
        EquipScreenArt.SetActive(go_maxLevel, false);
        EquipScreenArt.SetActive(go_noMaxLevel, true);
        EquipScreenArt.SetActive(go_ugradeBtn, true);
        isCallUp = UIUtil.SetEquipMateria(costPanel, item);
        var next = NextValues(item, item.level + 1);
        for (var i = 0; i < EquipTexts.AttributeRows; i++)
        {
            if (i >= pairs.Count)
            {
                EquipTexts.SetRow(proertyName[i], proertyValue[i], null);
                continue;
            }
            var (id, value) = pairs[i];
            var attributeName = EquipTexts.AttributeName(id);
            if (proertyName[i] != null) proertyName[i]!.text = attributeName;
            var gain = next[i] - value;
            if (proertyValue[i] != null)
                proertyValue[i]!.text = gain < 1
                    ? string.Format(CultureInfo.InvariantCulture, PlainFormat, value, EquipTexts.Percent(id))
                    : string.Format(CultureInfo.InvariantCulture, GainFormat, value, EquipTexts.Percent(id), gain);
        }
    }

    /// <summary>The five attribute values of the piece's attribute group at <paramref name="level"/> (zeros when the row is missing).</summary>
    public static int[] NextValues(EquipInfo item, int level)
    {
        var group = item.UpgradeConfig?.Equipment_attribute_group ?? item.BasicConfig?.Equipment_attribute_group ?? 0;
        var rows = Config.equipmentUpgrade.GetData(group, level);
        var row = rows is { Count: > 0 } ? rows[0] : null;
        return row == null
            ? new int[EquipTexts.AttributeRows]
            : [row.Attribute_num_1, row.Attribute_num_2, row.Attribute_num_3, row.Attribute_num_4, row.Attribute_num_5];
    }

    public void CallBack(GameObject cell, EquipInfo? item)
    {
        if (isUpIng && !FinishUpgrade()) return;
        // The piece the upgrade just took to its limit has left the lists with the redraw.
        if (item is { isMaxLevel: true }) item = null;
        UIUtil.PlayConfigSound(ConfigIds.SoundEquipSelect);
        LeftUpdate(item);
    }

    public void UgradeBtnOnClick(object go)
    {
        // A press while the last upgrade plays ends it and raises the piece again.
        if (isUpIng && (!FinishUpgrade() || equipInfo == null)) return;
        if (!isCallUp)
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_4));
            return;
        }
        var item = equipInfo;
        switch (EquipUpgrade.Upgrade(item))
        {
            case UpgradeResult.NotAffordable:
                TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_4));
                return;
            case UpgradeResult.MaterialsRefused:
                TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_6));
                return;
            case UpgradeResult.CostRowBroken:
                return;
        }
        // The button stays for the next level's press; one that reached the limit has no next level.
        EquipScreenArt.SetActive(go_ugradeBtn, !item!.isMaxLevel);
        isUpIng = true;
        PlayUpgrade(item);
    }

    /// <summary>
    /// Ends the upgrade that plays as if its time had run: the costs back in place, the gains counted, the
    /// toast and the redraw. A player's tap never waits for the show; true when it is over.
    /// </summary>
    private bool FinishUpgrade()
    {
        upgrade?.Kill(complete: true);
        return !isUpIng;
    }

    /// <summary>The hit: the costs wind up, slam onto the piece, the gains count up, and the window redraws.</summary>
    private void PlayUpgrade(EquipInfo item)
    {
        if (go_animation == null) return;
        var anim = go_animation.transform;
        upgrade?.Kill();
        var seq = Tweener.Of(gameObject.world!).Sequence().SetTarget(this);
        seq.Insert(0.1f, anim.TweenLocalMoveY(100f, 0.2f));
        seq.Insert(0.3f, anim.TweenLocalMoveY(-315f, 0.05f).OnComplete(() =>
        {
            UIUtil.PlayConfigSound(ConfigIds.SoundUpgrade);
            if (go_BloodExplosion2D != null)
            {
                go_BloodExplosion2D.SetActive(true);
                go_BloodExplosion2D.GetComponent<UIBurst>()?.Play();
            }
        }));
        seq.Insert(2f, anim.TweenLocalMoveY(0f, 1f).OnComplete(() =>
        {
            if (!EquipScreenArt.Alive(this)) return;
            EquipScreenArt.SetActive(go_ugradeBtn, true);
            isUpIng = false;
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_5));
            ShowUpdate(string.Empty, null);
        }));

        // The gains count up from the previous level's values.
        var before = NextValues(item, item.level - 1);
        var pairs = item.AttributeList;
        for (var i = 0; i < pairs.Count && i < EquipTexts.AttributeRows; i++)
        {
            var (id, value) = pairs[i];
            var gain = value - before[i];
            if (gain <= 0) continue;
            var row = i;
            var previous = before[i];
            var percent = EquipTexts.Percent(id);
            seq.Insert(0.4f, Tweener.Of(gameObject.world!).Value(0f, gain, 1f, v =>
            {
                var t = (int)v;
                if (proertyValue[row] is { } text && EquipScreenArt.Alive(text))
                    text.text = string.Format(CultureInfo.InvariantCulture, GainFormat, previous + t, percent, gain - t);
            }));
        }
        upgrade = seq;
    }

    /// <summary>Bobs a transform's local Y between <paramref name="from"/> and <paramref name="to"/>, 2 s each way, for ever; it first moves to <paramref name="to"/>.</summary>
    public void MyPingPong(Transform t, float from, float to) =>
        t.TweenLocalMoveY(to, 2f).OnComplete(() => { if (EquipScreenArt.Alive(t)) MyPingPong(t, to, from); });

    public void Remove() => OnClose();

    protected override void OnDisable()
    {
        equipInfo = null;
        grid.Collect();
        UIUtil.SetEquipNotNew();
        EquipScreenArt.SetActive(go_BloodExplosion2D, false);
    }

    public override void OnRelease()
    {
        equipInfo = null;
        upgrade?.Kill();
        grid.Release();
        if (EquipmentupgradeCtrl.IsMade && ReferenceEquals(EquipmentupgradeCtrl.Instance.mainView, this)) EquipmentupgradeCtrl.Instance.mainView = null;
    }
}
