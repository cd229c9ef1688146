/*
 * Holds the attribute values and upgrade costs of one equipment level, and reads or writes them in
 * one fixed order. T_equipmentUpgradeMgr finds rows by attribute group and level together.
 */
namespace Vessaro;

public sealed class T_equipmentUpgrade : ByteBase
{
    public int Equipment_attribute_key;
    public int Equipment_attribute_group;
    public int Equipment_level;
    /// <summary>
    /// Five id and number pairs follow as flat columns, so a sixth pair would need new fields plus
    /// matching lines in Read and Write.
    /// </summary>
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

    public T_equipmentUpgrade() { }

    /// <summary>
    /// Ids and numbers alternate after the first three ints: Attribute_id_1 is the 4th int read and
    /// Attribute_id_5 the 12th. Reading all the ids first would mix them with the numbers.
    /// </summary>
    public override void Read()
    {
        Equipment_attribute_key = ReadInt();
        Equipment_attribute_group = ReadInt();
        Equipment_level = ReadInt();
        Attribute_id_1 = ReadInt();
        Attribute_num_1 = ReadInt();
        Attribute_id_2 = ReadInt();
        Attribute_num_2 = ReadInt();
        Attribute_id_3 = ReadInt();
        Attribute_num_3 = ReadInt();
        Attribute_id_4 = ReadInt();
        Attribute_num_4 = ReadInt();
        Attribute_id_5 = ReadInt();
        Attribute_num_5 = ReadInt();
        Equipment_upgrade_cost_id = ReadArrayInt();
        Equipment_upgrade_cost_num = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Equipment_attribute_key);
        WriteInt(Equipment_attribute_group);
        WriteInt(Equipment_level);
        WriteInt(Attribute_id_1);
        WriteInt(Attribute_num_1);
        WriteInt(Attribute_id_2);
        WriteInt(Attribute_num_2);
        WriteInt(Attribute_id_3);
        WriteInt(Attribute_num_3);
        WriteInt(Attribute_id_4);
        WriteInt(Attribute_num_4);
        WriteInt(Attribute_id_5);
        WriteInt(Attribute_num_5);
        WriteArrayInt(Equipment_upgrade_cost_id);
        WriteArrayInt(Equipment_upgrade_cost_num);
    }

    /// <summary>
    /// Both cost arrays stay shared with the source row after the copy.
    /// </summary>
    public T_equipmentUpgrade Clone() => (T_equipmentUpgrade)MemberwiseClone();
}
