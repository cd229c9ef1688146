using System.Buffers.Binary;
using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Audio;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder whose copy of a packaged image or sound is a sound file
/// far larger inside than as a file: the copy is refused by its header before anything decodes it and
/// named in the log, and the window goes on as over a sound start. Each start's figures go to the test output.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class MediaCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);
    private const double MostResidentMb = 400;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>The game's folder in the data folder, relative to the test's folder.</summary>
    private const string GameFolder = "data/" + DataFolder.GameFolderName + "/";

    /// <summary>
    /// A PNG of more pixels than an image may have, all transparent, so 16384 x 16384 is a file of about 1 MB:
    /// the packaged image is drawn and the title reached in the memory of a sound start (about 220 MB;
    /// decoded, the 8192 x 8192 copy took 740 MB and the 16384 x 16384 one 2.3 GB; a 4096 x 4096 copy of 16 bits
    /// a channel, within the side, is past the bytes an image may take decoded, and took 466 MB).
    /// </summary>
    [SkippableTheory]
    [InlineData("bundles/ui/title.png", 16384, 8)]
    [InlineData("bundles/ui/ui.png", 16384, 8)]
    [InlineData("bundles/ui/title.png", 8192, 8)]
    [InlineData("bundles/ui/ui.png", 4096, 16)]
    public void An_image_copy_past_the_pixel_bound_is_passed_over_for_the_packaged_image_before_it_is_decoded(string file, int side, byte bitDepth)
    {
        DesktopProcess.SkipWithoutWindows();
        var copy = temp.Write(GameFolder + file, TestPng.Clear(side, side, bitDepth: bitDepth));
        var packaged = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", file);

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [StateMarks.Argument, "title"]);

        Assert.True(game.WaitFor(StateMarks.Prefix + "reached title", Start), "the window did not reach its title:\n" + game.Output);
        var peak = game.PeakResidentMb();
        output.WriteLine($"{side} x {side} copy of {bitDepth} bits a channel at {file}: the title at {peak:0} MB resident at most");
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB on its way to the title");
        Assert.Contains($"{copy} in the data folder is passed over: its header gives {side} x {side} pixels", game.Output);
        Assert.Contains("using the packaged " + packaged, game.Output);
        Assert.DoesNotContain("not readable", game.Output);
    }

    /// <summary>
    /// With a sound device that plays into nothing, the run's music a 16 MB Ogg Vorbis file whose header
    /// gives a rate no device plays, one that makes its four hours of sound last 0.1 s, so short that the
    /// clip would be decoded whole: the fight plays on silent (decoded, it held the window for minutes).
    /// </summary>
    [SkippableFact]
    public void A_music_copy_whose_header_gives_a_rate_no_device_plays_is_refused_before_it_is_decoded()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub(GameFolder));
        var copy = temp.Write(GameFolder + "bundles/sound/bgm/bgm_run.ogg", TestOgg.Repeated(50_000, int.MaxValue));
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data"), ["ALSOFT_DRIVERS"] = "null" };

        using var game = new DesktopProcess(environment, [StateMarks.Argument, "fight"]);

        var reached = game.WaitFor(StateMarks.Prefix + "reached fight", Start);
        Skip.If(game.Output.Contains("no sound device", StringComparison.Ordinal), "no sound device, not even one that plays into nothing");
        Assert.True(reached, "the window did not reach the fight:\n" + game.Output);
        Assert.Contains($"audio: cannot play {copy} (InvalidDataException: its header gives 1 channels at {int.MaxValue} Hz", game.Output);
        var peak = game.PeakResidentMb();
        output.WriteLine($"the fight over the music copy at {peak:0} MB resident at most");
        Assert.True(peak < MostResidentMb, $"the window took {peak:0} MB on its way to the fight");
    }

    /// <summary>
    /// With a sound device that plays into nothing, every sound effect a WAV copy of a kind the game's own
    /// reader does not decode (ADPCM), whose data chunk states 4 GB in a file of 48 bytes: each sound the
    /// fight plays is refused by its header before anything sizes a buffer by the chunk, and named.
    /// </summary>
    [SkippableFact]
    public void A_sound_copy_whose_chunk_states_more_than_its_file_holds_is_refused_before_it_is_decoded()
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub(GameFolder));
        var sounds = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", "bundles", "sound", "sound");
        foreach (var wav in Directory.GetFiles(sounds, "*.wav"))
            temp.Write(GameFolder + "bundles/sound/sound/" + Path.GetFileName(wav), AdpcmStating(uint.MaxValue - 1));
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data"), ["ALSOFT_DRIVERS"] = "null" };

        using var game = new DesktopProcess(environment, [StateMarks.Argument, "fight"]);

        var reached = game.WaitFor(StateMarks.Prefix + "reached fight", Start);
        Skip.If(game.Output.Contains("no sound device", StringComparison.Ordinal), "no sound device, not even one that plays into nothing");
        Assert.True(reached, "the window did not reach the fight:\n" + game.Output);
        Assert.Contains("(InvalidDataException: its header gives IMA ADPCM samples, which this game does not decode); it stays silent", game.Output);
        Assert.DoesNotContain("OutOfMemoryException", game.Output);
    }

    /// <summary>A RIFF WAV of IMA ADPCM whose data chunk, the last, states <paramref name="dataBytes"/> and holds none.</summary>
    private static byte[] AdpcmStating(uint dataBytes)
    {
        var wav = new byte[48];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(4), 40);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(16), 20);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), 0x11); // IMA ADPCM
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 11100);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), 512);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(36), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(38), 1017);
        "data"u8.CopyTo(wav.AsSpan(40));
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(44), dataBytes);
        return wav;
    }
}
