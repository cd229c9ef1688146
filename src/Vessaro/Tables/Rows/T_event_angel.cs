/*
 * Declares the row of a table that is never loaded; rows sharing a Chapter form one group,
 * whatever their Depth.
 */
namespace Vessaro.Tables;

[Table(Grouped = true)]
public sealed partial class T_event_angel : ByteBase
{
    [TableKey] public int Chapter;
    public int Depth;
    public int Recover_small_weight;
    public int Recover_large_weight;
    public int Metamagic_weight;
    public int Normal_Prestige_Class_weight;
    public int Angel_Prestige_Class_weight;
}
