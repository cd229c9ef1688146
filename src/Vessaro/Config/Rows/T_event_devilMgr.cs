/*
 * Keys T_event_devil rows by Chapter alone, without Depth, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_event_devilMgr : GroupedTableMgr<T_event_devil>
{
    protected override int KeyOf(T_event_devil row) => row.Chapter;
}
