/*
 * Holds one effect row, with its duration and sound settings, and reads or writes it in one fixed
 * order.
 */
namespace Vessaro;

public sealed class T_Effect : ByteBase
{
    public int Id;
    public string Name = string.Empty;
    public float DurationTime;
    public int Soundid;
    public float Sound_delay;

    public T_Effect() { }

    public override void Read()
    {
        Id = ReadInt();
        Name = ReadString();
        DurationTime = ReadFloat();
        Soundid = ReadInt();
        Sound_delay = ReadFloat();
    }

    public override void Write()
    {
        WriteInt(Id);
        WriteExcelString(Name);
        WriteFloat(DurationTime);
        WriteInt(Soundid);
        WriteFloat(Sound_delay);
    }

    /// <summary>
    /// The fields declared here are numbers and strings, so reassigning them on the copy leaves the
    /// source unchanged.
    /// </summary>
    public T_Effect Clone() => (T_Effect)MemberwiseClone();
}
