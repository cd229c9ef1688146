/*
 * Holds one buff row and converts it to and from the table data through the ByteBase primitives.
 */
namespace Vessaro;

public sealed class T_Buff : ByteBase
{
    public int Key;
    public string Desc = string.Empty;
    public int BuffType;
    public int Buff_value;
    public int IsAdd;
    public int Add_times;
    public int Buff_affect_type;
    public float Buff_affect_hp;
    public int Buff_lose_type;
    public float Trigger_time;
    public int Trigger_top;
    public int[] Trigger_newbuff = Array.Empty<int>();
    public float Buff_time;
    public string[] Attr = Array.Empty<string>();
    public int Effect;

    public T_Buff() { }

    /// <summary>
    /// No field name goes with these calls, so position alone decides which value lands where. A
    /// column added or moved here needs the same change in Write, or every later field shifts.
    /// </summary>
    public override void Read()
    {
        Key = ReadInt();
        Desc = ReadString();
        BuffType = ReadInt();
        Buff_value = ReadInt();
        IsAdd = ReadInt();
        Add_times = ReadInt();
        Buff_affect_type = ReadInt();
        Buff_affect_hp = ReadFloat();
        Buff_lose_type = ReadInt();
        Trigger_time = ReadFloat();
        Trigger_top = ReadInt();
        Trigger_newbuff = ReadArrayInt();
        Buff_time = ReadFloat();
        Attr = ReadArrayStr();
        Effect = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteExcelString(Desc);
        WriteInt(BuffType);
        WriteInt(Buff_value);
        WriteInt(IsAdd);
        WriteInt(Add_times);
        WriteInt(Buff_affect_type);
        WriteFloat(Buff_affect_hp);
        WriteInt(Buff_lose_type);
        WriteFloat(Trigger_time);
        WriteInt(Trigger_top);
        WriteArrayInt(Trigger_newbuff);
        WriteFloat(Buff_time);
        WriteArrayExcelStr(Attr);
        WriteInt(Effect);
    }

    /// <summary>
    /// The copy is shallow: Trigger_newbuff and Attr point to the same arrays as the source row, so
    /// changing an element in one shows in both.
    /// </summary>
    public T_Buff Clone() => (T_Buff)MemberwiseClone();
}
