using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The revive offer: a countdown of <c>T_config</c> 11 seconds with three choices: revive after a rewarded
/// video, revive for <c>T_config</c> 10 diamonds, or give up. Giving up, the countdown running out and a
/// video that could not be had all lead to the run result. A revive button pressed before the countdown
/// runs out is taken when released, however late the press came.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class ResurrectView : UIBaseWindow
{
    [NonSerialized] public Text? TimeCount;
    [NonSerialized] public GameObject? freeButton;
    [NonSerialized] public GameObject? cashButton;
    [NonSerialized] public Text? cashTxt;
    [NonSerialized] public GameObject? subButton;
    [NonSerialized] public int timeOut;
    [NonSerialized] public int curCash;
    [NonSerialized] public long time;
    [NonSerialized] public GeneralMoneypanel? GeneralMoneypanel;

    // The video revive: asked for with the countdown paused, applied in the next per-frame step.
    [NonSerialized] private readonly VideoOffer video = new();

    // A revive button pressed and not yet released. A click acts on its release, so a press that comes
    // in the countdown's last moment would otherwise lose to it: the countdown that runs out under such a
    // press waits for the release, which revives as any click does, or gives up when let go elsewhere.
    [NonSerialized] private GameObject? held;
    [NonSerialized] private bool countdownOut;

    /// <summary>A video has been asked for and its result is awaited; every button waits with it.</summary>
    public bool isShowVideo => video.isShowVideo;

    /// <summary>A watched video waits to be applied in the next per-frame step.</summary>
    public bool IsReward => video.IsRewardDue;

    public override void OnShow()
    {
        base.OnShow();
        TimeCount = SwapText("Panel/TimeCount/Text");
        freeButton = SwapChild("Panel/FreeButton");
        cashButton = SwapChild("Panel/CashButton");
        cashTxt = SwapText("Panel/CashButton/Text");
        subButton = SwapChild("Panel/SubButton");
        AddBtnClickListener(freeButton, CallBack);
        AddBtnClickListener(cashButton, CallBack);
        AddBtnClickListener(subButton, CallBack);
        foreach (var revive in new[] { freeButton, cashButton })
        {
            if (GetBtnTrigger(revive) is not { } trigger) continue;
            trigger.onDown += go => held = EventTriggerListener.ObjectOf(go);
            trigger.onUp += go =>
            {
                if (held == EventTriggerListener.ObjectOf(go)) held = null;
            };
        }
        curCash = Config.GetConfigValue(ConfigIds.RevivePriceDiamonds, 0);
        if (cashTxt != null) cashTxt.text = curCash.ToString(CultureInfo.InvariantCulture);
        SetCaption("Panel/Title", T_tips.UID.tips_game_die);
        SetCaption("Panel/FreeButton/Text", T_tips.UID.tips_event_tvshow);
        SetCaption("Panel/SubButton/Text", T_tips.UID.tips_game_give_up);
        GeneralMoneypanel = SwapView<GeneralMoneypanel>("GeneralMoneypanel");
        // The bar's own close would shut the offer with no choice made while its countdown ran on; the
        // player leaves this window only through its three buttons or the countdown.
        GeneralMoneypanel?.HideCloseBtn();
    }

    private void SetCaption(string path, T_tips.UID tip)
    {
        if (HasChild(path) && SwapText(path) is { } text) text.text = UIUtil.Tips(tip);
    }

    public override void Show()
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundReviveOffer);
        video.Cancel();
        held = null;
        timeOut = Config.GetConfigValue(ConfigIds.ReviveCountdownSeconds, 10);
        ShowTime();
        StopTime();
        time = TimerManager.runTimeUpdate(1f, Tick, timeOut);
    }

    private void ShowTime()
    {
        if (TimeCount != null) TimeCount.text = timeOut.ToString(CultureInfo.InvariantCulture);
    }

    private void Tick()
    {
        timeOut--;
        ShowTime();
        if (timeOut > 0) return;
        if (held != null) countdownOut = true;
        else BackHome();
    }

    public void CallBack(object button)
    {
        EngineLog.Info("CallBack: isShowVideo" + (video.isShowVideo ? "True" : "False"));
        if (video.IsBusy) return;
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        var go = EventTriggerListener.ObjectOf(button);
        if (go == freeButton)
        {
            TimerManager.PauseTimer(time);
            if (!video.Request(AnalyticsEvents.Revive)) TimerManager.ContinueTimer(time);
        }
        else if (go == cashButton)
        {
            if (!PriceCheck.Payable(curCash, "the revive")) return;
            if (PlayerSaveData.GetDiamonds() < curCash)
            {
                TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_general_no_diamond));
                return;
            }
            PlayerSaveData.SubDiamonds(curCash);
            RestartGame();
        }
        else if (go == subButton) BackHome();
    }

    protected override void Update()
    {
        switch (video.Take(out var failedShow))
        {
            case VideoOffer.Outcome.Reward:
                RestartGame();
                break;
            case VideoOffer.Outcome.Failed when failedShow:
                TimerManager.ContinueTimer(time);
                TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_ad_other_error));
                break;
            case VideoOffer.Outcome.Failed:
                BackHome();
                return;
        }
        // The countdown ran out under a press whose release took no revive (let go off the button, too few
        // diamonds, a video that could not be shown): the player gives up now.
        if (countdownOut && held == null && !video.IsBusy && isShow) BackHome();
    }

    /// <summary>Spends a revive through the run manager, then stops the countdown and closes.</summary>
    private void RestartGame()
    {
        MainGameMgr.instance.Revive();
        Remove();
    }

    /// <summary>Gives up: the countdown stops, the offer closes and the run result opens.</summary>
    private void BackHome()
    {
        StopTime();
        ResurrectCtrl.Instance.mainView?.OnClose();
        LevelFinishCtrl.Instance.OpenWindow();
    }

    /// <summary>Sends the run manager home directly.</summary>
    public void SelCallBack() => MainGameMgr.instance.BackHome();

    public void Remove()
    {
        StopTime();
        OnClose();
    }

    private void StopTime()
    {
        TimerManager.RemoveTimer(time);
        time = 0;
        countdownOut = false;
    }

    protected override void OnDisable()
    {
        // Hidden or destroyed by anything else, the offer must neither count on nor pay a late video.
        StopTime();
        video.Cancel();
    }

    public override void OnRelease()
    {
        StopTime();
        video.Cancel();
        if (ResurrectCtrl.Instance.mainView == this) ResurrectCtrl.Instance.mainView = null;
    }
}
