/*
 * Holds one circle event row: a key, a chapter and depth, then six sets of gift, number and
 * weight, read and written in one fixed order.
 */
namespace Vessaro;

public sealed class T_event_circle : ByteBase
{
    public int Key;
    public int Chapter;
    public int Depth;
    /// <summary>
    /// The sets are flat columns, not an array, so code that walks them must name each one.
    /// </summary>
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

    public T_event_circle() { }

    /// <summary>
    /// The row is 21 ints. Set n starts at int 3n + 1, so Gift_1 is the 4th and Gift_6 the 19th.
    /// Each set is read whole before the next, and Write follows the same pattern.
    /// </summary>
    public override void Read()
    {
        Key = ReadInt();
        Chapter = ReadInt();
        Depth = ReadInt();
        Gift_1 = ReadInt();
        Num_1 = ReadInt();
        Weight_1 = ReadInt();
        Gift_2 = ReadInt();
        Num_2 = ReadInt();
        Weight_2 = ReadInt();
        Gift_3 = ReadInt();
        Num_3 = ReadInt();
        Weight_3 = ReadInt();
        Gift_4 = ReadInt();
        Num_4 = ReadInt();
        Weight_4 = ReadInt();
        Gift_5 = ReadInt();
        Num_5 = ReadInt();
        Weight_5 = ReadInt();
        Gift_6 = ReadInt();
        Num_6 = ReadInt();
        Weight_6 = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteInt(Chapter);
        WriteInt(Depth);
        WriteInt(Gift_1);
        WriteInt(Num_1);
        WriteInt(Weight_1);
        WriteInt(Gift_2);
        WriteInt(Num_2);
        WriteInt(Weight_2);
        WriteInt(Gift_3);
        WriteInt(Num_3);
        WriteInt(Weight_3);
        WriteInt(Gift_4);
        WriteInt(Num_4);
        WriteInt(Weight_4);
        WriteInt(Gift_5);
        WriteInt(Num_5);
        WriteInt(Weight_5);
        WriteInt(Gift_6);
        WriteInt(Num_6);
        WriteInt(Weight_6);
    }

    public T_event_circle Clone() => (T_event_circle)MemberwiseClone();
}
