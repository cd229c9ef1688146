/*
 * Supplies Idle_key as the int key for T_idle rows.
 */
namespace Vessaro;

public sealed class T_idleMgr : UniqueTableMgr<T_idle>
{
    protected override int KeyOf(T_idle row) => row.Idle_key;
}
