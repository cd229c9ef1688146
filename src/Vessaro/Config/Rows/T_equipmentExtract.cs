/*
 * Holds one purchasable chest row, with its placement, limits, cost and display texts, and reads
 * or writes it in one fixed order.
 */
namespace Vessaro;

public sealed class T_equipmentExtract : ByteBase
{
    public int Chest_id;
    public int Chest_position;
    public int ChestPriority;
    public int ChestGroup;
    public int Buy_limit;
    public int Daily_limit_count;
    public string Chest_icon = string.Empty;
    public string Chest_bg = string.Empty;
    public int Chest_highest_rarity;
    public int Free_chest_CD;
    /// <summary>
    /// Kept as text exactly as ReadString returns it; no parsing happens in this class, so code
    /// that needs a number must convert it.
    /// </summary>
    public string Cost = string.Empty;
    /// <summary>
    /// Both the open and close dates are plain strings here. Their format is not checked on load,
    /// and nothing in this class compares them.
    /// </summary>
    public string Chest_open_date = string.Empty;
    public string Chest_close_date = string.Empty;
    public string Chest_name = string.Empty;
    public string Chest_desc = string.Empty;

    public T_equipmentExtract() { }

    /// <summary>
    /// The layout is six ints, two strings, two ints and five strings. A new column must go at the
    /// same position in Read and Write.
    /// </summary>
    public override void Read()
    {
        Chest_id = ReadInt();
        Chest_position = ReadInt();
        ChestPriority = ReadInt();
        ChestGroup = ReadInt();
        Buy_limit = ReadInt();
        Daily_limit_count = ReadInt();
        Chest_icon = ReadString();
        Chest_bg = ReadString();
        Chest_highest_rarity = ReadInt();
        Free_chest_CD = ReadInt();
        Cost = ReadString();
        Chest_open_date = ReadString();
        Chest_close_date = ReadString();
        Chest_name = ReadString();
        Chest_desc = ReadString();
    }

    public override void Write()
    {
        WriteInt(Chest_id);
        WriteInt(Chest_position);
        WriteInt(ChestPriority);
        WriteInt(ChestGroup);
        WriteInt(Buy_limit);
        WriteInt(Daily_limit_count);
        WriteExcelString(Chest_icon);
        WriteExcelString(Chest_bg);
        WriteInt(Chest_highest_rarity);
        WriteInt(Free_chest_CD);
        WriteExcelString(Cost);
        WriteExcelString(Chest_open_date);
        WriteExcelString(Chest_close_date);
        WriteExcelString(Chest_name);
        WriteExcelString(Chest_desc);
    }

    public T_equipmentExtract Clone() => (T_equipmentExtract)MemberwiseClone();
}
