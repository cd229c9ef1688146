/*
 * Declares the push rows, one per PUSH_KEY member, filed by an enumeration instead of a whole
 * number.
 */
namespace Vessaro.Tables;

[Table(36, "push")]
public sealed partial class T_push : ByteBase
{
    /// <summary>
    /// These numbers are the stored keys, so changing one files existing rows under another member.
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

    [TableKey] public PUSH_KEY Push_key;
    public string Title = string.Empty;
    public string Content = string.Empty;
    public string Textright = string.Empty;
}
