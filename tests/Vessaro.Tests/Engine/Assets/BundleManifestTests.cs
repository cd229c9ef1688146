/*
 * Builds manifests over small bundle trees written to a temp folder and checks their folder list,
 * dependencies and hashes. WriteSample lays out the same four folders each time, so that the tests
 * can compare manifests before and after a change, or between two places. The hash tests rely on
 * that fixed content: the rows of Changes edit files which WriteSample has just written.
 */
using System.Text.Json;
using Vessaro.Engine.Assets;

namespace Vessaro.Tests.Engine.Assets;

public sealed class BundleManifestTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private void WriteSample(string root)
    {
        temp.Write($"{root}/UI/Common/Common.png", TestPng.Make(4, 4));
        temp.Write($"{root}/UI/Common/Common.atlas.json", """{ "texture": "Common.png", "sprites": [] }""");
        temp.Write($"{root}/UI/Prefab/MainFight/Panel.json", """
            { "name": "Panel", "components": [ { "type": "Image", "props": {
                "sprite": "UI/Common:kang1", "color": "#ff00ff", "target": "@Body", "icon": "ui/prefab/mainfight:self",
                "other": "nowhere:x", "list": ["Effect:spark"] } } ] }
            """);
        temp.Write($"{root}/effect/spark.png", TestPng.Make(2, 2));
        temp.Write($"{root}/sound/bgm/title.ogg", [1, 2, 3]);
    }

    [Fact]
    public void Lists_each_folder_with_its_files_and_the_folders_its_templates_take_assets_from()
    {
        WriteSample("b");

        var manifest = BundleManifest.Build(temp.Sub("b"));

        // Folders come sorted and in lower case. "ui" and "ui/prefab" are missing because they
        // hold no files of their own.
        Assert.Equal(["effect", "sound/bgm", "ui/common", "ui/prefab/mainfight"], manifest.Bundles.Select(b => b.Folder));
        Assert.Equal(["common.atlas.json", "common.png"], manifest.Find("UI/Common")!.Files);
        var panel = manifest.Find("ui/prefab/MainFight")!;
        Assert.Equal(["panel.json"], panel.Files);
        Assert.Equal(["effect", "ui/common"], panel.Dependencies);
        Assert.Empty(manifest.Find("ui/common")!.Dependencies);

        using var json = JsonDocument.Parse(BundleManifest.Generate(temp.Sub("b")));
        // Ties the written JSON to the built object: both come from separate passes over the same
        // files and must agree on the hash.
        Assert.Equal(manifest.Hash, json.RootElement.GetProperty("hash").GetString());
        var first = json.RootElement.GetProperty("bundles")[0];
        Assert.Equal("effect", first.GetProperty("folder").GetString());
        Assert.Equal("spark.png", first.GetProperty("files")[0].GetString());
    }

    /// <summary>
    /// Pairs the folder whose hash must move with an edit that is given the bundle root. The edits
    /// cover an appended space, one flipped bit at unchanged length, a rename with unchanged
    /// content, an added empty file and a deletion, so names and bytes must both enter the hash.
    /// </summary>
    public static TheoryData<string, Action<string>> Changes => new()
    {
        { "ui/prefab/mainfight", root => File.AppendAllText(Path.Combine(root, "UI/Prefab/MainFight/Panel.json"), " ") },
        { "ui/common", root => { var p = Path.Combine(root, "UI/Common/Common.png"); var b = File.ReadAllBytes(p); b[^1] ^= 1; File.WriteAllBytes(p, b); } },
        { "sound/bgm", root => File.Move(Path.Combine(root, "sound/bgm/title.ogg"), Path.Combine(root, "sound/bgm/title2.ogg")) },
        { "effect", root => File.WriteAllBytes(Path.Combine(root, "effect/new.png"), []) },
        { "sound/bgm", root => File.Delete(Path.Combine(root, "sound/bgm/title.ogg")) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hash_changes_when_a_file_changes_and_only_the_changed_folder_hash_moves(string changedFolder, Action<string> change)
    {
        WriteSample("b");
        var before = BundleManifest.Build(temp.Sub("b"));
        // Two builds of untouched files must agree, or the differences below would prove nothing.
        Assert.Equal(before.Hash, BundleManifest.Build(temp.Sub("b")).Hash);

        change(temp.Sub("b"));
        var after = BundleManifest.Build(temp.Sub("b"));

        Assert.NotEqual(before.Hash, after.Hash);
        foreach (var entry in before.Bundles)
        {
            // Deleting the only file of sound/bgm can take the folder out of the manifest; the
            // null hash then counts as changed. The other folders must still be there.
            var now = after.Find(entry.Folder);
            if (entry.Folder == changedFolder) Assert.NotEqual(entry.Hash, now?.Hash);
            else Assert.Equal(entry.Hash, now!.Hash);
        }
    }

    [Fact]
    public void The_same_content_in_another_place_gives_the_same_hash()
    {
        WriteSample("one");
        // One level deeper than the first, so a hash that took in the path of the root would
        // differ.
        WriteSample("two/deeper");

        Assert.Equal(BundleManifest.Build(temp.Sub("one")).Hash, BundleManifest.Build(temp.Sub("two/deeper")).Hash);
        // A missing root gives an empty manifest with a hash of its own, and does not throw.
        Assert.NotEqual(BundleManifest.Build(temp.Sub("one")).Hash, BundleManifest.Build(temp.Sub("missing")).Hash);
        Assert.Empty(BundleManifest.Build(temp.Sub("missing")).Bundles);
    }
}
