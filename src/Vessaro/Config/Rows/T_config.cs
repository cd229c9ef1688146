/*
 * Holds one named integer setting with its id, and reads or writes the three fields in one fixed
 * order.
 */
namespace Vessaro;

public sealed class T_config : ByteBase
{
    public int Uid;
    public string Name = string.Empty;
    public int Value;

    public T_config() { }

    public override void Read()
    {
        Uid = ReadInt();
        Name = ReadString();
        Value = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Uid);
        WriteExcelString(Name);
        WriteInt(Value);
    }

    public T_config Clone() => (T_config)MemberwiseClone();
}
