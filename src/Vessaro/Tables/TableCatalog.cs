/*
 * Looks tables up in the catalog's full list, All, by load state or by name.
 */
namespace Vessaro.Tables;

public static partial class TableCatalog
{
    /// <summary>
    /// Keeps the order of All without sorting by LoadOrder, and filters anew each time it is
    /// enumerated.
    /// </summary>
    public static IEnumerable<TableInfo> Loaded => All.Where(t => t.IsLoaded);

    /// <summary>
    /// Matches the row class name exactly, case included: "T_exp" finds the table, while its config
    /// field "exp" gives null.
    /// </summary>
    public static TableInfo? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
