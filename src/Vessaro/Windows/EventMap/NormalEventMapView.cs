using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The event window's ordinary offers: up to three cards, one per prepared offer. A devil or angel room may
/// offer to swap itself for the other kind after a rewarded video; a challenge room shows no cards, is taken
/// with its challenge control, and then fought.
/// </summary>
public sealed class NormalEventMapView : UIViewBase
{
    public const int Cards = 3;

    [NonSerialized] public readonly List<EventMapItem> items = new();
    [NonSerialized] public GameObject? challengeBtn;
    [NonSerialized] public GameObject? challengeMark;
    [NonSerialized] public GameObject? ignoreBtn;
    [NonSerialized] public GameObject? refreshBtn;
    [NonSerialized] public bool active;
    [NonSerialized] public GameObject? rest_room_hint;
    [NonSerialized] public Text? event_hint;
    [NonSerialized] public int seltype, selid, selnum;

    // The swap video of a devil or angel room.
    [NonSerialized] private readonly VideoOffer video = new();

    [NonSerialized] private CardRow row = new();

    public bool isShowVideo => video.isShowVideo;
    public bool isShowture => video.IsRewardDue;

    public override void OnShow()
    {
        items.Clear();
        row = new CardRow();
        for (var i = 0; i < Cards && i < transform.childCount; i++)
        {
            var card = SwapView<EventMapItem>(transform.GetChild(i).gameObject);
            if (card == null) continue;
            card.CallBack = BackSel;
            card.Hide();
            items.Add(card);
            row.Add(card.gameObject);
        }
        challengeBtn = SwapChild("BtnObject/ChallengeBtn");
        challengeMark = SwapChild("BtnObject/ChallengeMark");
        ignoreBtn = SwapChild("BtnObject/IgnoreBtn");
        refreshBtn = SwapChild("BtnObject/RefreshBtn");
        AddBtnClickListener(challengeBtn, CallBackSel);
        AddBtnClickListener(ignoreBtn, CallBackSel);
        AddBtnClickListener(refreshBtn, CallBackSel);
        refreshBtn?.SetActive(false);
        if (HasChild("BtnObject/RefreshBtn/Text") && SwapText("BtnObject/RefreshBtn/Text") is { } refresh) refresh.text = UIUtil.Tips(T_tips.UID.tips_event_tvshow);
        if (SwapText("BtnObject/ChallengeBtn/Text") is { } challenge) challenge.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        if (SwapText("BtnObject/IgnoreBtn/Text") is { } ignore) ignore.text = UIUtil.Tips(T_tips.UID.tips_event_btn_2);
        challengeBtn?.SetActive(false);
        ignoreBtn?.SetActive(false);
        rest_room_hint = SwapChild("BtnObject/Event_hint");
        event_hint = SwapText("BtnObject/Event_hint/Text");
        rest_room_hint?.SetActive(false);
    }

    public void Open()
    {
        Close();
        active = true;
        gameObject.SetActive(true);
        challengeBtn?.SetActive(false);
        ignoreBtn?.SetActive(false);
        refreshBtn?.SetActive(false);
        var ctrl = EventMapCtrl.Instance;
        switch ((LuckMapEvent)ctrl.selEvnetType)
        {
            case LuckMapEvent.Altar:
            case LuckMapEvent.Exp:
            case LuckMapEvent.ExpSp:
            case LuckMapEvent.Magic:
                ShowView2(ctrl.selEvnetType);
                break;
            case LuckMapEvent.Challenge:
                // Accepting gives the fight alone, so no card stands there as if it were a prize.
                challengeMark?.SetActive(true);
                challengeBtn?.SetActive(true);
                ShowHint(T_tips.UID.tips_event_challenge);
                break;
            case LuckMapEvent.Devil:
            case LuckMapEvent.Angle:
                ShowView2(ctrl.selEvnetType);
                refreshBtn?.SetActive(ctrl.ADCallBack != null);
                break;
            case LuckMapEvent.Rest:
                ShowView2(ctrl.selEvnetType);
                ShowHint(T_tips.UID.tips_event_restroom_tv);
                break;
            case LuckMapEvent.EndEvent:
                ShowView2((int)LuckMapEvent.Altar);
                break;
        }
        row.Centre();
    }

