/*
 * Declares the config table's rows, one per Uid: a repeated Uid is logged and the later row wins.
 */
namespace Vessaro.Tables;

[Table(27, "config")]
public sealed partial class T_config : ByteBase
{
    [TableKey] public int Uid;
    public string Name = string.Empty;
    public int Value;
}
