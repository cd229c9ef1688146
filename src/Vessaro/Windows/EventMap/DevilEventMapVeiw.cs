using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The vampire offer: one card shows the room's second prepared offer with the blood control; taking it
/// grants both prepared offers (the first without being shown). An order the room has no offer for is skipped.
/// </summary>
public sealed class DevilEventMapVeiw : UIViewBase
{
    public const int CardChild = 2;

    [NonSerialized] public readonly List<EventMapItem> items = new();
    [NonSerialized] public GameObject? challengeBtn;
    [NonSerialized] public GameObject? ignoreBtn;
    [NonSerialized] public bool active;

    public override void OnShow()
    {
        items.Clear();
        if (transform.childCount > CardChild && SwapView<EventMapItem>(transform.GetChild(CardChild).gameObject) is { } card)
        {
            card.CallBack = BackSel;
            items.Add(card);
        }
        challengeBtn = SwapChild("BtnObject/ChallengeBtn");
        ignoreBtn = SwapChild("BtnObject/IgnoreBtn");
        if (SwapText("BtnObject/ChallengeBtn/Text") is { } challenge) challenge.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        if (SwapText("BtnObject/IgnoreBtn/Text") is { } ignore) ignore.text = UIUtil.Tips(T_tips.UID.tips_event_btn_2);
        challengeBtn?.SetActive(false);
        ignoreBtn?.SetActive(false);
        AddBtnClickListener(challengeBtn, CallBackSel);
        AddBtnClickListener(ignoreBtn, CallBackSel);
    }

    public void Open()
    {
        active = true;
        gameObject.SetActive(true);
        if (items.Count == 0) return;
        var card = items[0];
        var offers = EventMapCtrl.Instance.luckEventMapData;
        // The second offer is the one shown; a room that prepared only the first shows that one.
        LuckEventMapData? offer = null;
        if (offers != null && !offers.TryGetValue(2, out offer)) offers.TryGetValue(1, out offer);
        switch (offer?.type)
        {
            case T_eventMap.EVENT_REWARD_TYPE.SKILL:
                card.SetData(offer.passSkillId, (int)LuckMapEvent.Vampire);
                break;
            case T_eventMap.EVENT_REWARD_TYPE.ITEM:
                card.SetItemData(offer.itemId, offer.rewardItemNum, (int)LuckMapEvent.Vampire);
                break;
            default:
                card.Hide();
                break;
        }
    }

    /// <summary>Taking the offer: orders 1 and 2 are granted, then the window answers taken.</summary>
    public void BackSel(int type, int id, int num)
    {
        if (!active) return;
        var offers = EventMapCtrl.Instance.luckEventMapData;
        foreach (var key in new[] { 1, 2 })
        {
            if (offers == null || !offers.TryGetValue(key, out var offer) || offer == null) continue;
            if (offer.type == T_eventMap.EVENT_REWARD_TYPE.ITEM)
            {
                PlayerSaveData.AddGoodsInfo(offer.itemId, offer.rewardItemNum);
                var item = Config.Item.GetData(offer.itemId);
                if (item != null) TipsLogCtrl.instance.ShowMsg(offer.rewardItemNum.ToString(System.Globalization.CultureInfo.InvariantCulture), item.ItemIcon, "1");
            }
            else if (offer.type == T_eventMap.EVENT_REWARD_TYPE.SKILL) MainGameMgr.instance.AddNewPassSkill(offer.passSkillId);
        }
        EventMapCtrl.Instance.Finish(true);
    }

    public void CallBackSel(object go)
    {
        var clicked = EventTriggerListener.ObjectOf(go);
        if (clicked == challengeBtn) BackSel(0, 0, 0);
        else if (clicked == ignoreBtn && active) EventMapCtrl.Instance.Finish(false);
    }

    /// <summary>The window's close control: refuses the offer.</summary>
    public void ExternalClose()
    {
        if (active) EventMapCtrl.Instance.Finish(false);
    }

    public void Close()
    {
        active = false;
        gameObject.SetActive(false);
        foreach (var card in items) card.Hide();
    }
}
