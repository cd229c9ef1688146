/*
 * Holds one item row and reads or writes its fields in one fixed order.
 */
namespace Vessaro;

public sealed class T_Item : ByteBase
{
    /// <summary>
    /// The numbers are the stored form, so keep them stable. They skip 5, and a stored 5 would load
    /// as an unnamed value.
    /// </summary>
    public enum ITEMTYPE
    {
        NONE = 0,
        GOLD = 1,
        DIAMOND = 2,
        POTION = 3,
        CHEST = 4,
        AD = 6,
        STAMINA = 7,
        MATERIAL = 8,
    }

    public int ItemID;
    public string ItemName = string.Empty;
    public string ItemDesc = string.Empty;
    public ITEMTYPE ItemType;
    public string ItemIcon = string.Empty;

    public T_Item() { }

    public override void Read()
    {
        ItemID = ReadInt();
        ItemName = ReadString();
        ItemDesc = ReadString();
        // Takes a short, not an int, to match WriteShort in Write; a different width would
        // misalign ItemIcon.
        ItemType = (ITEMTYPE)ReadShort();
        ItemIcon = ReadString();
    }

    public override void Write()
    {
        WriteInt(ItemID);
        WriteExcelString(ItemName);
        WriteExcelString(ItemDesc);
        WriteShort((short)ItemType);
        WriteExcelString(ItemIcon);
    }

    public T_Item Clone() => (T_Item)MemberwiseClone();
}
