/*
 * Declares the skillpassive rows, one per PassiveID, loaded at position 14 into
 * Config.skillpassive.
 */
namespace Vessaro.Tables;

[Table(14, "skillpassive")]
public sealed partial class T_skillpassive : ByteBase
{
    [TableKey] public int PassiveID;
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
    /// Kept as text whatever the Passive_effect, so a malformed number does not show at load but
    /// where it is parsed.
    /// </summary>
    public string[] Parameter = Array.Empty<string>();
}
