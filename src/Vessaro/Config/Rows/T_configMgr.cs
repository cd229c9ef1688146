/*
 * Keys T_config rows by Uid, not Name, for the UniqueTableMgr base.
 */
namespace Vessaro;

public sealed class T_configMgr : UniqueTableMgr<T_config>
{
    protected override int KeyOf(T_config row) => row.Uid;
}
