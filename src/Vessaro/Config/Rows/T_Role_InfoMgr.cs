/*
 * Keys T_Role_Info rows by Rolekey for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_Role_InfoMgr : UniqueTableMgr<T_Role_Info>
{
    protected override int KeyOf(T_Role_Info row) => row.Rolekey;
}
