using Vessaro.Desktop.Hosting;
using Vessaro.Desktop.Rendering;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using Vessaro.Sweep;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of the font is no regular file, larger than a
/// font may be, or a font the game cannot show sound (cut short, a table or a kerning lookup past the file, a
/// cmap the reader cannot use, or one that leaves a digit without a glyph): the window reads the packaged font
/// instead, never waiting on the copy, names the copy in its log once, and draws its text from the packaged font.
/// A second copy's window, which must leave the data folder to the copy playing from it, reads the packaged
/// font and layer matrix alone. Each start's figures go to the test output.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class FontCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const double MostResidentMb = 400;
    private const long MostLogBytes = 4 << 20;

    private static readonly Lazy<Dictionary<string, byte[]>> Copies = new(() => FontCopies.All(
        File.ReadAllBytes(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, FontLibrary.DefaultFontFile))).ToDictionary(c => c.Name, c => c.Bytes));

    private static string Packaged => Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", FontLibrary.DefaultFontFile);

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

    /// <summary>
    /// Copies that ended the window (read past the file while loading: cut at half, the maxp entry and the cmap's
    /// subtables past the end), that the reader refused so that no text was drawn at all (all zeros), or that it
    /// took and drew "00 / 00" for "110 / 110" (no glyph for the digit one), and one whose kerning lookup points
    /// past the file, which ended the window at the first kerned text.
    /// </summary>
    [SkippableTheory]
    [InlineData("cut-at-half")]
    [InlineData("maxp-offset-past-the-end")]
    [InlineData("cmap-of-65535-subtables")]
    [InlineData("gpos-class-def-past-the-end")]
    [InlineData("zeros")]
    [InlineData("cmap-digit-one-missing")]
    public void A_font_copy_the_game_cannot_show_sound_is_named_once_and_the_title_drawn_from_the_packaged_font(string copy)
    {
        DesktopProcess.SkipWithoutWindows();
        Directory.CreateDirectory(Path.GetDirectoryName(FontCopy)!);
        File.WriteAllBytes(FontCopy, Copies.Value[copy]);

        using var game = new DesktopProcess(Environment, [StartupMarks.Argument]);
        var peak = PeakUntilExit(game);

        Assert.Equal(0, game.WaitForExit(Start));
        output.WriteLine($"{copy}: the title at {peak:0} MB resident at most");
        Assert.Contains(StartupMarks.Prefix + "title", game.Output);
        AssertPassedOverForThePackagedFont(game, StartupMarks.Prefix, peak);
    }

    /// <summary>Past the title, the first fight draws kerned text (the HUD's numbers and labels) from the packaged font.</summary>
    [SkippableFact]
    public void A_font_copy_whose_kerning_points_past_the_file_leaves_the_first_fight_drawn_from_the_packaged_font()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub("data/" + DataFolder.GameFolderName + "/"));
        Directory.CreateDirectory(Path.GetDirectoryName(FontCopy)!);
        File.WriteAllBytes(FontCopy, Copies.Value["gpos-class-def-past-the-end"]);
        var environment = new Dictionary<string, string?>(Environment) { ["ALSOFT_DRIVERS"] = "null" };

        using var game = new DesktopProcess(environment, [StateMarks.Argument, "fight"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "font ", Start), "the window did not reach the fight:\n" + game.Output);
        // A few seconds of the fight, its text kerned from frame to frame.
        Thread.Sleep(3000);
        Assert.False(game.HasExited, "the window ended in the fight:\n" + game.Output);
        var peak = game.PeakResidentMb();
        output.WriteLine($"the fight over the copy at {peak:0} MB resident at most");
        AssertPassedOverForThePackagedFont(game, StateMarks.Prefix, peak);
    }

    private void AssertPassedOverForThePackagedFont(DesktopProcess game, string prefix, double peak)
    {
        Assert.Equal(1, game.Count(FontCopy));
        Assert.Contains($"font {FontCopy} in the data folder is passed over: ", game.Output);
        Assert.Contains("; using the packaged " + Packaged, game.Output);
        Assert.DoesNotContain("text will not be drawn", game.Output);
        var drawn = game.Output.Split('\n').Single(l => l.StartsWith(prefix + "font ", StringComparison.Ordinal));
        Assert.StartsWith($"{prefix}font {Packaged} inked ", drawn);
        Assert.True(int.Parse(drawn.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture) > 0, "no glyph was drawn with ink: " + drawn);
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB");
        var log = temp.Sub("data/" + DataFolder.GameFolderName + "/logs/vessaro.log");
        Assert.True(new FileInfo(log).Length < MostLogBytes, $"the log grew to {new FileInfo(log).Length} bytes");
    }

    /// <summary>The most the program held resident, looked at until it ends (or the start's time runs out).</summary>
    private static double PeakUntilExit(DesktopProcess game)
    {
        var peak = 0.0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed < Start)
        {
            try { peak = Math.Max(peak, game.PeakResidentMb()); }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { break; }
            Thread.Sleep(100);
        }
        return peak;
    }
}
