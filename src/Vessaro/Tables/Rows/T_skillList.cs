/*
 * Declares the skillList rows, grouped by Skill_list_id, so one list is made of several rows.
 */
namespace Vessaro.Tables;

[Table(32, "skillList", Grouped = true)]
public sealed partial class T_skillList : ByteBase
{
    [TableKey] public int Skill_list_id;
    public int Skill_type;
    public int Passive_id;
    public string[] Skill_requirements = Array.Empty<string>();
    public int Top_number;
    public int Reward_weight;
}
