using System.Linq;

namespace Vessaro.Generators;

/// <summary>
/// A table as its row class declares it: the class, its load position (0: never loaded) and the Config
/// field of its manager, whether rows sharing a key are kept together, and its columns in file order.
/// </summary>
internal sealed record TableModel(
    string Namespace,
    string ClassName,
    int LoadOrder,
    string? ConfigField,
    bool Grouped,
    EquatableArray<ColumnModel> Columns,
    EquatableArray<Finding> Findings,
    LocationInfo? Location)
{
    public string FullName => (Namespace.Length > 0 ? "global::" + Namespace + "." : "global::") + ClassName;
    public string ManagerName => ClassName + "Mgr";
    public string FullManagerName => FullName + "Mgr";
    public bool IsLoaded => LoadOrder > 0;
    public bool IsSound => Findings.Count == 0;
    public ColumnModel[] Keys => Columns.Where(c => c.IsKey).ToArray();
}
