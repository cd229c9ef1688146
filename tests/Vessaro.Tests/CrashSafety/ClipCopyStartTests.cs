using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of the hero's clip file that cannot stand for the packaged
/// one: no clip file at all, clips the reader leaves out or reads in part, numbers past what a float holds, or
/// frames naming sprites the hero's folder lacks. The copy is named once and the packaged clips played; before,
/// the hero kept some clips or none, and stood still in one pose.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ClipCopyStartTests(ITestOutputHelper output)
{
    private const string Copy = "bundles/role/1000.clips.json";

    [Theory]
    [InlineData("not JSON")]
    [InlineData("clips not a list")]
    [InlineData("no clip")]
    [InlineData("every length 0")]
    [InlineData("every speed 1e39")]
    [InlineData("every track not a list")]
    [InlineData("a frame naming no sprite")]
    [InlineData("a curve key at 1e39")]
    [InlineData("every clip named idle")]
    public void A_clip_file_copy_that_cannot_stand_for_the_packaged_one_is_named_once_and_the_packaged_clips_played(string change)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(Copy, Changed(change));

        Assert.True(game.TimedStart(output, change), "the game did not reach its title and home hub");

        var packaged = Path.Combine(RunRig.PackagedContent, Copy);
        var clips = AssetLibrary.Shared.LoadClips("role", "1000")!;
        Assert.Equal(packaged, clips.Source);
        Assert.Equal(8, clips.Count);
        Assert.Single(game.Errors(Path.Combine(game.Data, Copy), "passed over", packaged));
        Assert.Single(game.Logged(Path.Combine(game.Data, Copy)));
    }

    [Fact]
    public void A_clip_file_copy_that_reads_whole_is_played()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(Copy, Changed("every length 2"));

        Assert.True(game.TimedStart(output, "every length 2"), "the game did not reach its title and home hub");

        var clips = AssetLibrary.Shared.LoadClips("role", "1000")!;
        Assert.Equal(Path.Combine(game.Data, Copy), clips.Source);
        Assert.All(clips.Clips, c => Assert.Equal(2f, c.Length));
        Assert.Empty(game.Logged(Path.Combine(game.Data, Copy)));
    }

    private static byte[] Changed(string change)
    {
        if (change == "not JSON") return [0x4f, 0x67, 0x67, 0x53, 0, 2];
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(RunRig.PackagedContent, Copy)))!;
        var clips = root["clips"]!.AsArray().Select(c => c!.AsObject()).ToList();
        switch (change)
        {
            case "clips not a list": root["clips"] = new JsonObject(); break;
            case "no clip": root["clips"] = new JsonArray(); break;
            case "every length 0": clips.ForEach(c => c["length"] = 0); break;
            case "every length 2": clips.ForEach(c => c["length"] = 2); break;
            case "every speed 1e39": clips.ForEach(c => c["speed"] = JsonNode.Parse("1e39")); break;
            case "every track not a list": clips.ForEach(c => c["tracks"] = "body"); break;
            case "a frame naming no sprite": clips[0]["tracks"]![0]!["frames"]![0] = "1000_nothing"; break;
            case "a curve key at 1e39": clips[0]["curves"] = JsonNode.Parse("""[ { "path": "", "property": "localScaleX", "keys": [[0, 1e39]] } ]"""); break;
            case "every clip named idle": clips.ForEach(c => c["name"] = "idle"); break;
            default: throw new ArgumentException(change);
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
