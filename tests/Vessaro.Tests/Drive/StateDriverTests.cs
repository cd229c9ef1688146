/*
 * Boots a seeded profile, lets a StateDriver act before each step of the session, and then reads
 * the game's static managers to see where it ended up. One test covers the states that are reached
 * and then held, the other the goal that plays a number of runs and ends at home. The profile has
 * to be seeded before the boot, and the driver is detached before the final state is examined.
 * Both tests also require that the session collected no problems on the way.
 */
using Vessaro.Autoplay;
using Vessaro.Drive;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Drive;

/// <summary>
/// The window-cost benchmark's driver, over the real boot headless: it brings a returning player's game to
/// each measured state on synthetic input alone and holds it there.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StateDriverTests
{
    [Theory]
    [InlineData(StateDriver.Goal.Title)]
    [InlineData(StateDriver.Goal.Hub)]
    [InlineData(StateDriver.Goal.Chests)]
    [InlineData(StateDriver.Goal.Fight)]
    [InlineData(StateDriver.Goal.Crowd)]
    public void Each_state_is_reached_on_synthetic_input_and_held_for_ten_seconds(StateDriver.Goal goal)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        var driver = new StateDriver(goal, session.Input);
        var reached = session.StepUntil(() =>
        {
            driver.Act();
            return driver.Reached;
        }, 120f);
        Assert.True(reached, $"stopped at {driver.stage}: {driver.LastStep}");
        // The world runs 45 steps a second, so 450 steps are the ten seconds of holding. The
        // driver acts before each one, since holding a state may need input as much as reaching it
        // does.
        for (var i = 0; i < 450; i++)
        {
            driver.Act();
            session.Step();
        }
        driver.Detach();

        var run = MainGameMgr.Current;
        var hero = run?.Player;
        // A missing run leaves the hero null as well, so this one assertion also covers the uses
        // of run! in the cases below.
        Assert.NotNull(hero);
        switch (goal)
        {
            case StateDriver.Goal.Title:
                Assert.True(LoginCtrl.Instance.mainView is { isShow: true }, "the title closed");
                break;
            case StateDriver.Goal.Hub:
                Assert.True(run!.isHome);
                // The hub demands that the title's view is gone altogether, while the pattern
                // checks on other views accept either no view or a hidden one.
                Assert.Null(LoginCtrl.Instance.mainView);
                Assert.False(GameMapCtrl.Instance.mainView is { isShow: true }, "the world map opened");
                break;
            case StateDriver.Goal.Chests:
                Assert.True(run!.isHome);
                var keeper = run.homeMap!.transform.Find(HomeInteractions.Chests.TriggerPath)!.position;
                Assert.True(System.Numerics.Vector3.Distance(keeper, hero!.transform.position) < 2f, $"the hero stands at {hero.transform.position}, the chest keeper at {keeper}");
                Assert.True(MainFightCtrl.Instance.mainView?.npcTouchBtn is { activeInHierarchy: true }, "the action button is not offered");
                Assert.False(EquipmentExtractCtrl.Instance.mainView is { isShow: true }, "the chests opened");
                break;
            default:
                // Fight and Crowd share these checks: away from home in chapter 1, a living hero,
                // and at least one living fighter among the room's monsters.
                Assert.False(run!.isHome);
                Assert.Equal(1, GameMapCtrl.Instance.selChapterCfg!.Chapter);
                Assert.False(hero!.IsDeath());
                Assert.Contains(run.currMapRoom!.GetMonster, m => !m.IsDeath() && m.IsFighter);
                Assert.False(ResurrectCtrl.Instance.mainView is { isShow: true }, "the revive offer opened");
                break;
        }
        if (goal == StateDriver.Goal.Crowd)
        {
            Assert.Equal(Crowd.DefaultFollowers + 1, driver.Crowd!.Monsters.Count);
            // The shot count is read at one moment, so a tenth may be missing. The product is
            // taken before the integer division, which rounds the limit down: 25 shots would ask
            // for 22.
            Assert.True(driver.Crowd.ShotCount() >= Crowd.DefaultShots * 9 / 10, $"{driver.Crowd.ShotCount()} shots");
        }
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    [Fact]
    public void Played_runs_each_reach_the_first_fight_and_are_given_up_back_home()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        var driver = new StateDriver(StateDriver.Goal.Runs, session.Input);
        var fights = 0;
        var wasFighting = false;
        var reached = session.StepUntil(() =>
        {
            driver.Act();
            var fighting = driver.stage == StateDriver.Stage.Fighting;
            // Counts entries into the fighting stage, not steps spent in it: the stages fighting,
            // fighting, other, fighting add two. Comparing this count with RunsPlayed later shows
            // that no run was given up without its fight and none entered the stage twice.
            if (fighting && !wasFighting) fights++;
            wasFighting = fighting;
            return driver.Reached;
        }, 60f * StateDriver.RunsToPlay);
        driver.Detach();
        Assert.True(reached, $"stopped at {driver.stage} after {driver.RunsPlayed} runs: {driver.LastStep}");
        Assert.Equal(StateDriver.RunsToPlay, driver.RunsPlayed);
        Assert.Equal(StateDriver.RunsToPlay, fights);
        Assert.True(MainGameMgr.Current!.isHome);
        Assert.False(MainGameMgr.Current.Player!.IsDeath());
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
