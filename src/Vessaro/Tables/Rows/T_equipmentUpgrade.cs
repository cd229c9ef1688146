/*
 * Declares the equipmentUpgrade rows, grouped by a pair key rather than a single number.
 */
namespace Vessaro.Tables;

[Table(24, "equipmentUpgrade", Grouped = true)]
public sealed partial class T_equipmentUpgrade : ByteBase
{
    public int Equipment_attribute_key;
    /// <summary>
    /// First half of the pair key, Equipment_level being the second because field order sets the
    /// pair's order: rows group only when both match, so (3, 1) and (3, 2) are separate groups.
    /// </summary>
    [TableKey] public int Equipment_attribute_group;
    [TableKey] public int Equipment_level;
    public int Attribute_id_1;
    public int Attribute_num_1;
    public int Attribute_id_2;
    public int Attribute_num_2;
    public int Attribute_id_3;
    public int Attribute_num_3;
    public int Attribute_id_4;
    public int Attribute_num_4;
    public int Attribute_id_5;
    public int Attribute_num_5;
    public int[] Equipment_upgrade_cost_id = Array.Empty<int>();
    public int[] Equipment_upgrade_cost_num = Array.Empty<int>();
}
