/*
 * Joins a stored stack record to its item table row: id and count pass through to the record,
 * texts and type come from the row.
 */
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>One owned stack at run time.</summary>
public sealed class GoodsInfo
{
    public GoodsBaseInfo? goodsBaseInfo;

    private T_Item? itemConfig;
    /// <summary>
    /// Set even when no row is found, so a null itemConfig is not looked up again.
    /// </summary>
    private bool looked;

    public GoodsInfo() { }

    public GoodsInfo(GoodsBaseInfo record) => goodsBaseInfo = record;

    /// <summary>
    /// Without a record this reads 0 and drops writes.
    /// </summary>
    public int itemid
    {
        get => goodsBaseInfo?.itemId ?? 0;
        set { if (goodsBaseInfo != null) goodsBaseInfo.itemId = value; }
    }

    public int count
    {
        get => goodsBaseInfo?.count ?? 0;
        set { if (goodsBaseInfo != null) goodsBaseInfo.count = value; }
    }

    /// <summary>
    /// Looked up by the id held at the first read and kept from then on.
    /// </summary>
    public T_Item? BasicConfig
    {
        get
        {
            if (looked) return itemConfig;
            looked = true;
            itemConfig = Config.Item.GetData(itemid);
            return itemConfig;
        }
    }

    public string name => BasicConfig?.ItemName ?? string.Empty;
    public string describe => BasicConfig?.ItemDesc ?? string.Empty;
    public string icon => BasicConfig?.ItemIcon ?? string.Empty;
    public T_Item.ITEMTYPE type => BasicConfig?.ItemType ?? T_Item.ITEMTYPE.NONE;
}
