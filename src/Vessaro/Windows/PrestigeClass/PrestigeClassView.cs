/*
 * Draws one prestige class from the group set in PrestigeClassCtrl and lets the player take or
 * decline it. Show makes the draw, and ShowView picks the panel by whether the hero already holds
 * a class. BackClick serves the buttons; a refresh there only requests the video, while Update
 * waits for the reward and draws again. All of them share currSkill, where null means there is
 * nothing to offer. Disabling the window runs the opener's continuation, so taking and declining
 * end the same way.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The prestige-class offer of an end room: one class drawn from the opener's group, shown alone (take it)
/// or beside the class the hero holds (replace it, or keep the old one). One rewarded video draws a
/// different class once. When the draw finds no class the window offers only its close.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class PrestigeClassView : UIBaseWindow
{
    /// <summary>
    /// The Passive_type by which ShowView recognises the held class.
    /// </summary>
    public const int PrestigeType = 2;

    [NonSerialized] public GameObject? pestigeClassPanel_one;
    [NonSerialized] public GameObject? prestigeClassPanel_two;
    [NonSerialized] public PrestigeClassItem? pestigeOne;
    [NonSerialized] public PrestigeClassItem? pestigeOld;
    [NonSerialized] public PrestigeClassItem? pestigeTwo;
    [NonSerialized] public GameObject? pauseButton;
    [NonSerialized] public GameObject? ignoreBtn;
    [NonSerialized] public GameObject? replaceBtn;
    [NonSerialized] public GameObject? acquireBtn;
    [NonSerialized] public GameObject? refreshButton;
    [NonSerialized] public T_skillpassive? currSkill;
    [NonSerialized] public readonly List<int> selList = new();

    /// <summary>
    /// Carries one video request from BackClick to Update; it is cancelled on show, disable and
    /// release so that it stays within one showing.
    /// </summary>
    [NonSerialized] private readonly VideoOffer video = new();

    public bool isShowVideo => video.isShowVideo;
    public bool isShowture => video.IsRewardDue;

    public override void OnShow()
    {
        base.OnShow();
        pestigeClassPanel_one = SwapChild("PrestigeClassPanel_one");
        prestigeClassPanel_two = SwapChild("PrestigeClassPanel_two");
        pestigeOne = SwapView<PrestigeClassItem>("PrestigeClassPanel_one/PrestigeClassObj_new");
        pestigeOld = SwapView<PrestigeClassItem>("PrestigeClassPanel_two/PrestigeClassObj_old");
        pestigeTwo = SwapView<PrestigeClassItem>("PrestigeClassPanel_two/PrestigeClassObj_new");
        pauseButton = SwapChild("PauseButton");
        ignoreBtn = SwapChild("PrestigeClassPanel_two/IgnoreBtn");
        replaceBtn = SwapChild("PrestigeClassPanel_two/ReplaceBtn");
        acquireBtn = SwapChild("PrestigeClassPanel_one/AcquireBtn");
        refreshButton = SwapChild("RefreshButton");
        foreach (var control in new[] { pauseButton, ignoreBtn, replaceBtn, acquireBtn, refreshButton }) AddBtnClickListener(control, BackClick);
        SetCaption("Frame/Title/Text", T_tips.UID.tips_event_upgrade);
        SetCaption("CloseBtn/Text", T_tips.UID.tips_general_btn1);
        SetCaption("PrestigeClassPanel_one/AcquireBtn/Text", T_tips.UID.tips_event_btn_1);
        SetCaption("PrestigeClassPanel_two/IgnoreBtn/Text", T_tips.UID.tips_event_btn_2);
        SetCaption("PrestigeClassPanel_two/ReplaceBtn/Text", T_tips.UID.tips_event_btn_1);
    }

    private void SetCaption(string path, T_tips.UID tip)
    {
        if (HasChild(path) && SwapText(path) is { } text) text.text = UIUtil.Tips(tip);
    }

    public override void Show()
    {
        video.Cancel();
        currSkill = null;
        // Both panels go off first, because with an offer ShowView only switches one on.
        pestigeClassPanel_one?.SetActive(false);
        prestigeClassPanel_two?.SetActive(false);
        // skillListId must be set before the window opens, since it is read here and again for the
        // second draw.
        currSkill = Offer(MainGameMgr.instance.GetEventSkillFromList(PrestigeClassCtrl.Instance.skillListId));
        ShowView();
        // Shown again because an earlier showing may have hidden it; without an offer there is
        // nothing to exchange.
        refreshButton?.SetActive(currSkill != null);
    }

    /// <summary>
    /// Both a draw of 0 or less and an id without a row come out as null, which callers treat as no
    /// offer.
    /// </summary>
    private static T_skillpassive? Offer(int id) => id > 0 ? Config.skillpassive.GetData(id) : null;

    /// <summary>The offer alone, or beside the class the hero holds; with no offer only the close control.</summary>
    public void ShowView()
    {
        // With an offer the panel's own buttons give the answer, so the close control appears only
        // without one.
        if (closeBtn != null) closeBtn.SetActive(currSkill == null);
        if (currSkill == null)
        {
            Loger.Warn("====PrestigeClassView: group " + PrestigeClassCtrl.Instance.skillListId + " has no class to offer====");
            pestigeClassPanel_one?.SetActive(false);
            prestigeClassPanel_two?.SetActive(false);
            return;
        }
        // Entries without a cfg never match, so they cannot be mistaken for a held class.
        var held = MainGameMgr.instance.GetPlayerPassiveSkillList()?.Find(p => p.cfg?.Passive_type == PrestigeType);
        if (held?.cfg != null)
        {
            prestigeClassPanel_two?.SetActive(true);
            pestigeOld?.SetData(held.cfg);
            pestigeTwo?.SetData(currSkill);
            return;
        }
        pestigeClassPanel_one?.SetActive(true);
        pestigeOne?.SetData(currSkill);
    }

    public void BackClick(object go)
    {
        var clicked = EventTriggerListener.ObjectOf(go);
        if (clicked == pauseButton) OptionCtrl.Instance.OpenWindow();
        else if (clicked == ignoreBtn) OnClose();
        else if (clicked == replaceBtn || clicked == acquireBtn)
        {
            // Taking and replacing share one path, because adding the class also replaces the one
            // held.
            if (currSkill != null) PrestigeClassCtrl.Instance.SelPassSkill(currSkill.PassiveID);
        }
        else if (clicked == refreshButton && currSkill != null)
        {
            // Chapter and depth, 0 when unknown, only label the request for analytics; they do not
            // affect the draw.
            var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
            var depth = MainGameMgr.Current?.currDepth ?? 0;
            // One re-draw per showing.
            if (video.Request(AnalyticsEvents.Floor(chapter, depth))) refreshButton?.SetActive(false);
        }
    }

    protected override void Update()
    {
        // Polled on each update; an outcome other than a reward leaves the offer untouched.
        if (video.Take(out _) != VideoOffer.Outcome.Reward || currSkill == null) return;
        selList.Clear();
        // The current offer is the only id excluded: if it is 12, the list is just 12 and the
        // group's other classes stay open to the draw.
        selList.Add(currSkill.PassiveID);
        var redrawn = Offer(MainGameMgr.instance.GetEventSkillFromList(PrestigeClassCtrl.Instance.skillListId, selList));
        if (redrawn == null) Loger.Warn("====PrestigeClassView: no other class to draw; the first offer stays====");
        else currSkill = redrawn;
        ShowView();
    }

    protected override void OnDisable()
    {
        video.Cancel();
        // RunCallback clears the action before invoking it, so a later disable does not run it
        // twice.
        PrestigeClassCtrl.Instance.RunCallback();
    }

    public override void OnRelease()
    {
        video.Cancel();
        // Cleared only while it still points here, so that another view registered since is kept.
        if (PrestigeClassCtrl.Instance.mainView == this) PrestigeClassCtrl.Instance.mainView = null;
    }
}
