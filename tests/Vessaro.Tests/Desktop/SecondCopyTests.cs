using Vessaro.Desktop.Hosting;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Two real processes of the desktop program on one data folder: the second says in its own window that the
/// game is already running and closes, having changed nothing in the folder; a first copy killed with
/// SIGKILL leaves the folder free for the next start.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class SecondCopyTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const string TitleReached = StateMarks.Prefix + "reached title";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Data => temp.Sub("data");

    private Dictionary<string, string?> Environment => new() { ["XDG_DATA_HOME"] = Data };

    /// <summary>Every entry of the data folder with its size, time and bytes: a write of any kind changes it.</summary>
    private string Snapshot()
    {
        var root = Path.Combine(Data, "vessaro");
        return string.Join("\n", Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root).Order().Select(p =>
            File.Exists(p)
                ? $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p).Ticks} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))}"
                : $"{p}/ {Directory.GetLastWriteTimeUtc(p).Ticks}"));
    }

    public enum Closing { Button, Escape, Enter }

    [SkippableTheory]
    [InlineData(Closing.Button)]
    [InlineData(Closing.Escape)]
    [InlineData(Closing.Enter)]
    public void A_second_copy_on_the_same_folder_says_the_game_is_already_running_and_closes_having_changed_nothing(Closing how)
    {
        DesktopProcess.SkipWithoutWindows(driven: true);
        using var first = new DesktopProcess(Environment, [StateMarks.Argument, "title"]);
        Assert.True(first.WaitFor(TitleReached, Start), "the first copy did not reach its title:\n" + first.Output);
        // Held still, so that whatever changes in the folder from now on is the second copy's doing.
        first.Signal(DesktopProcess.SIGSTOP);
        var before = Snapshot();

        using var second = new DesktopProcess(Environment, []);
        Assert.True(second.WaitFor(AlreadyRunningWindow.ShownLine, Start), "the second copy did not say so:\n" + second.Output);
        var window = second.Window();
        switch (how)
        {
            case Closing.Button:
                // The box's one button, in the middle of a 1280 x 720 window, 185 of its 1080 reference units below the centre.
                DesktopProcess.XDo("windowfocus", "--sync", window, "mousemove", "--window", window, "640", "483", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
                break;
            default:
                var key = how == Closing.Escape ? "Escape" : "Return";
                DesktopProcess.XDo("windowfocus", "--sync", window, "keydown", key, "sleep", "0.2", "keyup", key);
                break;
        }

        Assert.Equal(Vessaro.Desktop.Program.AlreadyRunningExitCode, second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("is in use by another copy of the game", second.Output);
        Assert.Equal(before, Snapshot());
        // The first copy plays on.
        first.Signal(DesktopProcess.SIGCONT);
        var seconds = first.Count(StateMarks.Prefix + "draw-calls");
        Assert.True(first.WaitFor(StateMarks.Prefix + "draw-calls", TimeSpan.FromSeconds(30), seconds + 2), "the first copy stopped:\n" + first.Output);
    }

    [SkippableFact]
    public void A_copy_killed_with_sigkill_leaves_the_folder_free_for_the_next_start()
    {
        DesktopProcess.SkipWithoutWindows();
        using (var first = new DesktopProcess(Environment, [StateMarks.Argument, "title"]))
        {
            Assert.True(first.WaitFor(TitleReached, Start), "the first copy did not reach its title:\n" + first.Output);
            first.Signal(DesktopProcess.SIGKILL);
            Assert.NotNull(first.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        using var next = new DesktopProcess(Environment, [StartupMarks.Argument]);

        Assert.Equal(0, next.WaitForExit(Start));
        Assert.Contains(StartupMarks.Prefix + "title", next.Output);
        Assert.DoesNotContain(AlreadyRunningWindow.ShownLine, next.Output);
    }
}
