/*
 * Declares the fixedMap rows, one per Special_map_id, the list columns starting as empty arrays
 * rather than null.
 */
namespace Vessaro.Tables;

[Table(34, "fixedMap")]
public sealed partial class T_fixedMap : ByteBase
{
    [TableKey] public int Special_map_id;
    public string Map_struct = string.Empty;
    public int First_room_id;
    public int Last_room_id;
    public int[] Monster_room_id = Array.Empty<int>();
    public int[] Enermy_group = Array.Empty<int>();
}
