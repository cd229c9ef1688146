/*
 * Builds a one-recipe art folder in a temporary directory and checks what ArtBuild reports about
 * it, using real files on disk. xUnit makes a new instance for each test row, so the constructor
 * lays out fresh files each time and Dispose deletes them afterwards. The staleness test builds,
 * makes one named change, compares the answer of Stale, then builds again and expects null. The
 * font test swaps in an SVG with unusable text before any build and expects Build to throw with no
 * atlas written.
 */
using Vessaro.ArtBuilder;

namespace Vessaro.Tests.Content;

/// <summary>
/// The art builder's record of what each build was made from, over a small art folder of its own: a change to a
/// recipe, to a file it reads, to the builder's drawing rules or to the built files after the build makes the recipe
/// stale, named with the command that builds it, until it is built again.
/// </summary>
public sealed class ArtBuildRecordTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vessaro-art-").FullName;
    string Art => Path.Combine(dir, "art");
    string Recipe => Path.Combine(Art, "ui", "box.art.json");
    /// <summary>
    /// Each read of this property makes a new ArtBuild, so Build and Stale run on different
    /// objects, and what a build leaves for the later check has to be on disk, not in an instance
    /// field.
    /// </summary>
    ArtBuild Builder => new(Art, Path.Combine(dir, "bundles"), Path.Combine(dir, "tool"));

    public ArtBuildRecordTests()
    {
        Directory.CreateDirectory(Path.Combine(Art, "ui"));
        Directory.CreateDirectory(Path.Combine(dir, "tool"));
        File.WriteAllText(Path.Combine(Art, "ui", "box.base.json"), """{ "out": "ui", "outline": "none" }""");
        File.WriteAllText(Recipe, """{ "base": "box.base.json", "colors": { "fill": "#c04030" }, "sprites": [ { "name": "box", "svg": "box.svg" } ] }""");
        File.WriteAllText(Path.Combine(Art, "ui", "box.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="{fill}"/></svg>""");
        // Nothing compiles these three files; only their text matters. Render.cs and Tool.csproj
        // count as drawing rules, while an edit to Preview.cs must leave the recipe fresh.
        File.WriteAllText(Path.Combine(dir, "tool", "Render.cs"), "// draws\n");
        File.WriteAllText(Path.Combine(dir, "tool", "Preview.cs"), "// a mock room\n");
        File.WriteAllText(Path.Combine(dir, "tool", "Tool.csproj"), "<Project />\n");
    }

    public void Dispose() => Directory.Delete(dir, true);

    void Edit(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is not found, so a fixture that drifted from its edit
        // fails here and not as a puzzling result further on.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value must match a case of the test's switch, which does the change. The second is
    /// the reason Stale must give, or null where the recipe must stay fresh.
    /// </summary>
    public static TheoryData<string, string?> Changes() => new()
    {
        { "the recipe recoloured", "the recipe or a file it reads (its base, its SVGs) changed since it was built" },
        { "its base changed", "the recipe or a file it reads (its base, its SVGs) changed since it was built" },
        { "its SVG changed", "the recipe or a file it reads (its base, its SVGs) changed since it was built" },
        { "the drawing rules changed", "the art builder's drawing rules (tools/Vessaro.ArtBuilder) changed since it was built" },
        { "the builder's packages changed", "the art builder's drawing rules (tools/Vessaro.ArtBuilder) changed since it was built" },
        { "the atlas changed after the build", "its atlas or clip files changed since it was built" },
        { "the record lost it", "BUILT.txt holds no build of it" },
        { "a file only the preview uses changed", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_since_the_build_makes_the_recipe_stale_with_the_command_that_builds_it_until_it_is_built_again(string change, string? why)
    {
        Builder.Build(null, _ => { });
        Assert.Null(Builder.Stale(Recipe));

        switch (change)
        {
            case "the recipe recoloured": Edit(Recipe, "#c04030", "#30c040"); break;
            case "its base changed": Edit(Path.Combine(Art, "ui", "box.base.json"), "\"none\"", "\"#1c1626\""); break;
            // The trailing " fill" confines the edit to the rect, since the svg element has the
            // same width and height but no fill after them.
            case "its SVG changed": Edit(Path.Combine(Art, "ui", "box.svg"), "width=\"8\" height=\"8\" fill", "width=\"6\" height=\"8\" fill"); break;
            case "the drawing rules changed": Edit(Path.Combine(dir, "tool", "Render.cs"), "draws", "draws twice"); break;
            case "the builder's packages changed": Edit(Path.Combine(dir, "tool", "Tool.csproj"), "<Project />", "<Project Sdk=\"x\" />"); break;
            // The recipe and the files it reads stay as they were built, so only a look at the
            // output itself can show this change.
            case "the atlas changed after the build": File.WriteAllBytes(Path.Combine(dir, "bundles", "ui", "box.png"), [1, 2, 3]); break;
            case "the record lost it": File.WriteAllText(Path.Combine(Art, ArtBuild.RecordName), ""); break;
            case "a file only the preview uses changed": Edit(Path.Combine(dir, "tool", "Preview.cs"), "mock", "larger mock"); break;
        }

        var stale = Builder.Stale(Recipe);
        if (why == null) Assert.Null(stale);
        else Assert.StartsWith($"ui/box: {why}; build it with: dotnet run --project tools/Vessaro.ArtBuilder -- build ui/box", stale);

        // The first build passes null and covers the folder's only recipe; this one names it the
        // way the printed command does, so that form is tried too.
        Builder.Build("ui/box", _ => { });
        Assert.Null(Builder.Stale(Recipe));
    }

    /// <summary>
    /// The second row sets the family on the enclosing g, so it has to be inherited by the text,
    /// and the message repeats the whole list of faces.
    /// </summary>
    [Theory]
    [InlineData("""<text font-family="No Such Face" font-size="6">Hi</text>""", "the text \"Hi\" is in the font No Such Face, which no font file under")]
    [InlineData("""<g font-family="No Such Face, Nor This"><text font-size="6">Hi</text></g>""", "the text \"Hi\" is in the font No Such Face, Nor This, which no font file under")]
    [InlineData("""<text font-size="6">Hi</text>""", "the text \"Hi\" names no font-family")]
    public void A_text_in_a_font_no_file_holds_stops_the_build_naming_the_svg_and_the_font(string text, string message)
    {
        File.WriteAllText(Path.Combine(Art, "ui", "box.svg"), $"""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8">{text}</svg>""");

        var e = Assert.Throws<InvalidDataException>(() => Builder.Build(null, _ => { }));

        Assert.StartsWith(Path.Combine(Art, "ui", "box.svg") + ": " + message, e.Message);
        // No build ran before the failing one, so a file here could only have come from it.
        Assert.False(File.Exists(Path.Combine(dir, "bundles", "ui", "box.png")), "nothing is written for a text that would drop out");
    }
}
