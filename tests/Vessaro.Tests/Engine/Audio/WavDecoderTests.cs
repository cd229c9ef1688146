/*
 * Feeds WavDecoder.Read with files that TestWav builds in memory, from two tables. For the
 * accepted shapes the returned rate, channel count and 16-bit samples are compared with the sine
 * the file was made from, computed anew here. For the refused ones the result must be null and the
 * reason must match word for word. Two small helpers patch a finished file at fixed offsets for
 * headers TestWav does not write.
 */
using System.Buffers.Binary;
using Vessaro.Engine.Audio;

namespace Vessaro.Tests.Engine.Audio;

/// <summary>
/// The game's WAV reader, the only one a WAV goes to: the shapes it takes decode to the tone they hold, in whole
/// frames; every other shape is refused with its reason, so the sound stays silent and is named.
/// </summary>
public sealed class WavDecoderTests
{
    /// <summary>
    /// Label, file and channel count. The label also steers the check: one that starts with "8-bit"
    /// gets the wide tolerance. The two rows cut short append 3 bytes of a 6-byte frame and 1 byte
    /// of a 2-byte frame.
    /// </summary>
    public static TheoryData<string, byte[], int> Decoded => new()
    {
        { "8-bit integer", TestWav.Tone(TestWav.Pcm, 8), 1 },
        { "16-bit integer", TestWav.Tone(TestWav.Pcm, 16), 1 },
        { "24-bit integer", TestWav.Tone(TestWav.Pcm, 24), 1 },
        { "32-bit integer", TestWav.Tone(TestWav.Pcm, 32), 1 },
        { "32-bit float", TestWav.Tone(TestWav.Float, 32), 1 },
        { "16-bit integer, stereo", TestWav.Tone(TestWav.Pcm, 16, channels: 2), 2 },
        { "32-bit float, stereo", TestWav.Tone(TestWav.Float, 32, channels: 2), 2 },
        { "24-bit integer, stereo, extensible header", TestWav.Tone(TestWav.Pcm, 24, channels: 2, extensible: true), 2 },
        { "32-bit float, extensible header", TestWav.Tone(TestWav.Float, 32, extensible: true), 1 },
        { "24-bit integer, stereo, a frame cut short at the end", TestWav.File(TestWav.Pcm, 24, 2, false, [.. TestWav.ToneData(TestWav.Pcm, 24, 2), 1, 2, 3]), 2 },
        { "8-bit integer, stereo, a frame cut short at the end", TestWav.File(TestWav.Pcm, 8, 2, false, [.. TestWav.ToneData(TestWav.Pcm, 8, 2), 9]), 2 },
    };

    [Theory]
    [MemberData(nameof(Decoded))]
    public void A_shape_the_reader_takes_decodes_to_its_tone_in_whole_frames(string what, byte[] file, int channels)
    {
        var wav = WavDecoder.Read(file, out var problem);

        // Comes before wav.Value is touched, so a refusal fails with the reader's own reason.
        Assert.True(wav != null, what + ": " + problem);
        Assert.Equal((TestWav.Rate, channels), (wav.Value.rate, wav.Value.channels));
        var samples = wav.Value.pcm.Length / 2;
        // TestWav writes 441 frames by default, so stereo gives 882 samples. A frame cut short
        // must be dropped, neither padded nor passed on in part.
        Assert.Equal(441 * channels, samples);
        // 8-bit samples hold the tone to 1/127 of full scale, the others to within a step of 16 bits.
        var tolerance = what.StartsWith("8-bit", StringComparison.Ordinal) ? 300 : 2;
        // One step of an 8-bit sample is 32767 / 127, about 258, which the tolerance of 300 just
        // covers.
        for (var i = 0; i < samples; i++)
        {
            // The integer division comes first and turns a sample index into its frame: in stereo,
            // samples 6 and 7 both belong to frame 3 and expect the same value.
            var expected = TestWav.Peak * Math.Sin(i / channels * 2 * Math.PI * 440 / TestWav.Rate) * short.MaxValue;
            var got = BinaryPrimitives.ReadInt16LittleEndian(wav.Value.pcm.AsSpan(2 * i));
            Assert.True(Math.Abs(got - expected) <= tolerance, $"{what}: sample {i} is {got}, the tone's {expected:0}");
        }
    }

