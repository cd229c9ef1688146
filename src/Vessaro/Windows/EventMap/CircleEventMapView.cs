using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The roulette: six gifts from a <c>T_event_circle</c> row, one drawn by weight before the wheel moves.
/// The wheel spins freely for 3 s while slowing, then turns onto the drawn sector in 1.5 s and the gift is
/// added. One rewarded video buys a second spin on the event row's other wheel. Once the player has spun,
/// the gift is theirs even if the window closes before the wheel stops.
/// </summary>
public sealed class CircleEventMapView : UIViewBase
{
    [NonSerialized] public GameObject? circleBody;
    [NonSerialized] public readonly List<CircleEventItem> items = new();
    [NonSerialized] public int _last;
    [NonSerialized] public int selType;
    [NonSerialized] public GameObject? PlayButton;
    [NonSerialized] public GameObject? ConfirmButton;
    [NonSerialized] public GameObject? PlayButton_AD;
    [NonSerialized] public bool isPlay;
    [NonSerialized] public bool isShowADBtn;
    [NonSerialized] public float time = CircleWheel.FreeSpinSeconds;
    [NonSerialized] public float Speed = CircleWheel.FreeSpinSpeed;

    [NonSerialized] private readonly VideoOffer video = new();
    [NonSerialized] private T_event_circle? row;
    [NonSerialized] private Tween? finalTurn;
    // The drawn gift of a spin the player started and that has not been granted yet.
    [NonSerialized] private bool giftPending;
    // How many gifts this opening granted: a wheel that cannot be set up answers by it.
    [NonSerialized] private int granted;
    [NonSerialized] private bool closeNextFrame;

    public bool isShowVideo => video.isShowVideo;
    public bool isShowture => video.IsRewardDue;

    public override void OnShow()
    {
        circleBody = SwapChild("CircleObject/Circle");
        items.Clear();
        var body = SwapChild("CircleObject/Circle/Body");
        if (body != null)
            foreach (var child in body.transform.Children.ToArray())
                if (SwapView<CircleEventItem>(child.gameObject) is { } sector) items.Add(sector);
        PlayButton = SwapChild("PlayButton");
        ConfirmButton = SwapChild("ConfirmButton");
        PlayButton_AD = SwapChild("PlayButton_AD");
        ConfirmButton?.SetActive(false);
        PlayButton_AD?.SetActive(false);
        if (SwapText("PlayButton/Text") is { } play) play.text = UIUtil.Tips(T_tips.UID.tips_event_btn_3);
        if (SwapText("ConfirmButton/Text") is { } confirm) confirm.text = UIUtil.Tips(T_tips.UID.tips_general_btn1);
        if (HasChild("PlayButton_AD/Text") && SwapText("PlayButton_AD/Text") is { } again) again.text = UIUtil.Tips(T_tips.UID.tips_event_btn_4);
        AddBtnClickListener(PlayButton, CallButton);
        AddBtnClickListener(ConfirmButton, CallButton);
        AddBtnClickListener(PlayButton_AD, ClickAD);
    }

    /// <summary>Shows the wheel set up for the first spin.</summary>
    public void Open()
    {
        granted = 0;
        Setup(EventMapCtrl.Instance.GetCircleEvent());
    }

    /// <summary>Sets the wheel up for the second spin, on the event row's video wheel.</summary>
    public void SetSelType() => Setup(EventMapCtrl.Instance.GetCircleEvent2());

    private void Setup(T_event_circle? wheel)
    {
        gameObject.SetActive(true);
        row = wheel;
        if (wheel == null)
        {
            // Nothing to spin (the lookup has logged which row is missing): the window closes, as taken
            // only when an earlier spin already paid.
            isPlay = false;
            PlayButton?.SetActive(false);
            closeNextFrame = true;
            return;
        }
        selType = MyUtil.GetWeight(CircleWheel.Weights(wheel));
        for (var i = 0; i < items.Count && i < CircleWheel.Sectors; i++)
        {
            var (item, num) = CircleWheel.Gift(wheel, i);
            items[i].SetData(item, num);
        }
        time = CircleWheel.FreeSpinSeconds;
        Speed = CircleWheel.FreeSpinSpeed;
        _last = CircleWheel.TargetAngle(selType);
        Loger.Log("需要旋转角到： " + _last);
        Loger.Log("随机结果:" + selType);
    }

