/*
 * Holds one chapter row, with its display texts, map settings and finish rewards, and reads or
 * writes it in one fixed order.
 */
namespace Vessaro;

public sealed class T_Chapter : ByteBase
{
    /// <summary>
    /// Stored as a 16-bit number, so renumbering a member changes the meaning of data already
    /// written, and values must fit in a short.
    /// </summary>
    public enum CHAPTEREFFECT
    {
        NONE = 0,
        map_cao = 1,
        map_sha = 2,
        map_dilao = 3,
    }

    public int Chapter;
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

    public T_Chapter() { }

    public override void Read()
    {
        Chapter = ReadInt();
        ChapterMap = ReadInt();
        // The cast does not check for a named member: a stored 2 becomes map_sha, while a stored 9
        // stays as an unnamed value.
        ChapterEffect = (CHAPTEREFFECT)ReadShort();
        Ico = ReadString();
        Mapbg = ReadString();
        ChapterName = ReadString();
        BossName = ReadString();
        Desc = ReadString();
        Deepth_max = ReadInt();
        Finish_reward_function = ReadArrayInt();
        Finish_reward_list = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Chapter);
        WriteInt(ChapterMap);
        WriteShort((short)ChapterEffect);
        WriteExcelString(Ico);
        WriteExcelString(Mapbg);
        WriteExcelString(ChapterName);
        WriteExcelString(BossName);
        WriteExcelString(Desc);
        WriteInt(Deepth_max);
        WriteArrayInt(Finish_reward_function);
        WriteArrayInt(Finish_reward_list);
    }

    /// <summary>
    /// Shallow copy, so both reward arrays stay shared with the source row.
    /// </summary>
    public T_Chapter Clone() => (T_Chapter)MemberwiseClone();
}
