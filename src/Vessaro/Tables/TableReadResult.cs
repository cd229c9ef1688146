namespace Vessaro.Tables;

/// <summary>
/// What one pass over a table file gave: the rows kept, whether the file was whole, how many rows repeated a key
/// and how many joined their group after another group's rows.
/// </summary>
public readonly record struct TableReadResult(int RowsRead, bool Faulted, int RepeatedKeys = 0, int SplitGroups = 0)
{
    /// <summary>Rows the build refuses, though the file reads whole.</summary>
    public bool Refused => RepeatedKeys > 0 || SplitGroups > 0;
}
