/*
 * Holds the first, boss and last room settings for one chapter and level, read and written in one
 * order.
 */
namespace Vessaro;

public sealed class T_teleportroom : ByteBase
{
    public int Key;
    public int Chapter;
    public int Level;
    public int[] First_room_type = Array.Empty<int>();
    public int[] Boss_map = Array.Empty<int>();
    /// <summary>
    /// A single int, whereas First_room_type is an array, so the two are read by different calls.
    /// </summary>
    public int Last_room_type;
    public string[] Last_room_function = Array.Empty<string>();

    public T_teleportroom() { }

    public override void Read()
    {
        Key = ReadInt();
        Chapter = ReadInt();
        Level = ReadInt();
        First_room_type = ReadArrayInt();
        Boss_map = ReadArrayInt();
        Last_room_type = ReadInt();
        Last_room_function = ReadArrayStr();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteInt(Chapter);
        WriteInt(Level);
        WriteArrayInt(First_room_type);
        WriteArrayInt(Boss_map);
        WriteInt(Last_room_type);
        WriteArrayExcelStr(Last_room_function);
    }

    /// <summary>
    /// The copy shares the three arrays with this row; the ints are its own.
    /// </summary>
    public T_teleportroom Clone() => (T_teleportroom)MemberwiseClone();
}
