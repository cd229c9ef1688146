/*
 * Holds one row of the Effect table, identified by its Id.
 */
namespace Vessaro.Tables;

[Table(7, "Effect")]
public sealed partial class T_Effect : ByteBase
{
    [TableKey] public int Id;
    public string Name = string.Empty;
    public float DurationTime;
    public int Soundid;
    public float Sound_delay;
}
