/*
 * Holds one row of the Chapter table, keyed by the chapter number.
 */
namespace Vessaro.Tables;

[Table(12, "Chapter")]
public sealed partial class T_Chapter : ByteBase
{
    public enum CHAPTEREFFECT
    {
        NONE = 0,
        map_cao = 1,
        map_sha = 2,
        map_dilao = 3,
    }

    [TableKey] public int Chapter;
    /// <summary>
    /// RoomContentCheck builds the template folder from this: 3 leads to map/chapter_3, whatever
    /// number Chapter holds.
    /// </summary>
    public int ChapterMap;
    public CHAPTEREFFECT ChapterEffect;
    public string Ico = string.Empty;
    public string Mapbg = string.Empty;
    public string ChapterName = string.Empty;
    public string BossName = string.Empty;
    public string Desc = string.Empty;
    public int Deepth_max;
    public int[] Finish_reward_function = Array.Empty<int>();
    public int[] Finish_reward_list = Array.Empty<int>();
}
