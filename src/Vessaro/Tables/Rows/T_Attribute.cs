/*
 * Holds one row of the Attribute table, identified by Uid.
 */
namespace Vessaro.Tables;

[Table(25, "Attribute")]
public sealed partial class T_Attribute : ByteBase
{
    [TableKey] public int Uid;
    public string Name = string.Empty;
    public int Type;
}
