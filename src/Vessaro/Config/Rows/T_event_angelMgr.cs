/*
 * Keys T_event_angel rows by Chapter alone, without Depth, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_event_angelMgr : GroupedTableMgr<T_event_angel>
{
    protected override int KeyOf(T_event_angel row) => row.Chapter;
}
