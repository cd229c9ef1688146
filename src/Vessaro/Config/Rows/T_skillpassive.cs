/*
 * Holds one passive skill: its display texts, type numbers, targets and parameters. Read and Write
 * share one order, ending with the Parameter array.
 */
namespace Vessaro;

public sealed class T_skillpassive : ByteBase
{
    public int PassiveID;
    public string Passive_name = string.Empty;
    public string Passive_desc = string.Empty;
    public string Passive_icon_id = string.Empty;
    public int Passive_type;
    public int Valid_type;
    public int Overlying;
    public int[] Passive_target = Array.Empty<int>();
    public int Passive_show;
    public int Effectid;
    public int Passive_effect;
    /// <summary>
    /// Kept as raw strings; this class neither parses them nor checks how many there are.
    /// </summary>
    public string[] Parameter = Array.Empty<string>();

    public T_skillpassive() { }

    public override void Read()
    {
        PassiveID = ReadInt();
        Passive_name = ReadString();
        Passive_desc = ReadString();
        Passive_icon_id = ReadString();
        Passive_type = ReadInt();
        Valid_type = ReadInt();
        Overlying = ReadInt();
        // The int array sits between single ints, so its place must match in Write for
        // Passive_show and the fields after it to line up.
        Passive_target = ReadArrayInt();
        Passive_show = ReadInt();
        Effectid = ReadInt();
        Passive_effect = ReadInt();
        Parameter = ReadArrayStr();
    }

    public override void Write()
    {
        WriteInt(PassiveID);
        WriteExcelString(Passive_name);
        WriteExcelString(Passive_desc);
        WriteExcelString(Passive_icon_id);
        WriteInt(Passive_type);
        WriteInt(Valid_type);
        WriteInt(Overlying);
        WriteArrayInt(Passive_target);
        WriteInt(Passive_show);
        WriteInt(Effectid);
        WriteInt(Passive_effect);
        WriteArrayExcelStr(Parameter);
    }

    /// <summary>
    /// Passive_target and Parameter point to the same arrays in both rows after the copy.
    /// </summary>
    public T_skillpassive Clone() => (T_skillpassive)MemberwiseClone();
}
