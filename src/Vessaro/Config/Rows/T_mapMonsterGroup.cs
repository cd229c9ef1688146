/*
 * Holds one monster group row, whose Enermy_group is an array of strings between two ints.
 */
namespace Vessaro;

public sealed class T_mapMonsterGroup : ByteBase
{
    public int Enermy_id;
    public string[] Enermy_group = Array.Empty<string>();
    public int Monster_force_time;

    public T_mapMonsterGroup() { }

    public override void Read()
    {
        Enermy_id = ReadInt();
        Enermy_group = ReadArrayStr();
        Monster_force_time = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Enermy_id);
        // The writing counterpart of ReadArrayStr, which reads this field back.
        WriteArrayExcelStr(Enermy_group);
        WriteInt(Monster_force_time);
    }

    public T_mapMonsterGroup Clone() => (T_mapMonsterGroup)MemberwiseClone();
}
