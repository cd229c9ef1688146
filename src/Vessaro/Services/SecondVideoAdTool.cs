using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Services;

/// <summary>
/// Facade of the second rewarded-video network, tried first. It pays out only when the network
/// reported the video as watched to its end; a close without that is a failure. A shown video whose
/// close does not come within <see cref="WatchdogSeconds"/> of game time fails the request.
/// </summary>
public sealed class SecondVideoAdTool : Component
{
    public const string NoFillMessage = "No fill";
    public const int MAX = 2;
    public const float WatchdogSeconds = 5f;

    public string[] videoIDList = new string[3];
    public int index;
    public int errorcode;
    public bool isLoaded;
    public bool didClose;
    public bool isCompleted;
    public long len;

    [NonSerialized] private int request;
    [NonSerialized] private long closeTimer;

    protected override void Start()
    {
        Loger.Info("====rewarded video (second network): desktop stand-in====");
        videoIDList = ServiceSettings.SecondPlacements();
    }

    protected override void OnDisable()
    {
        var showing = closeTimer != 0 || len != 0;
        TimerManager.RemoveTimer(len);
        TimerManager.RemoveTimer(closeTimer);
        len = closeTimer = 0;
        if (showing) VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
    }

    public void updateIndex() => index = index >= MAX ? 0 : index + 1;

    public void CheckUpdateVideo()
    {
        if (!isLoaded) Loger.Info("====second network preload: placement " + index + "====");
    }

    internal void NoteLoadFailure(string text)
    {
        Loger.Info("RewardedVideo ad failed to load with error: " + text);
        errorcode = text == NoFillMessage ? 3 : 1;
        updateIndex();
    }

    internal void Present(VideoAdStep step, int requestNumber)
    {
        request = requestNumber;
        didClose = false;
        isCompleted = false;
        isLoaded = false;
        TimerManager.RemoveTimer(len);
        // On a phone the game is suspended while the video shows, so the watchdog counts from its end.
        void Shown()
        {
            closeTimer = 0;
            len = TimerManager.runTimeOnce(WatchdogSeconds, Watchdog);
            if (step.Kind == VideoAdStepKind.NeverCloses) return;
            if (step.Kind == VideoAdStepKind.Completed) OnRewardCompleted();
            OnDidClose();
        }
        if (step.Delay <= 0f) Shown();
        else closeTimer = TimerManager.runTimeOnce(step.Delay, Shown);
    }

    /// <summary>The network says the video was watched to its end.</summary>
    public void OnRewardCompleted()
    {
        Loger.Info("Rewarded video ad validated by server");
        isCompleted = true;
    }

    public void OnDidClose()
    {
        Loger.Info("Rewarded video ad did close.");
        didClose = true;
        TimerManager.RemoveTimer(len);
        len = 0;
        if (isCompleted) VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_SUCESS, null);
        else
        {
            Loger.Info("Game should resume. User should not get a reward.");
            VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, false);
        }
        isCompleted = false;
        index = 0;
    }

    private void Watchdog()
    {
        len = 0;
        VideoAdService.Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
    }
}
