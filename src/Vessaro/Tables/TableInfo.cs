namespace Vessaro.Tables;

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
