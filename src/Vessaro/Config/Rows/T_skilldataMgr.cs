/*
 * Supplies Id as the int key for T_skilldata rows.
 */
namespace Vessaro;

public sealed class T_skilldataMgr : UniqueTableMgr<T_skilldata>
{
    protected override int KeyOf(T_skilldata row) => row.Id;
}
