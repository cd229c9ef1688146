/*
 * Holds one entry linking a key and index to a skill id, with its requirements as strings.
 */
namespace Vessaro;

public sealed class T_skillpassivelist : ByteBase
{
    public int Key;
    public int Index;
    public string[] Passive_requirements = Array.Empty<string>();
    public int Skillid;

    public T_skillpassivelist() { }

    public override void Read()
    {
        Key = ReadInt();
        Index = ReadInt();
        Passive_requirements = ReadArrayStr();
        Skillid = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteInt(Index);
        WriteArrayExcelStr(Passive_requirements);
        WriteInt(Skillid);
    }

    /// <summary>
    /// The copy shares the Passive_requirements array, so assign a new array to change it on one
    /// row only.
    /// </summary>
    public T_skillpassivelist Clone() => (T_skillpassivelist)MemberwiseClone();
}
