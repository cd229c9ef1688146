using System.Numerics;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// The revive offer after a real death in the booted game: its countdown starts in full once the death's
/// slow motion is over, and a press on a revive button that comes before the countdown runs out revives,
/// however late in the last second it comes.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class ReviveOfferInRunTests
{
    private static ResurrectView DieUntilOffered(RunRig rig)
    {
        rig.Hero.SetHurt(rig.Hero.getCurrHp + 100000, false, null);
        Assert.True(rig.StepUntil(() => ResurrectCtrl.Instance.mainView is { isShow: true }, 10f), "the revive offer did not open");
        return ResurrectCtrl.Instance.mainView!;
    }

    private static string Count(ResurrectView view) => view.TimeCount!.text;

    [Fact]
    public void The_countdown_stands_still_through_the_slow_motion_and_starts_in_full_when_the_offer_opens()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var seconds = Config.GetConfigValue(ConfigIds.ReviveCountdownSeconds, 0);
        var died = rig.Session.Frame;

        var view = DieUntilOffered(rig);
        // The slow motion took its 1.5 s of scaled time at 0.3, about 5 s of play; none of it was counted.
        var slowMotion = (rig.Session.Frame - died) * World.FixedStep;
        Assert.InRange(slowMotion, 4.5f, 5.5f);
        Assert.Equal(1f, World.Current.Time.timeScale);
        Assert.Equal(seconds.ToString(), Count(view));

        // From there it counts at the normal pace, a second a step.
        rig.StepSeconds(0.9f);
        Assert.Equal(seconds.ToString(), Count(view));
        rig.StepSeconds(0.2f);
        Assert.Equal((seconds - 1).ToString(), Count(view));
        Assert.Empty(rig.Problems);
    }

    public static TheoryData<string, string, VideoAdStep[], bool, int, bool> LastMoment => new()
    {
        // The desktop's own stand-in: two attempts that find no video, a second apart, then the reward.
        { "video, the desktop's stand-in", "Panel/FreeButton", [], true, 100, true },
        { "video that plays for three seconds", "Panel/FreeButton", [VideoAdStep.DelayedSuccess(3f)], true, 100, true },
        { "diamonds", "Panel/CashButton", [], true, 100, true },
        { "video, released off the button", "Panel/FreeButton", [], false, 100, false },
        { "diamonds, too few", "Panel/CashButton", [], true, 0, false },
    };

    [Theory]
    [MemberData(nameof(LastMoment))]
    public void A_press_on_a_revive_button_just_before_the_countdown_runs_out_is_taken_when_released(
        string what, string button, VideoAdStep[] script, bool releasedOnIt, int diamonds, bool revived)
    {
        using var rig = new RunRig();
        using var log = new LogCapture();
        rig.EnterChapter(1, RunRig.StandardLayout());
        PlayerSaveData.OnlyAddDiamonds(diamonds - PlayerSaveData.GetDiamonds());
        VideoAdStandIn.Enqueue(script);
        var view = DieUntilOffered(rig);
        var revives = rig.Run.resurrectTime;

        // Into the last second, then a press about a frame before it ends, held as long as a click is.
        Assert.True(rig.StepUntil(() => Count(view) == "1", 12f));
        rig.StepSeconds(0.95f);
        Assert.Equal("1", Count(view));
        var input = rig.Session.Input;
        input.Press(WindowRig.CentreOf(view.transform.Find(button)!));
        rig.StepSeconds(0.12f);
        Assert.Equal("0", Count(view));
        Assert.True(view.isShow, what + ": the countdown ran out under the press");
        if (!releasedOnIt) input.Move(WindowRig.CentreOf(view.transform.Find("Panel/Title")!));
        rig.Step();
        input.Release();
        rig.StepSeconds(5f);

        var price = Config.GetConfigValue(ConfigIds.RevivePriceDiamonds, 0);
        var video = button == "Panel/FreeButton" && releasedOnIt;
        Assert.Equal(video, log.Entries.Any(e => e.Text.Contains(AnalyticsEvents.Revive, StringComparison.Ordinal)));
        Assert.Equal(revived && !video ? diamonds - price : diamonds, PlayerSaveData.GetDiamonds());
        Assert.False(view.isShow, what);
        if (revived)
        {
            Assert.Equal(revives - 1, rig.Run.resurrectTime);
            Assert.False(rig.Hero.IsDeath(), what);
            Assert.False(LevelFinishCtrl.Instance.mainView is { isShow: true }, what + ": the run result opened");
        }
        else
        {
            // Nothing taken: the countdown's end comes with the release, as the run result.
            Assert.Equal(revives, rig.Run.resurrectTime);
            Assert.True(LevelFinishCtrl.Instance.mainView is { isShow: true }, what + ": the run result did not open");
            if (diamonds < price) Assert.Contains(UIUtil.Tips(T_tips.UID.tips_general_no_diamond), rig.Toasts);
        }
        Assert.Empty(rig.Problems);
    }
}
