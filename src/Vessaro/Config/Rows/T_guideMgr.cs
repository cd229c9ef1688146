/*
 * Supplies Key as the int key for T_guide rows.
 */
namespace Vessaro;

public sealed class T_guideMgr : UniqueTableMgr<T_guide>
{
    protected override int KeyOf(T_guide row) => row.Key;
}
