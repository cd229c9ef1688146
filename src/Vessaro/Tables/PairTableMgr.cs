/*
 * Keeps one row for each pair of numbers under a text key that filing and lookup build alike
 * through PairKey, so both sides must pass the numbers in the same order.
 */
namespace Vessaro.Tables;

/// <summary>One row per two-number key, filed under the text "a_b".</summary>
public abstract class PairTableMgr<TRow> : TableMgr<TRow> where TRow : ByteBase, new()
{
    public readonly OrderedDictionary<string, TRow> itemData = new(StringComparer.Ordinal);

    protected abstract (int, int) KeyOf(TRow row);
    public override IEnumerable<ByteBase> Rows => itemData.Values;
    public override void Clear() => itemData.Clear();
    protected override void Reserve(int rows) => itemData.EnsureCapacity(itemData.Count + rows);

    protected override void FileRow(TRow row)
    {
        var (a, b) = KeyOf(row);
        var key = PairKey(a, b);
        // A repeated key is logged and then overwritten: the later row wins but keeps the first
        // one's place.
        if (itemData.ContainsKey(key)) LogRepeat(key);
        itemData[key] = row;
    }

    public TRow? GetData(int first, int second)
    {
        var key = PairKey(first, second);
        if (itemData.TryGetValue(key, out var row)) return row;
        LogMiss(key);
        return null;
    }

    public bool HasData(int first, int second) => itemData.ContainsKey(PairKey(first, second));
}
