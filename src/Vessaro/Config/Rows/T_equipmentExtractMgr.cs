/*
 * Keys T_equipmentExtract rows by Chest_position, not ChestGroup, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_equipmentExtractMgr : GroupedTableMgr<T_equipmentExtract>
{
    protected override int KeyOf(T_equipmentExtract row) => row.Chest_position;
}
