/*
 * Supplies Idle_unlock_ID as the int key for T_idle_unlock rows.
 */
namespace Vessaro;

public sealed class T_idle_unlockMgr : UniqueTableMgr<T_idle_unlock>
{
    protected override int KeyOf(T_idle_unlock row) => row.Idle_unlock_ID;
}
