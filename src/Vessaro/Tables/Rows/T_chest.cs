/*
 * Holds one row of the chest table, which is marked as grouped.
 */
namespace Vessaro.Tables;

[Table(20, "chest", Grouped = true)]
public sealed partial class T_chest : ByteBase
{
    public enum CHEST_TYPE
    {
        NONE = 0,
        ITEM = 1,
        EQUIP = 2,
    }

    public int Chest_id;
    /// <summary>
    /// Rows are keyed by this group number, not by Chest_id.
    /// </summary>
    [TableKey] public int ChestGroup;
    public int Chest_order;
    public CHEST_TYPE Chest_type;
    public int Item_id;
    public int Equipment_level;
    public int Item_weight;
    public int[] Item_num = Array.Empty<int>();
}
