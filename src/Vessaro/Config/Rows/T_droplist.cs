/*
 * Holds one drop row, keyed by Drop_id in T_droplistMgr.
 */
namespace Vessaro;

public sealed class T_droplist : ByteBase
{
    public int Drop_id;
    public string[] Drop_list = Array.Empty<string>();
    public int[] Drop_num = Array.Empty<int>();

    public T_droplist() { }

    /// <summary>
    /// The two arrays are read independently, and their lengths are not compared here.
    /// </summary>
    public override void Read()
    {
        Drop_id = ReadInt();
        Drop_list = ReadArrayStr();
        Drop_num = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Drop_id);
        WriteArrayExcelStr(Drop_list);
        WriteArrayInt(Drop_num);
    }

    public T_droplist Clone() => (T_droplist)MemberwiseClone();
}
