/*
 * Declares the shopgoods rows, loaded at position 28 and grouped by Goods_type.
 */
namespace Vessaro.Tables;

[Table(28, "shopgoods", Grouped = true)]
public sealed partial class T_shopgoods : ByteBase
{
    /// <summary>
    /// Not the key: a repeated Goods_id is not reported at load, and finding one item means
    /// searching the groups.
    /// </summary>
    public int Goods_id;
    public string Goods_name = string.Empty;
    public string Goods_order = string.Empty;
    [TableKey] public int Goods_type;
    public string Goods_icon = string.Empty;
    public int ShopPriority;
    public int ShopGroup;
    /// <summary>
    /// Held as text, like Lock_day; loading does not check that it forms a valid day.
    /// </summary>
    public string Unlock_day = string.Empty;
    public string Lock_day = string.Empty;
    public int Buy_limit;
    public int Buy_limit_parameter;
    public int Unlock_chapter;
    public string[] Goods_contain = Array.Empty<string>();
    public string[] Consume_cost = Array.Empty<string>();
    public int Free_goods_CD;
}
