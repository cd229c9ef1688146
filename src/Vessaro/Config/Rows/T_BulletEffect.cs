/*
 * Holds one bullet effect row and moves it to and from table data field by field.
 */
namespace Vessaro;

public sealed class T_BulletEffect : ByteBase
{
    public int Id;
    public string Name = string.Empty;
    public string BundleName = string.Empty;
    public string Ico = string.Empty;
    public float Speed;
    public float RangeDis;
    public int[] RandomAngle = Array.Empty<int>();
    public int Sound;
    public float HurtRange;
    public float StartTime;
    public float DurationTime;
    public float OutTime;

    public T_BulletEffect() { }

    /// <summary>
    /// Read and Write must list the fields in the same order. The floats after Sound share one
    /// type, so swapping two of them would raise no type error and only misplace values.
    /// </summary>
    public override void Read()
    {
        Id = ReadInt();
        Name = ReadString();
        BundleName = ReadString();
        Ico = ReadString();
        Speed = ReadFloat();
        RangeDis = ReadFloat();
        RandomAngle = ReadArrayInt();
        Sound = ReadInt();
        HurtRange = ReadFloat();
        StartTime = ReadFloat();
        DurationTime = ReadFloat();
        OutTime = ReadFloat();
    }

    public override void Write()
    {
        WriteInt(Id);
        WriteExcelString(Name);
        WriteExcelString(BundleName);
        WriteExcelString(Ico);
        WriteFloat(Speed);
        WriteFloat(RangeDis);
        WriteArrayInt(RandomAngle);
        WriteInt(Sound);
        WriteFloat(HurtRange);
        WriteFloat(StartTime);
        WriteFloat(DurationTime);
        WriteFloat(OutTime);
    }

    /// <summary>
    /// RandomAngle is shared between the copy and the source. Assign a new array to the copy before
    /// changing its angles.
    /// </summary>
    public T_BulletEffect Clone() => (T_BulletEffect)MemberwiseClone();
}
