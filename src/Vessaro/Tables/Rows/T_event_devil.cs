/*
 * Declares the row of a table that is never loaded, grouped by Chapter. Depth is outside the key,
 * so one group can span several depths.
 */
namespace Vessaro.Tables;

[Table(Grouped = true)]
public sealed partial class T_event_devil : ByteBase
{
    [TableKey] public int Chapter;
    public int Depth;
    public int Normal_Prestige_Class_weight;
    public int Devil_Prestige_Class_weight;
    public int Cost_1_weight;
    public int Cost_2_weight;
    public int Cost_3_weight;
    public int Cost_4_weight;
    public int Cost_5_weight;
    public int Cost_6_weight;
    public int Cost_7_weight;
}
