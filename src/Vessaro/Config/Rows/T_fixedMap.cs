/*
 * Holds one fixed map layout with its room ids and enemy groups, and reads or writes it in one
 * fixed order.
 */
namespace Vessaro;

public sealed class T_fixedMap : ByteBase
{
    public int Special_map_id;
    /// <summary>
    /// Stays as raw text here; this class does not interpret it.
    /// </summary>
    public string Map_struct = string.Empty;
    public int First_room_id;
    public int Last_room_id;
    public int[] Monster_room_id = Array.Empty<int>();
    public int[] Enermy_group = Array.Empty<int>();

    public T_fixedMap() { }

    public override void Read()
    {
        Special_map_id = ReadInt();
        Map_struct = ReadString();
        First_room_id = ReadInt();
        Last_room_id = ReadInt();
        Monster_room_id = ReadArrayInt();
        Enermy_group = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Special_map_id);
        WriteExcelString(Map_struct);
        WriteInt(First_room_id);
        WriteInt(Last_room_id);
        WriteArrayInt(Monster_room_id);
        WriteArrayInt(Enermy_group);
    }

    /// <summary>
    /// Monster_room_id and Enermy_group are shared with the source row, so edit new arrays instead.
    /// </summary>
    public T_fixedMap Clone() => (T_fixedMap)MemberwiseClone();
}
