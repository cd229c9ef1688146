using System.Globalization;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// A pooled cell showing one owned equipment piece: rarity frame, icon, level with the upgrade red
/// dot, skill icon, name, worn and new marks and the selection frame. The window picks the visible
/// parts with an <see cref="EquipItemRule"/> set and hears clicks through <see cref="callBack"/>.
/// </summary>
public sealed class EquipItem : UIViewBase, ICullableCell
{
    public delegate void CellClick(GameObject cell, EquipInfo item);

    [NonSerialized] public GameObject? go_noInfo, go_content, go_isSelect, go_level, go_red, go_magic, go_name, go_wearTips, go_isNew;
    [NonSerialized] public Image? sp_rarity, sp_icon, sp_magicRarity, sp_magic;
    [NonSerialized] public Text? la_level, la_name;
    [NonSerialized] public Button? bt_reaction;

    /// <summary>The piece shown; the profile owns it.</summary>
    [NonSerialized] public EquipInfo? equipInfo;
    [NonSerialized] public CellClick? callBack;
    [NonSerialized] public bool isShowWearTips, isShowNewTips;

    private const float RedDotLeg = 0.5f;

    // Whether the cell shows a piece (else the placeholder), and whether it is scrolled out of sight.
    private bool hasContent, culled;

    public override void OnShow()
    {
        go_noInfo = SwapChild("go_noInfo");
        go_content = SwapChild("go_content");
        go_isSelect = SwapChild("go_content/go_isSelect");
        sp_rarity = SwapImage("go_content/sp_rarity");
        sp_icon = SwapImage("go_content/sp_icon");
        go_level = SwapChild("go_content/go_level");
        la_level = SwapText("go_content/go_level/la_level");
        go_red = SwapChild("go_content/go_level/go_red");
        go_magic = SwapChild("go_content/go_magic");
        sp_magicRarity = SwapImage("go_content/go_magic/sp_magicRarity");
        sp_magic = SwapImage("go_content/go_magic/sp_magicRarity/sp_magic");
        go_name = SwapChild("go_content/go_name");
        la_name = SwapText("go_content/go_name/la_name");
        go_wearTips = SwapChild("go_content/go_wearTips");
        go_isNew = SwapChild("go_content/go_isNew");
        bt_reaction = SwapButton("go_content/sp_icon");
        AddBtnClickListener(SwapChild("go_content/sp_icon"), _ => OnClick());
        EquipScreenArt.SetActive(go_isSelect, false);
        if (go_red != null) BounceDown(go_red.transform);
    }

    // The dot bobs for the life of the cell, also while it waits in the pool; its tweens die with it.
    private static void BounceDown(Transform dot) => dot.TweenLocalMoveY(-3f, RedDotLeg).OnComplete(() => BounceUp(dot));

    private static void BounceUp(Transform dot) => dot.TweenLocalMoveY(3f, RedDotLeg).OnComplete(() => BounceDown(dot));

    public override void OnData(object?[] data)
    {
        // An empty slot re-arms the cell too: a pooled cell must not keep the piece it showed last.
        SetData(data.Length > 0 ? data[0] as EquipInfo : null);
    }

    public void SetData(EquipInfo? item)
    {
        if (item?.equipBaseInfo == null)
        {
            equipInfo = null;
            hasContent = false;
            ShowParts();
            return;
        }
        hasContent = true;
        ShowParts();
        equipInfo = item;
        var basic = item.BasicConfig;
        UIUtil.SetRarityImg(sp_rarity, item.rarity);
        UIUtil.SetRarityMagicImg(sp_magicRarity, item.rarity);
        if (basic != null) UIUtil.SetEquipIcon(sp_icon, basic.Equipment_icon);
        var skill = item.SkillData;
        if (skill != null) UIUtil.SetMagicIcon(sp_magic, skill.Icon);
        if (la_level != null) la_level.text = "lv." + item.level.ToString(CultureInfo.InvariantCulture);
        EquipScreenArt.SetActive(go_red, item.isRed);
        if (la_name != null) la_name.text = basic?.Equipment_name ?? string.Empty;
        ShowMarks();
    }

    private void ShowMarks()
    {
        var item = equipInfo;
        EquipScreenArt.SetActive(go_wearTips, isShowWearTips && item?.isWear == 1);
        EquipScreenArt.SetActive(go_isNew, isShowNewTips && item?.isNew == 1);
    }

    private void ShowParts()
    {
        EquipScreenArt.SetActive(go_noInfo, !hasContent && !culled);
        EquipScreenArt.SetActive(go_content, hasContent && !culled);
    }

    public void SetCulled(bool isCulled)
    {
        if (culled == isCulled) return;
        culled = isCulled;
        ShowParts();
    }

    public void SetShowRule(int rule)
    {
        EquipScreenArt.SetActive(go_name, (rule & EquipItemRule.ShowName) != 0);
        EquipScreenArt.SetActive(go_level, (rule & EquipItemRule.ShowLevel) != 0);
        EquipScreenArt.SetActive(go_magic, (rule & EquipItemRule.ShowMagic) != 0);
        isShowWearTips = (rule & EquipItemRule.ShowWearTips) != 0;
        isShowNewTips = (rule & EquipItemRule.ShowNewTips) != 0;
        if (equipInfo != null) ShowMarks();
    }

    /// <summary>The frame shows on the cell that holds this very piece (not an equal copy).</summary>
    public void SetSelect(EquipInfo? item) => EquipScreenArt.SetActive(go_isSelect, ReferenceEquals(item, equipInfo));

    public void SetCallBack(CellClick? click) => callBack = click;

    public void OnClick()
    {
        if (equipInfo?.equipBaseInfo != null && callBack != null) callBack(gameObject, equipInfo);
    }

    public override void OnRelease()
    {
        base.OnRelease();
        callBack = null;
        isShowWearTips = false;
        isShowNewTips = false;
        EquipScreenArt.SetActive(go_isSelect, false);
        culled = false;
    }

    public void SetSize(float s) => transform.localScale = new Vector3(s, s, 1f);

    public void SetActive(bool active) => gameObject.SetActive(active);
}
