/*
 * Holds one chest amount row, keyed by Chest_id in T_chest_numMgr, and reads or writes it in one
 * fixed order.
 */
namespace Vessaro;

public sealed class T_chest_num : ByteBase
{
    public int ChesItemId;
    public int Item_id;
    public int Chest_id;
    public int Rarity;
    public int[] Num = Array.Empty<int>();

    public T_chest_num() { }

    public override void Read()
    {
        ChesItemId = ReadInt();
        Item_id = ReadInt();
        Chest_id = ReadInt();
        Rarity = ReadInt();
        Num = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(ChesItemId);
        WriteInt(Item_id);
        WriteInt(Chest_id);
        WriteInt(Rarity);
        WriteArrayInt(Num);
    }

    /// <summary>
    /// Num is shared with the source, so replace the array rather than editing it in place.
    /// </summary>
    public T_chest_num Clone() => (T_chest_num)MemberwiseClone();
}
