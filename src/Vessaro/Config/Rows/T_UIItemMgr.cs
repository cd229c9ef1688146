/*
 * Keys T_UIItem rows by the enum value Uid, not an int.
 */
namespace Vessaro;

public sealed class T_UIItemMgr : EnumTableMgr<T_UIItem, T_UIItem.UID>
{
    protected override T_UIItem.UID KeyOf(T_UIItem row) => row.Uid;
}
