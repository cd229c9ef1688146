/*
 * Holds one attribute row, an id, a name and a type number, and reads or writes those fields in
 * one fixed order.
 */
namespace Vessaro;

public sealed class T_Attribute : ByteBase
{
    public int Uid;
    public string Name = string.Empty;
    public int Type;

    public T_Attribute() { }

    public override void Read()
    {
        Uid = ReadInt();
        Name = ReadString();
        Type = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Uid);
        WriteExcelString(Name);
        WriteInt(Type);
    }

    public T_Attribute Clone() => (T_Attribute)MemberwiseClone();
}
