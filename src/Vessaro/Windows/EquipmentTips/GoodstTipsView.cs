/*
 * Shows one stack of goods, read only, with closing as its single action. OnShow binds the texts
 * and wraps the cell already present in the window as a GoodsItem; SetData, called through
 * GoodstTipsCtrl, then writes the name and description itself and leaves the cell's drawing to
 * that item.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The name, picture, count and description of one stack of goods.</summary>
[BackKey(BackKeyRule.Close, CloseButton = "go_close")]
public sealed class GoodstTipsView : UIBaseWindow
{
    [NonSerialized] public GameObject? go_close, go_goodsItem, go_content, go_name, go_num, go_noInfo;
    [NonSerialized] public Text? la_goodsName, la_goodsExplain, la_name, la_num;
    [NonSerialized] public Image? sp_rarity, sp_icon;
    [NonSerialized] public GoodsItem? item;

    public override void OnShow()
    {
        base.OnShow();
        const string cell = "content/go_goodsItem/";
        go_close = SwapChild("go_close");
        la_goodsName = SwapText("content/title/la_goodsName");
        go_goodsItem = SwapChild("content/go_goodsItem");
        go_content = SwapChild(cell + "go_content");
        sp_rarity = SwapImage(cell + "go_content/sp_rarity");
        sp_icon = SwapImage(cell + "go_content/sp_icon");
        go_name = SwapChild(cell + "go_content/go_name");
        la_name = SwapText(cell + "go_content/go_name/la_name");
        go_num = SwapChild(cell + "go_content/go_num");
        la_num = SwapText(cell + "go_content/go_num/la_num");
        go_noInfo = SwapChild(cell + "go_noInfo");
        la_goodsExplain = SwapText("content/la_goodsExplain");
        // Needs go_goodsItem from above. The cell belongs to the window's own layout, so nothing
        // is handed back on disable, unlike the equipment popups.
        item = SwapView<GoodsItem>(go_goodsItem);
        AddBtnClickListener(go_close, Click);
    }

    public void SetData(GoodsInfo? stack)
    {
        // Without a stack the previous name, cell and description stay.
        if (stack == null) return;
        if (la_goodsName != null) la_goodsName.text = stack.name;
        item?.SetData(stack);
        if (la_goodsExplain != null) la_goodsExplain.text = stack.describe;
    }

    public void Click(object go) => OnClose();

    public void Remove() => OnClose();

    public override void OnRelease()
    {
        // Unlinks the controller only if this view is still its current one.
        if (GoodstTipsCtrl.IsMade && ReferenceEquals(GoodstTipsCtrl.Instance.mainView, this)) GoodstTipsCtrl.Instance.mainView = null;
    }
}
