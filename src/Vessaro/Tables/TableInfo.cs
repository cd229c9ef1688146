namespace Vessaro.Tables;

/// <summary>How a column is stored (the enumeration kind is 16 bits in the file).</summary>
public enum ColumnKind
{
    Int,
    Float,
    Text,
    Bool,
    Enum,
    IntArray,
    FloatArray,
    TextArray,
}

public readonly record struct ColumnInfo(string Name, ColumnKind Kind);

/// <summary>
/// One table: its load position (0 for the three tables never loaded), row class, manager
/// class, <see cref="Config"/> field and columns in file order.
/// </summary>
public sealed record TableInfo(int LoadOrder, Type RowType, Type ManagerType, string? ConfigField, ColumnInfo[] Columns)
{
    public string Name => RowType.Name;
    public string RelativePath => "Config/" + RowType.Name + ".bytes";
    public bool IsLoaded => LoadOrder > 0;

    public ITableMgr CreateManager() => (ITableMgr)Activator.CreateInstance(ManagerType)!;
}

public static partial class TableCatalog
{
    public static IEnumerable<TableInfo> Loaded => All.Where(t => t.IsLoaded);

    public static TableInfo? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
