/*
 * Declares the idle rows, one per Idle_key; Idle_group is an ordinary column and groups nothing at
 * load.
 */
namespace Vessaro.Tables;

[Table(29, "idle")]
public sealed partial class T_idle : ByteBase
{
    [TableKey] public int Idle_key;
    public int Idle_group;
    public string Icon_id = string.Empty;
    public int Data_prefix;
    public string Data_suffix = string.Empty;
    public int Chest_group;
}
