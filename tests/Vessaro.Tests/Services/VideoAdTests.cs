/*
 * Checks how a video ad request runs from CoreMgr.ShowVideo to its answer, a success or fail event
 * with a payload collected in rig.Events. Rig builds the world for a work mode, VideoAdStandIn
 * holds the scripted outcome of each attempt, and StepSeconds moves time so that retries, delays
 * and watchdogs come due. A script has to be queued before ShowVideo, because the first attempt
 * runs inside that call and may answer there. The tests share static state through CoreMgr,
 * Config, VideoAdService and VideoAdStandIn, so each starts from a new rig and disposes it.
 */
using Vessaro.Core;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Services;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters here because Rig
/// writes static fields such as Config.tips and CoreMgr.ad.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class VideoAdTests
{
    private static readonly string Success = EventMsg.ADMOD_VIDEO_SUCESS, Fail = EventMsg.ADMOD_VIDEO_FAIL;
    private static readonly VideoAdNetwork First = VideoAdNetwork.First, Second = VideoAdNetwork.Second;

    /// <summary>
    /// The caller owns the returned rig and must dispose it. Only Release gets the two network
    /// components, so a test that reads CoreMgr.ad or CoreMgr.fb needs that mode.
    /// </summary>
    private static GameRig Rig(AppConst.WorkModeDef mode, List<string>? toasts = null)
    {
        var rig = GameRig.ForServices(mode).WithTables();
        rig.WithWindows();
        Config.tips = new T_tipsMgr();
        // This is the one row in the new tips table, and its text is what the no-fill test expects
        // to find in its toast list.
        Config.tips.itemData[T_tips.UID.tips_ad_empty] = new T_tips { Uid = T_tips.UID.tips_ad_empty, Text = "No video right now" };
        if (toasts != null) VideoAdService.toast = toasts.Add;
        if (mode == AppConst.WorkModeDef.Release)
        {
            CoreMgr.ad = new Vessaro.Engine.GameObject("VideoAdTool").AddComponent<VideoAdTool>();
            CoreMgr.fb = new Vessaro.Engine.GameObject("SecondVideoAdTool").AddComponent<SecondVideoAdTool>();
        }
        rig.Step();
        return rig;
    }

    [Theory]
    [InlineData(AppConst.WorkModeDef.Debug)]
    [InlineData(AppConst.WorkModeDef.Release)]
    public void Without_a_script_the_stand_in_shows_the_wait_window_twice_and_rewards_after_two_seconds(AppConst.WorkModeDef mode)
    {
        using var rig = Rig(mode);
        CoreMgr.ShowVideo();
        Assert.True(ADLoadingPanelCtrl.Instance.isOpen);
        Assert.Equal(1, CoreMgr.AdKey);
        // The first attempt counts as AdKey 1 at 0 s and the second as 2 at 1 s, so 1.05 s lands
        // just after the second. One more second gives 2.05 s, just past the reward.
        rig.StepSeconds(1.05f);
        Assert.True(ADLoadingPanelCtrl.Instance.isOpen);
        Assert.Equal(2, CoreMgr.AdKey);
        Assert.Empty(rig.Events);
        rig.StepSeconds(1f);
        // The reward that comes without a script carries true as payload, while the scripted
        // successes in Outcomes carry null.
        Assert.Equal((Success, (object?)true), Assert.Single(rig.Events));
        Assert.False(ADLoadingPanelCtrl.Instance.isOpen);
        Assert.Equal(0, CoreMgr.AdKey);
        Assert.False(VideoAdService.IsBusy);
    }

    /// <summary>
    /// A row holds a label, the script, the second at which the answer is due, the event and its
    /// payload. Attempts are one second apart: one failure and then a success answers at 1 s, and
    /// three failures at 0, 1 and 2 s answer at 2 s. A failure carries false for no fill or an
    /// early close, and true for used-up attempts or a watchdog.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], float, string, object?> Outcomes => new()
    {
        { "immediate success, first network", [VideoAdStep.ImmediateSuccess(First)], 0f, Success, null },
        { "immediate success, second network", [VideoAdStep.ImmediateSuccess(Second)], 0f, Success, null },
        { "delayed success, first network", [VideoAdStep.DelayedSuccess(3f, First)], 3f, Success, null },
        { "delayed success, second network", [VideoAdStep.DelayedSuccess(3f, Second)], 3f, Success, null },
        { "success after one failed attempt", [VideoAdStep.FailureTrue(), VideoAdStep.ImmediateSuccess(Second)], 1f, Success, null },
        { "no fill: failure false", [VideoAdStep.FailureFalse()], 0f, Fail, false },
        { "three failed attempts: failure true", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], 2f, Fail, true },
        { "first network closed early", [VideoAdStep.ClosedEarly(First, 1f)], 1f, Fail, false },
        { "second network closed early pays nothing", [VideoAdStep.ClosedEarly(Second, 1f)], 1f, Fail, false },
        { "second network never reports its close", [VideoAdStep.NeverCloses(Second)], SecondVideoAdTool.WatchdogSeconds, Fail, true },
        { "first network never reports its close", [VideoAdStep.NeverCloses(First)], VideoAdTool.WatchdogSeconds, Fail, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_scripted_outcome_sends_exactly_one_result_at_its_time(string outcome, VideoAdStep[] script, float at, string expected, object? payload)
    {
        foreach (var mode in new[] { AppConst.WorkModeDef.Develop, AppConst.WorkModeDef.Release })
        {
            // A new rig for each mode keeps the events of the first pass out of the second; it is
            // disposed at the end of each turn of the loop.
            using var rig = Rig(mode);
            VideoAdStandIn.Enqueue(script);
            VideoAdStandIn.Fallback = VideoAdStep.ImmediateSuccess();   // any extra attempt would show up as a second result
            CoreMgr.ShowVideo();
            // The answer is pinned to a window of 0.2 s: a row due at 3 s must be silent at 2.9 s
            // and answered at 3.1 s. Rows due at 0 skip the early check, as there is no time
            // before them to step through.
            if (at > 0f)
            {
                rig.StepSeconds(at - 0.1f);
                Assert.True(rig.Events.Count == 0, outcome + " answered early in " + mode);
            }
            rig.StepSeconds(0.2f);
            Assert.Equal((expected, payload), Assert.Single(rig.Events));
            rig.StepSeconds(8f);
            Assert.True(rig.Events.Count == 1, outcome + " answered twice in " + mode);
            Assert.False(VideoAdService.IsBusy);
            Assert.False(ADLoadingPanelCtrl.Instance.isOpen);
        }
    }

    [Fact]
    public void Attempts_are_counted_per_request_and_stop_at_three()
    {
        using var rig = Rig(AppConst.WorkModeDef.Release);
        // Six failures are exactly two requests of three attempts: 3 are left after the first and
        // 0 after the second. A count carried over from the first request would leave some pending
        // at the end.
        VideoAdStandIn.Enqueue(Enumerable.Repeat(VideoAdStep.FailureTrue(), 6).ToArray());
        CoreMgr.ShowVideo();
        rig.StepSeconds(10f);
        Assert.Equal((Fail, (object?)true), Assert.Single(rig.Events));
        Assert.Equal(3, VideoAdStandIn.Pending);                  // three attempts used, no more

        CoreMgr.ShowVideo();                                       // a new request gets all three again
        rig.StepSeconds(10f);
        Assert.Equal(2, rig.Events.Count);
        Assert.Equal(0, VideoAdStandIn.Pending);
    }

    [Fact]
    public void Earlier_no_fill_answers_do_not_shorten_or_stretch_a_later_request()
    {
        var toasts = new List<string>();
        using var rig = Rig(AppConst.WorkModeDef.Release, toasts);
        // A no-fill answer ends its request at once without a retry, so the three calls below can
        // follow each other without stepping and none is refused as busy.
        VideoAdStandIn.Enqueue(VideoAdStep.FailureFalse(), VideoAdStep.FailureFalse(), VideoAdStep.FailureFalse());
        for (var i = 0; i < 3; i++) CoreMgr.ShowVideo();
        Assert.Equal(Enumerable.Repeat((Fail, (object?)false), 3), rig.Events);
        Assert.Equal(Enumerable.Repeat("No video right now", 3), toasts);
        // Three no-fill answers leave this counter at 3, the same number as the attempt limit. The
        // request below must still make all its attempts in spite of it.
        Assert.Equal(3, CoreMgr.fb!.errorcode);

        rig.Events.Clear();
        // The queue is empty by now, so the fallback answers each attempt. It never runs out,
        // which leaves the attempt limit as the only thing that can end the request.
        VideoAdStandIn.Fallback = VideoAdStep.FailureTrue();
        CoreMgr.ShowVideo();
        rig.StepSeconds(1.9f);
        Assert.Empty(rig.Events);                                  // still retrying: the third attempt is due at 2 s
        rig.StepSeconds(0.2f);
        Assert.Equal((Fail, (object?)true), Assert.Single(rig.Events));
        rig.StepSeconds(5f);
        Assert.Single(rig.Events);                                 // and it stops there
    }

    [Fact]
    public void A_request_while_another_is_on_its_way_is_answered_not_ready_to_its_asker_alone_and_the_first_keeps_its_single_answer()
    {
        using var rig = Rig(AppConst.WorkModeDef.Debug);
        object first = new(), second = new();
        var whose = new List<(bool first, bool second)>();
        // The asker is looked up while the event is being delivered, which ties each entry in
        // whose to the event at the same position in rig.Events.
        void Note(string name, object? payload) => whose.Add((VideoAdService.IsAnswerFor(first), VideoAdService.IsAnswerFor(second)));
        CoreMgr.events!.AddEventListener(Success, Note);
        CoreMgr.events.AddEventListener(Fail, Note);

        CoreMgr.ShowVideo(first);
        rig.StepSeconds(0.5f);
        // The refusal is sent inside this call, half a second into the first request, so it can be
        // checked without a step.
        CoreMgr.ShowVideo(second);
        Assert.Equal((Fail, (object?)true), Assert.Single(rig.Events));
        Assert.Equal(1, CoreMgr.AdKey);                            // the refusal took nothing from the first request's attempts
        rig.StepSeconds(6f);

        Assert.Equal([(Fail, true), (Success, true)], rig.Events);
        // The refusal belongs to second alone and the later reward to first alone, in that order.
        Assert.Equal([(false, true), (true, false)], whose);
        Assert.False(VideoAdService.IsBusy);
    }

    [Fact]
    public void A_late_close_after_the_watchdog_is_dropped_and_the_next_request_is_unaffected()
    {
        using var rig = Rig(AppConst.WorkModeDef.Release);
        VideoAdStandIn.Enqueue(VideoAdStep.NeverCloses(Second));
        CoreMgr.ShowVideo();
        // This is long enough for the second network's watchdog to have failed the request,
        // leaving nothing for the callbacks below to answer.
        rig.StepSeconds(5.2f);
        Assert.Equal((Fail, (object?)true), Assert.Single(rig.Events));

        CoreMgr.fb!.OnRewardCompleted();
        CoreMgr.fb.OnDidClose();                                   // the network finally reports: too late
        Assert.Single(rig.Events);

        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess(First));
        CoreMgr.ShowVideo();
        // An immediate success is answered inside ShowVideo, so a request still held open by the
        // late close would show up here without any stepping.
        Assert.Equal((Success, (object?)null), rig.Events[^1]);
        Assert.Equal(2, rig.Events.Count);
    }

    [Theory]
    [InlineData(VideoAdNetwork.First)]
    [InlineData(VideoAdNetwork.Second)]
    public void A_network_that_goes_away_while_its_video_shows_fails_the_request_once(VideoAdNetwork network)
    {
        using var rig = Rig(AppConst.WorkModeDef.Release);
        // The video would succeed at 3 s and its network is destroyed at 1 s. The 6 s stepped
        // afterwards run past that point, so a success still on its way would be caught as a
        // second event.
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(3f, network));
        CoreMgr.ShowVideo();
        rig.StepSeconds(1f);
        Vessaro.Engine.SceneObject.Destroy(network == First ? CoreMgr.ad!.gameObject : CoreMgr.fb!.gameObject);
        rig.StepSeconds(6f);
        Assert.Equal((Fail, (object?)true), Assert.Single(rig.Events));
    }

    [Fact]
    public void A_failed_show_moves_each_network_to_its_next_unit_and_a_close_goes_back_to_the_first()
    {
        using var rig = Rig(AppConst.WorkModeDef.Release);
        VideoAdStandIn.Enqueue(VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue());
        CoreMgr.ShowVideo();
        rig.StepSeconds(2.2f);
        Assert.Equal((0, 0), (CoreMgr.ad!.index, CoreMgr.fb!.index));   // 0, 1, 2 and round to 0

        // The first attempt fails inside ShowVideo and moves the index from 0 to 1. The retry at 1
        // s succeeds, and its close puts the index back to 0 instead of on to 2.
        VideoAdStandIn.Enqueue(VideoAdStep.FailureTrue(), VideoAdStep.ImmediateSuccess(Second));
        CoreMgr.ShowVideo();
        Assert.Equal(1, CoreMgr.fb.index);
        rig.StepSeconds(1.1f);
        Assert.Equal(0, CoreMgr.fb.index);
    }

    [Fact]
    public void The_wait_window_pulses_and_cycles_its_text_only_while_a_retry_is_pending()
    {
        using var rig = Rig(AppConst.WorkModeDef.Debug);
        CoreMgr.ShowVideo();
        // The view is kept in a local because mainView is null once the window closes, and the
        // checks at the end still need the old object.
        var panel = ADLoadingPanelCtrl.Instance.mainView!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Same(UIManager.Instance!.main, panel.transform.parent);
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            rig.StepSeconds(0.1f);
            seen.Add(panel.TextConect!.text);
        }
        // Five samples 0.1 s apart match the whole text list followed by its first entry, so the
        // list has four texts and each shows for one sample.
        Assert.Equal(ADLoadingPanel.Texts.Append(ADLoadingPanel.Texts[0]), seen);
        Assert.InRange(panel.ImageIcon!.color.a, 0.4f, 0.6f);    // half a second into the fade down

        // Together with the five samples this makes 2.1 s, just past the third attempt at 2 s.
        rig.StepSeconds(1.6f);                                     // the third attempt rewards and closes it
        Assert.Single(rig.Events);
        Assert.False(Vessaro.Engine.SceneObject.IsAlive(panel));   // closing destroys the window (row 33, ClearLevel 0)
        Assert.Null(ADLoadingPanelCtrl.Instance.mainView);
        Assert.Null(panel.seMove);
        Assert.False(Vessaro.Engine.Tweens.Tweener.Of(rig.Host.World).IsTweening(panel));
        Assert.Empty(rig.Log.Errors);
    }
}
