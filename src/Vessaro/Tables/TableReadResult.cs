namespace Vessaro.Tables;

/// <summary>What one pass over a table file gave: the rows kept, whether the file was whole, and how many rows repeated a key.</summary>
public readonly record struct TableReadResult(int RowsRead, bool Faulted, int RepeatedKeys = 0);
