using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// A key pressed and let go of between two frames of the real window does what a press held over a frame
/// does: Escape closes the window on top, Space at a character presses the action button, each skill key
/// casts, Escape and Return close a second copy's box. The game is held still while xdotool taps the key for
/// 12 ms, so the whole tap falls inside one frame, as it does when a frame under load outlasts a brisk tap.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class BriskKeyTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(180);
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(30);
    private const string Top = StateMarks.Prefix + "top ", Used = StateMarks.Prefix + "used ", Ready = StateMarks.Prefix + "ready ";
    private const string Hud = "MainFightView";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>A returning player's game driven to <paramref name="state"/> and handed over to the window's mouse and keyboard.</summary>
    private DesktopProcess Reach(string state, out string window)
    {
        DesktopProcess.SkipWithoutWindows(driven: true);
        var data = temp.Sub("data");
        ReturningPlayer.Seed(Path.Combine(data, DataFolder.GameFolderName));
        var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, [StateMarks.Argument, state, HandOver.Argument]);
        Assert.True(game.WaitFor(StateMarks.Prefix + "reached " + state, Start), $"the game did not reach the {state}:\n" + game.Output);
        window = game.Window();
        DesktopProcess.XDo("windowfocus", "--sync", window);
        return game;
    }

    /// <summary>Taps <paramref name="key"/> (xdotool's name) for 12 ms while the game is stopped, so it reads the press and the release at one frame's start.</summary>
    private static void TapWithinOneFrame(DesktopProcess game, string window, string key)
    {
        DesktopProcess.XDo("windowfocus", "--sync", window);
        game.Signal(DesktopProcess.SIGSTOP);
        try
        {
            DesktopProcess.XDo("keydown", key, "sleep", "0.012", "keyup", key);
            // Both events reach the stopped game's connection before it runs again.
            Thread.Sleep(100);
        }
        finally { game.Signal(DesktopProcess.SIGCONT); }
    }

    private static void WaitForTop(DesktopProcess game, string view, int times, string what) =>
        Assert.True(game.WaitFor(Top + view, Answer, times), what + ":\n" + game.Output);

    public enum Opened { EquipmentByItsButton, ChestsAtTheChestKeeper }

    [SkippableTheory]
    [InlineData(Opened.EquipmentByItsButton)]
    [InlineData(Opened.ChestsAtTheChestKeeper)]
    public void Escape_tapped_within_one_frame_closes_the_window_on_top(Opened how)
    {
        var equipment = how == Opened.EquipmentByItsButton;
        var view = equipment ? "EquipmentCheckView" : "EquipmentExtractView";
        using var game = Reach(equipment ? "hub" : "chests", out var window);
        void Open(int times)
        {
            // The HUD's bag button, at the right edge of a 1280 x 720 window a little above its middle; at the
            // chest keeper Space presses the action button that stands in the basic attack's place, held at
            // first and tapped within one frame the second time.
            if (equipment) DesktopProcess.XDo("mousemove", "--window", window, "1207", "335", "click", "1");
            else if (times == 1) DesktopProcess.XDo("keydown", "space", "sleep", "0.2", "keyup", "space");
            else TapWithinOneFrame(game, window, "space");
            WaitForTop(game, view, times, $"the {view} did not open");
        }
        Open(1);
        var huds = game.Count(Top + Hud);

        TapWithinOneFrame(game, window, "Escape");

        WaitForTop(game, Hud, huds + 1, $"Escape did not close the {view}");
        // One press closed one window: the game did not go on to quit, and the window opens again.
        Open(2);
    }

    [SkippableFact]
    public void Each_skill_key_tapped_within_one_frame_casts_its_button()
    {
        using var game = Reach("hub", out var window);
        // The basic attack's two keys, the lower and the upper skill's; J after Space waits for the basic attack's cooldown.
        (string key, int button)[] taps = [("space", 0), ("k", 1), ("l", 2), ("j", 0)];
        foreach (var (key, button) in taps)
        {
            var used = game.Count(Used + button);
            if (used > 0) Assert.True(game.WaitFor(Ready + button, Answer, used), $"button {button} did not cool down:\n" + game.Output);

            TapWithinOneFrame(game, window, key);

            Assert.True(game.WaitFor(Used + button, Answer, used + 1), $"{key} did not cast button {button}:\n" + game.Output);
        }
        // Each tap cast its own button once, and nothing else.
        Assert.Equal([2, 1, 1], Enumerable.Range(0, 3).Select(b => game.Count(Used + b)));
    }

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("Return")]
    public void A_key_tapped_within_one_frame_closes_a_second_copy_s_box(string key)
    {
        DesktopProcess.SkipWithoutWindows(driven: true);
        using var folder = new HeldDataFolder(temp.Sub("data"));
        using var game = folder.StartBox(Start);

        TapWithinOneFrame(game, game.Window(), key);

        Assert.Equal(Vessaro.Desktop.Program.AlreadyRunningExitCode, game.WaitForExit(Answer));
    }
}
