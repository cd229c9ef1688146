/*
 * Holds one idle row of ints and strings, which Read and Write carry in the same sequence.
 */
namespace Vessaro;

public sealed class T_idle : ByteBase
{
    public int Idle_key;
    public int Idle_group;
    public string Icon_id = string.Empty;
    /// <summary>
    /// An int, while Data_suffix is a string, so the pair keeps different types in the data as
    /// well.
    /// </summary>
    public int Data_prefix;
    public string Data_suffix = string.Empty;
    public int Chest_group;

    public T_idle() { }

    public override void Read()
    {
        Idle_key = ReadInt();
        Idle_group = ReadInt();
        Icon_id = ReadString();
        Data_prefix = ReadInt();
        Data_suffix = ReadString();
        Chest_group = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Idle_key);
        WriteInt(Idle_group);
        WriteExcelString(Icon_id);
        WriteInt(Data_prefix);
        WriteExcelString(Data_suffix);
        WriteInt(Chest_group);
    }

    /// <summary>
    /// No field refers to a mutable object, so changing the copy leaves this row alone.
    /// </summary>
    public T_idle Clone() => (T_idle)MemberwiseClone();
}
