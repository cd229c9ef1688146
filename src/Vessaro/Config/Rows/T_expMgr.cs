/*
 * Keys T_exp rows by Level for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_expMgr : UniqueTableMgr<T_exp>
{
    protected override int KeyOf(T_exp row) => row.Level;
}
