using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// A click let go of before the window's next frame reads the mouse (a touchpad's tap, xdotool's click)
/// presses the button under it all the same, in the real window.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void A_click_released_within_one_frame_still_presses_the_button_under_it()
    {
        DesktopProcess.SkipWithoutWindows(driven: true);
        var data = temp.Sub("data");
        var folder = Path.Combine(data, DataFolder.GameFolderName);
        Directory.CreateDirectory(folder);
        // The test holds the folder itself, so the program opens only its one-button "already running" window.
        var taken = DataFolderLock.TryTake(folder, out var held, out var problem);
        Assert.True(taken == DataFolderLockResult.Taken, "the test could not hold the folder: " + problem);
        using (held)
        {
            using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, []);
            Assert.True(game.WaitFor(AlreadyRunningWindow.ShownLine, TimeSpan.FromSeconds(120)), "the window did not open:\n" + game.Output);
            var window = game.Window();
            // The box's one button, in the middle of a 1280 x 720 window; xdotool's click presses and lets go at once.
            DesktopProcess.XDo("windowfocus", "--sync", window, "mousemove", "--window", window, "640", "483", "click", "1");

            Assert.Equal(Vessaro.Desktop.Program.AlreadyRunningExitCode, game.WaitForExit(TimeSpan.FromSeconds(30)));
        }
    }
}
