/*
 * Holds the map settings of one chapter and depth: 17 ints and 10 int arrays. Read replaces the
 * field values from the byte data, and Write emits them in the same order, so the two methods
 * together define the row's layout. Chapter and Deepth form the key that T_mapChapterMgr uses.
 */
namespace Vessaro;

public sealed class T_mapChapter : ByteBase
{
    public int Chapter;
    public int Deepth;
    public int Special_map_id;
    /// <summary>
    /// The nine weights are stored by number first and size second: small, middle and big of set 1,
    /// then the same for sets 2 and 3.
    /// </summary>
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
    /// Arrays start empty rather than null, so a row that has not been read can still be looped
    /// over.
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

    public T_mapChapter() { }

    public override void Read()
    {
        Chapter = ReadInt();
        Deepth = ReadInt();
        Special_map_id = ReadInt();
        Small_weight_1 = ReadInt();
        Middle_weight_1 = ReadInt();
        Big_weight_1 = ReadInt();
        Small_weight_2 = ReadInt();
        Middle_weight_2 = ReadInt();
        Big_weight_2 = ReadInt();
        Small_weight_3 = ReadInt();
        Middle_weight_3 = ReadInt();
        Big_weight_3 = ReadInt();
        // Arrays vary in length, so a field added or moved here must be added or moved at the same
        // place in Write, or the values after it are taken from the wrong position.
        Map_small_id = ReadArrayInt();
        Map_mid_id = ReadArrayInt();
        Map_big_id = ReadArrayInt();
        Map_small_exp = ReadInt();
        Map_mid_exp = ReadInt();
        Map_large_exp = ReadInt();
        Map_boss = ReadInt();
        BirthMap = ReadInt();
        BossMap = ReadArrayInt();
        BoosID = ReadArrayInt();
        Boss_monster = ReadArrayInt();
        EventMap = ReadArrayInt();
        Challenge_monster = ReadArrayInt();
        Angel_monster = ReadArrayInt();
        Devil_monster = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Chapter);
        WriteInt(Deepth);
        WriteInt(Special_map_id);
        WriteInt(Small_weight_1);
        WriteInt(Middle_weight_1);
        WriteInt(Big_weight_1);
        WriteInt(Small_weight_2);
        WriteInt(Middle_weight_2);
        WriteInt(Big_weight_2);
        WriteInt(Small_weight_3);
        WriteInt(Middle_weight_3);
        WriteInt(Big_weight_3);
        WriteArrayInt(Map_small_id);
        WriteArrayInt(Map_mid_id);
        WriteArrayInt(Map_big_id);
        WriteInt(Map_small_exp);
        WriteInt(Map_mid_exp);
        WriteInt(Map_large_exp);
        WriteInt(Map_boss);
        WriteInt(BirthMap);
        WriteArrayInt(BossMap);
        WriteArrayInt(BoosID);
        WriteArrayInt(Boss_monster);
        WriteArrayInt(EventMap);
        WriteArrayInt(Challenge_monster);
        WriteArrayInt(Angel_monster);
        WriteArrayInt(Devil_monster);
    }

    /// <summary>
    /// The ten arrays are shared with the copy: setting Map_small_id[0] on one changes both, while
    /// assigning a new array affects only that row.
    /// </summary>
    public T_mapChapter Clone() => (T_mapChapter)MemberwiseClone();
}
