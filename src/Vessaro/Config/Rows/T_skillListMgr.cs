/*
 * Supplies Skill_list_id as the int key for T_skillList rows.
 */
namespace Vessaro;

public sealed class T_skillListMgr : GroupedTableMgr<T_skillList>
{
    protected override int KeyOf(T_skillList row) => row.Skill_list_id;
}
