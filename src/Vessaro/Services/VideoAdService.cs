using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// One rewarded-video request at a time, from <see cref="CoreMgr.ShowVideo"/> to its one result event:
/// "ADMOD_VIDEO_SUCESS" when the video was watched (a boxed true when the reward is simulated), or
/// "ADMOD_VIDEO_FAIL" with false (nothing to show, or closed early) or true (three failed attempts,
/// or a shown video that never reported its close). Attempts are counted per request, so earlier
/// requests never shorten or lengthen a new one. A result can arrive inside the call, so screens add
/// their handlers before they ask.
/// </summary>
public static class VideoAdService
{
    public const int MaxAttempts = 3;
    public const float RetrySeconds = 1f;

    private static bool inFlight;
    private static int attempts;
    private static int request;
    private static long retryTimer;

    /// <summary>Shows a toast text; set by the interface framework (logged until then).</summary>
    public static Action<string>? toast;

    public static bool IsBusy => inFlight;

    /// <summary>Number of the request in flight (or of the last one).</summary>
    public static int CurrentRequest => request;

    /// <summary>Failed attempts of the request in flight.</summary>
    public static int FailedAttempts => attempts;

    public static void Request()
    {
        if (inFlight)
        {
            // The answer to the request in flight reaches every handler of the two events.
            Loger.Warn("====a rewarded video is already on its way; request ignored====");
            return;
        }
        inFlight = true;
        attempts = 0;
        request++;
        CoreMgr.AdKey = 0;
        Attempt();
    }

    private static void Attempt()
    {
        retryTimer = 0;
        ADLoadingPanelCtrl.Instance.Close();
        var step = VideoAdStandIn.Next(attempts);
        switch (step.Kind)
        {
            case VideoAdStepKind.Completed:
            case VideoAdStepKind.ClosedEarly:
            case VideoAdStepKind.NeverCloses:
                if (step.Network == VideoAdNetwork.Second) SecondNetwork().Present(step, request);
                else FirstNetwork().Present(step, request);
                return;
            case VideoAdStepKind.Simulated:
                Finish(request, EventMsg.ADMOD_VIDEO_SUCESS, true);
                return;
            case VideoAdStepKind.NoFill:
                NoteLoadFailure(VideoAdTool.NoFillMessage, SecondVideoAdTool.NoFillMessage);
                ShowToast(T_tips.UID.tips_ad_empty);
                Finish(request, EventMsg.ADMOD_VIDEO_FAIL, false);
                return;
            default:
                NoteLoadFailure("stand-in: no video ready", "stand-in: no video ready");
                Failed();
                return;
        }
    }

    private static void Failed()
    {
        attempts++;
        CoreMgr.AdKey = attempts;
        if (attempts >= MaxAttempts)
        {
            Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
            return;
        }
        ADLoadingPanelCtrl.Instance.OpenWindow(null);
        retryTimer = TimerManager.runTimeOnce(RetrySeconds, Attempt);
        // Without the timer service the retry would never come; end the request instead of hanging.
        if (retryTimer == 0) Finish(request, EventMsg.ADMOD_VIDEO_FAIL, true);
    }

    /// <summary>Sends the result of request <paramref name="requestNumber"/>, once; later answers to it are dropped.</summary>
    internal static bool Finish(int requestNumber, string eventName, object? payload)
    {
        if (!inFlight || requestNumber != request)
        {
            Loger.Warn("====advert answer " + eventName + " for a finished request dropped====");
            return false;
        }
        inFlight = false;
        attempts = 0;
        CoreMgr.AdKey = 0;
        TimerManager.RemoveTimer(retryTimer);
        retryTimer = 0;
        ADLoadingPanelCtrl.Instance.Close();
        CoreMgr.Send(eventName, payload);
        return true;
    }

    /// <summary>Preloads on both networks; the stand-in has nothing to load.</summary>
    public static void Preload()
    {
        if (StartLogic.WorkMode != AppConst.WorkModeDef.Release) return;
        CoreMgr.ad?.CheckUpdateVideo();
        CoreMgr.fb?.CheckUpdateVideo();
    }

    private static void ShowToast(T_tips.UID id)
    {
        var text = Config.tips.HasData(id) ? Config.tips.GetData(id)!.Text : id.ToString();
        if (toast != null) toast(text);
        else Loger.Info("====toast: " + text);
    }

    private static void NoteLoadFailure(string first, string second)
    {
        if (CoreMgr.ad != null && SceneObject.IsAlive(CoreMgr.ad)) CoreMgr.ad.NoteLoadFailure(first);
        if (CoreMgr.fb != null && SceneObject.IsAlive(CoreMgr.fb)) CoreMgr.fb.NoteLoadFailure(second);
    }

    // Outside Release the hub makes no network objects; a shown stand-in video still needs its facade.
    private static VideoAdTool FirstNetwork() =>
        CoreMgr.ad != null && SceneObject.IsAlive(CoreMgr.ad) ? CoreMgr.ad : CoreMgr.ad = new GameObject("VideoAdTool").AddComponent<VideoAdTool>();

    private static SecondVideoAdTool SecondNetwork() =>
        CoreMgr.fb != null && SceneObject.IsAlive(CoreMgr.fb) ? CoreMgr.fb : CoreMgr.fb = new GameObject("SecondVideoAdTool").AddComponent<SecondVideoAdTool>();

    internal static void ResetForTests()
    {
        inFlight = false;
        attempts = 0;
        request = 0;
        retryTimer = 0;
        toast = null;
        ADLoadingPanelCtrl.Instance.ClearData();
        VideoAdStandIn.Reset();
    }
}
