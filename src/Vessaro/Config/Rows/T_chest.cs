/*
 * Holds one chest entry, keyed by ChestGroup in T_chestMgr, and reads or writes it in one fixed
 * order.
 */
namespace Vessaro;

public sealed class T_chest : ByteBase
{
    /// <summary>
    /// Stored as a short by number, so existing values must not be reassigned.
    /// </summary>
    public enum CHEST_TYPE
    {
        NONE = 0,
        ITEM = 1,
        EQUIP = 2,
    }

    public int Chest_id;
    public int ChestGroup;
    public int Chest_order;
    public CHEST_TYPE Chest_type;
    public int Item_id;
    public int Equipment_level;
    public int Item_weight;
    public int[] Item_num = Array.Empty<int>();

    public T_chest() { }

    public override void Read()
    {
        Chest_id = ReadInt();
        ChestGroup = ReadInt();
        Chest_order = ReadInt();
        // Narrower than the int fields around it; Read and Write must both use the short form to
        // stay aligned.
        Chest_type = (CHEST_TYPE)ReadShort();
        Item_id = ReadInt();
        Equipment_level = ReadInt();
        Item_weight = ReadInt();
        Item_num = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Chest_id);
        WriteInt(ChestGroup);
        WriteInt(Chest_order);
        WriteShort((short)Chest_type);
        WriteInt(Item_id);
        WriteInt(Equipment_level);
        WriteInt(Item_weight);
        WriteArrayInt(Item_num);
    }

    /// <summary>
    /// Item_num remains the same array in both rows after this shallow copy.
    /// </summary>
    public T_chest Clone() => (T_chest)MemberwiseClone();
}
