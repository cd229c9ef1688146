/*
 * Declares the mapChapter rows, one for each pair of Chapter and Deepth, loaded at position 8 into
 * Config.mapChapter.
 */
namespace Vessaro.Tables;

[Table(8, "mapChapter")]
public sealed partial class T_mapChapter : ByteBase
{
    /// <summary>
    /// First half of the pair key. A chapter may recur with another Deepth; only a repeat of both
    /// numbers is logged, the later row then replacing the earlier.
    /// </summary>
    [TableKey] public int Chapter;
    [TableKey] public int Deepth;
    public int Special_map_id;
    public int Small_weight_1;
    public int Middle_weight_1;
    public int Big_weight_1;
    public int Small_weight_2;
    public int Middle_weight_2;
    public int Big_weight_2;
    public int Small_weight_3;
    public int Middle_weight_3;
    public int Big_weight_3;
    /// <summary>
    /// Each list column starts as an empty array, so a row built in code can be enumerated before
    /// it is filled.
    /// </summary>
    public int[] Map_small_id = Array.Empty<int>();
    public int[] Map_mid_id = Array.Empty<int>();
    public int[] Map_big_id = Array.Empty<int>();
    public int Map_small_exp;
    public int Map_mid_exp;
    public int Map_large_exp;
    public int Map_boss;
    public int BirthMap;
    public int[] BossMap = Array.Empty<int>();
    public int[] BoosID = Array.Empty<int>();
    public int[] Boss_monster = Array.Empty<int>();
    public int[] EventMap = Array.Empty<int>();
    public int[] Challenge_monster = Array.Empty<int>();
    public int[] Angel_monster = Array.Empty<int>();
    public int[] Devil_monster = Array.Empty<int>();
}
