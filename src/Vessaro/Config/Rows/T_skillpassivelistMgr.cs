/*
 * Supplies Key as the int key for T_skillpassivelist rows.
 */
namespace Vessaro;

public sealed class T_skillpassivelistMgr : GroupedTableMgr<T_skillpassivelist>
{
    protected override int KeyOf(T_skillpassivelist row) => row.Key;
}
