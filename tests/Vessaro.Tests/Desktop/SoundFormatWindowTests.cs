using System.Buffers.Binary;
using Vessaro.Desktop.Hosting;
using Vessaro.Drive;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Audio;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program brought to the first fight over data-folder copies of every sound effect in a WAV format
/// the game's own reader does not decode, with a sound device that writes its mix to a file (the sound
/// library's wave writer): each copy that plays is named once and stays silent, and the mix holds no sample
/// that is not a number or past full scale. Before, these copies went on to another reader that misread them
/// into noise (a 24-bit float copy into silence), none of them named.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class SoundFormatWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);

    /// <summary>Seconds the fight is held with its sounds playing before the mix is read.</summary>
    private const int HeldSeconds = 3;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private const string GameFolder = "data/" + DataFolder.GameFolderName + "/";

    public static TheoryData<string, ushort, int, ushort> Copies => new()
    {
        { "64-bit float", TestWav.Float, 64, TestWav.Float },
        { "tagged float at 16 bits", TestWav.Float, 16, TestWav.Pcm },
        { "24-bit float", TestWav.Float, 24, TestWav.Float },
        { "64-bit integer", TestWav.Pcm, 64, TestWav.Pcm },
    };

    [SkippableTheory]
    [MemberData(nameof(Copies))]
    public void A_sound_copy_the_game_does_not_decode_is_named_once_and_the_mix_stays_within_full_scale(string what, ushort format, int bits, ushort samples)
    {
        DesktopProcess.SkipWithoutWindows();
        ReturningPlayer.Seed(temp.Sub(GameFolder));
        var sounds = Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", "bundles", "sound", "sound");
        var copy = TestWav.Tone(format, bits, samples: samples, frames: TestWav.Rate / 2);
        foreach (var wav in Directory.GetFiles(sounds, "*.wav"))
            temp.Write(GameFolder + "bundles/sound/sound/" + Path.GetFileName(wav), copy);
        var mix = temp.Sub("mix.wav");
        var conf = temp.Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={mix}\n");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data"), ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" };

        using (var game = new DesktopProcess(environment, [StateMarks.Argument, "fight"]))
        {
            var reached = game.WaitFor(StateMarks.Prefix + "reached fight", Start);
            Skip.If(game.Output.Contains("no sound device", StringComparison.Ordinal), "the sound library's wave writer did not open");
            Assert.True(reached, "the window did not reach the fight:\n" + game.Output);
            Thread.Sleep(TimeSpan.FromSeconds(HeldSeconds));
            var button = temp.Sub(GameFolder + "bundles/sound/sound/button.wav");
            var named = game.Count($"audio: cannot play {button} ");
            output.WriteLine($"{what}: {button} named {named} times");
            Assert.Equal(1, named);
            Assert.Contains($"{button} (InvalidDataException: ", game.Output);
        }

        var (count, notANumber, past) = Mix(File.ReadAllBytes(mix));
        output.WriteLine($"{what}: the mix holds {count:N0} samples, {notANumber:N0} not a number, {past:N0} past full scale");
        Assert.True(count > 48000 * HeldSeconds, $"the mix holds only {count} samples");
        Assert.Equal((0, 0), (notANumber, past));
    }

    /// <summary>Samples of the wave writer's file (32-bit float), those not a number and those past full scale.</summary>
    private static (int count, int notANumber, int past) Mix(byte[] file)
    {
        var data = file.AsSpan().IndexOf("data"u8);
        Assert.True(data > 0, "the mix is no WAV file");
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(34));
        Assert.Equal(32, bits);
        int count = 0, notANumber = 0, past = 0;
        for (var at = data + 8; at + 4 <= file.Length; at += 4, count++)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(at));
            if (float.IsNaN(v)) notANumber++;
            else if (MathF.Abs(v) > 1f) past++;
        }
        return (count, notANumber, past);
    }
}
