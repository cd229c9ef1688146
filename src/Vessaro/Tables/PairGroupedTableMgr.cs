/*
 * Files table rows into lists under a text key made from two numbers, so that GetData returns
 * every row filed for a pair at once. BeginRows clears the run tracker, and FileRow then feeds it
 * each key with its row number.
 */
namespace Vessaro.Tables;

/// <summary>Rows sharing a two-number key "a_b" kept together in file order.</summary>
public abstract class PairGroupedTableMgr<TRow> : TableMgr<TRow> where TRow : ByteBase, new()
{
    public readonly OrderedDictionary<string, List<TRow>> itemData = new(StringComparer.Ordinal);

    protected abstract (int, int) KeyOf(TRow row);
    public override IEnumerable<ByteBase> Rows => itemData.Values.SelectMany(list => list);
    public override void Clear() => itemData.Clear();

    private readonly GroupRun<string> run = new();
    protected override void BeginRows() => run.Clear();

    protected override void FileRow(TRow row)
    {
        var (a, b) = KeyOf(row);
        var key = PairKey(a, b);
        // A positive result means the key's rows were not adjacent; that is only logged, and the
        // row still joins its existing list.
        var apart = run.Follow(key, RowNumber);
        if (apart > 0) LogSplitGroup(key, apart);
        if (!itemData.TryGetValue(key, out var list))
        {
            list = new List<TRow>();
            itemData[key] = list;
        }
        list.Add(row);
    }

    public List<TRow>? GetData(int first, int second)
    {
        var key = PairKey(first, second);
        if (itemData.TryGetValue(key, out var list)) return list;
        LogMiss(key);
        return null;
    }

    public bool HasData(int first, int second) => itemData.ContainsKey(PairKey(first, second));
}