    public void CallButton(object go)
    {
        var clicked = EventTriggerListener.ObjectOf(go);
        if (clicked == PlayButton)
        {
            if (row == null || isPlay || giftPending) return;
            PlayButton?.SetActive(false);
            isPlay = true;
            giftPending = true;
            isShowADBtn = true;
            EventMapCtrl.Instance.ShowPause(false);
        }
        else if (clicked == ConfirmButton) EventMapCtrl.Instance.Finish(true);
    }

    public void ClickAD(object go)
    {
        if (isPlay || giftPending) return;
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        var depth = MainGameMgr.Current?.currDepth ?? 0;
        video.Request(AnalyticsEvents.Floor(chapter, depth));
    }

    protected override void Update()
    {
        if (closeNextFrame)
        {
            closeNextFrame = false;
            EventMapCtrl.Instance.Finish(granted > 0);
            return;
        }
        if (video.Take(out _) == VideoOffer.Outcome.Reward)
        {
            EventMapCtrl.Instance.ShowPause(false);
            PlayButton_AD?.SetActive(false);
            isShowADBtn = false;
            SetSelType();
            if (row != null)
            {
                isPlay = true;
                giftPending = true;
            }
        }
        if (!isPlay || circleBody == null) return;
        var dt = World.Current.Time.deltaTime;
        time -= dt;
        var wheel = circleBody.transform;
        if (time > 0f)
        {
            // Kept within one turn, so the final turn always goes on forward to one turn past the target.
            wheel.localRotationZ = (wheel.localRotationZ + Speed * dt) % 360f;
            Speed = CircleWheel.NextSpeed(Speed);
            return;
        }
        wheel.localRotationZ %= 360f;
        finalTurn = wheel.TweenLocalRotateZ(CircleWheel.EndAngle(selType), CircleWheel.FinalTurnSeconds, RotateMode.FastBeyond360)
            .OnComplete(ResultStep);
        isPlay = false;
        EventMapCtrl.Instance.ShowPause(true);
    }

    /// <summary>The sector number 1 to 6 under the wheel, for the log.</summary>
    public int GetIntNum() => CircleWheel.GetIntNum(circleBody == null ? 0f : ((circleBody.transform.localRotationZ % 360f) + 360f) % 360f);

    private void ResultStep()
    {
        finalTurn = null;
        Grant();
        if (isShowADBtn) PlayButton_AD?.SetActive(true);
        else ConfirmButton?.SetActive(true);
    }

    private void Grant()
    {
        if (!giftPending) return;
        giftPending = false;
        if (row == null) return;
        granted++;
        var (itemId, num) = CircleWheel.Gift(row, selType);
        var item = Config.Item.GetData(itemId);
        Loger.Log("本次随机的结果： " + (item?.ItemName ?? itemId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Loger.Log("停留位置 角度： " + GetIntNum());
        if (item != null) TipsLogCtrl.instance.ShowMsg(num.ToString(System.Globalization.CultureInfo.InvariantCulture), item.ItemIcon, "1");
        PlayerSaveData.AddGoodsInfo(itemId, num);
    }

    /// <summary>The window's close control: taken once the first spin was started (its gift kept), refused before.</summary>
    public void ExternalClose()
    {
        if (!gameObject.activeSelf) return;
        var taken = PlayButton == null || !PlayButton.activeSelf || granted > 0;
        Grant();
        EventMapCtrl.Instance.Finish(taken);
    }

    /// <summary>Resets the wheel when the event window goes.</summary>
    public void Close()
    {
        video.Cancel();
        finalTurn?.Kill();
        finalTurn = null;
        // Closed while the wheel turned: the drawn gift is still the player's.
        Grant();
        isPlay = false;
        closeNextFrame = false;
        ConfirmButton?.SetActive(false);
        PlayButton_AD?.SetActive(false);
        PlayButton?.SetActive(true);
        gameObject.SetActive(false);
        _last = 0;
        if (circleBody != null) circleBody.transform.localRotationZ = 0f;
        row = null;
    }

    public override void OnRelease()
    {
        video.Cancel();
        finalTurn?.Kill();
    }
}
