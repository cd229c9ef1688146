using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One offer card of the event window: a passive or an item with its count, and the control that takes
/// it, chosen by the room's kind: accept, blood, magic, or a rewarded video (rest rooms).
/// </summary>
public sealed class EventMapItem : UIViewBase
{
    public const int MagicParameterKey = 16;

    [NonSerialized] public Image? ico;
    [NonSerialized] public Text? nameTxt;
    [NonSerialized] public Text? detail;
    [NonSerialized] public Text? numTxt;
    /// <summary>The line that says what a prestige class is, shown on a card offering one.</summary>
    [NonSerialized] public GameObject? prestigeHint;
    [NonSerialized] public GameObject? btn;
    [NonSerialized] public GameObject? btn_blood;
    [NonSerialized] public GameObject? btn_magic;
    [NonSerialized] public Text? btnmagicTxt;
    [NonSerialized] public GameObject? btn_ad;
    [NonSerialized] public T_skillpassive? skillcfg;
    [NonSerialized] public T_Item? itemcfg;
    [NonSerialized] public int num;
    /// <summary>Set by the owning sub-view: (1, passive id, 1) or (2, item id, count).</summary>
    [NonSerialized] public Action<int, int, int>? CallBack;

    // A rest card's video: accepted in the next per-frame step after the video was watched.
    [NonSerialized] private readonly VideoOffer video = new();

    public bool isShowVideo => video.isShowVideo;
    public bool isShowture => video.IsRewardDue;

    public override void OnShow()
    {
        ico = SwapImage("Ico");
        nameTxt = SwapText("name");
        detail = SwapText("detail");
        numTxt = SwapText("Ico/Text");
        prestigeHint = HasChild(nameof(T_tips.UID.tips_prestige_hint)) ? SwapChild(nameof(T_tips.UID.tips_prestige_hint)) : null;
        TipsLabels.Fill(gameObject);
        btn = SwapChild("Btn");
        if (SwapText("Btn/Text") is { } accept) accept.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        btn_blood = SwapChild("Btn_blood");
        if (HasChild("Btn_blood/Text") && SwapText("Btn_blood/Text") is { } blood) blood.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        btn_magic = SwapChild("Btn_magic");
        btnmagicTxt = SwapText("Btn_magic/Text");
        btn_ad = SwapChild("Btn_ad");
        if (nameTxt != null) nameTxt.text = string.Empty;
        if (detail != null) detail.text = string.Empty;
        AddBtnClickListener(btn, OnClickSel);
        AddBtnClickListener(btn_blood, OnClickSel);
        AddBtnClickListener(btn_magic, OnClickSel);
        AddBtnClickListener(btn_ad, OnClickAd);
    }

    /// <summary>A passive offer for a room of kind <paramref name="luckMapEvent"/>.</summary>
    public void SetData(int passiveid, int luckMapEvent)
    {
        itemcfg = null;
        skillcfg = Config.skillpassive.GetData(passiveid);
        if (skillcfg != null) UIUtil.ShowPassive(skillcfg, ico, nameTxt, detail);
        prestigeHint?.SetActive(skillcfg?.Passive_type == (int)PassiveType.Advance);
        gameObject.SetActive(true);
        numTxt?.gameObject.SetActive(false);
        SetShowBtn(luckMapEvent);
    }

    /// <summary>An item offer of <paramref name="num"/> for a room of kind <paramref name="luckMapEvent"/>.</summary>
    public void SetItemData(int id, int num, int luckMapEvent)
    {
        skillcfg = null;
        prestigeHint?.SetActive(false);
        itemcfg = Config.Item.GetData(id);
        if (itemcfg != null)
        {
            UIUtil.SetGoodsIcon(ico, itemcfg.ItemIcon);
            if (nameTxt != null) nameTxt.text = itemcfg.ItemName;
            if (detail != null) detail.text = itemcfg.ItemDesc;
        }
        this.num = num;
        if (numTxt != null)
        {
            numTxt.text = num.ToString(CultureInfo.InvariantCulture);
            numTxt.gameObject.SetActive(true);
        }
        gameObject.SetActive(true);
        SetShowBtn(luckMapEvent);
    }

    /// <summary>The control that takes the offer in a room of this kind; the others are hidden.</summary>
    public void SetShowBtn(int kind)
    {
        var ordinary = kind is (int)LuckMapEvent.Altar or (int)LuckMapEvent.Exp or (int)LuckMapEvent.Devil or (int)LuckMapEvent.Angle or (int)LuckMapEvent.ExpSp;
        btn?.SetActive(ordinary);
        btn_blood?.SetActive(kind == (int)LuckMapEvent.Vampire);
        btn_magic?.SetActive(kind == (int)LuckMapEvent.Magic);
        btn_ad?.SetActive(kind == (int)LuckMapEvent.Rest);
        if (kind != (int)LuckMapEvent.Magic || skillcfg == null || btnmagicTxt == null) return;
        foreach (var entry in skillcfg.Parameter)
        {
            var parts = (entry ?? string.Empty).Split('|');
            if (parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key) && key == MagicParameterKey)
                btnmagicTxt.text = parts[1];
        }
    }

    public void OnClickSel(object? go)
    {
        if (skillcfg != null) CallBack?.Invoke(1, skillcfg.PassiveID, 1);
        else if (itemcfg != null) CallBack?.Invoke(2, itemcfg.ItemID, num);
    }

    public void OnClickAd(object go)
    {
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        var depth = MainGameMgr.Current?.currDepth ?? 0;
        video.Request(AnalyticsEvents.Floor(chapter, depth));
    }

    protected override void Update()
    {
        if (video.Take(out _) == VideoOffer.Outcome.Reward) OnClickSel(null);
    }

    /// <summary>Hides the card and drops a pending video.</summary>
    public void Hide()
    {
        video.Cancel();
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => video.Cancel();

    public override void OnRelease() => video.Cancel();
}
