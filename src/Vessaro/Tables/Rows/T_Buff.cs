/*
 * Holds one row of the Buff table under its integer Key. Text and arrays start empty rather than
 * null, so a new row can be looped over at once.
 */
namespace Vessaro.Tables;

[Table(5, "Buff")]
public sealed partial class T_Buff : ByteBase
{
    [TableKey] public int Key;
    public string Desc = string.Empty;
    public int BuffType;
    public int Buff_value;
    public int IsAdd;
    public int Add_times;
    public int Buff_affect_type;
    public float Buff_affect_hp;
    public int Buff_lose_type;
    public float Trigger_time;
    public int Trigger_top;
    public int[] Trigger_newbuff = Array.Empty<int>();
    public float Buff_time;
    public string[] Attr = Array.Empty<string>();
    public int Effect;
}
