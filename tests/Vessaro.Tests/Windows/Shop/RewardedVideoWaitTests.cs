/*
 * Tests RewardedVideoWait, which requests a video, listens for the shared success and failure
 * events, and holds a reward until TakeReward collects it. VideoAdStandIn supplies the scripted
 * answers, and they must be queued before the request because some arrive inside it. Listener
 * counts are compared with a baseline to show that a wait subscribes once and lets go when it is
 * answered.
 */
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Windows.Shop;

[Collection(WorldCollection.Name)]
public sealed class RewardedVideoWaitTests
{
    private static GameRig Rig()
    {
        var rig = GameRig.ForServices().WithTables();
        rig.Step();
        return rig;
    }

    /// <summary>
    /// These are totals over all subscribers, so they mean something only when compared with a
    /// count taken earlier.
    /// </summary>
    private static (int success, int fail) Listeners() =>
        (CoreMgr.events!.ListenerCount(EventMsg.ADMOD_VIDEO_SUCESS), CoreMgr.events.ListenerCount(EventMsg.ADMOD_VIDEO_FAIL));

    public static TheoryData<string, VideoAdStep[], float, bool, bool?> Answers => new()
    {
        // name, script, seconds to wait, reward due, failure payload
        { "answered inside the request", [VideoAdStep.ImmediateSuccess()], 0f, true, null },
        { "answered seconds later", [VideoAdStep.DelayedSuccess(3f)], 3.1f, true, null },
        { "nothing to show", [VideoAdStep.FailureFalse()], 0f, false, false },
        { "the service fails three times", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], 2.1f, false, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_wait_hears_its_answer_however_it_comes_and_then_stops_listening(string name, VideoAdStep[] script, float seconds, bool due, bool? failure)
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(script);
        var wait = new RewardedVideoWait();
        // Starts as null so that a callback that never ran can be told from one that passed false.
        bool? failed = null;
        wait.failed = f => failed = f;

        var listening = Listeners();
        Assert.True(wait.Request("AD-minerreset"));
        // Only a delayed answer leaves the wait listening at this point. An answer given inside
        // Request has already removed both listeners.
        if (seconds > 0) Assert.Equal((listening.success + 1, listening.fail + 1), Listeners());
        rig.StepSeconds(seconds);

        Assert.True(due == wait.isRewardDue, name);
        Assert.Equal(failure, failed);
        Assert.False(wait.isWaiting);
        Assert.Equal(listening, Listeners());
        // The reward can be taken once: the first call reports it and clears it, and the next
        // returns false.
        Assert.Equal(due, wait.TakeReward());
        Assert.False(wait.TakeReward());
        Assert.True(rig.Log.Has("AFOtherEvent:AD-minerreset"));
    }

    [Fact]
    public void A_second_press_while_waiting_asks_for_no_second_video()
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        var wait = new RewardedVideoWait();
        var listening = Listeners();
        Assert.True(wait.Request("AD-freediamond"));
        // Remembered so that an unchanged value after the refused press shows that no new request
        // was started.
        var request = VideoAdService.CurrentRequest;
        Assert.False(wait.Request("AD-freediamond"));
        Assert.Equal(request, VideoAdService.CurrentRequest);
        Assert.Equal((listening.success + 1, listening.fail + 1), Listeners());

        rig.StepSeconds(2.1f);
        Assert.True(wait.TakeReward());
        // Once the reward is taken the next press asks again.
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        Assert.True(wait.Request("AD-freediamond"));
        Assert.True(wait.isRewardDue);
    }

    [Fact]
    public void Answers_to_another_screens_video_are_ignored_once_a_wait_has_failed_or_was_cancelled()
    {
        using var rig = Rig();
        // This wait fails inside its own Request, so it should have stopped listening before any
        // other video is asked for.
        VideoAdStandIn.Enqueue(VideoAdStep.FailureFalse());
        var failedFirst = new RewardedVideoWait();
        failedFirst.Request("AD-minerreset");
        var cancelled = new RewardedVideoWait();
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(1f));
        cancelled.Request("AD-freediamond");
        cancelled.Cancel();

        // Another screen's video, watched to its end.
        var other = new RewardedVideoWait();
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        // Lets the cancelled wait's one-second video run out first, so its late success is covered
        // as well as the other screen's.
        rig.StepSeconds(1.1f);
        other.Request("AD-rarechest");
        Assert.True(other.isRewardDue);
        // The events are shared by all waits, so a reward on either of these would mean that it
        // had kept listening after its own video was over.
        Assert.False(failedFirst.isRewardDue);
        Assert.False(cancelled.isRewardDue);
    }
}
