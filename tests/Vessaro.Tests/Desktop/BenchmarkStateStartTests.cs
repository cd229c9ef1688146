using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// A benchmark state past the title started over a data folder that holds no returning player's profile, where a
/// first launch's help would hold the synthetic player for good: a new folder is given a returning player's
/// profile and the state is reached; a player's profile before that help, or one that cannot be read, is left as
/// it is and the start refused before any window, with why and what to do on standard error.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class BenchmarkStateStartTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string GameFolder => temp.Sub("data/" + DataFolder.GameFolderName);

    private DesktopProcess Start(string state) =>
        new(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StateMarks.Argument, state]);

    [SkippableTheory]
    [InlineData("hub")]
    [InlineData("fight")]
    public void A_state_past_the_title_over_a_new_data_folder_is_reached_as_a_returning_player(string state)
    {
        DesktopProcess.SkipWithoutWindows();
        using var game = Start(state);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached " + state, TimeSpan.FromSeconds(180)), $"the {state} was not reached:\n" + game.Output);
        Assert.Contains($"{StateMarks.Argument} {state}: {GameFolder} held no profile; a returning player's was written", game.Output);
        game.Signal(DesktopProcess.SIGKILL);
        game.WaitForExit(TimeSpan.FromSeconds(30));
        using var store = new SettingsStore(Path.Combine(GameFolder, SettingsStore.FileName));
        Assert.True(store.TryGetInt("isFirst", out var first) && first == 1, "the profile written is not past the first-run help");
    }

    public static TheoryData<string, string?, string> PlayersProfiles() => new()
    {
        { "a first launch closed at its help", """{ "format": 1, "generation": 4, "ints": { "LatestSeenTime": 1797775324 }, "floats": {}, "strings": {} }""",
            "has not closed the first-run help (\"isFirst\" is not set), which holds the synthetic player for good; start it over a new data folder" },
        { "the help still to close", """{ "format": 1, "generation": 4, "ints": { "isFirst": 0, "guideIndex": 7 }, "floats": {}, "strings": {} }""",
            "has not closed the first-run help (\"isFirst\" is 0), which holds the synthetic player for good; start it over a new data folder" },
        { "a folder at the settings", null, "cannot be read (" },
    };

    [SkippableTheory]
    [MemberData(nameof(PlayersProfiles))]
    public void A_state_past_the_title_over_a_players_profile_before_the_first_run_help_is_refused_and_the_profile_kept(string _, string? settings, string why)
    {
        Skip.IfNot(File.Exists(DesktopProcess.Program), "the desktop program is not built at " + DesktopProcess.Program);
        var path = Path.Combine(GameFolder, SettingsStore.FileName);
        if (settings != null) temp.Write(Path.GetRelativePath(temp.Path, path), settings);
        else Directory.CreateDirectory(path);

        using var game = Start("fight");

        Assert.Equal(StateMarks.RefusedExitCode, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains($"{StateMarks.Argument} fight: the profile in {GameFolder} {why}", game.Output);
        if (settings != null) Assert.Equal(settings, File.ReadAllText(path));
        else Assert.True(Directory.Exists(path));
        Assert.DoesNotContain(StateMarks.Prefix, game.Output);
    }
}
