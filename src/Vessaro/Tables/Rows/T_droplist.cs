/*
 * Declares the droplist rows, filed in groups by Drop_id; a group split by another group's rows
 * makes an override copy give way to the packaged table.
 */
namespace Vessaro.Tables;

[Table(18, "droplist", Grouped = true)]
public sealed partial class T_droplist : ByteBase
{
    [TableKey] public int Drop_id;
    public string[] Drop_list = Array.Empty<string>();
    public int[] Drop_num = Array.Empty<int>();
}
