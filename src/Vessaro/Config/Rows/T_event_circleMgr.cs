/*
 * Keys T_event_circle rows by Chapter, not Key, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_event_circleMgr : GroupedTableMgr<T_event_circle>
{
    protected override int KeyOf(T_event_circle row) => row.Chapter;
}
