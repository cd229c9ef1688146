/*
 * Declares the teleportroom rows, one for each pair of Chapter and Level; the field named Key is
 * an ordinary column.
 */
namespace Vessaro.Tables;

[Table(19, "teleportroom")]
public sealed partial class T_teleportroom : ByteBase
{
    public int Key;
    [TableKey] public int Chapter;
    [TableKey] public int Level;
    public int[] First_room_type = Array.Empty<int>();
    public int[] Boss_map = Array.Empty<int>();
    public int Last_room_type;
    public string[] Last_room_function = Array.Empty<string>();
}
