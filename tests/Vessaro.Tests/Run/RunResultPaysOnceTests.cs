using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// Every way a run ends leads to the result, whose chest pays once: from the moment it pays, the run's
/// record is closed, so a game closed on the reward screen offers no run to continue at the next start.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class RunResultPaysOnceTests
{
    public enum RunEnd { BackKey, Options, DeathWithNoReviveLeft, ReviveDeclined, ChapterEnd }

    private static void Die(RunRig rig) => rig.Hero.SetHurt(rig.Hero.getCurrHp + 100000, false, null);

    private static T Shown<T>(RunRig rig, Func<T?> view, string what) where T : UIBaseWindow
    {
        Assert.True(rig.StepUntil(() => view() is { isShow: true } v && v.gameObject.activeInHierarchy, 20f), what + " did not show");
        rig.Step(UiReaction);
        return view()!;
    }

    // Frames a window is on screen before a player's tap lands on it.
    private const int UiReaction = 6;

    private static void Confirm(RunRig rig)
    {
        var box = Shown(rig, () => UIManager.Instance?.UIList.OfType<MessageBoxWindow>().FirstOrDefault(w => w.isShow), "the question");
        UiTap.Tap(rig.Session, box.OkBtn!);
        rig.Step();
    }

    private static void End(RunRig rig, RunEnd how)
    {
        switch (how)
        {
            case RunEnd.BackKey:
                rig.PressKey(KeyCode.Escape);
                Confirm(rig);
                break;
            case RunEnd.Options:
                OptionCtrl.Instance.OpenWindow();
                UiTap.Tap(rig.Session, Shown(rig, () => OptionCtrl.Instance.mainView, "the options").mainSceneBtn!);
                Confirm(rig);
                break;
            case RunEnd.DeathWithNoReviveLeft:
                rig.Run.resurrectTime = 0;
                Die(rig);
                break;
            case RunEnd.ReviveDeclined:
                Die(rig);
                var offer = Shown(rig, () => ResurrectCtrl.Instance.mainView, "the revive offer");
                UiTap.Tap(rig.Session, offer.subButton!);
                break;
            case RunEnd.ChapterEnd:
                rig.Run.currDepth = GameMapCtrl.Instance.selChapterCfg!.Deepth_max;
                rig.Run.OutGameMap();
                break;
        }
    }

    /// <summary>Taps the result's chest once its rows are up, and waits for its pay.</summary>
    private static void OpenChest(RunRig rig)
    {
        var result = Shown(rig, () => LevelFinishCtrl.Instance.mainView, "the result");
        rig.StepSeconds(3f);
        var before = PlayerSaveData.GetGolds();
        UiTap.Tap(rig.Session, result.chestButton!);
        Assert.True(rig.StepUntil(() => PlayerSaveData.GetGolds() > before, 5f), "the chest paid nothing");
    }

    /// <summary>Closes the chest's result once it is drawn; the way home follows.</summary>
    private static void GoHome(RunRig rig)
    {
        var chest = EquipmentExtractCtrl.Instance.mainView!;
        var close = chest.transform.Find("ExtractResultPanel/ChestObject/DisactiveObject/ExtractResultBtn")!.gameObject;
        Assert.True(rig.StepUntil(() => close.activeInHierarchy, 10f), "the chest's result cannot be closed");
        rig.Step(UiReaction);
        UiTap.Tap(rig.Session, close);
        Assert.True(rig.StepUntil(() => rig.Run is { isHome: true, isGameReady: true } && LoadingUI.Instance is not { isShow: true }, 10f), "the hero did not get home");
        Assert.Equal(0, rig.Record.IsContinue);
    }

    [Theory]
    [InlineData(RunEnd.BackKey)]
    [InlineData(RunEnd.Options)]
    [InlineData(RunEnd.DeathWithNoReviveLeft)]
    [InlineData(RunEnd.ReviveDeclined)]
    [InlineData(RunEnd.ChapterEnd)]
    public void A_game_closed_on_the_reward_screen_offers_no_run_and_keeps_the_chest_paid_once(RunEnd how)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        Assert.Equal(1, rig.Record.IsContinue);

        End(rig, how);
        OpenChest(rig);
        // The frame of the pay has been written: a kill from here on leaves the game as it stands.
        rig.Step();
        var paid = PlayerSaveData.GetGolds();
        Assert.Equal(0, rig.Record.IsContinue);

        rig.Restart();
        Assert.Null(MessageBoxCtrl.Instance.backSelFun);
        Assert.True(rig.Run is { isHome: true, isGameReady: true }, "the hero was not placed at home");
        Assert.Equal(0, rig.Record.IsContinue);
        Assert.Equal(paid, PlayerSaveData.GetGolds());
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(RunEnd.BackKey)]
    [InlineData(RunEnd.DeathWithNoReviveLeft)]
    public void The_back_key_over_the_result_asks_nothing_and_the_chest_still_pays_once(RunEnd how)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        End(rig, how);
        Shown(rig, () => LevelFinishCtrl.Instance.mainView, "the result");

        rig.PressKey(KeyCode.Escape);
        rig.Step(UiReaction);
        Assert.DoesNotContain(UIManager.Instance!.UIList.OfType<MessageBoxWindow>(), w => w.isShow);
        Assert.Equal("LevelFinishView", BackKeyWindows.Top()?.GetType().Name);

        var before = PlayerSaveData.GetGolds();
        OpenChest(rig);
        var paid = PlayerSaveData.GetGolds();
        rig.StepSeconds(3f);
        Assert.Equal(paid, PlayerSaveData.GetGolds());
        Assert.True(paid > before);
        GoHome(rig);
        Assert.Empty(rig.Problems);
    }

    /// <summary>What the run has going on as it is left.</summary>
    public enum UnderTheResult { TheRoomsLastMonsterFalls, ALevelUpArrives, ThePortalWasTaken, TheNextDepthIsBuilding, TheHeroFell }

    [Theory]
    [InlineData(RunEnd.BackKey, UnderTheResult.TheRoomsLastMonsterFalls)]
    [InlineData(RunEnd.BackKey, UnderTheResult.ALevelUpArrives)]
    [InlineData(RunEnd.BackKey, UnderTheResult.ThePortalWasTaken)]
    [InlineData(RunEnd.BackKey, UnderTheResult.TheNextDepthIsBuilding)]
    [InlineData(RunEnd.BackKey, UnderTheResult.TheHeroFell)]
    [InlineData(RunEnd.Options, UnderTheResult.TheRoomsLastMonsterFalls)]
    [InlineData(RunEnd.Options, UnderTheResult.ALevelUpArrives)]
    public void What_the_left_run_still_does_under_the_result_neither_replaces_it_nor_opens_the_run_again(RunEnd how, UnderTheResult what)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var room = rig.Room(MapType.monster);
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count > 0, 10f), "the room's wave did not come");
        switch (what)
        {
            case UnderTheResult.ALevelUpArrives:
                // Enough experience for a level: its effect plays, the pick would open two seconds later.
                rig.Run.ShowAddExp(rig.Run.nextLevelFullExp + 1);
                break;
            case UnderTheResult.ThePortalWasTaken:
                // The hero fades out into the portal; the next depth would follow 1.3 s later.
                rig.Run.OutGameMap();
                break;
            case UnderTheResult.TheNextDepthIsBuilding:
                rig.Run.OutGameMap();
                Assert.True(rig.StepUntil(() => rig.Run.IsDepthLoading && rig.Run.currDepth == 2, 5f), "the next depth did not start");
                rig.StepSeconds(0.5f);
                break;
            case UnderTheResult.TheHeroFell:
                // With a revive left, its offer would open once the slowed-down fall is over.
                Die(rig);
                break;
        }

        End(rig, how);
        Shown(rig, () => LevelFinishCtrl.Instance.mainView, "the result");
        // Shots already on their way end the room's monsters under the result, wave after wave.
        if (what == UnderTheResult.TheRoomsLastMonsterFalls)
            for (var wave = 0; wave < 10 && (room.GetMonster.Count > 0 || room.IsSpawning); wave++)
            {
                rig.KillAll(room);
                rig.StepSeconds(1f);
            }
        rig.StepSeconds(8f);
        Assert.Equal("LevelFinishView", BackKeyWindows.Top()?.GetType().Name);
        Assert.False(MetamagicCtrl.Instance.IsOpen || ResurrectCtrl.Instance.IsOpen || rig.Run.IsDepthLoading, "the run went on under its result");
        Assert.Equal((what == UnderTheResult.TheNextDepthIsBuilding ? 2 : 1, 1f), (rig.Run.currDepth, World.Current.Time.timeScale));
        Assert.Equal(0, rig.Record.IsContinue);

        OpenChest(rig);
        rig.Step();
        Assert.Equal(0, rig.Record.IsContinue);
        GoHome(rig);

        // The next run is saved to continue as ever.
        rig.EnterChapter(1, RunRig.StandardLayout());
        Assert.Equal((1, 1), (rig.Record.IsContinue, rig.Record.Depth));
        Assert.Empty(rig.Problems);
    }
}
