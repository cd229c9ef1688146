/*
 * Declares the row of a table the loader never reads; rows sharing a Chest_id form one group in
 * file order.
 */
namespace Vessaro.Tables;

[Table(Grouped = true)]
public sealed partial class T_chest_num : ByteBase
{
    public int ChesItemId;
    public int Item_id;
    [TableKey] public int Chest_id;
    public int Rarity;
    public int[] Num = Array.Empty<int>();
}
