/*
 * Holds the devil event weights for one chapter and depth, covering two prestige classes and seven
 * costs, and reads or writes them in one fixed order.
 */
namespace Vessaro;

public sealed class T_event_devil : ByteBase
{
    public int Chapter;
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

    public T_event_devil() { }

    /// <summary>
    /// The row is eleven ints with nothing to tell them apart but position. Inserting a cost weight
    /// in the middle moves every later column, so the table data and Write must change with it.
    /// </summary>
    public override void Read()
    {
        Chapter = ReadInt();
        Depth = ReadInt();
        Normal_Prestige_Class_weight = ReadInt();
        Devil_Prestige_Class_weight = ReadInt();
        Cost_1_weight = ReadInt();
        Cost_2_weight = ReadInt();
        Cost_3_weight = ReadInt();
        Cost_4_weight = ReadInt();
        Cost_5_weight = ReadInt();
        Cost_6_weight = ReadInt();
        Cost_7_weight = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Chapter);
        WriteInt(Depth);
        WriteInt(Normal_Prestige_Class_weight);
        WriteInt(Devil_Prestige_Class_weight);
        WriteInt(Cost_1_weight);
        WriteInt(Cost_2_weight);
        WriteInt(Cost_3_weight);
        WriteInt(Cost_4_weight);
        WriteInt(Cost_5_weight);
        WriteInt(Cost_6_weight);
        WriteInt(Cost_7_weight);
    }

    public T_event_devil Clone() => (T_event_devil)MemberwiseClone();
}
