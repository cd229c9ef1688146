using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Services;

/// <summary>
/// Facade of the first rewarded-video network. On this desktop the network is the stand-in, which
/// drives the same callbacks a network would: "onRewarded" when the video was watched to its end and
/// "onAdClosed" when it closes; only a close after the reward pays out. Like the second network it
/// gives up on a shown video whose close does not come within <see cref="WatchdogSeconds"/>, so every
/// request gets its answer.
/// </summary>
public sealed class VideoAdTool : Component
{
    public const string NoFillMessage = "3_ERROR_CODE_NO_FILL";
    public const int MAX = 2;
    public const float WatchdogSeconds = 5f;

    public string appID = string.Empty;
    public string bannerID = string.Empty, interstitialID = string.Empty, nativeBannerID = string.Empty;
    public string videoID1 = string.Empty, videoID2 = string.Empty, videoID3 = string.Empty;
    public string[] videoIDList = new string[3];
    public int index;
    public int errorcode;
    public bool isReward;

    [NonSerialized] private int request;
    [NonSerialized] private long closeTimer;
    [NonSerialized] private long watchdog;

    protected override void Start()
    {
        Loger.Info("====rewarded video (first network): desktop stand-in====");
        appID = ServiceSettings.GetText(ServiceSettings.AdAppIdKey);
        videoIDList = ServiceSettings.VideoUnits();
        (videoID1, videoID2, videoID3) = (videoIDList[0], videoIDList[1], videoIDList[2]);
    }

    protected override void OnDisable()
    {
        var showing = closeTimer != 0 || watchdog != 0;
        TimerManager.RemoveTimer(closeTimer);
        TimerManager.RemoveTimer(watchdog);
        closeTimer = watchdog = 0;
        // A network that goes away while its video shows still owes the request an answer.
        if (showing) VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
    }

    public void updateIndex() => index = index >= MAX ? 0 : index + 1;

    public void CheckUpdateVideo()
    {
        Loger.Info("====first network preload: unit " + index + "====");
    }

    internal void NoteLoadFailure(string message)
    {
        errorcode = message == NoFillMessage ? 3 : 1;
        updateIndex();
    }

    /// <summary>Shows a stand-in video for request <paramref name="requestNumber"/>.</summary>
    internal void Present(VideoAdStep step, int requestNumber)
    {
        request = requestNumber;
        isReward = false;
        TimerManager.RemoveTimer(watchdog);
        void End()
        {
            closeTimer = 0;
            watchdog = TimerManager.runTimeOnce(WatchdogSeconds, Watchdog);
            if (step.Kind == VideoAdStepKind.NeverCloses) return;
            if (step.Kind == VideoAdStepKind.Completed) OnRewardedVideoEvent("onRewarded", string.Empty);
            OnRewardedVideoEvent("onAdClosed", string.Empty);
        }
        if (step.Delay <= 0f) End();
        else closeTimer = TimerManager.runTimeOnce(step.Delay, End);
    }

    private void Watchdog()
    {
        watchdog = 0;
        VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
    }

    /// <summary>The network's rewarded-video callback, by event name.</summary>
    public void OnRewardedVideoEvent(string eventName, string msg)
    {
        switch (eventName)
        {
            case "onRewardedVideoCompleted":
            case "onRewarded":
                Loger.Info("onRewarded");
                isReward = true;
                break;
            case "onAdClosed":
                Loger.Info("onAdClosed");
                TimerManager.RemoveTimer(watchdog);
                watchdog = 0;
                if (isReward)
                {
                    isReward = false;
                    VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_SUCESS, null);
                }
                else VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, false);
                index = 0;
                break;
            case "onAdFailedToLoad":
                Loger.Info("ad 加载失败：" + msg + "index:" + index);
                errorcode = msg == NoFillMessage ? 3 : 1;
                break;
            case "onAdLoaded":
                Loger.Info("ad 加载成功");
                break;
        }
        Loger.Info("handler onRewardedVideoEvent---" + eventName + ":rewarded: " + msg);
    }
}
