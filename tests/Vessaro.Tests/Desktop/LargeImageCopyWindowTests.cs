using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of a packaged image is a sound PNG of far
/// more pixels than an image may have, yet small as a file (all transparent, 16384 x 16384 is about 1 MB):
/// the copy is refused by its header before anything decodes it, named in the log, and the packaged image
/// drawn, so the window reaches its title in the memory of a sound start (about 225 MB; decoded, the
/// 8192 x 8192 copy took 740 MB and the 16384 x 16384 one 2.3 GB). Each start's figures go to the test output.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class LargeImageCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const double MostResidentMb = 400;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableTheory]
    [InlineData("bundles/ui/title.png", 16384)]
    [InlineData("bundles/ui/ui.png", 16384)]
    [InlineData("bundles/ui/title.png", 8192)]
    public void An_image_copy_past_the_pixel_bound_is_passed_over_for_the_packaged_image_before_it_is_decoded(string file, int side)
    {
        DesktopProcess.SkipWithoutWindows();
        var copy = temp.Write("data/" + DataFolder.GameFolderName + "/" + file, TestPng.Clear(side, side));
        var packaged = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", file);

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StateMarks.Argument, "title"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached title", Start), "the window did not reach its title:\n" + game.Output);
        var peak = game.PeakResidentMb();
        output.WriteLine($"{side} x {side} copy at {file}: the title at {peak:0} MB resident at most");
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB on its way to the title");
        Assert.Contains($"{copy} in the data folder is passed over: its header gives {side} x {side} pixels", game.Output);
        Assert.Contains("using the packaged " + packaged, game.Output);
        Assert.DoesNotContain("not readable", game.Output);
    }
}
