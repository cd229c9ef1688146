using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The worker reset: every placed and reserved worker leaves its post, paid with diamonds or a video.
/// The clock pauses and keeps the time worked and the rolls made.
/// </summary>
[BackKey(BackKeyRule.Close, CloseButton = "go_close")]
public sealed class IdleBoxView : UIBaseWindow
{
    [NonSerialized] public GameObject? go_close, go_btn1, go_btn2;
    [NonSerialized] public Text? la_text1, la_text2, la_btn1Text, la_btntext2;

    [NonSerialized] private readonly VideoOffer video = new();

    /// <summary>A video was asked for and its result is awaited.</summary>
    public bool isShowVideo => video.isShowVideo;

    /// <summary>The video was watched; the reset runs in the next frame.</summary>
    public bool isShowture => video.IsRewardDue;

    public override void OnShow()
    {
        base.OnShow();
        go_close = SwapChild("go_close");
        la_text1 = SwapText("Body/la_text1");
        la_text2 = SwapText("Body/la_text2");
        if (la_text2 != null) la_text2.text = UIUtil.Tips(T_tips.UID.tips_idle_redeploy_hint);
        go_btn1 = SwapChild("Body/BtnList/go_btn1");
        la_btn1Text = SwapText("Body/BtnList/go_btn1/la_btn1Text");
        if (la_btn1Text != null) la_btn1Text.text = Price().ToString(CultureInfo.InvariantCulture);
        go_btn2 = SwapChild("Body/BtnList/go_btn2");
        la_btntext2 = SwapText("Body/BtnList/go_btn2/la_btntext2");
        if (la_btntext2 != null) la_btntext2.text = UIUtil.Tips(T_tips.UID.tips_idle_reset_free_btn);
        if (go_close != null) AddBtnClickListener(go_close, _ => OnClose());
        if (go_btn1 != null) AddBtnClickListener(go_btn1, _ => ClickPay());
        if (go_btn2 != null) AddBtnClickListener(go_btn2, _ => ClickVideo());
        TipsLabels.Fill(gameObject);
    }

    private static int Price() => Config.GetConfigValue(ConfigIds.IdleResetDiamonds, 0);

    public override void Show()
    {
        if (la_text1 != null)
            la_text1.text = string.Format(CultureInfo.InvariantCulture, UIUtil.Tips(T_tips.UID.tips_idle_redeploy), PlayerSaveData.Instance.idleInfo2.workerCount1);
    }

    public void ClickPay()
    {
        var price = Price();
        if (!PriceCheck.Payable(price, "the worker reset")) return;
        if (PlayerSaveData.GetDiamonds() < price)
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_general_no_diamond));
            return;
        }
        PlayerSaveData.SubDiamonds(price);
        ResetWorkers();
    }

    // The wait is set up before the video is asked for; a second press while waiting is ignored.
    public void ClickVideo() => video.Request(AnalyticsEvents.MinerReset);

    protected override void Update()
    {
        // A failed video leaves the dialog as it was, to be tried again.
        if (video.Take(out _) != VideoOffer.Outcome.Reward) return;
        ResetWorkers();
    }

    private void ResetWorkers()
    {
        var profile = PlayerSaveData.Instance;
        var idle = profile.idleInfo2;
        idle.ResetWorkerCount();
        foreach (var post in profile.idleItemInfoList) post.ResetWorkerCount();
        idle.UpdateTimer();
        profile.SavedleInfo2();
        profile.SaveIdleItemInfo();
        CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);
        OnClose();
    }

    public override void OnRelease() => video.Cancel();
}
