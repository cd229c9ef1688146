namespace Vessaro;

/// <summary>
/// One screen's wait for a rewarded video. The result handlers are added and the wait set before the
/// video is asked for, because the answer may come inside the call; a second press while waiting is
/// ignored; results that arrive while nothing is awaited are ignored. A success only marks the reward
/// as due, which the owner takes in its next per-frame step.
/// </summary>
public sealed class RewardedVideoWait
{
    private readonly EventMgr.EventFunc onSuccess;
    private readonly EventMgr.EventFunc onFail;
    private EventMgr? bus;

    /// <summary>Called once with the failure payload (true: the service failed; false: nothing to show or closed early).</summary>
    public Action<bool>? failed;

    public RewardedVideoWait()
    {
        onSuccess = (_, _) => Succeeded();
        onFail = (_, payload) => Failed(payload is true);
    }

    /// <summary>A video was asked for and its result has not come yet.</summary>
    public bool isWaiting { get; private set; }

    /// <summary>The video was watched; the reward waits for <see cref="TakeReward"/>.</summary>
    public bool isRewardDue { get; private set; }

    /// <summary>Asks for a video and reports <paramref name="analyticsEvent"/>; false (nothing done) while one is already awaited or due.</summary>
    public bool Request(string analyticsEvent)
    {
        if (isWaiting || isRewardDue) return false;
        bus = CoreMgr.events;
        if (bus == null)
        {
            Loger.Error("====no event bus: the video for " + analyticsEvent + " cannot be awaited====");
            return false;
        }
        bus.AddEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onSuccess);
        bus.AddEventListener(EventMsg.ADMOD_VIDEO_FAIL, onFail);
        isWaiting = true;
        CoreMgr.AFOtherEvent(analyticsEvent);
        CoreMgr.ShowVideo();
        return true;
    }

    /// <summary>True once per watched video; the owner then grants the reward.</summary>
    public bool TakeReward()
    {
        if (!isRewardDue) return false;
        isRewardDue = false;
        return true;
    }

    /// <summary>Stops waiting and forgets a due reward (the owner went away or changed its offer).</summary>
    public void Cancel()
    {
        RemoveHandlers();
        isWaiting = false;
        isRewardDue = false;
    }

    private void Succeeded()
    {
        if (!isWaiting) return;
        isWaiting = false;
        RemoveHandlers();
        isRewardDue = true;
    }

    private void Failed(bool serviceFailed)
    {
        if (!isWaiting) return;
        isWaiting = false;
        RemoveHandlers();
        failed?.Invoke(serviceFailed);
    }

    private void RemoveHandlers()
    {
        if (bus == null) return;
        bus.RemoveEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onSuccess);
        bus.RemoveEventListener(EventMsg.ADMOD_VIDEO_FAIL, onFail);
        bus = null;
    }
}
