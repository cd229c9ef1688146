/*
 * Keys T_droplist rows by Drop_id for the GroupedTableMgr base class.
 */
namespace Vessaro;

public sealed class T_droplistMgr : GroupedTableMgr<T_droplist>
{
    protected override int KeyOf(T_droplist row) => row.Drop_id;
}
