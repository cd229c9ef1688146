/*
 * Declares the mapEvent rows, grouped by Chapter and pairing weight columns with lists of ids.
 */
namespace Vessaro.Tables;

[Table(9, "mapEvent", Grouped = true)]
public sealed partial class T_mapEvent : ByteBase
{
    public int Key;
    /// <summary>
    /// The grouping key, rather than the field named Key. Depth is not part of it, so looking up a
    /// chapter gives its rows for every depth, in file order.
    /// </summary>
    [TableKey] public int Chapter;
    public int Depth;
    public int Altar_weight;
    /// <summary>
    /// The list names follow no single scheme (numbers, exp, dementor), so the column order, not
    /// the name, ties each list to its place in the file.
    /// </summary>
    public int[] Event_list_0 = Array.Empty<int>();
    public int Exp_weight;
    public int[] Event_list_exp = Array.Empty<int>();
    public int Exp_weight_sp;
    public int[] Event_list_exp_sp = Array.Empty<int>();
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
}
