/*
 * Keys T_Item rows by ItemID for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_ItemMgr : UniqueTableMgr<T_Item>
{
    protected override int KeyOf(T_Item row) => row.ItemID;
}
