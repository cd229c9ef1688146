/*
 * Keys T_Buff rows by Key for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_BuffMgr : UniqueTableMgr<T_Buff>
{
    protected override int KeyOf(T_Buff row) => row.Key;
}
