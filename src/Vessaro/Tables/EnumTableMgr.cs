/*
 * Keeps a table's rows in one ordered dictionary: FileRow files each row under the key KeyOf takes
 * from it, and lookups and Rows read that same dictionary.
 */
namespace Vessaro.Tables;

/// <summary>One row per enumeration key; logs name the member, or the number when it has none.</summary>
public abstract class EnumTableMgr<TRow, TKey> : TableMgr<TRow> where TRow : ByteBase, new() where TKey : struct, Enum
{
    public readonly OrderedDictionary<TKey, TRow> itemData = new();

    protected abstract TKey KeyOf(TRow row);
    public override IEnumerable<ByteBase> Rows => itemData.Values;
    public override void Clear() => itemData.Clear();
    /// <summary>
    /// EnsureCapacity takes a total, so the rows already held are added in.
    /// </summary>
    protected override void Reserve(int rows) => itemData.EnsureCapacity(itemData.Count + rows);

    protected override void FileRow(TRow row)
    {
        var key = KeyOf(row);
        if (itemData.ContainsKey(key)) LogRepeat(key.ToString());
        // A repeated key's later row replaces the earlier one, in the earlier one's place in the
        // order.
        itemData[key] = row;
    }

    public TRow? GetData(TKey key)
    {
        if (itemData.TryGetValue(key, out var row)) return row;
        LogMiss(key.ToString());
        return null;
    }

    public bool HasData(TKey key) => itemData.ContainsKey(key);
}
