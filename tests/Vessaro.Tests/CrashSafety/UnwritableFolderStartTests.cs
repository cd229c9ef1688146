/*
 * Starts the whole game over a data folder that refuses writes and checks what the player is told,
 * what stays playable and what is left on disk. Two theories inject disk faults through
 * `AtomicFile`, hung on `DataFolderReady` so that they are in place before the game first saves; a
 * third test puts a real file where the folder belongs. The last theory lets the start succeed and
 * breaks the disk only during play, when messages must arrive as toasts instead of on the start-up
 * screen. The injected faults match on the data folder's path prefix, so writes elsewhere still go
 * through.
 */
using Vessaro.Boot;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.CrashSafety;

/// <summary>The whole game over a data folder it cannot write: it starts, says progress is not being saved and where, and leaves what is there as it was.</summary>
[Collection(WorldCollection.Name)]
public sealed class UnwritableFolderStartTests
{
    [Theory]
    [InlineData("Read-only file system")]
    [InlineData("No space left on device")]
    public void A_saved_profile_on_a_disk_that_takes_no_writes_is_played_from_and_left_as_it_was(string disk)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        // The tests run with rights that permissions cannot take away, so the disk's answer is injected
        // (after the boot's reset of process-wide state, before the game starts).
        game.Session.DataFolderReady = () =>
            AtomicFile.WriteFault = path => path.StartsWith(game.Data, StringComparison.Ordinal) ? new IOException(disk) : null;

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        // The player reads the same sentence whatever the disk answered; the cause itself is
        // looked for in the log, on the next line.
        Assert.Contains("Progress is not being saved: " + game.Data + " cannot be written.", game.Notice);
        Assert.NotEmpty(game.Errors("settings not saved to " + game.SettingsPath, disk));
        // Profile values carry a type prefix, so the coin count is compared as "i:" plus the
        // number.
        Assert.Equal(PlayedProfile.Values["TotalCoins"], "i:" + PlayerSaveData.GetGolds());
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        // Shutting down first makes the comparison below cover anything closing the game might
        // write.
        game.Session.Shutdown();
        Assert.Equal(PlayedProfile.Bytes, File.ReadAllBytes(game.SettingsPath));
        // No second file whose name starts with "settings" may remain, such as a partial or
        // set-aside copy.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(game.Data).Select(Path.GetFileName).Where(n => n!.StartsWith("settings", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case fails one step only: the fault returns null for the other steps, so the save gets
    /// as far as the step named.
    /// </summary>
    [Theory]
    [InlineData(FlushStep.FileSync)]
    [InlineData(FlushStep.Close)]
    [InlineData(FlushStep.FolderSync)]
    public void A_disk_that_fails_to_flush_or_close_the_save_is_told_as_progress_not_being_saved(FlushStep step)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Session.DataFolderReady = () =>
            AtomicFile.FlushFault = (path, at) => at == step && path.StartsWith(game.Data, StringComparison.Ordinal) ? new IOException("Input/output error") : null;

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("Progress is not being saved: " + game.Data + " cannot be written.", game.Notice);
        Assert.NotEmpty(game.Errors("settings not saved to " + game.SettingsPath, "Input/output error"));
        Assert.Equal(PlayedProfile.Values["TotalCoins"], "i:" + PlayerSaveData.GetGolds());
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        // The change must stay pending, or nothing would prompt the store to write it again.
        Assert.True(PlayerSaveData.Store.HasPendingChanges, "a write the disk did not flush counted as saved");
    }

    [Fact]
    public void A_file_where_the_data_folder_should_be_starts_the_game_says_so_and_is_left_as_it_was()
    {
        using var game = new WholeGameStart();
        // The folder has to go first, since a file cannot be written at a path a directory holds.
        Directory.Delete(game.Data, true);
        File.WriteAllText(game.Data, "a file, not the data folder");
        try
        {
            Assert.True(game.Start(), "the game did not reach its title");

            Assert.Equal(0, game.Session.Exceptions);
            Assert.Contains("Progress is not being saved: " + game.Data + " cannot be written.", game.Notice);
            Assert.NotEmpty(game.Errors("data folder " + game.Data + " cannot be written"));
            game.Session.Shutdown();
            Assert.Equal("a file, not the data folder", File.ReadAllText(game.Data));
        }
        finally
        {
            // Runs before `game` is disposed, which happens only at the end of the method.
            File.Delete(game.Data);
        }
    }

    /// <summary>
    /// Whether the saved run is answered while the start-up screen is still up or after it has
    /// gone.
    /// </summary>
    public enum Answered { AtOnce, Later }

    [Theory]
    [InlineData(true, Answered.AtOnce)]
    [InlineData(true, Answered.Later)]
    [InlineData(false, Answered.AtOnce)]
    [InlineData(false, Answered.Later)]
    public void Whichever_way_and_however_fast_the_saved_run_is_answered_later_notices_reach_the_player_as_toasts(bool resume, Answered when)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Session.Boot();
        // The question comes while the start-up screen still fades out.
        Assert.True(game.StepUntil(() => WholeGameStart.ContinuePromptShown, 60), "the saved run is not offered");
        var overlay = LoadingUI.Instance!;
        // Without this, the `AtOnce` cases could pass without ever answering under a visible
        // start-up screen.
        Assert.True(overlay.gameObject.activeSelf, "the start-up screen had gone before the question came");
        if (when == Answered.Later) Assert.True(game.StepUntil(() => !overlay.gameObject.activeSelf, 15), "the start-up screen did not go");

        WholeGameStart.Answer(resume);
        // Resuming must end in the fight and declining in the home hub, so `isHome` has to be the
        // opposite of `resume`: with `resume` true, only `isHome` false passes.
        Assert.True(game.StepUntil(() => !overlay.gameObject.activeSelf && MainGameMgr.Current is { IsDepthLoading: false, isHome: var home } && home != resume, 30),
            "the game did not get to the answer's place");
        // The disk stops taking writes, and a part of the save is first found damaged, while the player plays.
        AtomicFile.WriteFault = path => path.StartsWith(game.Data, StringComparison.Ordinal) ? new IOException("No space left on device") : null;
        // Gives the store a change to write, which the fault then refuses.
        PlayerSaveData.AddGolds(1);
        // Broken twice as JSON: a raw control character and no closing brace. The read on the next
        // line is what brings the damage to light.
        PlayerSaveData.Store.SetString("continue", "{\"IsContinue\":1,\u0007garbage");
        _ = PlayerSaveData.Instance.continueInfo;
        // The condition never holds, so this simply runs the game for the full span, giving the
        // toasts time to appear.
        game.StepUntil(() => false, 5);

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains(SavingNotice.Text(game.Data), game.Toasts);
        Assert.Contains(DamagedSave.Text(["continue"]), game.Toasts);
    }
}
