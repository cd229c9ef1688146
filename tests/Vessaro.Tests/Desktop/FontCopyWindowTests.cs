using Vessaro.Desktop.Hosting;
using Vessaro.Desktop.Rendering;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of the font is no regular file or larger than a
/// font may be: the window reads the packaged font instead, never waiting on the copy, and names the copy in
/// its log. A second copy's window, which must leave the data folder to the copy playing from it, reads the
/// packaged font and layer matrix alone.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class FontCopyWindowTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private Dictionary<string, string?> Environment => new() { ["XDG_DATA_HOME"] = temp.Sub("data") };

    private string FontCopy => temp.Sub("data/" + DataFolder.GameFolderName + "/" + FontLibrary.DefaultFontFile);

    private void Plant(OddFile planted)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FontCopy)!);
        SpecialFiles.Plant(FontCopy, planted, () => new byte[ContentFile.FontLimit + 1]);
    }

    [SkippableTheory]
    [InlineData(OddFile.NamedPipe)]
    [InlineData(OddFile.LinkToDevZero)]
    [InlineData(OddFile.TooLarge)]
    public void A_font_copy_that_is_no_file_or_too_large_is_passed_over_for_the_packaged_font(OddFile planted)
    {
        DesktopProcess.SkipWithoutWindows();
        Plant(planted);
        using var watch = planted == OddFile.NamedPipe ? new PipeWatch(FontCopy, TimeSpan.FromSeconds(5)) : null;

        using var game = new DesktopProcess(Environment, [StartupMarks.Argument]);

        Assert.Equal(0, game.WaitForExit(Start));
        Assert.False(watch is { HeldOpen: true }, "the window waited on the pipe");
        Assert.Contains(StartupMarks.Prefix + "title", game.Output);
        Assert.Contains("font " + FontCopy + " in the data folder is passed over", game.Output);
        Assert.DoesNotContain("text will not be drawn", game.Output);
    }

    [SkippableFact]
    public void A_second_copy_s_window_reads_the_packaged_font_and_not_the_data_folder_s()
    {
        DesktopProcess.SkipWithoutWindows();
        using var first = new DesktopProcess(Environment, [StateMarks.Argument, "title"]);
        Assert.True(first.WaitFor(StateMarks.Prefix + "reached title", Start), "the first copy did not reach its title:\n" + first.Output);
        first.Signal(DesktopProcess.SIGSTOP);
        // Planted once the first copy has read them, so only the second could read them.
        Plant(OddFile.NamedPipe);
        var matrixCopy = temp.Sub("data/" + DataFolder.GameFolderName + "/" + LayerMatrix.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(matrixCopy)!);
        SpecialFiles.Plant(matrixCopy, NotAFile.NamedPipe);
        using var fontWatch = new PipeWatch(FontCopy, TimeSpan.FromSeconds(5));
        using var matrixWatch = new PipeWatch(matrixCopy, TimeSpan.FromSeconds(5));

        using var second = new DesktopProcess(Environment, []);

        Assert.True(second.WaitFor(AlreadyRunningWindow.ShownLine, Start), "the second copy did not say so:\n" + second.Output);
        Assert.False(fontWatch.HeldOpen || matrixWatch.HeldOpen, "the second copy waited on a pipe");
        Assert.DoesNotContain(FontCopy, second.Output);
        Assert.DoesNotContain(matrixCopy, second.Output);
        Assert.DoesNotContain("text will not be drawn", second.Output);
        second.Signal(DesktopProcess.SIGKILL);
        first.Signal(DesktopProcess.SIGCONT);
    }
}
