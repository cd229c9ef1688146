/*
 * Holds one award row and reads or writes it in one fixed order.
 */
namespace Vessaro;

public sealed class T_award : ByteBase
{
    public int Id;
    public int AwardId;
    public string Desc = string.Empty;
    public int Prob;
    public int AwardType;
    public int AwarValue;

    public T_award() { }

    /// <summary>
    /// AwardId, not Id, is the key T_awardMgr uses. Both are ints, so swapping these reads would
    /// load without a type error but group rows wrongly.
    /// </summary>
    public override void Read()
    {
        Id = ReadInt();
        AwardId = ReadInt();
        Desc = ReadString();
        Prob = ReadInt();
        AwardType = ReadInt();
        AwarValue = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Id);
        WriteInt(AwardId);
        WriteExcelString(Desc);
        WriteInt(Prob);
        WriteInt(AwardType);
        WriteInt(AwarValue);
    }

    public T_award Clone() => (T_award)MemberwiseClone();
}
