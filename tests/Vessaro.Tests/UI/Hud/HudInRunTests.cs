using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>
/// The HUD in the real game: the mini-map and the depth label follow the hero from room to room, a boss
/// room holds the hero still under the boss's introduction, and Escape leaves through the back key.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class HudInRunTests
{
    private static MainFightView Hud => MainFightCtrl.Instance.mainView!;

    [Fact]
    public void The_mini_map_shows_the_hero_s_room_and_hides_while_a_room_is_fought()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());

        var map = Hud.smallMapView;
        Assert.NotNull(map);
        Assert.True(map!.gameObject.activeInHierarchy);
        Assert.Same(rig.Run.currMapRoom, map.midMap);
        Assert.True(Hud.mapDepth!.gameObject.activeInHierarchy);

        var fight = rig.Rooms(MapType.monster).First(r => r.mapdata!.isTruePath && r.mapdata.posType == 2);
        rig.Enter(fight);
        Assert.False(map.gameObject.activeInHierarchy);
        Assert.False(Hud.mapDepth.gameObject.activeInHierarchy);

        // Every wave of the room falls.
        Assert.True(rig.StepUntil(() => { rig.KillAll(fight); return fight.isWin; }, 30f), "the room was not won");
        Assert.True(rig.StepUntil(() => map.gameObject.activeInHierarchy, 5f), "the mini-map did not come back once the room was won");
        Assert.Same(fight, map.midMap);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void The_mini_map_stays_shown_in_a_portal_room_that_holds_no_fight()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var end = rig.Room(MapType.end);

        rig.Enter(end);
        Assert.Equal(-1, end.GetBossID());
        Assert.True(end.isWin);
        Assert.True(Hud.smallMapView!.gameObject.activeInHierarchy, "the mini-map hid in a room without a fight");
        Assert.True(Hud.mapDepth!.gameObject.activeInHierarchy);
        Assert.Same(end, Hud.smallMapView.midMap);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_boss_room_holds_the_hero_under_the_introduction_and_lets_go_when_it_ends()
    {
        using var rig = new RunRig();
        // Depth 5 of chapter 1 ends in a boss room.
        GameMapCtrl.Instance.selChapterCfg = Config.Chapter.GetData(1);
        GameMapCtrl.Instance.SetMap(RunRig.StandardLayout());
        rig.Run.currDepth = 5;
        rig.Run.RendeMap(false, true);
        rig.WaitDepthReady();
        // The arrival effect has run out by the time a player walks to the end room.
        rig.StepSeconds(3f);
        var end = rig.Room(MapType.end);

        rig.Enter(end);
        Assert.True(BossShowCtrl.Instance.mainView is { isShow: true }, "the boss introduction did not open");
        Assert.NotEqual(-1, end.GetBossID());
        Assert.Equal(end.GetBossID(), BossShowCtrl.Instance.index);
        Assert.True(rig.Hero.IsStop);
        // The hero stays still through the whole introduction, past the door's own fade.
        rig.StepSeconds(1.5f);
        Assert.True(BossShowCtrl.Instance.mainView is { isShow: true });
        Assert.True(rig.Hero.IsStop);

        Assert.True(rig.StepUntil(() => BossShowCtrl.Instance.mainView is not { isShow: true }, 10f), "the introduction did not end");
        rig.Step(2);
        Assert.False(rig.Hero.IsStop);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Escape_asks_before_leaving_a_run_answers_the_open_question_no_and_quits_at_home()
    {
        using var rig = new RunRig();
        void Escape() => rig.PressKey(KeyCode.Escape);
        int BoxesShown() => UIManager.Instance!.UIList.OfType<MessageBoxWindow>().Count(w => w.gameObject.activeInHierarchy);

        rig.EnterChapter(1, RunRig.StandardLayout());
        var answers = new List<bool>();
        Escape();
        var box = MessageBoxCtrl.Instance.msgWindow;
        Assert.True(box is { isShow: true }, "no confirmation in a run");
        Assert.Equal(MainGameMgr.Tip(T_tips.UID.tips_quit_run), box!.msgTxt!.text);
        var asked = MessageBoxCtrl.Instance.backSelFun!;
        MessageBoxCtrl.Instance.backSelFun = ok => { answers.Add(ok); asked(ok); };
        Assert.False(Application.isQuitting);

        // A second press answers the open question as its "no" would: the run goes on, nothing is asked twice.
        Escape();
        Assert.Equal([false], answers);
        Assert.Equal(0, BoxesShown());
        Assert.False(rig.Run.isHome);
        Assert.True(rig.Hero.isReady);
        Assert.Equal(1, rig.Record.IsContinue);

        // The next press asks again, once.
        Escape();
        Assert.Equal(1, BoxesShown());
        Escape();
        Assert.Equal(0, BoxesShown());
        Assert.False(Application.isQuitting);

        rig.Run.isHome = true;
        Escape();
        Assert.True(Application.isQuitting);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Escape_on_the_saved_run_question_abandons_nothing_and_asks_nothing_more()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        rig.Restart();
        var prompt = MainGameMgr.Tip(T_tips.UID.tips_continue_game);
        Assert.True(rig.StepUntil(() => MessageBoxCtrl.Instance.msgWindow is { gameObject.activeInHierarchy: true } && MessageBoxCtrl.Instance.msg == prompt, 10f), "no continue prompt");
        for (var i = 0; i < 2; i++) rig.PressKey(KeyCode.Escape);
        // Its "no" is to abandon the saved run: the box waits for the player's own choice.
        Assert.True(MessageBoxCtrl.Instance.msgWindow!.gameObject.activeInHierarchy);
        Assert.Equal(prompt, MessageBoxCtrl.Instance.msg);
        Assert.Equal(1, rig.Record.IsContinue);
        Assert.False(Application.isQuitting);
        Assert.Empty(rig.Problems);
    }
}
