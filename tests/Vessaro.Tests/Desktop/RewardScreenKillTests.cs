using System.Text.Json;
using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The real window: a run left by the back key, its result's chest opened, and the game killed with SIGKILL
/// on the reward screen. What was written by then is the paid chest and a closed run, so the next start
/// asks nothing and goes home with the gold as paid.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class RewardScreenKillTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(30);
    private const string Top = StateMarks.Prefix + "top ";

    // Where the controls stand in the 1280 x 720 window, from its top-left corner: the question's OK and
    // the result's chest.
    private const string OkX = "766", OkY = "484", ChestX = "900", ChestY = "333";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>The gold and whether the run's record is open, as the save on disk holds them (read without opening the store, which tidies files).</summary>
    private static (int? gold, bool open) Saved(string folder)
    {
        var file = Path.Combine(folder, SettingsStore.FileName);
        if (!File.Exists(file)) return (null, false);
        using var save = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = save.RootElement;
        int? gold = root.TryGetProperty("ints", out var ints) && ints.TryGetProperty("TotalCoins", out var coins) ? coins.GetInt32() : null;
        var open = root.TryGetProperty("strings", out var texts) && texts.TryGetProperty("continue", out var run)
                   && JsonDocument.Parse(run.GetString()!).RootElement.GetProperty("IsContinue").GetInt32() != 0;
        return (gold, open);
    }

    private static void WaitForTop(DesktopProcess game, string view, string what) =>
        Assert.True(game.WaitFor(Top + view, Answer), what + ":\n" + game.Output);

    [SkippableFact]
    public void A_game_killed_on_the_reward_screen_of_a_run_left_by_the_back_key_offers_no_run_at_the_next_start()
    {
        DesktopProcess.SkipWithoutWindows(driven: true);
        var data = temp.Sub("data");
        var folder = Path.Combine(data, DataFolder.GameFolderName);
        ReturningPlayer.Seed(folder);
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data };

        (int? gold, bool open) paid;
        using (var game = new DesktopProcess(environment, [StateMarks.Argument, "fight", HandOver.Argument]))
        {
            Assert.True(game.WaitFor(StateMarks.Prefix + "reached fight", Start), "the game did not reach the fight:\n" + game.Output);
            var before = Saved(folder);
            Assert.True(before.open, "the run in the fight is not saved to continue");
            var window = game.Window();
            DesktopProcess.XDo("windowfocus", "--sync", window);
            DesktopProcess.XDo("key", "--window", window, "Escape");
            WaitForTop(game, "MessageBoxWindow", "Escape in the run did not ask");
            DesktopProcess.XDo("mousemove", "--window", window, OkX, OkY, "click", "1");
            WaitForTop(game, "LevelFinishView", "OK did not open the run's result");
            DesktopProcess.XDo("mousemove", "--window", window, ChestX, ChestY, "click", "1");
            WaitForTop(game, "EquipmentExtractView", "the result's chest did not open");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Saved(folder).gold == before.gold && clock.Elapsed < Answer) Thread.Sleep(50);
            paid = Saved(folder);
            Assert.True(paid.gold != before.gold, "the chest's gold was never written:\n" + game.Output);

            game.Signal(DesktopProcess.SIGKILL);
            Assert.NotNull(game.WaitForExit(Answer));
        }
        Assert.Equal((paid.gold, false), Saved(folder));

        // The next start has no run to offer: the hero stands at home, no question asked, the gold as paid.
        using (var next = new DesktopProcess(environment, [StateMarks.Argument, "hub", HandOver.Argument]))
        {
            Assert.True(next.WaitFor(StateMarks.Prefix + "reached hub", Start), "the next start did not reach home:\n" + next.Output);
            Assert.Equal(0, next.Count(Top + "MessageBoxWindow"));
        }
        Assert.Equal((paid.gold, false), Saved(folder));
    }
}
