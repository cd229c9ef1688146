/*
 * Keys T_eventMap rows by Event_ID for the GroupedTableMgr base class.
 */
namespace Vessaro;

public sealed class T_eventMapMgr : GroupedTableMgr<T_eventMap>
{
    protected override int KeyOf(T_eventMap row) => row.Event_ID;
}
