/*
 * Declares the mapbox rows, grouped by Map_id, so one map can have several rows, each with its own
 * Chapterid list.
 */
namespace Vessaro.Tables;

[Table(35, "mapbox", Grouped = true)]
public sealed partial class T_mapbox : ByteBase
{
    [TableKey] public int Map_id;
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
}
