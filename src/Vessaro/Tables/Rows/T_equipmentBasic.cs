/*
 * Declares the equipmentBasic rows, one per Equipment_id, with a repeated id logged and replaced
 * by the later row. The public fields are the file's columns, so their order and types must match
 * the data.
 */
namespace Vessaro.Tables;

[Table(21, "equipmentBasic")]
public sealed partial class T_equipmentBasic : ByteBase
{
    [TableKey] public int Equipment_id;
    public int Equipment_group;
    public int Equipment_rarity;
    public int Equipment_type;
    public string Equipment_icon = string.Empty;
    public string Equipment_name = string.Empty;
    public string Equipment_desc = string.Empty;
    public int Skill_id;
    public int Equipment_levellimit;
    public int Equipment_attribute_group;
    public int Equipment_compose_cost;
}
