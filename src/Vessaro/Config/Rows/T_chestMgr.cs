/*
 * Keys T_chest rows by ChestGroup, not Chest_id, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_chestMgr : GroupedTableMgr<T_chest>
{
    protected override int KeyOf(T_chest row) => row.ChestGroup;
}
