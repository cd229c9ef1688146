/*
 * Holds one sound row as six plain values that Read fills from the byte data and Write puts back
 * in the same order, with Clone giving a separate copy.
 */
namespace Vessaro;

public sealed class T_gameSound : ByteBase
{
    public int Id;
    public string Path = string.Empty;
    public string Aname = string.Empty;
    public int Type;
    public int BundleType;
    public int Role;

    public T_gameSound() { }

    public override void Read()
    {
        Id = ReadInt();
        Path = ReadString();
        Aname = ReadString();
        Type = ReadInt();
        BundleType = ReadInt();
        Role = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Id);
        WriteExcelString(Path);
        WriteExcelString(Aname);
        WriteInt(Type);
        WriteInt(BundleType);
        WriteInt(Role);
    }

    /// <summary>
    /// Ints and immutable strings are the whole state, so a shallow copy is independent.
    /// </summary>
    public T_gameSound Clone() => (T_gameSound)MemberwiseClone();
}
