using System.Text;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>
/// A data-folder copy of a template that builds past <see cref="TemplateBudget"/>, its includes expanded (a
/// fan of includes, a flat list of nodes, components copied by includes, includes within includes), or a
/// copy of an included template that takes its includer past it: the copy is named once and the packaged
/// template is built whole, from packaged templates alone. A copy at the budget is used.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateBudgetTests : IDisposable
{
    private const string TitleFolder = "ui/prefab/login";
    private const string PackagedTitle = """{ "name": "Title", "children": [ { "name": "Packaged" } ] }""";

    private readonly TempFolder temp = new();

    public TemplateBudgetTests()
    {
        World.Reset();
        TemplateComponents.Register(typeof(ImageProbe).Assembly);
    }

    public void Dispose() => temp.Dispose();

    private string Packaged(string folder, string name, string json) => temp.Write($"pkg/{folder}/{name}.json", json);

    private string Copy(string folder, string name, string json) => temp.Write($"data/{folder}/{name}.json", json);

    private AssetLibrary Library() => new(temp.Sub("pkg"), temp.Sub("data"));

    private static string Node(string name, IEnumerable<string> children) => $$"""{ "name": "{{name}}", "children": [ {{string.Join(", ", children)}} ] }""";

    private static string Include(string reference) => $$"""{ "include": "{{reference}}" }""";

    /// <summary>Each level includes the one below it <paramref name="width"/> times, the title the top level.</summary>
    private void Fan(int levels, int width)
    {
        Copy("fan", "l0", """{ "name": "l0" }""");
        for (var level = 1; level < levels; level++)
            Copy("fan", "l" + level, Node("l" + level, Enumerable.Repeat(Include("fan:l" + (level - 1)), width)));
        Copy(TitleFolder, "Title", Node("Title", Enumerable.Repeat(Include("fan:l" + (levels - 1)), width)));
    }

    /// <summary>The title holding <paramref name="nodes"/> nodes in all, flat under its root, the packaged node among them.</summary>
    private void Flat(int nodes) => Copy(TitleFolder, "Title", Node("Title", ["""{ "name": "Packaged" }""", .. Enumerable.Repeat("""{ "name": "n" }""", nodes - 2)]));

    /// <summary>The title including a chain of templates <paramref name="depth"/> includes deep.</summary>
    private void Chain(int depth)
    {
        Copy("chain", "c1", """{ "name": "c1" }""");
        for (var d = 2; d <= depth; d++) Copy("chain", "c" + d, Node("c" + d, [Include("chain:c" + (d - 1))]));
        Copy(TitleFolder, "Title", Node("Title", ["""{ "name": "Packaged" }""", Include("chain:c" + depth)]));
    }

    /// <summary>A template of one node with <paramref name="components"/> components, included <paramref name="times"/> times by the title.</summary>
    private void Components(int components, int times)
    {
        Copy("parts", "many", $$"""{ "name": "many", "components": [ {{string.Join(", ", Enumerable.Repeat("""{ "type": "FixtureImage" }""", components))}} ] }""");
        Copy(TitleFolder, "Title", Node("Title", Enumerable.Repeat(Include("parts:many"), times)));
    }

    /// <summary>A template of one component whose list holds <paramref name="numbers"/> numbers, included <paramref name="times"/> times by the title.</summary>
    private void List(int numbers, int times)
    {
        Copy("parts", "list", $$"""{ "name": "list", "components": [ { "type": "FixtureImage", "props": { "numbers": [ {{string.Join(",", Enumerable.Repeat("7", numbers))}} ] } } ] }""");
        Copy(TitleFolder, "Title", Node("Title", Enumerable.Repeat(Include("parts:list"), times)));
    }

    public static TheoryData<string, string?> Copies => new()
    {
        // Past the budget: built, these were 168,421 nodes, 20,001 nodes, 200,000 components, 400,000 numbers
        // and 5 includes deep.
        { "a fan of includes, 4 levels of 20", TemplateBudget.PastNodes },
        { "one node past the budget, flat", TemplateBudget.PastNodes },
        { "components copied by includes", TemplateBudget.PastComponents },
        { "a list copied by includes", TemplateBudget.PastValues },
        { "includes 5 deep", TemplateBudget.PastDepth },
        // At the budget: the copy is the title.
        { "the budget's nodes, flat", null },
        { "includes as deep as they may go", null },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_title_copy_past_the_budget_is_named_once_and_the_packaged_title_is_built(string copy, string? reason)
    {
        var packaged = Packaged(TitleFolder, "Title", PackagedTitle);
        switch (copy)
        {
            case "a fan of includes, 4 levels of 20": Fan(4, 20); break;
            case "one node past the budget, flat": Flat(TemplateBudget.MostNodes + 1); break;
            case "components copied by includes": Components(2_000, 100); break;
            case "a list copied by includes": List(4_000, 100); break;
            case "includes 5 deep": Chain(TemplateBudget.MostIncludeDepth + 1); break;
            case "the budget's nodes, flat": Flat(TemplateBudget.MostNodes); break;
            case "includes as deep as they may go": Chain(TemplateBudget.MostIncludeDepth); break;
        }
        var copyPath = temp.Sub($"data/{TitleFolder}/Title.json");
        var library = Library();
        using var log = LogCapture.OfThisThread();

        var first = library.LoadTemplate(TitleFolder, "Title");
        var again = library.LoadTemplate(TitleFolder, "title");

        Assert.Same(first, again);
        if (reason == null)
        {
            Assert.Empty(log.Errors);
            Assert.True(first!.transform.childCount > 1, "the packaged title was built, not the copy");
            Assert.Equal(copyPath, library.FindFile(TitleFolder, "Title.json"));
            return;
        }
        Assert.Equal($"template {copyPath} in the data folder is passed over: {reason}; using the packaged {packaged}, built from packaged templates alone", Assert.Single(log.Errors));
        Assert.Equal(["Packaged"], first!.transform.Children.Select(c => c.name));
        Assert.Equal(packaged, library.FindFile(TitleFolder, "Title.json"));
    }

    [Fact]
    public void A_copy_of_an_included_template_that_takes_its_includer_past_the_budget_leaves_the_includer_to_the_packaged_templates()
    {
        Packaged("ui/cells", "Cell", """{ "name": "Cell", "children": [ { "name": "PackagedCell" } ] }""");
        var bag = Packaged("ui/bag", "Bag", Node("Bag", Enumerable.Repeat(Include("ui/cells:Cell"), 3)));
        var cell = Copy("ui/cells", "Cell", Node("Cell", ["""{ "name": "PackagedCell" }""", .. Enumerable.Repeat("""{ "name": "n" }""", 7_999)]));
        var library = Library();
        using var log = new LogCapture();

        var built = library.LoadTemplate("ui/bag", "Bag")!;
        library.LoadTemplate("ui/bag", "Bag");

        Assert.Equal($"template {cell} in the data folder is passed over for ui/bag/bag: with it, {TemplateBudget.PastNodes}; using the packaged {bag}, built from packaged templates alone", Assert.Single(log.Errors));
        Assert.Equal(3, built.transform.Children.Count(c => c.Find("PackagedCell") != null));
        // On its own the copy fits, and is what the cell is.
        Assert.Equal(8_001, library.LoadTemplate("ui/cells", "Cell")!.transform.childCount + 1);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_past_the_budget_with_no_packaged_template_gives_none_and_takes_what_includes_it_past_the_budget(bool aloneFirst)
    {
        var packaged = Packaged(TitleFolder, "Title", PackagedTitle);
        var big = Copy("ui/extra", "Big", Node("Big", Enumerable.Repeat("""{ "name": "n" }""", TemplateBudget.MostNodes)));
        var title = Copy(TitleFolder, "Title", Node("Title", [Include("ui/extra:Big")]));
        var library = Library();
        using var log = new LogCapture();

        if (aloneFirst) Assert.Null(library.LoadTemplate("ui/extra", "Big"));
        var built = library.LoadTemplate(TitleFolder, "Title")!;
        Assert.Null(library.LoadTemplate("ui/extra", "Big"));
        library.LoadTemplate(TitleFolder, "Title");

        Assert.Equal(["Packaged"], built.transform.Children.Select(c => c.name));
        string[] named =
        [
            $"template {big} in the data folder is passed over: {TemplateBudget.PastNodes}; there is no packaged template",
            $"template {title} in the data folder is passed over: {TemplateBudget.PastNodes}; using the packaged {packaged}, built from packaged templates alone",
        ];
        Assert.Equal(aloneFirst ? named : named.Reverse(), log.Errors);
    }

    /// <summary>
    /// The counts follow the file as the build reads it: only the objects of a node's "children" are nodes
    /// and of its "components" components (a list named "children" among a component's props is neither),
    /// every value counts, and comments count for nothing.
    /// </summary>
    [Fact]
    public void Nodes_are_counted_as_the_build_makes_them()
    {
        var props = new StringBuilder("""{ "type": "FixtureImage", "props": { "label": "children", "words": [ """);
        props.AppendJoin(", ", Enumerable.Repeat("\"children\"", 10)).Append(" ] } }");
        var json = $$"""
            // a comment
            { "name": "Root", "components": [ {{props}} ],
              "children": [ { "name": "a", "children": [ { "name": "b" }, { "name": "c", "children": [] } ] }, /* and another */ { "name": "d" } ] }
            """;

        Assert.True(TemplateScan.Count(Encoding.UTF8.GetBytes(json), TemplateRoom.Whole, out var own, out _));

        Assert.Equal(new TemplateSize(5, 1, 29, 0), own);
        Assert.False(TemplateScan.Count(Encoding.UTF8.GetBytes(json), TemplateRoom.Whole with { Nodes = 4 }, out _, out var past));
        Assert.Equal(TemplateBudget.PastNodes, past);
    }
}
