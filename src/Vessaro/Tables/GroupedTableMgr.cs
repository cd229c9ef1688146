/*
 * Gathers rows into one list per key, keys in order of first appearance, while a GroupRun fed by
 * FileRow spots groups the file splits.
 */
namespace Vessaro.Tables;

/// <summary>Rows sharing an integer key kept together in file order; repeats are the point, not logged.</summary>
public abstract class GroupedTableMgr<TRow> : TableMgr<TRow> where TRow : ByteBase, new()
{
    public readonly OrderedDictionary<int, List<TRow>> itemData = new();

    protected abstract int KeyOf(TRow row);
    public override IEnumerable<ByteBase> Rows => itemData.Values.SelectMany(list => list);
    public override void Clear() => itemData.Clear();

    private readonly GroupRun<int> run = new();
    /// <summary>
    /// Row numbers left from an earlier read would make a group look split.
    /// </summary>
    protected override void BeginRows() => run.Clear();

    protected override void FileRow(TRow row)
    {
        var key = KeyOf(row);
        // With keys 5, 5, 7, 5 in rows 1 to 4, row 4 gives 2: the split is logged, yet the row
        // still joins 5's list.
        var apart = run.Follow(key, RowNumber);
        if (apart > 0) LogSplitGroup(key.ToString(System.Globalization.CultureInfo.InvariantCulture), apart);
        if (!itemData.TryGetValue(key, out var list))
        {
            list = new List<TRow>();
            itemData[key] = list;
        }
        list.Add(row);
    }

    /// <summary>
    /// Hands out the stored list itself, so changing it changes the table.
    /// </summary>
    public List<TRow>? GetData(int key)
    {
        if (itemData.TryGetValue(key, out var list)) return list;
        LogMiss(key.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    public bool HasData(int key) => itemData.ContainsKey(key);
}
