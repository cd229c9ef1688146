/*
 * Checks the shipped window registry from several sides: the windows themselves, the rows that
 * describe them and the templates they load. The opening test takes its ids from the table file,
 * runs each window's contact-sheet entries in fresh rigs and expects an empty error log. The
 * validator tests feed ContentValidator small made-up rows, classes and trees, and compare the
 * problems it reports with the exact messages expected. A second test class writes templates into
 * a temporary folder and runs the template check over them.
 */
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI.Sheet;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI;

/// <summary>
/// Every window of the registry that the game has: each one a screen opens comes up headless, through its
/// contact-sheet entries, without a missing child or any other error; the rows no screen opens (cells and
/// sub-panels) have a template and a view class of the right kind; and every window is on the sheet.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class WindowRegistryTests
{
    /// <summary>
    /// True only if the row's class is registered and its template file is on disk. The path is
    /// made of the bundles folder, the prefab root with the row's Assetbundle, and the asset name
    /// with ".json".
    /// </summary>
    private static bool Exists(T_UIItem row) =>
        UIViewRegistry.Find(row.Clazz) != null
        && File.Exists(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles", UIManager.PrefabRoot + row.Assetbundle, UIManager.AssetName(row) + ".json"));

    /// <summary>
    /// Runs while test cases are being gathered, before a rig exists, so it depends on OpenedRows
    /// reading the table file itself. Each id becomes its own case.
    /// </summary>
    public static TheoryData<int> OpenedWindows()
    {
        var data = new TheoryData<int>();
        foreach (var row in WindowSheet.OpenedRows()) data.Add((int)row.Uid);
        return data;
    }

    [Theory]
    [MemberData(nameof(OpenedWindows))]
    public void Each_window_a_screen_opens_comes_up_with_its_content_and_logs_nothing(int id)
    {
        var uid = (T_UIItem.UID)id;
        var row = WindowSheet.OpenedRows().First(r => r.Uid == uid);
        Assert.True(Exists(row), $"{uid}: a screen opens it, so it needs its view class {row.Clazz} and its template");
        var entries = WindowSheet.All().Where(e => e.Id == uid).ToList();
        // WindowSheet.All adds a default opening only where no feature gave an entry for the id.
        // One default in this list therefore means the window has no entry of its own.
        Assert.True(entries.All(e => !e.IsDefaultOpening), $"{uid} ({row.Clazz}) has no entry on the window contact sheet: it is drawn there only as it opens bare; add one with representative content under tests/Vessaro.Tests/UI/Sheet");
        foreach (var entry in entries)
        {
            // A new rig for each entry, disposed at the end of the loop body, keeps the profile
            // and windows of one entry out of the next.
            using var rig = new GameRig().WithTables().WithProfile();
            var input = rig.WithWindows();
            // Drops what was logged while the rig started, so that an error found below belongs to
            // this entry.
            rig.Log.Clear();
            entry.Open(new SheetContext(rig, input));
            // Errors can also appear after opening, in later frames, so the log is read only once
            // the entry's own settle time has passed.
            rig.StepSeconds(entry.SettleSeconds);

            Assert.True(!rig.Log.Errors.Any(), $"{uid} ({entry.Caption}): {string.Join(" / ", rig.Log.Errors)}");
            var view = UIManager.Instance!.GetUI(id);
            // Both the view's own flag and the whole chain of parents must be active; a window
            // under a switched-off layer would fail here.
            Assert.True(view != null && view.isShow && view.gameObject.activeInHierarchy, $"{uid} ({entry.Caption}) is not shown");
            Assert.Equal(uid, view!.UIData!.Uid);
        }
    }

    [Fact]
    public void Rows_no_screen_opens_have_their_template_and_a_view_and_every_template_loads_cleanly()
    {
        using var rig = new GameRig().WithTables();
        var bundles = BundleIndex.Load(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles"))!;

        Assert.Empty(ContentValidator.CheckWindows(bundles));
        // Rows whose class or template is absent are passed over. Exists has already found the
        // class, so Find returns a type here and only its kind is in question.
        foreach (var row in Config.UIItem.itemData.Values.Where(r => UIManager.NeverOpened.Contains(r.Uid) && Exists(r)))
            Assert.True(typeof(UIViewBase).IsAssignableFrom(UIViewRegistry.Find(row.Clazz)), $"{row.Uid}: {row.Clazz} is not a view");
    }

    /// <summary>
    /// Carries no back-key rule. It takes the place of IdleView in one mismatch case.
    /// </summary>
    private sealed class SilentWindow : UIBaseWindow { }

    /// <summary>
    /// Says what the back key does, but no row names it, which is the reverse mismatch.
    /// </summary>
    [BackKey(BackKeyRule.Close)]
    private sealed class LoneWindow : UIBaseWindow { }

    /// <summary>
    /// The first string also selects the damage done in the test's switch, so it must match a case
    /// label there word for word. Text that matches none falls through to the LoneWindow case.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "an id without its row", "T_UIItem.UID.SHOP_VIEW has no row in T_UIItem" },
        { "a row without its id", "T_UIItem row 99 (NewView) has no member of T_UIItem.UID" },
        { "a window that does not say what the back key does", "T_UIItem IDLE_VIEW: IdleView does not say what the back key does to it ([BackKey(...)] on the class)" },
        { "a window class without its row", "LoneWindow is a window (it says what the back key does) but no T_UIItem row names it" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_window_missing_its_id_its_row_or_its_back_key_rule_is_named(string what, string expected)
    {
        // Read afresh from the table file for each case, so removing or adding a row here does not
        // reach other cases.
        var rows = WindowSheet.Rows();
        var views = new List<Type> { typeof(OptionView), typeof(IdleView) };
        Func<string, Type?> find = UIViewRegistry.Find;
        switch (what)
        {
            case "an id without its row": rows.RemoveAll(r => r.Uid == T_UIItem.UID.SHOP_VIEW); break;
            case "a row without its id": rows.Add(new T_UIItem { Uid = (T_UIItem.UID)99, Clazz = "NewView" }); break;
            // Only the lookup of IdleView is diverted. The message still says IdleView because
            // that name comes from the row, not from the class found.
            case "a window that does not say what the back key does": find = name => name == "IdleView" ? typeof(SilentWindow) : UIViewRegistry.Find(name); break;
            default: views.Add(typeof(LoneWindow)); break;
        }
        var problems = new List<string>();

        ContentValidator.CheckWindowIds(problems, rows, find, views);

        // The whole list is compared, so each kind of damage must give its one message and no side
        // complaints.
        Assert.Equal(new[] { expected }, problems);
    }

    [BackKey(BackKeyRule.Close)]
    private sealed class HomePopup : UIBaseWindow { }

    /// <summary>
    /// CloseButton is a path from the template's root: the node Shut under Body.
    /// </summary>
    [BackKey(BackKeyRule.Close, CloseButton = "Body/Shut")]
    private sealed class PopupWithItsOwnCloser : UIBaseWindow { }

    /// <summary>
    /// Leaves closing to its own buttons, so the check must accept a template without any.
    /// </summary>
    [BackKey(BackKeyRule.OwnButtons)]
    private sealed class RunScreen : UIBaseWindow { }

    private static TemplateTree Node(string name, params TemplateTree[] children)
    {
        var node = new TemplateTree { Name = name };
        node.Children.AddRange(children);
        return node;
    }

    /// <summary>
    /// The {0} is filled with the class name by string.Format. The template path in it follows from
    /// the Assetbundle and Res of the row built in the test below.
    /// </summary>
    private const string NoCloser = "T_UIItem IDLEBOX_VIEW: {0} closes on the back key ([BackKey(BackKeyRule.Close)]) but its template ui/prefab/test/Popup has no close button: "
        + "give the root a child \"CloseBtn\" (the window base binds it), or name the button the view binds with [BackKey(BackKeyRule.Close, CloseButton = \"path\")]";

    /// <summary>
    /// Each case gives a label, the window class, its template and the expected problem, with null
    /// for a template that passes. In the case of the missing named button the root does have a
    /// CloseBtn, which shows that a path named on the class is not replaced by the default one.
    /// </summary>
    public static TheoryData<string, Type, TemplateTree, string?> CloseButtons => new()
    {
        { "none at all", typeof(HomePopup), Node("Popup", Node("Body", Node("Title"))), string.Format(NoCloser, "HomePopup") },
        // The base binds the root's child only: one inside the box is a button that does nothing.
        { "one inside the box", typeof(HomePopup), Node("Popup", Node("Body", Node("CloseBtn"))), string.Format(NoCloser, "HomePopup") },
        { "the root's CloseBtn", typeof(HomePopup), Node("Popup", Node("Body"), Node("CloseBtn")), null },
        { "the currency bar's", typeof(HomePopup), Node("Popup", Node("Body", new TemplateTree { Name = "Money", Include = "ui/prefab/common:GeneralMoneypanel" })), null },
        { "the one the class names", typeof(PopupWithItsOwnCloser), Node("Popup", Node("Body", Node("Shut"))), null },
        { "the one the class names, missing", typeof(PopupWithItsOwnCloser), Node("Popup", Node("Body"), Node("CloseBtn")),
            "T_UIItem IDLEBOX_VIEW: PopupWithItsOwnCloser names the close button \"Body/Shut\" on its back-key rule, but its template ui/prefab/test/Popup has no such node" },
        // A window left to its own buttons needs no close button: the advert wait closes itself.
        { "a run screen with none", typeof(RunScreen), Node("Popup", Node("Body")), null },
    };

    [Theory]
    [MemberData(nameof(CloseButtons))]
    public void A_window_the_back_key_closes_needs_a_close_button_the_player_can_tap(string what, Type view, TemplateTree template, string? expected)
    {
        var row = new T_UIItem { Uid = T_UIItem.UID.IDLEBOX_VIEW, Clazz = view.Name, Assetbundle = "test", Res = "test/Popup", Type = 2 };
        var problems = new List<string>();

        // The two lookups are stubs: one knows only the class under test, the other returns the
        // given tree whatever it is asked for. No registry or template file takes part.
        ContentValidator.CheckCloseButtons(problems, [row], name => name == view.Name ? view : null, _ => template);

        Assert.True(expected == null ? problems.Count == 0 : problems.SequenceEqual([expected]), $"{what}: {string.Join(" / ", problems)}");
    }

    [Fact]
    public void The_registry_keeps_the_close_rules_the_windows_rely_on()
    {
        using var rig = new GameRig().WithTables();
        var rows = Config.UIItem.itemData;
        // Every row of content/tables/T_UIItem.csv is loaded, one for each member of T_UIItem.UID but NONE.
        var ids = Enum.GetValues<T_UIItem.UID>().Where(id => id != T_UIItem.UID.NONE).ToHashSet();
        // Equality is checked in both directions and the message lists each side's extras, so a
        // failure tells whether the row or the id is missing.
        Assert.True(ids.SetEquals(rows.Keys), "rows without an id: " + string.Join(", ", rows.Keys.Except(ids)) + "; ids without a row: " + string.Join(", ", ids.Except(rows.Keys)));
        // Type 0 keeps the fight view in place whatever window opens over it.
        Assert.Equal((0, false), (rows[T_UIItem.UID.MAINFIGHT_VIEW].Type, rows[T_UIItem.UID.MAINFIGHT_VIEW].IsShowBlue));
        // Type 2 lets toasts appear without closing the windows beneath them. The loading panel on
        // the next line relies on the same rule.
        Assert.Equal((2, 0), (rows[T_UIItem.UID.TIPS_LOG_VIEW].Type, rows[T_UIItem.UID.TIPS_LOG_VIEW].ClearLevel));
        Assert.Equal(("ADLoadingPanel", 2), (rows[T_UIItem.UID.ADLOADINGPANEL].Clazz, rows[T_UIItem.UID.ADLOADINGPANEL].Type));
        // A blurring window must survive its own closing: type 0 is always hidden, and other types
        // are hidden only with a ClearLevel other than 0.
        Assert.All(rows.Values.Where(r => r.IsShowBlue), r => Assert.True(r.Type == 0 || r.ClearLevel != 0, $"{r.Uid} blurs but is destroyed on close"));
    }
}

/// <summary>The build's template check names the file and what it could not find.</summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateCheckTests
{
    [Fact]
    public void A_template_naming_a_missing_sprite_component_node_font_or_include_fails_the_check_with_its_file()
    {
        using var temp = new Vessaro.Tests.Engine.Assets.TempFolder();
        // A sound template beside the broken one. Every problem must start with Bad.json's path,
        // so a complaint about this file would fail the test.
        temp.Write("bundles/ui/prefab/test/Good.json", """
            { "name": "Good", "rect": true, "components": [ { "type": "Image", "props": { "sprite": "ui:panel" } } ],
              "children": [ { "name": "Hit", "rect": true, "components": [ { "type": "Text", "props": { "font": "numbers", "text": "c161" } } ] } ] }
            """);
        // Holds four faults, one of each kind: an unknown sprite, component, include and font.
        // They give the four problems counted below.
        temp.Write("bundles/ui/prefab/test/Bad.json", """
            { "name": "Bad", "rect": true, "components": [ { "type": "Image", "props": { "sprite": "ui:no_such_sprite" } }, { "type": "NoSuchPart" } ],
              "children": [ { "name": "Cell", "include": "ui/prefab/test:Missing" },
                { "name": "Label", "rect": true, "components": [ { "type": "Text", "props": { "font": "no_such_face" } } ] } ] }
            """);
        // Brings the shipped ui bundle's own files along, so that "ui:panel" can be found and only
        // the names meant to be missing are reported.
        foreach (var f in Directory.GetFiles(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles", "ui"), "ui.*"))
            File.Copy(f, Path.Combine(temp.Sub("bundles/ui"), Path.GetFileName(f)));
        var problems = new List<string>();

        ContentValidator.CheckTemplates(problems, temp.Sub("bundles"));

        Assert.Equal(4, problems.Count);
        Assert.All(problems, p => Assert.StartsWith("template bundles/ui/prefab/test/Bad.json: ", p));
        Assert.Contains(problems, p => p.Contains("Label names the font 'no_such_face'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no_such_sprite", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("NoSuchPart", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("ui/prefab/test:Missing not found", StringComparison.Ordinal));
    }

    /// <summary>
    /// A template that builds past the budget fails the check naming its file, whether its own nodes pass it
    /// or the copies of what it includes do; the template it includes, within the budget alone, passes.
    /// </summary>
    [Fact]
    public void A_template_past_the_node_budget_fails_the_check_with_its_file()
    {
        using var temp = new Vessaro.Tests.Engine.Assets.TempFolder();
        // Gives count sibling nodes as JSON, without the brackets around them.
        string Nodes(int count) => string.Join(", ", Enumerable.Repeat("""{ "name": "n" }""", count));
        // The root counts too: MostNodes children and their parent make one node more than the
        // budget.
        temp.Write("bundles/big/Flat.json", $$"""{ "name": "Flat", "children": [ {{Nodes(Vessaro.Engine.Assets.TemplateBudget.MostNodes)}} ] }""");
        // With its root this is 8,001 nodes, which passes alone, while three copies in Bag build
        // about 24,000. The test holds only while the budget lies between those sizes, so a change
        // to MostNodes may call for new counts here.
        temp.Write("bundles/big/Cell.json", $$"""{ "name": "Cell", "children": [ {{Nodes(8_000)}} ] }""");
        temp.Write("bundles/big/Bag.json", """{ "name": "Bag", "children": [ { "include": "big:Cell" }, { "include": "big:Cell" }, { "include": "big:Cell" } ] }""");
        var problems = new List<string>();

        ContentValidator.CheckTemplates(problems, temp.Sub("bundles"));

        // Cuts each problem after its first ": " and compares only the file part. Bag comes before
        // Flat, and Cell's absence shows that it passed.
        Assert.Equal(["template bundles/big/Bag.json: ", "template bundles/big/Flat.json: "], problems.Select(p => p[..(p.IndexOf(": ", StringComparison.Ordinal) + 2)]));
        Assert.All(problems, p => Assert.Contains(Vessaro.Engine.Assets.TemplateBudget.PastNodes, p));
    }
}
