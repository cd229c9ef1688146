/*
 * Drives the idle reset dialog through its video and payment buttons and checks what becomes of
 * the workers on the mine. Dialog builds the shared starting state: two placed workers, 40 minutes
 * worked and the dialog open. Each test then taps a button and ends either in AssertReset or in a
 * check that both workers are still placed. The last test goes on to place a worker again and
 * reads the clock. Video answers are scripted through VideoAdStandIn, and the script has to be
 * queued before the tap that asks for the video.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;
using static Vessaro.Tests.Windows.HomeRig;

namespace Vessaro.Tests.Windows.Idle;

/// <summary>
/// The tests reach the game through static instances such as IdleBoxCtrl.Instance. xUnit runs the
/// tests of one collection one after another, so they cannot disturb each other's state.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class IdleResetTests
{
    private const string VideoButton = "Body/BtnList/go_btn2", PayButton = "Body/BtnList/go_btn1";

    /// <summary>Two workers on the mine for 40 minutes, the reset dialog open.</summary>
    private static IdleBoxView Dialog(GameRig rig)
    {
        var p = rig.Profile;
        var idle = p.idleInfo2;
        // The worker has to be reserved on both sides: the value returned by the idle info's call
        // is handed to the post.
        p.idleItemInfoList[0].AllotWorkerCount(idle.AllotWorkerCount());
        // The depth is raised between the two allotments. Later checks rely on both having been
        // granted, since they expect workerCount1 to be 2.
        p.unlockChapterDepth = 3;
        p.idleItemInfoList[0].AllotWorkerCount(idle.AllotWorkerCount());
        // Affirming turns reserved workers into placed ones, separately for the idle info and for
        // the post. UpdateTimer has to run before the clock moves on, or the 2400 seconds would
        // not count as time worked.
        idle.AffirmWorkerCount();
        p.idleItemInfoList[0].AffirmWorkerCount();
        idle.UpdateTimer();
        rig.Advance(40 * 60);
        IdleBoxCtrl.Instance.OpenWindow();
        rig.Step();
        // Takes the events raised so far, so that the one AssertReset looks for has to come from
        // the reset itself.
        rig.TakeEvents();
        return IdleBoxCtrl.Instance.mainView!;
    }

    private static void AssertReset(GameRig rig)
    {
        var idle = rig.Profile.idleInfo2;
        // Paused with the 40 minutes worked (and the few seconds the dialog was open).
        Assert.Equal((0, 0), (idle.workerCount1, idle.timer));
        // The range runs from 2400 to 2410 seconds because up to about three seconds of waiting
        // for a video are also time worked.
        Assert.InRange(idle.timerAdd, 40 * 60, 40 * 60 + 10);
        Assert.All(rig.Profile.idleItemInfoList, post => Assert.Equal((0, 0), (post.workerCount1, post.workerCount2)));
        // Looks for the same number in the saved text, so a reset made only in memory would fail.
        Assert.Contains("\"timerAdd\":" + idle.timerAdd, rig.Text("IdleInfo2"));
        Assert.Contains(EventMsg.UPDATA_IDLEINFO, rig.TakeEvents());
        Assert.Null(IdleBoxCtrl.Instance.mainView);
    }

    public static TheoryData<string, VideoAdStep[], float, bool> Videos => new()
    {
        // name, script, seconds to wait, reset
        { "answered inside the request", [VideoAdStep.ImmediateSuccess()], 0f, true },
        { "answered after three seconds", [VideoAdStep.DelayedSuccess(3f)], 3.1f, true },
        { "nothing to show", [VideoAdStep.FailureFalse()], 0f, false },
        { "the service fails", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], 2.1f, false },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_watched_video_resets_the_workers_in_the_next_frame_and_a_failed_one_leaves_the_dialog_open(string name, VideoAdStep[] script, float seconds, bool reset)
    {
        using var rig = Open(out var input);
        var dialog = Dialog(rig);
        // Queued before the tap because an ImmediateSuccess step answers inside the request that
        // the tap makes.
        VideoAdStandIn.Enqueue(script);

        Tap(rig, input, dialog, VideoButton);
        rig.StepSeconds(seconds);
        // This extra frame matters even with a wait of zero: an answer given inside the request
        // takes effect only in the next frame.
        rig.Step();

        if (reset)
        {
            AssertReset(rig);
            return;
        }
        Assert.True(dialog.isShow, name);
        Assert.False(dialog.isShowVideo);
        Assert.Equal(2, rig.Profile.idleInfo2.workerCount1);
        // No message of its own; both buttons still work.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Text.Contains(UIUtil.Tips(T_tips.UID.tips_ad_other_error), StringComparison.Ordinal));
        // Exactly the price of 50 diamonds, which proves that the failed video left the pay button
        // working.
        HomeRig.Wallet(rig, 0, 50);
        Tap(rig, input, dialog, PayButton);
        AssertReset(rig);
    }

    [Fact]
    public void A_second_press_while_the_video_runs_asks_for_no_second_video()
    {
        using var rig = Open(out var input);
        var dialog = Dialog(rig);
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        Tap(rig, input, dialog, VideoButton);
        // Kept from the first tap; if it is unchanged after the second, no new request was made.
        var request = VideoAdService.CurrentRequest;
        Tap(rig, input, dialog, VideoButton);
        Assert.Equal(request, VideoAdService.CurrentRequest);
        Assert.True(dialog.isShowVideo);
        rig.StepSeconds(2.1f);
        rig.Step();
        AssertReset(rig);
    }

    [Fact]
    public void Closing_the_dialog_while_its_video_runs_lets_a_later_success_reset_nothing()
    {
        using var rig = Open(out var input);
        var dialog = Dialog(rig);
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        Tap(rig, input, dialog, VideoButton);
        Tap(rig, input, dialog, "go_close");
        // The success is due two seconds after the request, so by now it has arrived with the
        // dialog already closed.
        rig.StepSeconds(2.1f);
        rig.Step();
        Assert.Equal(2, rig.Profile.idleInfo2.workerCount1);
    }

    /// <summary>
    /// With 50 diamonds the payment leaves 0 and resets; with 49 nothing is taken, the workers stay
    /// and the message is logged.
    /// </summary>
    [Theory]
    [InlineData(50, true, 0)]
    [InlineData(49, false, 49)]
    public void Paying_takes_exactly_the_price_or_says_there_are_too_few_diamonds(int held, bool reset, int left)
    {
        using var rig = Open(out var input);
        var dialog = Dialog(rig);
        HomeRig.Wallet(rig, 0, held);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_idle_redeploy).Replace("{0}", "2"), Text(dialog, "Body/la_text1"));

        Tap(rig, input, dialog, PayButton);
        Assert.Equal(left, PlayerSaveData.GetDiamonds());
        if (reset) AssertReset(rig);
        else
        {
            Assert.Equal(2, rig.Profile.idleInfo2.workerCount1);
            Assert.True(rig.Log.Has(UIUtil.Tips(T_tips.UID.tips_general_no_diamond)));
        }
    }

    [Fact]
    public void After_a_reset_placing_workers_again_continues_the_time_worked()
    {
        using var rig = Open(out var input);
        var dialog = Dialog(rig);
        HomeRig.Wallet(rig, 0, 50);
        Tap(rig, input, dialog, PayButton);
        // These three hours pass while the reset has the timer at 0, so they must not show up in
        // the time worked.
        rig.Advance(3 * 3600);
        var idle = rig.Profile.idleInfo2;
        rig.Profile.idleItemInfoList[2].AllotWorkerCount(idle.AllotWorkerCount());
        idle.AffirmWorkerCount();
        rig.Profile.idleItemInfoList[2].AffirmWorkerCount();
        idle.UpdateTimer();
        // Only the last digit of the seconds is left open, which admits 00:40:00 to 00:40:09 for
        // the time the dialog was on screen.
        Assert.StartsWith("00:40:0", idle.GetTimerString());
    }
}
