using System.Text.Json;
using Vessaro.Engine.Assets;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started headless over a data folder whose copy of a template on the way home (the title's
/// view, the home hub, the fight screen) is cut short or no JSON at all: the copy is named once and the
/// packaged template is built whole in its place, never no template at all.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UnreadableTemplateCopyStartTests
{
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "bundles/ui/prefab/login/LoginView.json", "bundles/map/home.json", "bundles/ui/prefab/mainfight/MainFightView.json" })
        foreach (var how in new[] { "cut at half", "cut at 500 bytes", "text", "empty" })
            cases.Add(file, how);
        return cases;
    }

    private static byte[] Spoilt(byte[] packaged, string how) => how switch
    {
        "cut at half" => packaged[..(packaged.Length / 2)],
        "cut at 500 bytes" => packaged[..500],
        "text" => "this is no template\n"u8.ToArray(),
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_template_copy_the_reader_cannot_take_is_named_once_and_the_packaged_template_built(string file, string how)
    {
        var packagedPath = Path.Combine(RunRig.PackagedContent, file);
        var packaged = File.ReadAllBytes(packagedPath);
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(file, Spoilt(packaged, how));
        var copy = Path.Combine(game.Data, file);

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        var relative = file["bundles/".Length..^".json".Length];
        var template = AssetLibrary.Shared.LoadTemplate(Path.GetDirectoryName(relative)!, Path.GetFileName(relative));
        Assert.NotNull(template);
        using var doc = JsonDocument.Parse(packaged);
        Assert.Equal(doc.RootElement.GetProperty("children").GetArrayLength(), template!.transform.childCount);
        Assert.Single(game.Errors(copy, "passed over", packagedPath));
    }
}
