using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One goods tab (diamonds or gold): a strip of small cells, one per offer group, and the large cell
/// that shows the selected one. The strip fills on the first showing, a cell every 0.1 s.
/// </summary>
public sealed class ShopGoodsPanel : UIBaseWindow
{
    public const float FillStep = 0.1f;

    /// <summary>The tab's <c>Goods_type</c> (2 diamonds, 3 gold), set by the window.</summary>
    [NonSerialized] public int index;
    [NonSerialized] public GameObject? show;
    [NonSerialized] public ShopGoodsItem? GoodsObject;
    [NonSerialized] public List<T_shopgoods>? goods;
    [NonSerialized] public List<int>? shopGroupList;
    [NonSerialized] public readonly List<ShopGoodsShowItem> items = new();
    [NonSerialized] public int showIndex;

    [NonSerialized] private int filled;
    [NonSerialized] private long fillTimer;
    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        show = SwapChild("show");
        GoodsObject = SwapView<ShopGoodsItem>("content/GoodsObject");
        if (GoodsObject != null) GoodsObject.strip = this;
    }

    public override void Show()
    {
        if (shopGroupList == null)
        {
            goods = Config.shopgoods.GetData(index) ?? new List<T_shopgoods>();
            shopGroupList = Groups(goods);
            items.Clear();
            if (show != null)
                foreach (var child in show.transform.Children.ToArray()) items.Add(SwapView<ShopGoodsShowItem>(child.gameObject)!);
            // Template cells beyond the tab's groups stand for no offer.
            for (var i = shopGroupList.Count; i < items.Count; i++) items[i].gameObject.SetActive(false);
            filled = 0;
            FillNext();
            return;
        }
        foreach (var cell in items.Take(filled)) cell.Refresh();
        if (GoodsObject != null && showIndex < filled) GoodsObject.ShowData(items[showIndex]);
    }

    /// <summary>The offer groups in order of their first row.</summary>
    public static List<int> Groups(List<T_shopgoods> rows)
    {
        var groups = new List<int>();
        foreach (var row in rows)
            if (!groups.Contains(row.ShopGroup)) groups.Add(row.ShopGroup);
        return groups;
    }

    private void FillNext()
    {
        fillTimer = 0;
        if (shopGroupList == null || filled >= shopGroupList.Count) return;
        FillPosition(filled);
        filled++;
        if (filled < shopGroupList.Count) fillTimer = TimerManager.runTimeOnce(FillStep, FillNext);
    }

    private void FillPosition(int position)
    {
        var cell = CellAt(position);
        if (cell == null) return;
        cell.parentPanel = this;
        cell.SetData(shopGroupList![position], goods);
        cell.ShowIndex(shopGroupList[0]);
        if (position != 0 || GoodsObject == null) return;
        GoodsObject.ShowData(cell);
        showIndex = 0;
    }

    // A strip with too few cells in its template grows by copies of the first.
    private ShopGoodsShowItem? CellAt(int position)
    {
        while (items.Count <= position)
        {
            if (items.Count == 0 || show == null) return null;
            var copy = SceneObject.Instantiate(items[0].gameObject, show.transform);
            copy.layer = items[0].gameObject.layer;
            copy.transform.localScale = System.Numerics.Vector3.One;
            copy.transform.localPosition = System.Numerics.Vector3.Zero;
            items.Add(SwapView<ShopGoodsShowItem>(copy)!);
        }
        return items[position];
    }

    /// <summary>Draws again the strip cells of an offer group (the large cell's video changed its counter).</summary>
    public void RefreshGroup(int group)
    {
        for (var i = 0; i < filled && i < items.Count; i++)
            if (items[i].index == group) items[i].Refresh();
    }

    /// <summary>Selects a strip cell: the marks follow and the large cell shows its offer.</summary>
    public void ShowSelectGoods(ShopGoodsShowItem chosen)
    {
        for (var i = 0; i < filled && i < items.Count; i++)
            if (items[i].ShowIndex(chosen.index)) showIndex = i;
        if (GoodsObject == null) return;
        GoodsObject.CancelVideo();
        GoodsObject.ShowData(chosen);
    }

    // Hidden before the strip was full (the first load shows each tab only briefly): fill the rest now.
    protected override void OnDisable()
    {
        if (fillTimer == 0) return;
        TimerManager.RemoveTimer(fillTimer);
        fillTimer = 0;
        while (shopGroupList != null && filled < shopGroupList.Count) FillPosition(filled++);
    }
}
