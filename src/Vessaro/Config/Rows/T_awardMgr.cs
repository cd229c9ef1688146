/*
 * Keys T_award rows by AwardId, not Id, for GroupedTableMgr.
 */
namespace Vessaro;

public sealed class T_awardMgr : GroupedTableMgr<T_award>
{
    protected override int KeyOf(T_award row) => row.AwardId;
}