    /// <summary>
    /// The third column is the whole message, so rewording a reason in the reader means changing
    /// its rows here. Cutting a file to 36 bytes leaves the 12-byte RIFF head and the 24-byte
    /// format chunk, so it ends just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "64-bit float", TestWav.Tone(TestWav.Float, 64), "its header gives 64-bit float samples, which this game does not decode" },
        { "tagged float at 16 bits", TestWav.Tone(TestWav.Float, 16, samples: TestWav.Pcm), "its header gives 16-bit float samples, which this game does not decode" },
        { "24-bit float", TestWav.Tone(TestWav.Float, 24), "its header gives 24-bit float samples, which this game does not decode" },
        { "64-bit integer", TestWav.Tone(TestWav.Pcm, 64), "its header gives 64-bit integer samples, which this game does not decode" },
        { "12-bit integer", TestWav.Tone(TestWav.Pcm, 12, samples: TestWav.Pcm), "its header gives 12-bit integer samples, which this game does not decode" },
        { "A-law", TestWav.Tone(TestWav.ALaw, 8), "its header gives A-law samples, which this game does not decode" },
        { "IMA ADPCM", TestWav.File(0x11, 4, 1, false, new byte[256]), "its header gives IMA ADPCM samples, which this game does not decode" },
        { "64-bit float, extensible header", TestWav.Tone(TestWav.Float, 64, extensible: true), "its header gives 64-bit float samples, which this game does not decode" },
        { "6 channels", TestWav.Tone(TestWav.Pcm, 16, channels: 6), "its header gives 6 channels at 22050 Hz, not a sound the device plays" },
        { "96 kHz", WithRate(TestWav.Tone(TestWav.Pcm, 16), 96000), "its header gives 1 channels at 96000 Hz, not a sound the device plays" },
        { "extensible header of no standard sub-format", NonStandardSubFormat(TestWav.Tone(TestWav.Pcm, 16, extensible: true)), "its extensible format chunk names no standard sub-format" },
        { "extensible header cut to 16 bytes", TestWav.File(0xFFFE, 16, 1, false, new byte[64]), "its extensible format chunk holds 16 bytes, fewer than the 40 of one" },
        { "no format chunk", [.. "RIFF\0\0\0\0WAVEdata"u8, 4, 0, 0, 0, 1, 2, 3, 4], "it has no format chunk before its samples" },
        { "no data chunk", TestWav.Tone(TestWav.Pcm, 16)[..36], "it holds no data chunk" },
        { "not RIFF", "RIFX is not what this is"u8.ToArray(), "it is no RIFF WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_shape_the_reader_does_not_take_is_refused_with_its_reason(string what, byte[] file, string reason)
    {
        Assert.True(WavDecoder.Read(file, out var problem) == null, what + " was decoded");
        Assert.Equal(reason, problem);
    }

    /// <summary>
    /// Byte 24 is the sample rate: 12 bytes of RIFF head, 8 of chunk head, 4 into the format. The
    /// array is changed in place and the byte rate after it keeps its old value.
    /// </summary>
    private static byte[] WithRate(byte[] file, int rate)
    {
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        return file;
    }

    /// <summary>
    /// Needs an extensible file. The format starts at byte 20 and its sub-format id 24 bytes
    /// further, so byte 48 lies past the id's two-byte tag. The tag still says integer samples and
    /// only the rest of the id is wrong.
    /// </summary>
    private static byte[] NonStandardSubFormat(byte[] file)
    {
        file[20 + 24 + 4] ^= 0x5A;
        return file;
    }
}
