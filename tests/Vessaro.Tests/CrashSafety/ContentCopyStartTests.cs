using System.Diagnostics;
using Vessaro.Engine.Assets;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Storage;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started headless over a data folder whose copy of a packaged content file (the layer
/// matrix, an atlas index or its image, the splash's image, the hero's clips, the home music, a template)
/// is no regular file (a named pipe, a link to /dev/zero) or is larger than a file of its kind may be. The
/// copy is never waited on nor read past its limit: it is named in the log and the packaged file is played
/// with. How long each start took is written to the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ContentCopyStartTests(ITestOutputHelper output)
{
    private const int HomeMusic = 1;

    /// <summary>Content files the start reads on its way home, with the limit of their kind.</summary>
    private static readonly (string File, int Limit)[] Files =
    [
        (LayerMatrix.RelativePath, ContentFile.DataLimit),
        ("bundles/ui/ui.atlas.json", ContentFile.DataLimit),
        ("bundles/ui/ui.png", ContentFile.MediaLimit),
        ("bundles/ui/title.png", ContentFile.MediaLimit),
        ("bundles/role/1000.clips.json", ContentFile.DataLimit),
        ("bundles/sound/bgm/bgm_home.ogg", ContentFile.MediaLimit),
        ("bundles/map/home.json", ContentFile.DataLimit),
    ];

    public static TheoryData<string, OddFile> Cases()
    {
        var cases = new TheoryData<string, OddFile>();
        foreach (var (file, _) in Files)
        foreach (var planted in Enum.GetValues<OddFile>())
            cases.Add(file, planted);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_copy_that_is_no_file_or_too_large_is_not_read_and_the_start_plays_the_packaged_file(string file, OddFile planted)
    {
        var packaged = Path.Combine(RunRig.PackagedContent, file);
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var copy = Path.Combine(game.Data, file);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        SpecialFiles.Plant(copy, planted, () => Padded(file, Files.Single(f => f.File == file).Limit + 1));

        // Held for the whole test: a read of the pipe at any point is let go, and fails the test.
        using var watch = planted == OddFile.NamedPipe ? new PipeWatch(copy, TimeSpan.FromSeconds(5)) : null;
        var clock = Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{file} as {planted}: start-up to the {(WholeGameStart.ContinuePromptShown ? "continue prompt" : "home hub")} in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.True(started, "the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        if (file == LayerMatrix.RelativePath)
        {
            Assert.NotEmpty(game.Errors(copy, "passed over", packaged));
            Assert.True(LayerMatrix.Current.SameAs(LayerMatrix.Parse(File.ReadAllText(packaged), out _)!), "the packaged layer matrix is not in use");
        }
        else
        {
            // The home music as the hub plays it.
            if (file.EndsWith(".ogg", StringComparison.Ordinal)) Assert.Equal(packaged, AudioManager.instance!.GetAudioClip(HomeMusic)?.path);
            var relative = file["bundles/".Length..];
            Assert.Equal(packaged, AssetLibrary.Shared.FindFile(Path.GetDirectoryName(relative)!, Path.GetFileName(relative)));
        }
        Assert.NotEmpty(game.Logged(copy));
        Assert.False(watch is { HeldOpen: true }, "the game waited on the pipe");
    }

    /// <summary>
    /// The packaged file made one byte longer than <paramref name="length"/> allows and whole all the same:
    /// JSON padded with spaces, so the copy would read as the packaged file; for the layer matrix one where
    /// nothing meets anything, so a copy played with shows.
    /// </summary>
    private static byte[] Padded(string file, int length)
    {
        var bytes = file == LayerMatrix.RelativePath
            ? """{ "layers": { "player": 8, "enemy": 9, "wall": 10 }, "collide": {} }"""u8.ToArray()
            : File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, file));
        var padded = new byte[length];
        bytes.CopyTo(padded, 0);
        if (file.EndsWith(".json", StringComparison.Ordinal)) padded.AsSpan(bytes.Length).Fill((byte)' ');
        return padded;
    }
}
