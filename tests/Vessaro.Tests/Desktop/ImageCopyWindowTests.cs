using System.Diagnostics;
using StbImageSharp;
using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Sweep;
using Vessaro.Tests.Engine.Assets;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of the title's image or of the interface's atlas
/// image is no whole PNG (<see cref="ImageCopies"/>), or a whole one that does not hold the sprites the packaged
/// index cuts: the copy is named once, the packaged image is drawn (the window shows the title as over a folder
/// without copies) and the title comes as it does over such a folder, within the memory of a sound start. A
/// sound copy is drawn. Each start's figures go to the test output.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class ImageCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const double MostResidentMb = 400;
    private const long MostLogBytes = 4 * 1024 * 1024;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private const string GameFolder = "data/" + DataFolder.GameFolderName + "/";

    private static readonly Lazy<(byte[] Frame, double Seconds, double PeakMb)> SoundStart = new(() =>
    {
        using var folder = new TempFolder();
        var start = Title(folder);
        return (start.Frame, start.Seconds, start.PeakMb);
    });

    public static TheoryData<string, string> Copies()
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in new[] { "text", "empty", "JPEG", "cut to a third", "a bad CRC", "data inflating past its header", "data inflating short of its header", "palette image without its palette", ImageCopies.GibOfZeros })
            cases.Add("bundles/ui/title.png", name);
        foreach (var name in new[] { "text", "cut to a third", "data inflating past its header" })
            cases.Add("bundles/ui/ui.png", name);
        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Copies))]
    public void An_image_copy_that_is_no_whole_png_is_named_once_and_the_packaged_image_drawn_at_the_title(string file, string copyName) =>
        AssertPassedOverAtTheTitle(file, copyName);

    /// <summary>
    /// Sound PNGs far smaller than the atlas images they stand for, beside the packaged index: its sprites cannot
    /// be cut from them (before, each was skipped with a warning of its own, the title drawn without them).
    /// </summary>
    [SkippableTheory]
    [InlineData("bundles/ui/title.png", "colour and alpha at 8 bits")]
    [InlineData("bundles/ui/ui.png", "grey at 1 bit")]
    public void A_sound_image_copy_that_does_not_hold_the_packaged_index_s_sprites_is_named_once_and_the_packaged_image_drawn_at_the_title(string file, string copyName) =>
        AssertPassedOverAtTheTitle(file, copyName);

    /// <summary>
    /// The floor's atlas image as a small sound PNG under the packaged index: before, every floor and wall sprite
    /// was skipped and every room template then named the sprites it lacked (1,239 log lines by the fight), the
    /// copy itself never named.
    /// </summary>
    [SkippableFact]
    public void The_first_fight_over_a_floor_image_copy_too_small_for_its_index_names_it_once_and_draws_the_packaged_floor()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub(GameFolder));
        var copy = temp.Write(GameFolder + "bundles/map/chapter_1/tiles.png", ImageCopies.Make("colour and alpha at 8 bits").Bytes);
        var packaged = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", "bundles/map/chapter_1/tiles.png");

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StateMarks.Argument, "fight"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached fight", Start), "the window did not reach the fight:\n" + game.Output);
        var log = File.ReadAllLines(temp.Sub(GameFolder + "logs/vessaro.log"));
        output.WriteLine($"the first fight at {game.PeakResidentMb():0} MB resident at most, {log.Length} log lines");
        Assert.Single(log, l => l.Contains(copy, StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains($"atlas image {copy} in the data folder is passed over: ", StringComparison.Ordinal) && l.EndsWith("; using the packaged " + packaged, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("skipped", StringComparison.Ordinal) || l.Contains("not found", StringComparison.Ordinal));
    }

    private void AssertPassedOverAtTheTitle(string file, string copyName)
    {
        DesktopProcess.SkipWithoutWindows();
        var bytes = ImageCopies.Make(copyName).Bytes;
        var copy = temp.Write(GameFolder + file, bytes);
        var packaged = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", file);
        var sound = SoundStart.Value;

        var start = Title(temp);

        var (differing, share) = Differing(sound.Frame, start.Frame);
        output.WriteLine($"{copyName} at {file} ({bytes.Length:N0} bytes): the title in {start.Seconds:0.0} s at {start.PeakMb:0} MB resident at most, log {start.LogBytes:N0} bytes, named in {start.Count(copy)} lines; {differing:N0} pixels ({share:P2}) differ from the title over no copy, reached in {sound.Seconds:0.0} s at {sound.PeakMb:0} MB");
        Assert.True(start.PeakMb < MostResidentMb, $"the window took {start.PeakMb:0} MB on its way to the title");
        Assert.True(start.LogBytes < MostLogBytes, $"the log holds {start.LogBytes:N0} bytes");
        Assert.Equal(1, start.Count(copy));
        Assert.Single(start.LogLines, l => l.Contains(copy, StringComparison.Ordinal));
        Assert.Equal(1, start.Count($"image {copy} in the data folder is passed over: "));
        Assert.Equal(1, start.Count("; using the packaged " + packaged));
        Assert.True(share < 0.001, $"the title differs from the one over no copy in {differing:N0} pixels");
    }

    [SkippableFact]
    public void A_sound_image_copy_of_16_bits_interlaced_is_drawn_at_the_title()
    {
        DesktopProcess.SkipWithoutWindows();
        var colour = ((byte)40, (byte)160, (byte)90, (byte)255);
        var copy = temp.Write(GameFolder + "bundles/ui/title.png", ImageCopies.Flat(1284, 986, colour, bitDepth: 16, interlaced: true));

        var start = Title(temp);

        output.WriteLine($"a sound copy of 16 bits interlaced: the title in {start.Seconds:0.0} s at {start.PeakMb:0} MB resident at most");
        Assert.Equal(0, start.Count(copy));
        // The sky's corner, the backdrop's, and the logo's middle are both cut from the copy.
        foreach (var (x, y) in new[] { (20, 20), (640, 240) })
        {
            var at = (y * FramePixels.W + x) * 4;
            Assert.Equal(new byte[] { 40, 160, 90 }, start.Frame[at..(at + 3)]);
        }
    }

    [SkippableFact]
    public void The_first_fight_comes_over_an_interface_image_copy_whose_data_inflates_past_its_header()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub(GameFolder));
        var copy = temp.Write(GameFolder + "bundles/ui/ui.png", ImageCopies.Make("data inflating past its header").Bytes);
        var clock = Stopwatch.StartNew();

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StateMarks.Argument, "fight"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached fight", Start), "the window did not reach the fight:\n" + game.Output);
        var peak = game.PeakResidentMb();
        output.WriteLine($"the first fight in {clock.Elapsed.TotalSeconds:0.0} s at {peak:0} MB resident at most");
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB on its way to the fight");
        Assert.Equal(1, game.Count(copy));
    }

    private sealed record TitleStart(byte[] Frame, double Seconds, double PeakMb, long LogBytes, string[] LogLines, Func<string, int> Count);

    /// <summary>Starts the window over <paramref name="folder"/>'s data folder to its title and takes the frame it shows (RGBA).</summary>
    private static TitleStart Title(TempFolder folder)
    {
        var framePath = folder.Sub("title-frame.png");
        var clock = Stopwatch.StartNew();
        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder.Sub("data") },
            [StateMarks.Argument, "title", StateMarks.FrameArgument, framePath]);
        Assert.True(game.WaitFor(StateMarks.Prefix + "reached title", Start), "the window did not reach its title:\n" + game.Output);
        var seconds = clock.Elapsed.TotalSeconds;
        Assert.True(game.WaitFor(StateMarks.Prefix + "frame " + framePath, Start), "the window did not write its frame:\n" + game.Output);
        Assert.False(game.HasExited, "the window ended:\n" + game.Output);
        var peak = game.PeakResidentMb();
        var image = ImageResult.FromMemory(File.ReadAllBytes(framePath), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((FramePixels.W, FramePixels.H), (image.Width, image.Height));
        var log = new FileInfo(folder.Sub(GameFolder + "logs/vessaro.log"));
        return new TitleStart(image.Data, seconds, peak, log.Exists ? log.Length : 0, log.Exists ? File.ReadAllLines(log.FullName) : [], game.Count);
    }

    /// <summary>How many pixels of two frames differ by more than a little in a channel, and what share of the frame they are.</summary>
    private static (int Count, double Share) Differing(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 8 || Math.Abs(a[i + 1] - b[i + 1]) > 8 || Math.Abs(a[i + 2] - b[i + 2]) > 8) n++;
        return (n, n / (a.Length / 4.0));
    }
}
