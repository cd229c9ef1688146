/*
 * Checks how a run's event counters turn into passives, health and a chapter chest. The first test
 * boots a RunRig, enters a chapter and feeds events through AddEventPkMode, comparing the live
 * counters, the hero's passives and the saved record after the steps. The achievement and chest
 * tests enter no chapter: they set counters on a MainGameData of their own and ask it for the
 * result.
 */
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Tests.Run;

/// <summary>The run's angel and devil paths with the passives they give, and the chapter's achievements and their chest.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class RunCountersTests
{
    /// <summary>
    /// A passive gained several times has one list entry per gain, so the count is its number of
    /// stacks.
    /// </summary>
    private static int Held(RunRig rig, int passive) => rig.Hero.skillPassiveMgr!.passiveList.Count(p => p.id == passive);

    [Fact]
    public void Three_angels_fill_the_angel_path_and_a_devil_after_them_steps_back_and_takes_a_blessing_away()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var data = rig.Run.maindata;
        // The loop and the expected numbers below rest on a full path of three, so a changed table
        // value fails here first.
        Assert.Equal(3, Config.GetConfigValue(ConfigIds.AngelModeCount, 0));
        // Read before the first angel as the base for both health checks: three steps give +150,
        // and two left after the devil give +100, so 50 a step.
        var baseHp = rig.Hero.playerData!.MaxHp;
        for (var i = 0; i < 3; i++) data.AddEventPkMode(1);
        Assert.Equal((3, 1, GamePlayMode.Angle), (Held(rig, MainGameData.AngelStepPassive), Held(rig, MainGameData.AngelFullPassive), data.currGamePlayMode));
        Assert.Equal(baseHp + 150, rig.Hero.playerData.MaxHp);
        Assert.Equal((3, 0, GamePlayMode.Angle), (rig.Record.rescueEventMode, rig.Record.killEventMode, rig.Record.currGamePlayMode));

        // A fourth angel changes nothing.
        data.AddEventPkMode(1);
        Assert.Equal((3, 3), (data.rescueEventMode, Held(rig, MainGameData.AngelStepPassive)));

        // A devil: one step back on the angel path, one on the devil's, the mode normal again.
        data.AddEventPkMode(2);
        Assert.Equal((2, 1, GamePlayMode.Normal), (data.rescueEventMode, data.killEventMode, data.currGamePlayMode));
        Assert.Equal((2, 1), (Held(rig, MainGameData.AngelStepPassive), Held(rig, MainGameData.DevilStepPassive)));
        Assert.Equal(baseHp + 100, rig.Hero.playerData.MaxHp);
        Assert.Equal((2, 1, GamePlayMode.Normal), (rig.Record.rescueEventMode, rig.Record.killEventMode, rig.Record.currGamePlayMode));
        Assert.True(data.CheckEventPkModeActive(1) == false && data.CheckEventPkModeActive(2) == false);
    }

    /// <summary>
    /// The rows sit on the edges: 100 kills meet achievement 2 and 99 do not, while 5 is an upper
    /// limit, met at 600 seconds but not at 601, nor at a play time of 0.
    /// </summary>
    [Theory]
    // listed achievements, boss kills, monster kills, events, play time: the achievements met
    [InlineData(new[] { 6 }, 0, 0, 0, 0, new[] { 6 })]
    [InlineData(new[] { 1, 4, 7 }, 2, 0, 0, 0, new[] { 1 })]
    [InlineData(new[] { 1, 4, 7 }, 3, 0, 0, 0, new[] { 1, 4, 7 })]
    [InlineData(new[] { 2, 3 }, 0, 100, 9, 0, new[] { 2 })]
    [InlineData(new[] { 2, 3 }, 0, 99, 10, 0, new[] { 3 })]
    [InlineData(new[] { 5 }, 0, 0, 0, 0, new int[0])]
    [InlineData(new[] { 5 }, 0, 0, 0, 600, new[] { 5 })]
    [InlineData(new[] { 5 }, 0, 0, 0, 601, new int[0])]
    [InlineData(new int[0], 5, 500, 50, 1, new int[0])]
    public void The_achievements_met_are_those_listed_whose_counters_reach_their_thresholds(int[] listed, int bosses, int kills, int events, int seconds, int[] met)
    {
        var data = new MainGameData { killBossTop = bosses, killMonsterTop = kills, TriggerEventTop = events, playTime = seconds };
        using var rig = new RunRig();
        Assert.Equal(met, data.CheckFinishChapterRewar(listed).Select(a => (int)a));
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 11)]
    [InlineData(3, 13)]
    public void The_chapter_chest_is_the_one_for_the_number_of_achievements_met(int bosses, int chest)
    {
        using var rig = new RunRig();
        // GetFinishChapterReward takes no argument, so the chapter row is placed where the game
        // keeps the selected one. Three bosses meet all three achievements and give the third
        // chest, 13; zero or one still gives the first, 11.
        GameMapCtrl.Instance.selChapterCfg = new T_Chapter { Chapter = 9, Finish_reward_function = new[] { 1, 4, 7 }, Finish_reward_list = new[] { 11, 12, 13 } };
        var data = new MainGameData { killBossTop = bosses };
        Assert.Equal(chest, data.GetFinishChapterReward().reward);
    }
}
