using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of a template on the way to the first fight (the hero, the
/// first fight room, the fight HUD) that cannot stand for the packaged one: no template at all, one the loader
/// meets a problem in (an unknown component, a value of the wrong type, a number past what its field holds or
/// past its bound, an include of itself), or one that lost the packaged template's shape (a node gone,
/// inactive, scaled to nothing or there twice). The copy is named once and the packaged template used whole;
/// before, the template was left out or built in part, and the start never reached the fight.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateCopyStartTests(ITestOutputHelper output)
{
    private const string Hero = "role/1000", Room = "map/chapter_1/112", Hud = "ui/prefab/mainfight/MainFightView";

    public static TheoryData<string, string> Unusable() => new()
    {
        { Hero, "not JSON" },
        { Hero, "cut short" },
        { Hero, "a list" },
        { Hero, "an empty node" },
        { Hero, "a component of an unknown type" },
        { Hero, "a collider size that is no number" },
        { Hero, "a collider of 2147483647 units" },
        { Hero, "placed at 1e39" },
        { Hero, "including itself" },
        { Hero, "its body inactive" },
        { Hero, "its body scaled to nothing" },
        { Room, "its doors gone" },
        { Room, "a spawn anchor at 1e30" },
        { Hud, "its children twice" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_template_copy_that_cannot_stand_for_the_packaged_one_is_named_once_and_the_packaged_template_used(string template, string change)
    {
        var file = "bundles/" + template + ".json";
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(file, Changed(file, change));

        Assert.True(game.TimedStart(output, $"{template}: {change}"), "the game did not reach its title and home hub");

        var folder = Path.GetDirectoryName(template)!;
        var name = Path.GetFileName(template);
        var inUse = AssetLibrary.Shared.LoadTemplate(folder, name);
        Assert.NotNull(inUse);
        var packaged = new AssetLibrary(Path.Combine(RunRig.PackagedContent, "bundles")).LoadTemplate(folder, name)!;
        Assert.Equal(Shape(packaged), Shape(inUse));
        var copy = Path.Combine(game.Data, file);
        Assert.Single(game.Errors(copy, "passed over", Path.Combine(RunRig.PackagedContent, file)));
        Assert.Single(game.Logged(copy));
        Assert.Equal(Path.Combine(RunRig.PackagedContent, file), AssetLibrary.Shared.FindFile(folder, name + ".json"));
    }

    /// <summary>A copy that keeps the shape and changes values only is the template in use, named nowhere.</summary>
    [Fact]
    public void A_template_copy_that_keeps_the_shape_and_changes_values_is_used()
    {
        var file = "bundles/" + Hero + ".json";
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(file, Changed(file, "its body drawn red"));

        Assert.True(game.TimedStart(output, "the hero's body drawn red"), "the game did not reach its title and home hub");

        var body = AssetLibrary.Shared.LoadTemplate("role", "1000")!.transform.Find("Body/body")!.GetComponent<Vessaro.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(Color.red, body.color);
        Assert.Empty(game.Logged(Path.Combine(game.Data, file)));
    }

    /// <summary>Every node of a template by its path, with its components, whether it is active and its pose.</summary>
    private static List<string> Shape(GameObject template)
    {
        var nodes = new List<string>();
        void Walk(Transform t, string path)
        {
            nodes.Add($"{path}: {string.Join(",", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name))} active {t.gameObject.activeSelf} at {t.localPosition} scale {t.localScale}");
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }
        Walk(template.transform, "");
        return nodes;
    }

    private static byte[] Changed(string file, string change)
    {
        var bytes = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, file));
        switch (change)
        {
            case "not JSON": return [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0x1a];
            case "cut short": return bytes[..(bytes.Length / 2)];
            case "a list": return "[]"u8.ToArray();
            case "an empty node": return "{}"u8.ToArray();
        }
        var root = JsonNode.Parse(bytes)!.AsObject();
        JsonObject Node(string path) => path.Split('/').Aggregate(root, (n, part) => n["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == part));
        JsonObject Component(JsonObject node, string type) => node["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);
        switch (change)
        {
            case "a component of an unknown type": Component(root, "PlayerActor")["type"] = "NoSuchActor"; break;
            case "a collider size that is no number": Component(root, "CapsuleCollider2D")["props"]!["size"] = "wide"; break;
            case "a collider of 2147483647 units": Component(root, "CapsuleCollider2D")["props"]!["size"] = new JsonArray(2147483647, 2147483647); break;
            case "placed at 1e39": root["position"] = JsonNode.Parse("[1e39, 0]"); break;
            case "including itself": root["include"] = "role:1000"; break;
            case "its body inactive": Node("Body/body")["active"] = false; break;
            case "its body scaled to nothing": Node("Body/body")["scale"] = 0; break;
            case "its body drawn red": Component(Node("Body/body"), "SpriteRenderer")["props"]!["color"] = "#ff0000"; break;
            case "its doors gone": root["children"]!.AsArray().Remove(Node("door")); break;
            case "a spawn anchor at 1e30": Node("Spawn/1/0")["position"] = JsonNode.Parse("[1e30, 1e30]"); break;
            case "its children twice":
                var children = root["children"]!.AsArray();
                foreach (var child in children.ToList()) children.Add(child!.DeepClone());
                break;
            default: throw new ArgumentException(change);
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
