using System.Text.Json.Nodes;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of the interface's atlas index in which one sprite's rect
/// holds numbers past the integer range, or whose corner and size add up past it: the sprite is left out of
/// the atlas with its rect named in the log, as one outside the texture is, and the start goes on as a
/// sound one does.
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
    public void A_sprite_rect_past_the_integer_range_is_left_out_of_the_atlas_copy(string x, string y, string w, string h)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(Copy, WithRect(x, y, w, h));

        Assert.True(game.TimedStart(output, $"rect {x},{y} {w}x{h}"), "the game did not reach its title and home hub");

        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Null(AssetLibrary.Shared.LoadSprite("ui", Sprite));
        Assert.NotEmpty(game.Logged(Path.Combine(game.Data, Copy), $"\"{Sprite}\" rect"));
        // The rest of the copy is in use.
        Assert.NotNull(AssetLibrary.Shared.LoadSprite("ui", "panel_light"));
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
