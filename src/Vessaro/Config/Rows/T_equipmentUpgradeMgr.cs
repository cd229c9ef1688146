/*
 * Keys rows by the ordered pair of attribute group and level.
 */
namespace Vessaro;

public sealed class T_equipmentUpgradeMgr : PairGroupedTableMgr<T_equipmentUpgrade>
{
    protected override (int, int) KeyOf(T_equipmentUpgrade row) => (row.Equipment_attribute_group, row.Equipment_level);
}
