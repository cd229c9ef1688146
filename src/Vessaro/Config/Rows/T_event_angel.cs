/*
 * Holds the angel event weights for one chapter and depth, and reads or writes them in one fixed
 * order.
 */
namespace Vessaro;

public sealed class T_event_angel : ByteBase
{
    public int Chapter;
    public int Depth;
    public int Recover_small_weight;
    public int Recover_large_weight;
    public int Metamagic_weight;
    public int Normal_Prestige_Class_weight;
    public int Angel_Prestige_Class_weight;

    public T_event_angel() { }

    /// <summary>
    /// All seven columns are ints, so a wrong order causes no type error; it only puts weights in
    /// the wrong fields. Keep this list in step with Write.
    /// </summary>
    public override void Read()
    {
        Chapter = ReadInt();
        Depth = ReadInt();
        Recover_small_weight = ReadInt();
        Recover_large_weight = ReadInt();
        Metamagic_weight = ReadInt();
        Normal_Prestige_Class_weight = ReadInt();
        Angel_Prestige_Class_weight = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Chapter);
        WriteInt(Depth);
        WriteInt(Recover_small_weight);
        WriteInt(Recover_large_weight);
        WriteInt(Metamagic_weight);
        WriteInt(Normal_Prestige_Class_weight);
        WriteInt(Angel_Prestige_Class_weight);
    }

    public T_event_angel Clone() => (T_event_angel)MemberwiseClone();
}
