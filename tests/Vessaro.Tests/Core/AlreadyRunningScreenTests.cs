/*
 * Checks the notice that AlreadyRunningScreen.Build puts up for a given folder: its wording and
 * the ways to close it. Both theories start a rig, build the screen, step a few frames and read
 * text components by their path below the screen. One closes the box with synthetic pointer or key
 * input and counts the callback, the other compares the wording with and without the packaged
 * content.
 */
using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Tables;

namespace Vessaro.Tests.Core;

/// <summary>The screen of a copy that found its data folder owned by another copy, over the shipped content.</summary>
[Collection(WorldCollection.Name)]
public sealed class AlreadyRunningScreenTests
{
    public enum Closing { Button, Escape, Enter }

    private const string Folder = "/home/player/.local/share/vessaro";

    [Theory]
    [InlineData(Closing.Button)]
    [InlineData(Closing.Escape)]
    [InlineData(Closing.Enter)]
    public void The_game_s_message_box_says_the_game_is_running_from_the_folder_and_its_button_escape_or_enter_close_it_once(Closing how)
    {
        using var rig = new GameRig().WithTables();
        var input = SyntheticInputSource.InstallOn(rig.World);
        // The source gets the host's screen size because the press below takes its position from
        // the button's laid-out bounds.
        input.screenWidth = rig.Host.ScreenWidth;
        input.screenHeight = rig.Host.ScreenHeight;
        var closed = 0;
        var screen = AlreadyRunningScreen.Build(Folder, () => closed++);
        rig.Step(3);

        var box = screen.transform.Find("AlreadyRunning")!;
        string Shown(string path) => box.Find(path)!.GetComponent<Text>()!.text;
        // The expected texts come from the tips table by id, with only {0} filled in, so a
        // rewording there passes as long as "already running" stays in the message.
        Assert.Equal(Config.tips.GetData(AlreadyRunningScreen.TextId)!.Text.Replace("{0}", Folder), Shown("Body/Text"));
        Assert.Contains("already running", Shown("Body/Text"));
        Assert.Equal(Config.tips.GetData(AlreadyRunningScreen.TitleId)!.Text, Shown("Body/Title"));
        Assert.Equal(Config.tips.GetData(AlreadyRunningScreen.ButtonId)!.Text, Shown("Body/BtnList/OkBtn/Text"));
        Assert.False(box.Find("Body/BtnList/NotBtn")!.gameObject.activeSelf);
        Assert.Equal(0, closed);

        // The same input is given twice; a callback that ran for both would leave the count at 2.
        for (var time = 0; time < 2; time++)
        {
            switch (how)
            {
                case Closing.Button:
                    // X and Y plus half the size give the button's centre. The frame stepped
                    // between press and release lets the screen see the button held down.
                    var b = screen.CloseButton!.GetComponent<RectTransform>()!.WorldBounds();
                    input.Press(b.X + b.Width / 2, b.Y + b.Height / 2);
                    rig.Step();
                    input.Release();
                    break;
                default:
                    var key = how == Closing.Escape ? KeyCode.Escape : KeyCode.Return;
                    input.KeyDown(key);
                    rig.Step();
                    input.KeyUp(key);
                    break;
            }
            rig.Step(2);
        }
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_message_tells_the_player_to_close_the_window_with_the_packaged_content_and_without_it(bool packaged)
    {
        using var rig = new GameRig().WithTables();
        // An empty packaged folder: neither the tips table nor the message box template can be read.
        using var empty = packaged ? null : new TempDataFolders();
        var screen = AlreadyRunningScreen.Build(Folder, () => { });
        rig.Step(3);

        // With the content the text sits inside the message box, without it in a plain "Message"
        // object directly under the screen. The sentence expected is the same for both, so the
        // table's wording and the built-in one have to change together.
        var shown = screen.transform.Find(packaged ? "AlreadyRunning/Body/Text" : "Message")!.GetComponent<Text>()!.text;
        Assert.Equal(screen.Message, shown);
        Assert.Equal($"The game is already running in another window, playing from {Folder}. Close this window; nothing is changed.", shown);
    }
}
