/*
 * Declares the event_circle rows, six gift, number and weight triples each, grouped by Chapter in
 * file order.
 */
namespace Vessaro.Tables;

[Table(23, "event_circle", Grouped = true)]
public sealed partial class T_event_circle : ByteBase
{
    /// <summary>
    /// A plain column despite its name; the rows are filed by Chapter, so a repeated value here is
    /// not checked as a key.
    /// </summary>
    public int Key;
    [TableKey] public int Chapter;
    public int Depth;
    public int Gift_1;
    public int Num_1;
    public int Weight_1;
    public int Gift_2;
    public int Num_2;
    public int Weight_2;
    public int Gift_3;
    public int Num_3;
    public int Weight_3;
    public int Gift_4;
    public int Num_4;
    public int Weight_4;
    public int Gift_5;
    public int Num_5;
    public int Weight_5;
    public int Gift_6;
    public int Num_6;
    public int Weight_6;
}
