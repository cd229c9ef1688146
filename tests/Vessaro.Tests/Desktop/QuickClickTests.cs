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
        using var folder = new HeldDataFolder(temp.Sub("data"));
        using var game = folder.StartBox(TimeSpan.FromSeconds(120));
        var window = game.Window();
        // The box's one button, in the middle of a 1280 x 720 window; xdotool's click presses and lets go at once.
        DesktopProcess.XDo("windowfocus", "--sync", window, "mousemove", "--window", window, "640", "483", "click", "1");

        Assert.Equal(Vessaro.Desktop.Program.AlreadyRunningExitCode, game.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
