using Vessaro.Autoplay;
using Vessaro.Desktop.Rendering;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A first launch over a data folder where a copy, or a folder of copies, stands in a shape the game
/// cannot take: a folder at a bundle file, a file, a link to a device or a link in a loop at `bundles`,
/// `Config`, `fonts` or `physics`, a link that leads nowhere at the font. The title's tap still enters
/// chapter 1 on the packaged files, and each shape is named once in the log, in the voice of every copy
/// passed over (a folder of table copies on the start-up screen too, as a damaged table copy is).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PassedOverShapeStartTests
{
    public enum Shape { Folder, File, LinkToDevZero, LinkLoop, LinkToNothing }

    private static void Plant(string path, Shape shape)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (shape)
        {
            case Shape.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Shape.File:
                File.WriteAllText(path, "a file");
                break;
            case Shape.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Shape.LinkLoop:
                File.CreateSymbolicLink(path, path);
                break;
            default:
                File.CreateSymbolicLink(path, path + ".gone");
                break;
        }
    }

    private static string Reason(Shape shape) => shape switch
    {
        Shape.Folder => "a folder, not a file",
        Shape.File => "a file, not a folder",
        Shape.LinkToDevZero => "a link to a character device, not a folder",
        Shape.LinkLoop => "a link in a loop, not a folder",
        _ => "a link that leads nowhere",
    };

    public static TheoryData<string, Shape, string> Cases()
    {
        var cases = new TheoryData<string, Shape, string>
        {
            { "bundles/ui/ui.png", Shape.Folder, "atlas image" },
            { "bundles/ui/prefab/login/LoginView.json", Shape.Folder, "template" },
            { "bundles/sound/sound/button.wav", Shape.Folder, "sound" },
            { "fonts/" + Path.GetFileName(FontLibrary.DefaultFontFile), Shape.LinkToNothing, "font" },
        };
        foreach (var shape in new[] { Shape.File, Shape.LinkToDevZero, Shape.LinkLoop })
        {
            cases.Add("bundles", shape, "bundle folder");
            cases.Add("Config", shape, "table folder");
            cases.Add("fonts", shape, "font folder");
            cases.Add("physics", shape, "layer matrix folder");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shape_the_game_cannot_take_is_named_once_and_the_packaged_files_are_played(string place, Shape shape, string kind)
    {
        using var game = new WholeGameStart();
        var copy = Path.Combine(game.Data, place);
        Plant(copy, shape);

        Assert.True(game.Start(), "the title did not open");
        using var fonts = FontLibrary.LoadDefault();
        UiTap.Tap(game.Session, LoginCtrl.Instance.mainView!.StartButton!);

        Assert.True(game.StepUntil(() => MainGameMgr.Current is { isHome: false, isGameReady: true }, 20f), "chapter 1 did not start: " + string.Join("\n", game.Errors()));
        Assert.Equal(0, game.Session.Exceptions);
        var named = game.Logged(copy + " in the data folder is passed over");
        var line = Assert.Single(named);
        Assert.StartsWith(kind + " " + copy + " in the data folder is passed over: " + Reason(shape) + "; using the packaged ", line);
        Assert.Equal(Path.Combine(RunRig.PackagedContent, FontLibrary.DefaultFontFile), fonts.Source);
        if (place == "Config") Assert.Contains("Config in " + game.Data, game.Notice);
    }
}
