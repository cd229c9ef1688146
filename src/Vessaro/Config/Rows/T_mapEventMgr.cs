/*
 * Supplies Chapter, not Key, as the key for T_mapEvent rows.
 */
namespace Vessaro;

public sealed class T_mapEventMgr : GroupedTableMgr<T_mapEvent>
{
    protected override int KeyOf(T_mapEvent row) => row.Chapter;
}
