using System.Collections;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.IO;

namespace Vessaro.Tables;

/// <summary>
/// Holds every loaded table's manager and loads them at start-up, one table after another,
/// in a fixed order. Until the load reaches a table its field holds an empty manager, so an
/// early lookup misses with a log instead of failing on null.
/// </summary>
public sealed partial class Config : Component
{
    // The manager fields, one per loaded table, are generated from the row classes (Config.g.cs).

    /// <summary>
    /// The stepwise load of all the tables; the start-up routine runs it with StartCoroutine and
    /// waits for it. Each table's routine yields at least once, and one frame follows the last.
    /// </summary>
    public static IEnumerator InitConfig()
    {
        NameCopiesFolder();
        foreach (var table in TableCatalog.Loaded)
        {
            var mgr = table.CreateManager();
            SetManager(table, mgr);
            // A table whose load fails leaves what it read; the next table loads all the same.
            yield return RoutineRunner.Guarded(mgr.ReadConfig(), e =>
            {
                Loger.Error(table.Name + " could not be loaded (" + e.GetType().Name + ": " + e.Message + ")");
                DamagedTables.Add(mgr.CopyInUse ?? DataFolder.Combine(DataFolder.Packaged, table.RelativePath) ?? table.RelativePath);
            });
        }
        CheckCopies();
        yield return null;
    }

    /// <summary>
    /// A `Config` in the data folder that is no folder (a file, a device, a link in a loop) holds no table
    /// copy: named once, in the log and on the start-up screen, as a damaged copy is; the packaged tables are read.
    /// </summary>
    private static void NameCopiesFolder()
    {
        var folder = DataFolder.Combine(DataFolder.Writable, TablesFolder);
        if (folder == null || FolderShape.Problem(folder) is not { } problem) return;
        Loger.Error("table folder " + folder + " in the data folder is passed over: " + problem + "; using the packaged "
                    + DataFolder.Combine(DataFolder.Packaged, TablesFolder));
        DamagedTables.Add(folder);
    }

    // The folder of the tables, in the package and in the data folder.
    private const string TablesFolder = "Config";

    /// <summary>
    /// The copies of the data folder that read whole must also pass the checks the build makes on the
    /// tables alone (references to other tables, numbers in range): a copy named by a finding is set aside
    /// for its packaged table, and the checks run again over what is left, until no copy is named.
    /// </summary>
    internal static void CheckCopies()
    {
        var copies = LoadedManagers().Where(m => m.CopyInUse != null).ToDictionary(m => m.TableName, StringComparer.Ordinal);
        if (copies.Count == 0) return;
        // The names the bundles hold and the rooms' anchors are read once, for every round of the check.
        BundleIndex? bundles = null;
        var rooms = new Dictionary<string, TemplateTree?>(StringComparer.OrdinalIgnoreCase);
        TemplateTree? Room(string folder, string name)
        {
            var key = folder + "/" + name;
            if (!rooms.TryGetValue(key, out var room))
                rooms[key] = room = AssetLibrary.Shared.LoadBytes(folder, name + AssetLibrary.TemplateExtension) is { } bytes ? TemplateTree.Parse(bytes, "bundles/" + key + ".json") : null;
            return room;
        }
        while (copies.Count > 0)
        {
            List<string> findings;
            try { findings = ContentValidator.CheckAtStart(bundles ??= BundleIndex.Of(AssetLibrary.Shared), Room); }
            catch (Exception e)
            {
                // Which copy made the check fail cannot be told: none of them is played with.
                findings = copies.Keys.Select(name => name + ": the checks could not run over it (" + e.GetType().Name + ": " + e.Message + ")").ToList();
            }
            var named = new Dictionary<string, (string first, int count)>(StringComparer.Ordinal);
            foreach (var finding in findings)
                foreach (var name in ContentValidator.TablesNamed(finding).Where(copies.ContainsKey))
                    named[name] = named.TryGetValue(name, out var seen) ? (seen.first, seen.count + 1) : (finding, 1);
            if (named.Count == 0) return;
            foreach (var (name, (first, count)) in named)
            {
                copies[name].SetCopyAside("fails the content check in " + count + " place(s), the first: " + first);
                copies.Remove(name);
            }
        }
    }

    /// <summary>Test-only: every table empty again, as before the start-up's load.</summary>
    internal static void ResetTables()
    {
        foreach (var table in TableCatalog.Loaded) SetManager(table, table.CreateManager());
    }

    /// <summary>Test-only: the loaded managers, to hand to a later process of the same test (<see cref="RestoreTables"/>).</summary>
    internal static ITableMgr[] CaptureTables() => LoadedManagers().ToArray();

    internal static void RestoreTables(ITableMgr[] managers)
    {
        var i = 0;
        foreach (var table in TableCatalog.Loaded) SetManager(table, managers[i++]);
    }

    /// <summary>Runs <see cref="InitConfig"/> to its end at once (tools, tests, benchmarks).</summary>
    public static void LoadAllNow() => RoutineRunner.RunToEnd(InitConfig());

    /// <summary>
    /// A tuning value of <c>T_config</c> for readers that must not fail: the row's <c>Value</c>,
    /// or <paramref name="fallback"/> after the miss log when the row (or the table) is absent.
    /// </summary>
    public static int GetConfigValue(int uid, int fallback)
    {
        var row = config.GetData(uid);
        return row != null ? row.Value : fallback;
    }

    /// <summary>The managers of the loaded tables, in load order.</summary>
    public static IEnumerable<ITableMgr> LoadedManagers()
    {
        foreach (var table in TableCatalog.Loaded)
            yield return (ITableMgr)FieldOf(table).GetValue(null)!;
    }

    /// <summary>Fills the manager fields from table files in memory (the content builder's check).</summary>
    public static void LoadFromBytes(Func<TableInfo, byte[]?> source)
    {
        foreach (var table in TableCatalog.Loaded)
        {
            var mgr = table.CreateManager();
            var bytes = source(table);
            if (bytes == null) Loger.Error(table.Name + " has no table file");
            mgr.ReadBytes(bytes ?? Array.Empty<byte>(), table.RelativePath);
            SetManager(table, mgr);
        }
    }

    // The catalogue is the one list of tables; each loaded table names the field that holds its manager.
    private static System.Reflection.FieldInfo FieldOf(TableInfo table) =>
        typeof(Config).GetField(table.ConfigField!) ?? throw new InvalidOperationException("Config has no field " + table.ConfigField);

    private static void SetManager(TableInfo table, ITableMgr mgr) => FieldOf(table).SetValue(null, mgr);
}
