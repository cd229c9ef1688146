/*
 * Holds the texts of one push message under an enum key, which is stored as a short.
 */
namespace Vessaro;

public sealed class T_push : ByteBase
{
    /// <summary>
    /// The data holds these numbers, not the names. A number inside a name is not its value:
    /// push_idle_10 is 3 and push_idle_72 is 5.
    /// </summary>
    public enum PUSH_KEY
    {
        NONE = 0,
        push_energy_full = 1,
        push_rare_chest_ready = 2,
        push_idle_10 = 3,
        push_idle_22 = 4,
        push_idle_72 = 5,
    }

    public PUSH_KEY Push_key;
    public string Title = string.Empty;
    public string Content = string.Empty;
    public string Textright = string.Empty;

    public T_push() { }

    public override void Read()
    {
        Push_key = (PUSH_KEY)ReadShort();
        Title = ReadString();
        Content = ReadString();
        Textright = ReadString();
    }

    public override void Write()
    {
        WriteShort((short)Push_key);
        WriteExcelString(Title);
        WriteExcelString(Content);
        WriteExcelString(Textright);
    }

    public T_push Clone() => (T_push)MemberwiseClone();
}
