namespace Vessaro.Tables;

/// <summary>One row per integer key; a repeated key is logged and the later row wins, in the first row's place.</summary>
public abstract class UniqueTableMgr<TRow> : TableMgr<TRow> where TRow : ByteBase, new()
{
    public readonly OrderedDictionary<int, TRow> itemData = new();

    protected abstract int KeyOf(TRow row);
    public override IEnumerable<ByteBase> Rows => itemData.Values;
    public override void Clear() => itemData.Clear();
    protected override void Reserve(int rows) => itemData.EnsureCapacity(itemData.Count + rows);

    protected override void FileRow(TRow row)
    {
        var key = KeyOf(row);
        if (itemData.ContainsKey(key)) LogRepeat(key.ToString(System.Globalization.CultureInfo.InvariantCulture));
        itemData[key] = row;
    }

    public TRow? GetData(int key)
    {
        if (itemData.TryGetValue(key, out var row)) return row;
        LogMiss(key.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    public bool HasData(int key) => itemData.ContainsKey(key);
}
