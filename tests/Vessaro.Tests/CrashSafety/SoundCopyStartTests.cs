using System.Buffers.Binary;
using Vessaro.Autoplay;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A first launch started over data-folder copies of every sound effect whose chunks before the samples
/// state more than the file holds, up to 4 GiB: the title's tap, which plays the button's sound first, enters
/// chapter 1, each copy stays silent and nothing throws. Before, reading the sound's length sought past what a
/// stream may, the tap threw, and the player never got past the title.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SoundCopyStartTests(ITestOutputHelper output)
{
    private const string Effects = "bundles/sound/sound";

    [Theory]
    [InlineData("its format chunk stating 4 GiB", 16, uint.MaxValue)]
    [InlineData("its format chunk stating 2 GiB", 16, 0x8000_0000u)]
    [InlineData("a chunk before its samples stating 4 GiB", -1, uint.MaxValue - 1)]
    public void A_title_tap_over_sound_copies_whose_chunks_state_more_than_their_file_enters_chapter_one(string what, int at, uint stated)
    {
        using var game = new WholeGameStart();
        foreach (var wav in Directory.GetFiles(Path.Combine(RunRig.PackagedContent, Effects), "*.wav"))
            game.Put(Effects + "/" + Path.GetFileName(wav), Stating(File.ReadAllBytes(wav), at, stated));

        Assert.True(game.TimedStart(output, what), "the title did not open");
        UiTap.Tap(game.Session, LoginCtrl.Instance.mainView!.StartButton!);

        Assert.True(game.StepUntil(() => MainGameMgr.Current is { isHome: false, isGameReady: true }, 20f), "chapter 1 did not start: " + string.Join("\n", game.Errors()));
        Assert.Equal(0, game.Session.Exceptions);
        Assert.DoesNotContain(game.Errors(), e => e.Contains("failed", StringComparison.Ordinal));
        Assert.NotEmpty(game.Errors(Path.Combine(game.Data, Effects), "not a WAV or OGG file this game can play"));
    }

    /// <summary>The packaged WAV with its format chunk stating <paramref name="stated"/> bytes (at byte 16), or with a chunk stating that many put before its samples.</summary>
    private static byte[] Stating(byte[] wav, int at, uint stated)
    {
        if (at >= 0)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(at), stated);
            return wav;
        }
        var list = new byte[8];
        "LIST"u8.CopyTo(list);
        BinaryPrimitives.WriteUInt32LittleEndian(list.AsSpan(4), stated);
        return [.. wav[..36], .. list, .. wav[36..]];
    }
}
