/*
 * Keys T_Chapter rows by Chapter, not ChapterMap, for the UniqueTableMgr base.
 */
namespace Vessaro;

public sealed class T_ChapterMgr : UniqueTableMgr<T_Chapter>
{
    protected override int KeyOf(T_Chapter row) => row.Chapter;
}
