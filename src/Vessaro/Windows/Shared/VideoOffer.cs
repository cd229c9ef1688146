using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Services;

namespace Vessaro.Windows;

/// <summary>
/// One screen's rewarded-video offer: asks for a video, waits for its one result and hands that result
/// to the screen's next per-frame step, never inside the advert handler. The handlers are added and the
/// waiting flag set before the video is asked for, because the answer can arrive inside the request;
/// they take only the answer to this offer's own request, and while another screen's video is on its
/// way the request is answered as not ready, so one video never pays two rewards. The owner cancels the
/// offer when it closes, which drops the handlers and anything that arrived uncollected.
/// </summary>
public sealed class VideoOffer
{
    /// <summary>What the owner's per-frame step has to act on.</summary>
    public enum Outcome
    {
        None,
        /// <summary>The video was watched: apply the reward now.</summary>
        Reward,
        /// <summary>No reward: "ADMOD_VIDEO_FAIL" arrived (its payload is in <see cref="Take"/>'s out value).</summary>
        Failed,
    }

    private readonly EventMgr.EventFunc onSuccess;
    private readonly EventMgr.EventFunc onFail;
    private EventMgr? bus;
    private Outcome arrived;
    private bool failPayload;

    public VideoOffer()
    {
        onSuccess = OnSuccess;
        onFail = OnFail;
    }

    /// <summary>A video has been asked for and its answer has not come yet; the screen's video controls are locked.</summary>
    public bool isShowVideo { get; private set; }

    /// <summary>A watched video's reward waits for the owner's next per-frame step.</summary>
    public bool IsRewardDue => arrived == Outcome.Reward;

    /// <summary>Waiting, or holding an answer the owner has not collected yet.</summary>
    public bool IsBusy => isShowVideo || arrived != Outcome.None;

    /// <summary>
    /// Asks for one rewarded video: sets the waiting flag, adds both handlers, reports
    /// <paramref name="analyticsEvent"/> when given, then calls <see cref="CoreMgr.ShowVideo(object)"/>. While
    /// another screen's video is on its way the answer is the failure true, collected as any other. False
    /// (and nothing asked) while this offer is busy, or without the event bus.
    /// </summary>
    public bool Request(string? analyticsEvent)
    {
        if (IsBusy) return false;
        var events = CoreMgr.events;
        if (events == null)
        {
            Loger.Error("====no event bus: a rewarded video cannot be asked for====");
            return false;
        }
        isShowVideo = true;
        bus = events;
        events.AddEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onSuccess);
        events.AddEventListener(EventMsg.ADMOD_VIDEO_FAIL, onFail);
        // A request answered as not ready shows no video, so it is no view to report.
        if (!string.IsNullOrEmpty(analyticsEvent) && !VideoAdService.IsBusy) CoreMgr.AFOtherEvent(analyticsEvent);
        CoreMgr.ShowVideo(this);
        return true;
    }

    /// <summary>
    /// The answer to act on in this per-frame step, once: <see cref="Outcome.Reward"/> or
    /// <see cref="Outcome.Failed"/> (with <paramref name="failedShow"/> the failure's payload: true when a
    /// network failed or three attempts found nothing, false when there was nothing to show or the viewer
    /// closed early), or <see cref="Outcome.None"/>.
    /// </summary>
    public Outcome Take(out bool failedShow)
    {
        var outcome = arrived;
        failedShow = outcome == Outcome.Failed && failPayload;
        arrived = Outcome.None;
        failPayload = false;
        return outcome;
    }

    /// <summary>Drops the handlers, the waiting flag and any uncollected answer (the screen closed).</summary>
    public void Cancel()
    {
        Unsubscribe();
        isShowVideo = false;
        arrived = Outcome.None;
        failPayload = false;
    }

    private void OnSuccess(string e, object? data)
    {
        if (!isShowVideo || !VideoAdService.IsAnswerFor(this)) return;
        Unsubscribe();
        isShowVideo = false;
        arrived = Outcome.Reward;
    }

    private void OnFail(string e, object? data)
    {
        if (!isShowVideo || !VideoAdService.IsAnswerFor(this)) return;
        Unsubscribe();
        isShowVideo = false;
        arrived = Outcome.Failed;
        failPayload = data is true;
    }

    private void Unsubscribe()
    {
        if (bus == null) return;
        bus.RemoveEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onSuccess);
        bus.RemoveEventListener(EventMsg.ADMOD_VIDEO_FAIL, onFail);
        bus = null;
    }
}
