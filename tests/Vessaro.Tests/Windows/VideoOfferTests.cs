/*
 * Tests VideoOffer, through which a screen asks for a video and later collects its answer. Request
 * starts the video, the advert events record an outcome, and the owning screen fetches it with
 * Take from its own per-frame step; Cancel gives up the request. Offers share one VideoAdService
 * and one pair of events, so the tests check that an answer reaches the offer that asked and that
 * no listener is left behind. The last test repeats this with the real chest and shop windows.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class VideoOfferTests
{
    /// <summary>
    /// One step is run before a test asks for a video, with the tables already loaded.
    /// </summary>
    private static GameRig Rig()
    {
        var rig = GameRig.ForServices(AppConst.WorkModeDef.Develop).WithTables();
        rig.Step();
        return rig;
    }

    /// <summary>Runs the owner's per-frame step for a while and counts what it collected.</summary>
    private static (int rewards, List<bool> failures) Collect(GameRig rig, VideoOffer offer, float seconds)
    {
        var rewards = 0;
        var failures = new List<bool>();
        // Counts 45 frames to a second and adds one, so even a time of 0 runs a frame; 0.1 seconds
        // gives 4 + 1 = 5.
        var frames = (int)(seconds * 45) + 1;
        for (var i = 0; i < frames; i++)
        {
            // Stepping comes before Take, so an answer that arrives in this frame is collected in
            // it.
            rig.Step();
            // None matches no case and is not counted, which lets callers see how often a real
            // outcome was handed out.
            switch (offer.Take(out var failedShow))
            {
                case VideoOffer.Outcome.Reward: rewards++; break;
                case VideoOffer.Outcome.Failed: failures.Add(failedShow); break;
            }
        }
        return (rewards, failures);
    }

    // The rig records both advert events, so one listener of each is its own.
    internal static void AssertOnlyTheRecorderListens()
    {
        // A higher count means that an offer is still subscribed and could pick up an answer meant
        // for another screen.
        Assert.Equal(1, CoreMgr.events!.ListenerCount(EventMsg.ADMOD_VIDEO_SUCESS));
        Assert.Equal(1, CoreMgr.events.ListenerCount(EventMsg.ADMOD_VIDEO_FAIL));
    }

    /// <summary>
    /// The flag in the last column is the one Take gives with a failure: false when there was
    /// nothing to show, true when the attempts failed. Three failed attempts still make one
    /// outcome.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], int, bool[]> Scripts => new()
    {
        { "synchronous success", [VideoAdStep.ImmediateSuccess()], 1, [] },
        { "delayed success", [VideoAdStep.DelayedSuccess(2f)], 1, [] },
        { "nothing to show", [VideoAdStep.FailureFalse()], 0, [false] },
        { "three failed attempts", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], 0, [true] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void One_request_yields_one_outcome_in_a_later_step_and_leaves_no_handler(string script, VideoAdStep[] steps, int rewards, bool[] failures)
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(steps);
        var offer = new VideoOffer();
        Assert.True(offer.Request(AnalyticsEvents.Revive), script);
        // Whatever the advert answered inside the call waits for the owner's step.
        Assert.False(offer.Request(AnalyticsEvents.Revive));
        // Five seconds leave time for the slowest script and for a second outcome, should one
        // wrongly follow.
        var got = Collect(rig, offer, 5f);
        Assert.Equal(rewards, got.rewards);
        Assert.Equal(failures, got.failures);
        AssertOnlyTheRecorderListens();
        Assert.False(offer.IsBusy);
        Assert.False(VideoAdService.IsBusy);
        Assert.Contains(rig.Log.Entries, e => e.Text == "AFOtherEvent:" + AnalyticsEvents.Revive);
    }

    [Fact]
    public void Taps_while_waiting_ask_for_nothing_more_and_another_screen_asking_meanwhile_is_answered_not_ready_alone()
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(1f));
        var offer = new VideoOffer();
        var other = new VideoOffer();
        Assert.True(offer.Request(AnalyticsEvents.Revive));
        for (var i = 0; i < 5; i++) Assert.False(offer.Request(null));
        // The request is accepted although the service is busy. Its failure is stored like another
        // answer and comes out of Take, so the caller has one path for both.
        Assert.True(other.Request(AnalyticsEvents.FreeDiamond));
        // The single queued step went to the first offer; the second request used none.
        Assert.Equal(0, VideoAdStandIn.Pending);
        Assert.Equal(VideoOffer.Outcome.Failed, other.Take(out var failedShow));
        Assert.True(failedShow);
        Assert.True(offer.isShowVideo);
        // A request turned away as not ready is not reported to analytics.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Text == "AFOtherEvent:" + AnalyticsEvents.FreeDiamond);
        var got = Collect(rig, offer, 2f);
        Assert.Equal(1, got.rewards);
        Assert.Empty(got.failures);
        // The first offer's success must not reach this one, and its own failure was already
        // handed out by the earlier Take.
        Assert.Equal(VideoOffer.Outcome.None, other.Take(out _));
        // Once the answer is in, the other screen may ask for its own video.
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        Assert.True(other.Request(null));
        Assert.Equal(1, Collect(rig, other, 0.1f).rewards);
        Assert.Equal(VideoOffer.Outcome.None, offer.Take(out _));
        AssertOnlyTheRecorderListens();
    }

    [Fact]
    public void Closing_while_waiting_drops_the_handlers_and_the_late_answer()
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(1f));
        var offer = new VideoOffer();
        Assert.True(offer.Request(null));
        // Two listeners are the recorder and the waiting offer; Cancel must bring this back to
        // one.
        Assert.Equal(2, CoreMgr.events!.ListenerCount(EventMsg.ADMOD_VIDEO_SUCESS));
        offer.Cancel();
        AssertOnlyTheRecorderListens();
        Assert.Equal(0, Collect(rig, offer, 2f).rewards);
        Assert.Single(rig.Events);   // the video itself did answer; nobody took it
    }

    [Fact]
    public void Offers_that_failed_or_were_cancelled_take_no_part_of_another_screens_reward()
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(VideoAdStep.FailureFalse());
        var failed = new VideoOffer();
        Assert.True(failed.Request(AnalyticsEvents.MinerReset));
        // Taken without a step in between, as this script answers inside Request.
        Assert.Equal(VideoOffer.Outcome.Failed, failed.Take(out var failedShow));
        Assert.False(failedShow);
        var cancelled = new VideoOffer();
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(1f));
        Assert.True(cancelled.Request(AnalyticsEvents.FreeDiamond));
        cancelled.Cancel();
        // The cancelled video still runs its 1 second, so the service has to finish it before the
        // next request can get a video.
        rig.StepSeconds(1.1f);

        var other = new VideoOffer();
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        Assert.True(other.Request(AnalyticsEvents.RareChest));
        Assert.Equal(VideoOffer.Outcome.Reward, other.Take(out _));
        // Neither earlier offer may see the reward that was raised on the shared event.
        Assert.Equal(VideoOffer.Outcome.None, failed.Take(out _));
        Assert.Equal(VideoOffer.Outcome.None, cancelled.Take(out _));
        AssertOnlyTheRecorderListens();
    }

    [Fact]
    public void An_answer_collected_after_closing_is_gone()
    {
        using var rig = Rig();
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        var offer = new VideoOffer();
        Assert.True(offer.Request(null));
        // The success has already arrived here, so Cancel has to clear a stored outcome and not
        // just unsubscribe.
        offer.Cancel();
        Assert.Equal(VideoOffer.Outcome.None, offer.Take(out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_on_its_way_pays_only_the_screen_that_asked_and_the_chest_or_shop_asking_meanwhile_hears_not_ready(bool chestFirst)
    {
        using var rig = HomeRig.Open(out _);
        EquipmentExtractCtrl.Instance.OpenWindow();
        rig.Step();
        var free = EquipmentExtractCtrl.Instance.mainView!.items[2];
        ShopCtrl.Instance.OpenWindow();
        rig.StepSeconds(0.3f);
        var big = ShopCtrl.Instance.mainView!.Diamond!.GoodsObject!;
        var chestUses = PlayerSaveData.GetEquipMentExtractTimes(free.equipmentExtract!);
        var shopUses = PlayerSaveData.GetShopBuyTimes(big.goods!);
        // The numbers are copied out before the taps, so a change made to the records themselves
        // cannot move the baseline.
        var (chestBefore, shopBefore) = (chestUses.LastExtractNum, shopUses.LastBuyNum);
        // Two videos are queued although one should run. The second is there to be taken by a
        // wrong extra request, and finding it still pending below proves that none was made.
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(1f), VideoAdStep.DelayedSuccess(1f));

        if (chestFirst)
        {
            free.ClickFree(free.gameObject);
            big.ClickBuy(null);
        }
        else
        {
            big.ClickBuy(null);
            free.ClickFree(free.gameObject);
        }
        rig.StepSeconds(1.2f);
        rig.Step();

        // The counters hold uses left, so the screen that asked first goes down by one and the
        // other keeps its number.
        Assert.Equal(chestFirst ? chestBefore - 1 : chestBefore, PlayerSaveData.GetEquipMentExtractTimes(free.equipmentExtract!).LastExtractNum);
        Assert.Equal(chestFirst ? shopBefore : shopBefore - 1, PlayerSaveData.GetShopBuyTimes(big.goods!).LastBuyNum);
        // The screen that asked second gets its failure at once, with the same toast as a failing
        // service.
        Assert.True(rig.Log.Has(UIUtil.Tips(T_tips.UID.tips_ad_other_error)));
        Assert.Equal(1, VideoAdStandIn.Pending);
        Assert.False(EquipmentExtractCtrl.Instance.isShowVideo);
        Assert.False(big.isShowVideo);
        Assert.False(VideoAdService.IsBusy);
    }
}
