/*
 * Holds one shop article: its texts, grouping, limits, contents and cost. Read and Write share one
 * field order, with strings and string arrays between the ints.
 */
namespace Vessaro;

public sealed class T_shopgoods : ByteBase
{
    public int Goods_id;
    public string Goods_name = string.Empty;
    /// <summary>
    /// A string, as are Unlock_day and Lock_day, so parse it before comparing by number: as text,
    /// "10" sorts before "9".
    /// </summary>
    public string Goods_order = string.Empty;
    public int Goods_type;
    public string Goods_icon = string.Empty;
    public int ShopPriority;
    public int ShopGroup;
    public string Unlock_day = string.Empty;
    public string Lock_day = string.Empty;
    public int Buy_limit;
    public int Buy_limit_parameter;
    public int Unlock_chapter;
    public string[] Goods_contain = Array.Empty<string>();
    public string[] Consume_cost = Array.Empty<string>();
    public int Free_goods_CD;

    public T_shopgoods() { }

    public override void Read()
    {
        Goods_id = ReadInt();
        Goods_name = ReadString();
        Goods_order = ReadString();
        Goods_type = ReadInt();
        Goods_icon = ReadString();
        ShopPriority = ReadInt();
        ShopGroup = ReadInt();
        Unlock_day = ReadString();
        Lock_day = ReadString();
        Buy_limit = ReadInt();
        Buy_limit_parameter = ReadInt();
        Unlock_chapter = ReadInt();
        // The two string arrays are read back to back, so swapping them would compile and exchange
        // contents with cost.
        Goods_contain = ReadArrayStr();
        Consume_cost = ReadArrayStr();
        Free_goods_CD = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Goods_id);
        WriteExcelString(Goods_name);
        WriteExcelString(Goods_order);
        WriteInt(Goods_type);
        WriteExcelString(Goods_icon);
        WriteInt(ShopPriority);
        WriteInt(ShopGroup);
        WriteExcelString(Unlock_day);
        WriteExcelString(Lock_day);
        WriteInt(Buy_limit);
        WriteInt(Buy_limit_parameter);
        WriteInt(Unlock_chapter);
        WriteArrayExcelStr(Goods_contain);
        WriteArrayExcelStr(Consume_cost);
        WriteInt(Free_goods_CD);
    }

    /// <summary>
    /// Goods_contain and Consume_cost are shared with the copy, so an element changed through one
    /// row shows in the other.
    /// </summary>
    public T_shopgoods Clone() => (T_shopgoods)MemberwiseClone();
}
