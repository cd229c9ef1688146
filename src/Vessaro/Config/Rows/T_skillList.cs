/*
 * Holds one skill list entry, with its requirements as an array of strings that Read and Write
 * leave unparsed.
 */
namespace Vessaro;

public sealed class T_skillList : ByteBase
{
    public int Skill_list_id;
    public int Skill_type;
    public int Passive_id;
    /// <summary>
    /// Starts empty, so a fresh row has zero requirements rather than null.
    /// </summary>
    public string[] Skill_requirements = Array.Empty<string>();
    public int Top_number;
    public int Reward_weight;

    public T_skillList() { }

    public override void Read()
    {
        Skill_list_id = ReadInt();
        Skill_type = ReadInt();
        Passive_id = ReadInt();
        Skill_requirements = ReadArrayStr();
        Top_number = ReadInt();
        Reward_weight = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Skill_list_id);
        WriteInt(Skill_type);
        WriteInt(Passive_id);
        WriteArrayExcelStr(Skill_requirements);
        WriteInt(Top_number);
        WriteInt(Reward_weight);
    }

    /// <summary>
    /// The copy shares the Skill_requirements array.
    /// </summary>
    public T_skillList Clone() => (T_skillList)MemberwiseClone();
}
