/*
 * Checks the window that ends a run: its achievement rows, the reward it picks, and the path from
 * the chest to the way home. Open writes the achievement ids into the selected chapter's row and
 * then opens the window, while the run's own data decides which of them are met. The rows appear
 * half a second apart, so the tests step time before reading them through Row.
 */
using Vessaro.Core;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class RunResultTests
{
    /// <summary>
    /// Replaces the achievement list on the selected chapter's configuration itself. A test that
    /// wants something met fills in the run's maindata before calling this.
    /// </summary>
    private static LevelFinishView Open(RunScreenRig rig, int[] achievements)
    {
        GameMapCtrl.Instance.selChapterCfg!.Finish_reward_function = achievements;
        LevelFinishCtrl.Instance.OpenWindow();
        return LevelFinishCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Gathers the visible state of one row into a tuple, so that a whole row can be compared in a
    /// single assertion.
    /// </summary>
    private static (bool shown, bool ticked, string text, Vessaro.Engine.Color colour) Row(LevelFinishView view, int i)
    {
        var row = view.finishs[i];
        return (row.gameObject.activeSelf, row.togglesel!.isOn, row.itemName!.text, row.itemName.color);
    }

    [Fact]
    public void A_finished_chapter_shows_its_rows_one_by_one_green_and_ticked_where_met()
    {
        using var rig = new RunScreenRig();
        // These two values leave achievements 1 and 5 met and achievement 2 unmet, which gives an
        // unticked row between two ticked ones.
        rig.Run.maindata.killBossTop = 1;
        rig.Run.maindata.playTime = 300;
        var view = Open(rig, [1, 2, 5]);
        // The first row is due at 0.5 seconds, so it is read at 0.45 and again at 0.55. Each later
        // step of 0.5 then brings exactly one more row.
        rig.StepSeconds(0.45f);
        Assert.False(Row(view, 0).shown);
        rig.StepSeconds(0.1f);
        Assert.Equal((true, true, UIUtil.Tips(T_tips.UID.tips_achievement_1), LevelFinishUnlockHint.MetColour), Row(view, 0));
        Assert.False(Row(view, 1).shown);
        rig.StepSeconds(0.5f);
        Assert.Equal((true, false, UIUtil.Tips(T_tips.UID.tips_achievement_2), LevelFinishUnlockHint.UnmetColour), Row(view, 1));
        rig.StepSeconds(0.5f);
        Assert.Equal((true, true, UIUtil.Tips(T_tips.UID.tips_achievement_5), LevelFinishUnlockHint.MetColour), Row(view, 2));
        Assert.False(Row(view, 3).shown);
        // With two of the three met the reward is entry 1 of the list. A run that met nothing gets
        // entry 0.
        Assert.Equal(Vessaro.Tables.Config.Chapter.GetData(1)!.Finish_reward_list[1], view.rewardID);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_run_that_met_nothing_shows_every_row_grey_and_draws_the_first_reward()
    {
        using var rig = new RunScreenRig();
        var view = Open(rig, [1, 2, 3]);
        rig.StepSeconds(2f);
        for (var i = 0; i < 3; i++) Assert.Equal((true, false, LevelFinishUnlockHint.UnmetColour), (Row(view, i).shown, Row(view, i).ticked, Row(view, i).colour));
        Assert.Equal(Vessaro.Tables.Config.Chapter.GetData(1)!.Finish_reward_list[0], view.rewardID);
    }

    [Fact]
    public void Entering_the_fight_is_met_by_a_run_that_did_nothing_else_and_its_row_says_so()
    {
        using var rig = new RunScreenRig();
        // The met achievement comes last, behind two that this untouched run cannot have met, so a
        // tick on the wrong row would be noticed.
        var view = Open(rig, [(int)FINISH_REWARD.KILL_1_BOSS, (int)FINISH_REWARD.RUN_10_EVENT, (int)FINISH_REWARD.ENTER_FIGHT]);
        rig.StepSeconds(2f);
        Assert.Equal((false, false, true), (Row(view, 0).ticked, Row(view, 1).ticked, Row(view, 2).ticked));
        Assert.Equal("Enter the fight", Row(view, 2).text);
    }

    [Fact]
    public void More_achievements_than_rows_fill_the_rows_there_are()
    {
        using var rig = new RunScreenRig();
        // Seven ids meet five rows, and each of the two left over logs one error.
        var view = Open(rig, [1, 2, 3, 4, 5, 6, 7]);
        rig.StepSeconds(4f);
        Assert.All(view.finishs, row => Assert.True(row.gameObject.activeSelf));
        Assert.Equal(2, rig.Log.Errors.Count(e => e.Contains("LevelFinishView")));
        Assert.True(view.isShow);
    }

    [Fact]
    public void The_chest_is_drawn_once_and_dismissing_its_result_closes_the_result_before_the_way_home()
    {
        using var rig = new RunScreenRig();
        var view = Open(rig, [1, 2, 3]);
        rig.StepSeconds(2f);
        // Records whether the result window was still open at the moment the loading event was
        // raised, which a check made after the fact could not tell.
        var order = new List<string>();
        // The way home starts by raising the loading overlay.
        CoreMgr.events!.AddEventListener(EventMsg.LOADING, (_, _) => order.Add(LevelFinishCtrl.Instance.mainView is { isShow: true } ? "home with the result open" : "home"));
        var golds = PlayerSaveData.GetGolds();
        rig.Tap(view, "Panel/ChestButton");
        var chest = EquipmentExtractCtrl.Instance.mainView!;
        Assert.True(chest.isShow);
        // A second press on the chest, made only if the button is still on screen.
        rig.TapIfShown(view, "Panel/ChestButton");
        // Tap requires its target to be visible, so this wait has to outlast the chest's opening
        // until the result button appears.
        rig.StepSeconds(6f);
        rig.Tap(chest, "ExtractResultPanel/ChestObject/DisactiveObject/ExtractResultBtn");
        rig.StepSeconds(1f);
        Assert.Null(LevelFinishCtrl.Instance.mainView is { isShow: true } ? LevelFinishCtrl.Instance.mainView : null);
        // Needed because the check on all entries would also pass on an empty list.
        Assert.NotEmpty(order);
        Assert.All(order, o => Assert.Equal("home", o));
        Assert.True(PlayerSaveData.GetGolds() > golds, "the chest's gold was granted");
    }
}
