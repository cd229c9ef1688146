/*
 * Runs one theory whose rows pair a change to a live fight with the start of the verdict it should
 * draw. A state driver brings a booted session to the fight, the row's change is applied to the
 * current hero or HUD, and only then is a new FightCheck stepped until it decides. The hero and
 * HUD are reached through static members, so the class joins the world collection, whose tests
 * xUnit runs one after another.
 */
using Vessaro.Actors;
using Vessaro.Autoplay;
using Vessaro.Drive;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Drive;

/// <summary>
/// The sweep's fight check over chapter 1's first fight, reached headless by the state driver: a sound fight
/// passes, and one whose HUD draws a figure of the hero past its range, or a skill button without its icon,
/// fails it with what the player would see.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FightCheckTests
{
    public static TheoryData<string, Action<PlayerActor, MainFightView>, string> Fights => new()
    {
        { "a sound fight", (_, _) => { }, "" },
        { "a most health of 2147483647", (hero, _) =>
            {
                hero.playerData!.SetAddExpHp(int.MaxValue);
                hero.SetDefaultAttPanel();
            }, "the hero's most health 2147483647 is not a health of 1 to 1000000" },
        { "a most magic past what the HUD writes in digits", (hero, _) =>
            {
                hero.playerData!.SetAddExpMp(int.MaxValue);
                hero.SetDefaultAttPanel();
            }, "the magic reads \"2.147484E+09 / 2.147484E+09\"" },
        { "a negative most magic", (hero, _) =>
            {
                // Adding -1000 makes the HUD read -890, so the hero has 110 magic from elsewhere;
                // the row needs an addition below -110 to get a negative figure.
                hero.playerData!.SetAddExpMp(-1_000);
                hero.SetDefaultAttPanel();
            }, "the magic reads \"-890 / -890\": its most is not a magic amount of 0 to 1000000" },
        { "the basic attack's button without its icon", (_, hud) => hud.skillbtnList[0].DisabledSkill(), "the skill button Attack/Attack shows no icon (its slot's piece gives skill 1001" },
        { "a charge badge of 2147483647", (_, hud) =>
            {
                hud.skillbtnList[1].Skill_clips = int.MaxValue;
                hud.skillbtnList[1].ShowClipsNum();
            }, "the badge of the skill button Attack/Skill1 reads \"2147483647\", not a number a skill button's badge shows of 0 to 9999" },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_fight_check_passes_a_sound_fight_and_fails_a_hero_figure_past_its_range_or_a_skill_button_without_its_icon(string what, Action<PlayerActor, MainFightView> change, string verdict)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        var driver = new StateDriver(StateDriver.Goal.Fight, session.Input);
        Assert.True(session.StepUntil(() =>
        {
            driver.Act();
            return driver.Reached;
        }, 120f), $"stopped at {driver.stage}: {driver.LastStep}");

        change(MainGameMgr.Current!.Player!, MainFightCtrl.Instance.mainView!);
        var check = new FightCheck();
        // A null verdict means the check is still undecided. The driver keeps acting beside it, so
        // the fight goes on being played during the ten seconds allowed.
        Assert.True(session.StepUntil(() =>
        {
            driver.Act();
            check.Act();
            return check.Verdict != null;
        }, 10f), what + ": no verdict");
        driver.Detach();

        // Any text starts with the empty string, so a prefix test would let every verdict through
        // on the sound row; that row needs equality instead.
        if (verdict.Length == 0) Assert.Equal("", check.Verdict);
        else Assert.StartsWith(verdict, check.Verdict);
    }
}
