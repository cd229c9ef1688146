/*
 * Replaces the session's search for its data folder with one that finds only missing homes under a
 * temporary folder, then plays on. One test stays at the title and checks the notice, the gold
 * held in memory and the folders that must stay empty. The other lets the autoplayer take a
 * newcomer through the first depth. Both must set the hook before the session boots.
 */
using System.Diagnostics;
using Vessaro.Autoplay;
using Vessaro.Engine.IO;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started where the rules find no data folder (HOME and the password database's home folder
/// both missing): it plays, says on the start-up screen that progress is not being saved, and writes nothing,
/// neither in the folder it would have used nor anywhere above it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class NoDataFolderStartTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so each one gets its own folder, and the
    /// emptiness checks see only that test's writes.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// HOME and the account's home both name subfolders that do not exist, and other variables read
    /// as unset. Sub must only build the path: creating the folder would give the rules a home and
    /// fail the emptiness checks.
    /// </summary>
    private DataFolderPlace Nowhere() =>
        DataFolder.Locate(name => name == "HOME" ? temp.Sub("no-home") : null, () => temp.Sub("account-gone"), Directory.Exists);

    /// <summary>The session's boot finds its data folder by the rules, over the fixture's environment.</summary>
    private void WithoutAFolder(AutoplaySession session)
    {
        session.DataFolderReady = () =>
        {
            DataFolder.Configure(packaged: session.PackagedPath);
            DataFolder.UsePlace(Nowhere());
        };
        // Lines that mention the temporary path are expected here, and tolerating them lets the
        // tests demand an empty problem list.
        session.Tolerated = line => line.Contains(temp.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_without_a_data_folder_reaches_the_title_says_progress_is_not_being_saved_and_writes_nothing()
    {
        using var game = new WholeGameStart();
        WithoutAFolder(game.Session);
        // Taken before the start and sorted, since enumeration order is not guaranteed; a relative
        // path written by mistake would show up as a new entry here.
        var startedFrom = Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).Order().ToList();

        var clock = Stopwatch.StartNew();
        Assert.True(game.Start(), "the game did not reach its title");
        output.WriteLine($"no data folder: start-up to the title in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("Progress is not being saved: " + Nowhere().Path + " cannot be written.", game.Notice);
        var gold = PlayerSaveData.GetGolds();
        PlayerSaveData.AddGolds(5);
        // The condition is never true, so this simply lets the time run out and gives a save the
        // chance to happen.
        game.StepUntil(() => false, 2);
        Assert.Equal(gold + 5, PlayerSaveData.GetGolds());
        Assert.True(game.Session.Problems.Count == 0, string.Join("\n", game.Session.Problems.Take(3)));
        // Shutting down comes before the folder checks, so anything written on the way out is
        // caught as well.
        game.Session.Shutdown();
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.Data));
        Assert.Equal(startedFrom, Directory.EnumerateFileSystemEntries(Environment.CurrentDirectory).Order().ToList());
    }

    [Fact]
    public void A_newcomer_without_a_data_folder_enters_chapter_one_and_wins_the_first_fight_by_taps_on_the_attack_button()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        WithoutAFolder(session);
        var options = new AutoplayOptions { Depths = 1, RunTimeLimitMinutes = 10, Verbose = false, Newcomer = true };

        var pilot = Autoplayer.PlayRun(session, options, 5, firstLaunch: true);

        // FirstFightWon has three states: won, lost, or null when the fight never ended, which the
        // message reports as "never over".
        Assert.True(pilot.FirstFightWon, $"first fight: {pilot.FirstFightWon?.ToString() ?? "never over"}; {pilot.LastDecision}");
        Assert.Equal(1, pilot.DepthsCleared);
        Assert.Equal(0, session.Exceptions);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }
}
