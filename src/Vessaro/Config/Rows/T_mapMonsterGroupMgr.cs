/*
 * Supplies Enermy_id as the int key for T_mapMonsterGroup rows.
 */
namespace Vessaro;

public sealed class T_mapMonsterGroupMgr : GroupedTableMgr<T_mapMonsterGroup>
{
    protected override int KeyOf(T_mapMonsterGroup row) => row.Enermy_id;
}
