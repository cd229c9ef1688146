/*
 * Supplies Chapter as the int key for T_mapMonster rows.
 */
namespace Vessaro;

public sealed class T_mapMonsterMgr : GroupedTableMgr<T_mapMonster>
{
    protected override int KeyOf(T_mapMonster row) => row.Chapter;
}
