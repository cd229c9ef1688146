/*
 * Shows one stack of goods and keeps two independent facts about itself: whether it has a stack
 * and whether it is culled. SetData changes the first, SetCulled the second, and both redraw
 * through ShowParts, so neither can undo the other. OnShow must have found the children before
 * either has anything to switch.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A pooled cell showing one stack of goods; a click opens the goods popup on it.</summary>
public sealed class GoodsItem : UIViewBase, ICullableCell
{
    [NonSerialized] public GameObject? go_content, go_name, go_num, go_noInfo;
    [NonSerialized] public Image? sp_rarity, sp_icon;
    [NonSerialized] public Text? la_name, la_num;

    /// <summary>The stack shown; the profile owns it.</summary>
    [NonSerialized] public GoodsInfo? goodsInfo;

    private bool hasContent, culled;

    public override void OnShow()
    {
        go_content = SwapChild("go_content");
        sp_rarity = SwapImage("go_content/sp_rarity");
        sp_icon = SwapImage("go_content/sp_icon");
        go_name = SwapChild("go_content/go_name");
        la_name = SwapText("go_content/go_name/la_name");
        go_num = SwapChild("go_content/go_num");
        la_num = SwapText("go_content/go_num/la_num");
        go_noInfo = SwapChild("go_noInfo");
        AddBtnClickListener(SwapChild("go_content/sp_icon"), _ => OpenTips());
    }

    private void OpenTips()
    {
        // The window is opened before it is handed the stack held at the moment of the click.
        GoodstTipsCtrl.Instance.OpenWindow();
        GoodstTipsCtrl.Instance.SetData(goodsInfo);
    }

    public override void OnData(object?[] data)
    {
        if (data.Length == 0 || data[0] == null) return;
        SetData(data[0] as GoodsInfo);
    }

    public void SetData(GoodsInfo? stack)
    {
        // A stack without its base record is treated like no stack, so the icon and count below
        // are only read from a complete one.
        if (stack?.goodsBaseInfo == null)
        {
            goodsInfo = null;
            hasContent = false;
            ShowParts();
            return;
        }
        goodsInfo = stack;
        hasContent = true;
        ShowParts();
        UIUtil.SetRarityImg(sp_rarity, 0);
        UIUtil.SetGoodsIcon(sp_icon, stack.icon);
        if (la_num != null) la_num.text = stack.count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Culling hides both looks: a filled cell shows go_content, an empty one go_noInfo, and a
    /// culled one neither. Un-culling brings back the right one from hasContent.
    /// </summary>
    private void ShowParts()
    {
        EquipScreenArt.SetActive(go_content, hasContent && !culled);
        EquipScreenArt.SetActive(go_noInfo, !hasContent && !culled);
    }

    public void SetCulled(bool isCulled)
    {
        // Repeated calls with the same state cost nothing.
        if (culled == isCulled) return;
        culled = isCulled;
        ShowParts();
    }

    /// <summary>
    /// Clears the flag so a reused cell does not start hidden; the next SetData redraws it.
    /// </summary>
    public override void OnRelease() => culled = false;

    public void SetSize(float s) => transform.localScale = new Vector3(s, s, 1f);
}
