/*
 * Keys T_Attribute rows by Uid for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_AttributeMgr : UniqueTableMgr<T_Attribute>
{
    protected override int KeyOf(T_Attribute row) => row.Uid;
}
