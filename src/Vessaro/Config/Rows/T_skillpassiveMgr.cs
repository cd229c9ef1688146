/*
 * Supplies PassiveID as the int key for T_skillpassive rows.
 */
namespace Vessaro;

public sealed class T_skillpassiveMgr : UniqueTableMgr<T_skillpassive>
{
    protected override int KeyOf(T_skillpassive row) => row.PassiveID;
}
