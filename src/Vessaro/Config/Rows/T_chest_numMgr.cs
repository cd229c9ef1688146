/*
 * Keys T_chest_num rows by Chest_id, not ChesItemId, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_chest_numMgr : GroupedTableMgr<T_chest_num>
{
    protected override int KeyOf(T_chest_num row) => row.Chest_id;
}
