/*
 * Holds the event weights and event lists for one chapter and depth entry. Read and Write walk the
 * same mixed sequence of 15 ints and 9 int arrays, in which most weights are followed directly by
 * their list.
 */
namespace Vessaro;

public sealed class T_mapEvent : ByteBase
{
    public int Key;
    public int Chapter;
    public int Depth;
    public int Altar_weight;
    /// <summary>
    /// The numbered lists follow the weights in stream order: 0 comes after Altar_weight, 1 after
    /// Devil_weight, 2 after Angle_weight, 3 after Challenge_weight, 4 after Rest_weight and 5
    /// after Vampire_weight.
    /// </summary>
    public int[] Event_list_0 = Array.Empty<int>();
    public int Exp_weight;
    public int[] Event_list_exp = Array.Empty<int>();
    public int Exp_weight_sp;
    public int[] Event_list_exp_sp = Array.Empty<int>();
    /// <summary>
    /// Unlike the other weights, this one is followed by another int, Roulette_ad, and not by a
    /// list.
    /// </summary>
    public int Roulette_weight;
    public int Roulette_ad;
    public int Devil_weight;
    public int[] Event_list_1 = Array.Empty<int>();
    public int Angle_weight;
    public int[] Event_list_2 = Array.Empty<int>();
    public int Challenge_weight;
    public int[] Event_list_3 = Array.Empty<int>();
    public int Rest_weight;
    public int[] Event_list_4 = Array.Empty<int>();
    public int Vampire_weight;
    public int[] Event_list_5 = Array.Empty<int>();
    public int Rest_npc;
    public int Dementor_weight;
    public int[] Event_list_dementor = Array.Empty<int>();

    public T_mapEvent() { }

    public override void Read()
    {
        Key = ReadInt();
        Chapter = ReadInt();
        Depth = ReadInt();
        Altar_weight = ReadInt();
        Event_list_0 = ReadArrayInt();
        Exp_weight = ReadInt();
        Event_list_exp = ReadArrayInt();
        Exp_weight_sp = ReadInt();
        Event_list_exp_sp = ReadArrayInt();
        Roulette_weight = ReadInt();
        Roulette_ad = ReadInt();
        Devil_weight = ReadInt();
        Event_list_1 = ReadArrayInt();
        Angle_weight = ReadInt();
        Event_list_2 = ReadArrayInt();
        Challenge_weight = ReadInt();
        Event_list_3 = ReadArrayInt();
        Rest_weight = ReadInt();
        Event_list_4 = ReadArrayInt();
        Vampire_weight = ReadInt();
        Event_list_5 = ReadArrayInt();
        // Stored after Event_list_5, apart from Rest_weight and its list; Write keeps the same
        // place.
        Rest_npc = ReadInt();
        Dementor_weight = ReadInt();
        Event_list_dementor = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteInt(Chapter);
        WriteInt(Depth);
        WriteInt(Altar_weight);
        WriteArrayInt(Event_list_0);
        WriteInt(Exp_weight);
        WriteArrayInt(Event_list_exp);
        WriteInt(Exp_weight_sp);
        WriteArrayInt(Event_list_exp_sp);
        WriteInt(Roulette_weight);
        WriteInt(Roulette_ad);
        WriteInt(Devil_weight);
        WriteArrayInt(Event_list_1);
        WriteInt(Angle_weight);
        WriteArrayInt(Event_list_2);
        WriteInt(Challenge_weight);
        WriteArrayInt(Event_list_3);
        WriteInt(Rest_weight);
        WriteArrayInt(Event_list_4);
        WriteInt(Vampire_weight);
        WriteArrayInt(Event_list_5);
        WriteInt(Rest_npc);
        WriteInt(Dementor_weight);
        WriteArrayInt(Event_list_dementor);
    }

    /// <summary>
    /// A shallow copy: the nine list arrays stay shared, so replace a list on the copy instead of
    /// editing its elements.
    /// </summary>
    public T_mapEvent Clone() => (T_mapEvent)MemberwiseClone();
}
