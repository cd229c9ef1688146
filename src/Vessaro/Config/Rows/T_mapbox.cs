/*
 * Holds the box, pit and gear settings of one map row. Read and Write share one field order, in
 * which the Chapterid array sits second.
 */
namespace Vessaro;

public sealed class T_mapbox : ByteBase
{
    public int Map_id;
    public int[] Chapterid = Array.Empty<int>();
    public int Box_group;
    public int Box_id;
    public int Box_drop;
    public int Pit_fall;
    public int Pitid;
    public int Pitfall_same_time;
    public int Pit_fall_damage;
    public int Gear_num;
    public int Gearid;
    public int Gear_damage;
    public int Gear_same_time;

    public T_mapbox() { }

    public override void Read()
    {
        Map_id = ReadInt();
        // Because this array varies in length, the eleven ints after it have no fixed offset and
        // can be reached only by reading in order.
        Chapterid = ReadArrayInt();
        Box_group = ReadInt();
        Box_id = ReadInt();
        Box_drop = ReadInt();
        Pit_fall = ReadInt();
        Pitid = ReadInt();
        Pitfall_same_time = ReadInt();
        Pit_fall_damage = ReadInt();
        Gear_num = ReadInt();
        Gearid = ReadInt();
        Gear_damage = ReadInt();
        Gear_same_time = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Map_id);
        WriteArrayInt(Chapterid);
        WriteInt(Box_group);
        WriteInt(Box_id);
        WriteInt(Box_drop);
        WriteInt(Pit_fall);
        WriteInt(Pitid);
        WriteInt(Pitfall_same_time);
        WriteInt(Pit_fall_damage);
        WriteInt(Gear_num);
        WriteInt(Gearid);
        WriteInt(Gear_damage);
        WriteInt(Gear_same_time);
    }

    /// <summary>
    /// Chapterid is the one reference to mutable data, and the copy points at the same array.
    /// </summary>
    public T_mapbox Clone() => (T_mapbox)MemberwiseClone();
}
