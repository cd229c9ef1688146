/*
 * Supplies Uid as the enum key for T_tips rows.
 */
namespace Vessaro;

public sealed class T_tipsMgr : EnumTableMgr<T_tips, T_tips.UID>
{
    protected override T_tips.UID KeyOf(T_tips row) => row.Uid;
}
