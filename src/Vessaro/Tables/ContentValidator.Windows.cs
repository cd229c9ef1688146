using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Tables;

public static partial class ContentValidator
{
    /// <summary>
    /// The window registry against the game: a row whose view class or template exists needs both (a row
    /// with neither is a window still to come), and a row that a screen opens needs a window view. Then
    /// every template of the bundles must load cleanly: each component, property, sprite, node, font and
    /// included template it names must exist.
    /// </summary>
    public static List<string> CheckWindows(BundleIndex b)
    {
        var e = new List<string>();
        CheckWindows(e, b);
        return e;
    }

    private static void CheckWindows(List<string> e, BundleIndex b)
    {
        CheckWindowIds(e, Config.UIItem.itemData.Values.ToList(), UIViewRegistry.Find, UIViewRegistry.Names.Select(UIViewRegistry.Find).OfType<Type>());
        foreach (var row in Config.UIItem.itemData.Values)
        {
            var folder = UIManager.PrefabRoot + row.Assetbundle;
            var asset = UIManager.AssetName(row);
            var hasTemplate = b.HasFile(folder, asset, AssetLibrary.TemplateExtension);
            var view = UIViewRegistry.Find(row.Clazz);
            if (!hasTemplate && view == null) continue;
            var at = $"T_UIItem {row.Uid}";
            if (!hasTemplate) e.Add($"{at}: no template {asset}.json in bundles/{folder} for the view {row.Clazz}");
            if (view == null) e.Add($"{at}: the template {folder}/{asset} has no view class named {row.Clazz}");
            else if (!UIManager.NeverOpened.Contains(row.Uid) && !typeof(UIBaseWindow).IsAssignableFrom(view))
                e.Add($"{at}: {row.Clazz} is opened as a window but is not a UIBaseWindow");
        }
        if (b.Root is { } root)
        {
            CheckCloseButtons(e, Config.UIItem.itemData.Values, UIViewRegistry.Find,
                row => TemplateTree.Load(root, UIManager.PrefabRoot + row.Assetbundle, UIManager.AssetName(row)));
            CheckTemplates(e, root);
        }
    }

    /// <summary>The currency bar's template: its close button closes the window that holds it.</summary>
    public const string CurrencyBarTemplate = "ui/prefab/common:GeneralMoneypanel";

    /// <summary>
    /// A window the back key closes is one the player opened and may close, so its template has a close
    /// button: the root's "CloseBtn" (the window base binds it), the currency bar (whose close button
    /// closes its host), or the button the class names on its back-key rule. A "CloseBtn" deeper in the
    /// tree is bound by nothing and does not count.
    /// </summary>
    public static void CheckCloseButtons(List<string> e, IEnumerable<T_UIItem> rows, Func<string, Type?> findView, Func<T_UIItem, TemplateTree?> templateOf)
    {
        foreach (var row in rows)
        {
            if (UIManager.NeverOpened.Contains(row.Uid) || findView(row.Clazz) is not { } view || !typeof(UIBaseWindow).IsAssignableFrom(view)) continue;
            if (BackKeyAttribute.Of(view) != BackKeyRule.Close || templateOf(row) is not { } template) continue;
            var at = $"T_UIItem {row.Uid}: {row.Clazz}";
            var named = BackKeyAttribute.CloseButtonOf(view);
            if (named != null)
            {
                if (template.Find(named) == null)
                    e.Add($"{at} names the close button \"{named}\" on its back-key rule, but its template {UIManager.PrefabRoot}{row.Assetbundle}/{UIManager.AssetName(row)} has no such node");
                continue;
            }
            if (template.Find(UIBaseWindow.CloseButtonName) != null || HoldsCurrencyBar(template)) continue;
            e.Add($"{at} closes on the back key ([BackKey(BackKeyRule.Close)]) but its template {UIManager.PrefabRoot}{row.Assetbundle}/{UIManager.AssetName(row)} has no close button: "
                + $"give the root a child \"{UIBaseWindow.CloseButtonName}\" (the window base binds it), or name the button the view binds with [BackKey(BackKeyRule.Close, CloseButton = \"path\")]");
        }
    }

    private static bool HoldsCurrencyBar(TemplateTree node) =>
        string.Equals(node.Include, CurrencyBarTemplate, StringComparison.OrdinalIgnoreCase) || node.Children.Any(HoldsCurrencyBar);

    /// <summary>
    /// The window ids, the registry's rows and the view classes against each other: every id but NONE has
    /// its row and every row an id; the class of a window a screen opens says what the back key does to it;
    /// a class that says so is named by a row.
    /// </summary>
    public static void CheckWindowIds(List<string> e, IReadOnlyCollection<T_UIItem> rows, Func<string, Type?> findView, IEnumerable<Type> views)
    {
        foreach (var id in Enum.GetValues<T_UIItem.UID>())
            if (id != T_UIItem.UID.NONE && !rows.Any(r => r.Uid == id)) e.Add($"T_UIItem.UID.{id} has no row in T_UIItem");
        foreach (var row in rows)
        {
            if (!Enum.IsDefined(row.Uid)) e.Add($"T_UIItem row {(int)row.Uid} ({row.Clazz}) has no member of T_UIItem.UID");
            if (UIManager.NeverOpened.Contains(row.Uid) || findView(row.Clazz) is not { } view || !typeof(UIBaseWindow).IsAssignableFrom(view)) continue;
            if (!view.IsDefined(typeof(BackKeyAttribute), false)) e.Add($"T_UIItem {row.Uid}: {row.Clazz} does not say what the back key does to it ([BackKey(...)] on the class)");
        }
        foreach (var view in views)
            if (view.IsDefined(typeof(BackKeyAttribute), false) && !rows.Any(r => r.Clazz == view.Name))
                e.Add($"{view.Name} is a window (it says what the back key does) but no T_UIItem row names it");
    }

    /// <summary>Loads every template under a bundle root and reports what its loading logged.</summary>
    public static void CheckTemplates(List<string> e, string bundleRoot)
    {
        GameTemplates.Register();
        var library = new AssetLibrary(bundleRoot);
        var problems = new List<string>();
        void Sink(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning) lock (problems) problems.Add(entry.Text);
        }
        EngineLog.AddSink(Sink);
        try
        {
            foreach (var path in Directory.EnumerateFiles(bundleRoot, "*" + AssetLibrary.TemplateExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var file = Path.GetFileName(path);
                if (file.EndsWith(".atlas.json", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".clips.json", StringComparison.OrdinalIgnoreCase)) continue;
                var folder = Path.GetRelativePath(bundleRoot, Path.GetDirectoryName(path)!).Replace('\\', '/');
                var name = Path.GetFileNameWithoutExtension(file);
                lock (problems) problems.Clear();
                var loaded = library.LoadTemplate(folder, name);
                // The log is shared with whatever else runs: keep the lines about this template.
                var key = (folder + "/" + name).ToLowerInvariant();
                List<string> mine;
                lock (problems) mine = problems.Where(p => p.Contains(key, StringComparison.Ordinal)).ToList();
                if (loaded == null && mine.Count == 0) mine.Add("the file gives no template");
                if (loaded != null)
                    foreach (var text in loaded.GetComponentsInChildren<Text>(true))
                        if (!FontFaces.IsKnown(text.font))
                            mine.Add($"the text {text.name} names the font '{text.font}', which is none of {string.Join(", ", FontFaces.All)}");
                foreach (var p in mine) e.Add($"template bundles/{folder}/{file}: {p}");
            }
        }
        finally { EngineLog.RemoveSink(Sink); }
    }
}
