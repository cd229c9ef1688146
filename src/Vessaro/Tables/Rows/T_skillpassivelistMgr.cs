namespace Vessaro.Tables;

// The chains of a key in ascending order, on top of the generated manager.
public sealed partial class T_skillpassivelistMgr
{
    private readonly Dictionary<int, IReadOnlyList<T_skillpassivelist>> sortedChains = new();

    /// <summary>
    /// A chain in ascending <c>Index</c>, entries of equal index in file order. A copy, so
    /// examining a chain never reorders the table for the next reader.
    /// </summary>
    public IReadOnlyList<T_skillpassivelist>? GetSortedChain(int key)
    {
        if (sortedChains.TryGetValue(key, out var chain)) return chain;
        var rows = GetData(key);
        if (rows == null) return null;
        chain = rows.OrderBy(r => r.Index).ToList().AsReadOnly();
        sortedChains[key] = chain;
        return chain;
    }

    public override void Clear()
    {
        base.Clear();
        sortedChains.Clear();
    }
}
