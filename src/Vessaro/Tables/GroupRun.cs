namespace Vessaro.Tables;

/// <summary>
/// Where each group of a grouped table's file last had a row, to tell a row that joins its group after
/// another group's rows: the reader gathers a group's rows, so a group split across the file reads in an
/// order the file does not show (and a dump of it comes out in another order than the designers').
/// </summary>
internal sealed class GroupRun<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, int> lastRowOf = new();
    private bool any;
    private TKey last = default!;

    public void Clear()
    {
        lastRowOf.Clear();
        any = false;
    }

    /// <summary>Notes <paramref name="row"/> of group <paramref name="key"/>; the group's last row before, when another group's rows stand between, else 0.</summary>
    public int Follow(TKey key, int row)
    {
        var apart = any && !EqualityComparer<TKey>.Default.Equals(key, last) && lastRowOf.TryGetValue(key, out var before) ? before : 0;
        lastRowOf[key] = row;
        last = key;
        any = true;
        return apart;
    }
}
