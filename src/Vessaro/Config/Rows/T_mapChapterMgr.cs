/*
 * Supplies the pair (Chapter, Deepth) as the key for T_mapChapter rows.
 */
namespace Vessaro;

public sealed class T_mapChapterMgr : PairTableMgr<T_mapChapter>
{
    protected override (int, int) KeyOf(T_mapChapter row) => (row.Chapter, row.Deepth);
}
