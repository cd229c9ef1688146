using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The scrolled grid that the bag and the upgrade window share: the pieces in three lists by slot and the
/// materials in a fourth, each under its title and padded to whole rows, with cells far out of sight culled.
/// The host window binds it once, redraws it with its own lists, and gives its cells back when it closes.
/// </summary>
public sealed class EquipGrid
{
    public const string Root = "content/Scroll View/rt_grould";

    public readonly List<EquipItem> itemList1 = new(), itemList2 = new(), itemList3 = new();
    public readonly List<GoodsItem> itemList4 = new();
    public GameObject? go_equip1, go_equip2, go_equip3, go_goods;
    public Text? la_title1, la_title2, la_title3, la_title4;
    public RectTransform? rt_grould;

    private UIViewBase? host;
    private RectTransform? viewport;
    private ScrollRect? scroll;
    private Action<System.Numerics.Vector2>? onScrolled;

    public void Bind(UIViewBase view)
    {
        host = view;
        rt_grould = view.SwapRectTransform(Root);
        go_equip1 = view.SwapChild(Root + "/go_equip1");
        go_equip2 = view.SwapChild(Root + "/go_equip2");
        go_equip3 = view.SwapChild(Root + "/go_equip3");
        go_goods = view.SwapChild(Root + "/go_goods");
        la_title1 = view.SwapText(Root + "/go_equip1/title1/la_title1");
        la_title2 = view.SwapText(Root + "/go_equip2/title2/la_title2");
        la_title3 = view.SwapText(Root + "/go_equip3/title3/la_title3");
        la_title4 = view.SwapText(Root + "/go_goods/title4/la_title4");
        viewport = view.SwapRectTransform("content/Scroll View");
        scroll = viewport?.gameObject.GetComponent<ScrollRect>();
        onScrolled = _ => Cull();
        scroll?.onValueChanged.AddListener(onScrolled);
        if (la_title1 != null) la_title1.text = UIUtil.Tips(T_tips.UID.hint_equipment_main);
        if (la_title2 != null) la_title2.text = UIUtil.Tips(T_tips.UID.hint_equipment_sup);
        if (la_title3 != null) la_title3.text = UIUtil.Tips(T_tips.UID.hint_equipment_supp);
        if (la_title4 != null) la_title4.text = UIUtil.Tips(T_tips.UID.hint_equipment_material);
    }

    /// <summary>Fills the four lists (padded here), every piece cell drawn by <paramref name="rule"/> and answering with <paramref name="callBack"/>.</summary>
    public void Fill(List<EquipInfo> type1, List<EquipInfo> type2, List<EquipInfo> other, List<GoodsInfo> goods, int rule, EquipItem.CellClick callBack)
    {
        UIUtil.Supplement(type1);
        UIUtil.Supplement(type2);
        UIUtil.Supplement(other);
        UIUtil.Supplement2(goods);
        Fill(type1, itemList1, go_equip1, rule, callBack);
        Fill(type2, itemList2, go_equip2, rule, callBack);
        Fill(other, itemList3, go_equip3, rule, callBack);
        UIUtil.CreateObjectPool(goods, itemList4, go_goods, "GoodsItem", EquipTexts.CellFolder, host);
    }

    private void Fill(List<EquipInfo> data, List<EquipItem> cells, GameObject? parent, int rule, EquipItem.CellClick callBack)
    {
        UIUtil.CreateObjectPool(data, cells, parent, "EquipItem", EquipTexts.CellFolder, host);
        foreach (var cell in cells)
        {
            cell.SetShowRule(rule);
            cell.callBack = callBack;
        }
    }

    /// <summary>Lays the grid out at once and culls it, so the first frame already shows the right cells.</summary>
    public void Settle()
    {
        if (rt_grould != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt_grould);
        Cull();
    }

    // The lists move with their scroll view and their redraws; the host runs this each frame to keep up with both.
    public void Cull()
    {
        ListCulling.Apply(viewport, itemList1);
        ListCulling.Apply(viewport, itemList2);
        ListCulling.Apply(viewport, itemList3);
        ListCulling.Apply(viewport, itemList4);
    }

    /// <summary>Gives every cell back to the pool (the window closed).</summary>
    public void Collect()
    {
        UIUtil.CollectObject(itemList1);
        UIUtil.CollectObject(itemList2);
        UIUtil.CollectObject(itemList3);
        UIUtil.CollectObject(itemList4);
    }

    /// <summary>The window is destroyed: the scroll view lets go of the grid.</summary>
    public void Release()
    {
        if (onScrolled != null) scroll?.onValueChanged.RemoveListener(onScrolled);
        onScrolled = null;
    }
}
