/*
 * Declares the mapMonster rows, grouped by Chapter alone; a chapter's group mixes its Depth and
 * Room_num values.
 */
namespace Vessaro.Tables;

[Table(10, "mapMonster", Grouped = true)]
public sealed partial class T_mapMonster : ByteBase
{
    [TableKey] public int Chapter;
    public int Depth;
    public int Room_num;
    public int Room_scale;
    public int Map_id;
    public int[] Enermy_id = Array.Empty<int>();
    public int[] Weight = Array.Empty<int>();
}
