/*
 * Keys T_equipmentBasic rows by Equipment_id, not Equipment_group, for UniqueTableMgr.
 */
namespace Vessaro;

public sealed class T_equipmentBasicMgr : UniqueTableMgr<T_equipmentBasic>
{
    protected override int KeyOf(T_equipmentBasic row) => row.Equipment_id;
}
