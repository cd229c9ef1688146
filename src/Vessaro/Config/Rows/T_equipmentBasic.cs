/*
 * Holds the base data of one piece of equipment, and reads or writes it in one fixed order.
 */
namespace Vessaro;

public sealed class T_equipmentBasic : ByteBase
{
    public int Equipment_id;
    public int Equipment_group;
    public int Equipment_rarity;
    public int Equipment_type;
    public string Equipment_icon = string.Empty;
    public string Equipment_name = string.Empty;
    public string Equipment_desc = string.Empty;
    public int Skill_id;
    public int Equipment_levellimit;
    /// <summary>
    /// T_equipmentUpgrade has a field of the same name, which forms the first half of its manager's
    /// key, paired with a level.
    /// </summary>
    public int Equipment_attribute_group;
    public int Equipment_compose_cost;

    public T_equipmentBasic() { }

    /// <summary>
    /// The layout is four ints, three strings, then four ints. Within each run a swapped pair still
    /// reads without a type error, so check the order against Write after any edit.
    /// </summary>
    public override void Read()
    {
        Equipment_id = ReadInt();
        Equipment_group = ReadInt();
        Equipment_rarity = ReadInt();
        Equipment_type = ReadInt();
        Equipment_icon = ReadString();
        Equipment_name = ReadString();
        Equipment_desc = ReadString();
        Skill_id = ReadInt();
        Equipment_levellimit = ReadInt();
        Equipment_attribute_group = ReadInt();
        Equipment_compose_cost = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Equipment_id);
        WriteInt(Equipment_group);
        WriteInt(Equipment_rarity);
        WriteInt(Equipment_type);
        WriteExcelString(Equipment_icon);
        WriteExcelString(Equipment_name);
        WriteExcelString(Equipment_desc);
        WriteInt(Skill_id);
        WriteInt(Equipment_levellimit);
        WriteInt(Equipment_attribute_group);
        WriteInt(Equipment_compose_cost);
    }

    /// <summary>
    /// Every field declared here is an int or a string, so the shallow copy shares no mutable data
    /// through them.
    /// </summary>
    public T_equipmentBasic Clone() => (T_equipmentBasic)MemberwiseClone();
}
