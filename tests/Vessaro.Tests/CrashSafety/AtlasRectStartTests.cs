using System.Text.Json.Nodes;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of the interface's atlas index in which one sprite's rect
/// holds numbers past the integer range, or whose corner and size add up past it: the sprite cannot be cut,
/// so the copy lacks a sprite the packaged index gives and is passed over with that rect named, the packaged
/// pair drawn whole, and the start goes on as a sound one does.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AtlasRectStartTests(ITestOutputHelper output)
{
    private const string Copy = "bundles/ui/ui.atlas.json";
    private const string Sprite = "panel";

    [Theory]
    [InlineData("1", "1", "2147483647", "2147483647")]
    [InlineData("2147483647", "0", "1", "1")]
    [InlineData("0", "2147483647", "1", "1")]
    [InlineData("1e30", "1e30", "1e30", "1e30")]
    [InlineData("16", "16", "1e39", "1e39")]
    public void An_atlas_copy_with_a_sprite_rect_past_the_integer_range_is_passed_over_for_the_packaged_pair(string x, string y, string w, string h)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(Copy, WithRect(x, y, w, h));

        Assert.True(game.TimedStart(output, $"rect {x},{y} {w}x{h}"), "the game did not reach its title and home hub");

        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        var panel = AssetLibrary.Shared.LoadSprite("ui", Sprite);
        Assert.NotNull(panel);
        Assert.Equal(Path.Combine(RunRig.PackagedContent, "bundles/ui/ui.png"), panel.Texture.SourcePath);
        var named = Assert.Single(game.Logged(Path.Combine(game.Data, Copy)));
        Assert.Contains($"passed over: it gives no sprite \"{Sprite}\" of the packaged index; the entry it left out: sprite #", named);
        Assert.Contains($"\"{Sprite}\" rect", named);
    }

    /// <summary>The packaged index with the rect of <see cref="Sprite"/> written as the numbers given.</summary>
    private static byte[] WithRect(string x, string y, string w, string h)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(RunRig.PackagedContent, Copy)))!;
        var entry = root["sprites"]!.AsArray().Single(s => (string?)s!["name"] == Sprite)!;
        foreach (var (key, value) in new[] { ("x", x), ("y", y), ("w", w), ("h", h) })
            entry[key] = JsonNode.Parse(value);
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
