using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of the hero's atlas index that cannot be used as one: not
/// an atlas index at all, naming an image that is not there, or none of whose entries gives a sprite. The
/// copy is named once and the packaged pair drawn, so the hero keeps its body; before, the atlas was left out
/// and the hero walked with no body. A copy of thousands of bad entries names a few and counts the rest,
/// where it wrote megabytes of log.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AtlasCopyStartTests(ITestOutputHelper output)
{
    private const string Copy = "bundles/role/1000.atlas.json";
    private const string Body = "1000_idle_0";

    public static TheoryData<string, string> Unusable() => new()
    {
        { "cut short", "cut" },
        { "not JSON", "\u0089PNG\r\n" },
        { "a list", "[]" },
        { "sprites not a list", """{ "texture": "1000.png", "sprites": { "name": "1000_idle_0" } }""" },
        { "no sprite listed", """{ "texture": "1000.png", "sprites": [] }""" },
        { "an image not there", "texture=nothing.png" },
        { "an image outside its folder", "texture=../ui/ui.png" },
        { "every rect 1e400", "rects=1e400" },
        { "every pivot 1e39", "pivotX=1e39" },
        { "pixels per unit 1e400", "pixelsPerUnit=1e400" },
        { "pixels per unit 1e-45", "pixelsPerUnit=1e-45" },
        { "every entry of one name", "name=\"same\"" },
        { "a sprite of the packaged index gone", "without=" + Body },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_atlas_index_copy_that_cannot_be_used_is_named_once_and_the_packaged_pair_drawn(string what, string copy)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(Copy, Made(copy));

        Assert.True(game.TimedStart(output, what), "the game did not reach its title and home hub");

        var body = AssetLibrary.Shared.LoadSprite("role", Body);
        Assert.NotNull(body);
        Assert.Equal(Path.Combine(RunRig.PackagedContent, "bundles/role/1000.png"), body.Texture.SourcePath);
        Assert.Single(game.Errors(Path.Combine(game.Data, Copy), "passed over", Path.Combine(RunRig.PackagedContent, Copy)));
        Assert.Single(game.Logged(Path.Combine(game.Data, Copy)));
        Assert.Equal(Path.Combine(RunRig.PackagedContent, Copy), AssetLibrary.Shared.FindFile("role", "1000.atlas.json"));
    }

    /// <summary>
    /// The packaged index with 10,000 entries added past its image: the copy's own sprites are drawn, and the
    /// log names a few of the others and counts the rest.
    /// </summary>
    [Fact]
    public void An_atlas_index_copy_of_thousands_of_bad_entries_names_a_few_and_counts_the_rest()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var root = Packaged();
        var sprites = root["sprites"]!.AsArray();
        for (var i = 0; i < 10_000; i++)
            sprites.Add(new JsonObject { ["name"] = "extra_" + i, ["x"] = 100_000, ["y"] = 0, ["w"] = 16, ["h"] = 16 });
        game.Put(Copy, Encoding.UTF8.GetBytes(root.ToJsonString()));

        Assert.True(game.TimedStart(output, "10,000 bad entries"), "the game did not reach its title and home hub");

        Assert.NotNull(AssetLibrary.Shared.LoadSprite("role", Body));
        var named = game.Logged(Path.Combine(game.Data, Copy));
        Assert.Equal(SpriteAtlas.Refusals.MostNamed + 1, named.Count);
        Assert.Contains(named, l => l.Contains($"{10_000 - SpriteAtlas.Refusals.MostNamed} more of its {sprites.Count} entries", StringComparison.Ordinal));
    }

    /// <summary>The copy a case gives: the packaged index with one key of every entry (or of the index) changed, else the text itself.</summary>
    private static byte[] Made(string copy)
    {
        var packaged = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, Copy));
        if (copy == "cut") return packaged[..(packaged.Length / 2)];
        if (!copy.Contains('=', StringComparison.Ordinal) || copy.StartsWith('{')) return Encoding.UTF8.GetBytes(copy);
        var (key, value) = (copy[..copy.IndexOf('=')], copy[(copy.IndexOf('=') + 1)..]);
        var root = Packaged();
        if (key == "without") root["sprites"]!.AsArray().Remove(root["sprites"]!.AsArray().First(e => (string?)e!["name"] == value));
        else if (key == "texture") root["texture"] = value;
        else if (key == "pixelsPerUnit") root["pixelsPerUnit"] = JsonNode.Parse(value);
        else
            foreach (var sprite in root["sprites"]!.AsArray())
                foreach (var k in key == "rects" ? new[] { "x", "y", "w", "h" } : [key])
                    sprite![k] = JsonNode.Parse(value);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static JsonNode Packaged() => JsonNode.Parse(File.ReadAllText(Path.Combine(RunRig.PackagedContent, Copy)))!;
}
