/*
 * Supplies Id as the int key for T_gameSound rows.
 */
namespace Vessaro;

public sealed class T_gameSoundMgr : UniqueTableMgr<T_gameSound>
{
    protected override int KeyOf(T_gameSound row) => row.Id;
}
