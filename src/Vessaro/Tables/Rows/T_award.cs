/*
 * Holds one row of the award table, grouped by AwardId; Id is not the key.
 */
namespace Vessaro.Tables;

[Table(16, "award", Grouped = true)]
public sealed partial class T_award : ByteBase
{
    public int Id;
    [TableKey] public int AwardId;
    public string Desc = string.Empty;
    public int Prob;
    public int AwardType;
    public int AwarValue;
}
