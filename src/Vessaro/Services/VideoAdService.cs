using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Services;

/// <summary>
/// One rewarded-video request at a time in the whole game, from <see cref="CoreMgr.ShowVideo(object)"/> to its
/// one result event: "ADMOD_VIDEO_SUCESS" when the video was watched (a boxed true when the reward is
/// simulated), or "ADMOD_VIDEO_FAIL" with false (nothing to show, or closed early) or true (three failed
/// attempts, or a shown video that never reported its close). A request made while another is on its way
/// is answered at once with the failure true, as when no video is ready. Every answer goes out on the bus,
/// and each handler asks <see cref="IsAnswerFor"/> whether it is its own, so one video never pays two
/// screens. Attempts are counted per request, so earlier requests never shorten or lengthen a new one. A
/// result can arrive inside the call, so screens add their handlers before they ask.
/// </summary>
public static class VideoAdService
{
    public const int MaxAttempts = 3;
    public const float RetrySeconds = 1f;

    private static bool inFlight;
    private static int attempts;
    private static int request;
    private static long retryTimer;
    // Who asked for the request in flight, and on which bus; an answer is being sent while answering is set.
    private static object? requester;
    private static EventMgr? requestBus;
    private static bool answering;
    private static object? answerTo;

    /// <summary>Shows a toast text; set by the interface framework (logged until then).</summary>
    public static Action<string>? toast;

    public static bool IsBusy => inFlight;

    /// <summary>Number of the request in flight (or of the last one).</summary>
    public static int CurrentRequest => request;

    /// <summary>
    /// Asks for a video on behalf of <paramref name="asker"/> (the object whose handlers take the answer).
    /// False when another request is on its way: this one has then had its "not ready" answer already.
    /// </summary>
    public static bool Request(object? asker = null)
    {
        // A request whose world has gone (its timers with it) will never be answered and blocks nobody.
        if (inFlight && (requestBus == null || !SceneObject.IsAlive(requestBus))) Forget();
        if (inFlight)
        {
            Loger.Warn("====a rewarded video is already on its way; this request is answered as not ready====");
            Answer(asker, EventMsg.ADMOD_VIDEO_FAIL, true);
            return false;
        }
        inFlight = true;
        attempts = 0;
        request++;
        requester = asker;
        requestBus = CoreMgr.events;
        CoreMgr.AdKey = 0;
        Attempt();
        return true;
    }

    /// <summary>
    /// Whether the advert answer now on the bus belongs to <paramref name="asker"/>'s request. An answer sent
    /// by someone other than this service (a network's own callback) belongs to the request in flight.
    /// </summary>
    public static bool IsAnswerFor(object asker) =>
        answering ? ReferenceEquals(answerTo, asker) : inFlight && ReferenceEquals(requester, asker);

    private static void Answer(object? asker, string eventName, object? payload)
    {
        var (wasAnswering, wasTo) = (answering, answerTo);
        answering = true;
        answerTo = asker;
        try
        {
            CoreMgr.Send(eventName, payload);
        }
        finally
        {
            (answering, answerTo) = (wasAnswering, wasTo);
        }
    }

    private static void Forget()
    {
        Loger.Warn("====the rewarded video on its way belonged to a world that has gone; forgotten====");
        inFlight = false;
        attempts = 0;
        retryTimer = 0;
        requester = null;
        requestBus = null;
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
        var asker = requester;
        inFlight = false;
        attempts = 0;
        requester = null;
        requestBus = null;
        CoreMgr.AdKey = 0;
        TimerManager.RemoveTimer(retryTimer);
        retryTimer = 0;
        ADLoadingPanelCtrl.Instance.Close();
        Answer(asker, eventName, payload);
        return true;
    }

    /// <summary>Preloads on both networks; the stand-in has nothing to load.</summary>
    public static void Preload()
    {
        if (AppConst.WorkMode != AppConst.WorkModeDef.Release) return;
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
        requester = null;
        requestBus = null;
        answering = false;
        answerTo = null;
        toast = null;
        ADLoadingPanelCtrl.Instance.ClearData();
        VideoAdStandIn.Reset();
    }
}
