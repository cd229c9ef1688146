/*
 * Supplies (Chapter, Level), not Key, as the pair key for T_teleportroom rows.
 */
namespace Vessaro;

public sealed class T_teleportroomMgr : PairTableMgr<T_teleportroom>
{
    protected override (int, int) KeyOf(T_teleportroom row) => (row.Chapter, row.Level);
}
