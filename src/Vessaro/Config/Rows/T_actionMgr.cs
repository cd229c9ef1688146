/*
 * Keys T_action rows by Id for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_actionMgr : UniqueTableMgr<T_action>
{
    protected override int KeyOf(T_action row) => row.Id;
}