    /// <summary>The line under the title that says what taking the offer gives.</summary>
    private void ShowHint(T_tips.UID tip)
    {
        if (event_hint != null) event_hint.text = UIUtil.Tips(tip);
        rest_room_hint?.SetActive(true);
    }

    /// <summary>Card p shows the offer of reward order p + 1; an order the room has no offer for leaves its card hidden.</summary>
    public void ShowView2(int kind)
    {
        var offers = EventMapCtrl.Instance.luckEventMapData;
        for (var p = 0; p < items.Count; p++)
        {
            var card = items[p];
            if (offers == null || !offers.TryGetValue(p + 1, out var offer) || offer == null)
            {
                card.Hide();
                continue;
            }
            switch (offer.type)
            {
                case T_eventMap.EVENT_REWARD_TYPE.ITEM when offer.rewardItemNum > 0:
                    card.SetItemData(offer.itemId, offer.rewardItemNum, kind);
                    break;
                case T_eventMap.EVENT_REWARD_TYPE.SKILL:
                    card.SetData(offer.passSkillId, kind);
                    break;
                default:
                    card.Hide();
                    break;
            }
        }
    }

    /// <summary>Every prepared offer as a passive card of <paramref name="kind"/>, on the card of its order.</summary>
    public void ShowRandonPass(int kind)
    {
        var offers = EventMapCtrl.Instance.luckEventMapData;
        if (offers == null) return;
        foreach (var (key, offer) in offers)
            if (key >= 1 && key <= items.Count && offer != null) items[key - 1].SetData(offer.passSkillId, kind);
    }

    /// <summary>The three fixed passives 10009, 10010 and 10011 as cards of kind 1.</summary>
    public void ShowView1()
    {
        int[] fixedOffers = [10009, 10010, 10011];
        for (var i = 0; i < items.Count && i < fixedOffers.Length; i++) items[i].SetData(fixedOffers[i], (int)LuckMapEvent.Exp);
    }

    /// <summary>A card was taken: a passive goes to the hero, items to the profile with a toast; the window answers taken.</summary>
    public void BackSel(int type, int id, int num)
    {
        if (!active) return;
        seltype = type;
        selid = id;
        selnum = num;
        var ctrl = EventMapCtrl.Instance;
        if (type == 1)
        {
            ctrl.SelPassSkill(id);
            return;
        }
        ctrl.AddItem(id, num);
        var item = Config.Item.GetData(id);
        if (item != null) TipsLogCtrl.instance.ShowMsg(num.ToString(System.Globalization.CultureInfo.InvariantCulture), item.ItemIcon, "1");
    }

    public void CallBackSel(object go)
    {
        if (!active) return;
        var clicked = EventTriggerListener.ObjectOf(go);
        if (clicked == challengeBtn) EventMapCtrl.Instance.Finish(true);
        else if (clicked == ignoreBtn) EventMapCtrl.Instance.Finish(false);
        else if (clicked == refreshBtn)
        {
            var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
            var depth = MainGameMgr.Current?.currDepth ?? 0;
            video.Request(AnalyticsEvents.Floor(chapter, depth));
        }
    }

    protected override void Update()
    {
        if (video.Take(out _) != VideoOffer.Outcome.Reward || !active) return;
        var ctrl = EventMapCtrl.Instance;
        var kind = (LuckMapEvent)ctrl.selEvnetType;
        if (kind != LuckMapEvent.Devil && kind != LuckMapEvent.Angle) return;
        var swap = ctrl.ADCallBack;
        ctrl.ADCallBack = null;
        swap?.Invoke(true);
        ctrl.Finish(true);
    }

    /// <summary>The window's close control: refuses the offers.</summary>
    public void ExternalClose()
    {
        if (active) EventMapCtrl.Instance.Finish(false);
    }

    public void Close()
    {
        video.Cancel();
        gameObject.SetActive(false);
        active = false;
        foreach (var card in items) card.Hide();
        challengeMark?.SetActive(false);
        rest_room_hint?.SetActive(false);
        refreshBtn?.SetActive(false);
    }

    public override void OnRelease() => video.Cancel();
}
