/*
 * Holds one monster entry for a map, with Enermy_id and Weight as two separate int arrays.
 */
namespace Vessaro;

public sealed class T_mapMonster : ByteBase
{
    public int Chapter;
    public int Depth;
    public int Room_num;
    public int Room_scale;
    public int Map_id;
    public int[] Enermy_id = Array.Empty<int>();
    /// <summary>
    /// Read on its own after Enermy_id, so its length comes from the data and not from that array.
    /// </summary>
    public int[] Weight = Array.Empty<int>();

    public T_mapMonster() { }

    public override void Read()
    {
        Chapter = ReadInt();
        Depth = ReadInt();
        Room_num = ReadInt();
        Room_scale = ReadInt();
        Map_id = ReadInt();
        Enermy_id = ReadArrayInt();
        Weight = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Chapter);
        WriteInt(Depth);
        WriteInt(Room_num);
        WriteInt(Room_scale);
        WriteInt(Map_id);
        WriteArrayInt(Enermy_id);
        WriteArrayInt(Weight);
    }

    /// <summary>
    /// The copy shares both arrays with this row.
    /// </summary>
    public T_mapMonster Clone() => (T_mapMonster)MemberwiseClone();
}
