using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Diagnostics;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The window over a data folder whose copy of the title image is cut short: it is passed over for the packaged
/// image (the decoder, whose message held NUL bytes, never sees it), and the log file names the image and stays
/// text that grep and a viewer read as such.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class CutImageLogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void A_cut_title_image_is_named_in_a_log_file_that_holds_no_control_characters()
    {
        DesktopProcess.SkipWithoutWindows();
        var folder = temp.Sub("data/" + DataFolder.GameFolderName);
        var image = temp.Write("data/" + DataFolder.GameFolderName + "/bundles/ui/title.png",
            File.ReadAllBytes(RepoFolder.Below("content", "bundles", "ui", "title.png"))[..1000]);

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StartupMarks.Argument]);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        var log = File.ReadAllText(Path.Combine(folder, "logs", "vessaro.log"));
        Assert.Contains("ERROR atlas image " + image + " in the data folder is passed over: ", log);
        LogFileTextTests.AssertPlainText(log);
    }
}
