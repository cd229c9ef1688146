using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Audio;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program, with a sound device that plays into nothing, started over a data folder whose copy
/// of the run's music is a sound Ogg Vorbis file of 16 MB whose header gives a rate no device plays: a
/// rate that makes its 4 hours of sound last 0.1 s, so short that the clip would be decoded whole. The
/// copy is refused by its header before a sample is decoded and named in the log, and the run plays on
/// silent; decoded, it held the window for minutes.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class MusicCopyWindowTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void A_music_copy_whose_header_gives_a_rate_no_device_plays_is_refused_before_it_is_decoded()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub("data/" + DataFolder.GameFolderName));
        var copy = temp.Write("data/" + DataFolder.GameFolderName + "/bundles/sound/bgm/bgm_run.ogg", TestOgg.Repeated(50_000, int.MaxValue));
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data"), ["ALSOFT_DRIVERS"] = "null" };

        using var game = new DesktopProcess(environment, [StateMarks.Argument, "fight"]);

        var reached = game.WaitFor(StateMarks.Prefix + "reached fight", Start);
        Skip.If(game.Output.Contains("no sound device", StringComparison.Ordinal), "no sound device, not even one that plays into nothing");
        Assert.True(reached, "the window did not reach the fight:\n" + game.Output);
        Assert.Contains($"audio: cannot play {copy} (InvalidDataException: its header gives 1 channels at {int.MaxValue} Hz", game.Output);
        Assert.True(game.PeakResidentMb() < 400, $"the window took {game.PeakResidentMb():0} MB");
    }
}
