using Vessaro.Desktop.Hosting;
using Vessaro.Engine.Assets;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of the title's template builds past the
/// template budget from a few KB (includes that fan out ten to a level) or from a flat list of 300,000 nodes
/// (3.9 MB, within the 4 MiB a template file may be): the copy is named once, the packaged title is built
/// and the window reaches its title in the memory of a sound start. Each start's peak goes to the test output.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class TemplateCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const double MostResidentMb = 400;
    private const string GameFolder = "data/" + DataFolder.GameFolderName + "/";
    private const string Title = "bundles/ui/prefab/login/LoginView.json";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The title's copy includes the top of a fan whose every level includes the one below
    /// <paramref name="width"/> times (a template "fan:l0" of one node at the bottom); built whole, 10 levels
    /// of 10 would be 10^10 nodes, 4 levels of 20 are 168,421.
    /// </summary>
    private void Fan(int levels, int width)
    {
        string Includes(string reference) => string.Join(", ", Enumerable.Repeat($$"""{ "include": "{{reference}}" }""", width));
        temp.Write(GameFolder + "bundles/fan/l0.json", """{ "name": "l0" }""");
        for (var level = 1; level < levels; level++)
            temp.Write(GameFolder + $"bundles/fan/l{level}.json", $$"""{ "name": "l{{level}}", "children": [ {{Includes("fan:l" + (level - 1))}} ] }""");
        temp.Write(GameFolder + Title, $$"""{ "name": "LoginView", "rect": true, "children": [ {{Includes("fan:l" + (levels - 1))}} ] }""");
    }

    private void Flat(int nodes) =>
        temp.Write(GameFolder + Title, $$"""{ "name": "LoginView", "rect": true, "children": [ {{string.Join(",", Enumerable.Repeat("""{"name":"n"}""", nodes - 1))}} ] }""");

    [SkippableTheory]
    [InlineData("fan", 10, 10)]
    [InlineData("fan", 4, 20)]
    [InlineData("flat", 300_000, 0)]
    public void A_title_copy_past_the_template_budget_is_named_once_and_the_packaged_title_is_reached(string shape, int size, int width)
    {
        DesktopProcess.SkipWithoutWindows();
        if (shape == "fan") Fan(size, width);
        else Flat(size);
        var copy = temp.Sub(GameFolder + Title);
        var copyBytes = Directory.GetFiles(temp.Sub(GameFolder + "bundles"), "*.json", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        var packaged = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", Title);
        // Held to 1 GiB of heap, so a build that takes the copy whole fails here instead of taking the machine's memory.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data"), ["DOTNET_GCHeapHardLimit"] = "0x40000000" };

        using var game = new DesktopProcess(environment, [StateMarks.Argument, "title"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached title", Start), "the window did not reach its title:\n" + Tail(game.Output));
        var peak = game.PeakResidentMb();
        output.WriteLine($"{shape} {size}{(width > 0 ? " levels of " + width : " nodes")} ({copyBytes:N0} bytes of copies): the title at {peak:0} MB resident at most");
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB on its way to the title");
        // Once, and not repeated either: the console counts a line that comes again at once.
        var lines = game.Output.Split('\n');
        var named = Array.FindIndex(lines, l => l.Contains($"template {copy} in the data folder is passed over: ", StringComparison.Ordinal));
        Assert.True(named >= 0, "the copy is not named:\n" + Tail(game.Output));
        Assert.EndsWith($"; using the packaged {packaged}, built from packaged templates alone", lines[named]);
        Assert.Equal(1, game.Count("passed over"));
        Assert.DoesNotContain(lines, l => l.Contains("ERROR the line above came", StringComparison.Ordinal));
        Assert.DoesNotContain("not found", game.Output);
    }

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
}
