/*
 * Draws two views from the profile's idle records, with state choosing between them. OnShow binds
 * the children and buttons; Show makes the due rolls, draws the rewards view and starts the
 * one-second Tick. Buttons that change workers or awards update the records first and then send
 * UPDATA_IDLEINFO, whose handler SetData redraws the current view; switching views calls SetData
 * directly. Worker counts live both in the global record and in each post, so a confirm or cancel
 * must change both together. OnDisable and OnRelease stop the timer and the listening, and Show
 * can start them again.
 */
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The idle rewards window: the three posts, the pending awards and the time worked, with the collect
/// button (rewards view); workers are reserved on posts and confirmed, cancelled or all withdrawn in the
/// allot view. The rolls that came due are made when it shows and every second while it is open.
/// </summary>
[BackKey(BackKeyRule.Close)]
public sealed class IdleView : UIBaseWindow
{
    /// <summary>
    /// IdleItem compares its copied state with a literal 0 to ignore taps, so Rewards must stay 0.
    /// </summary>
    public const int Rewards = 0, Allot = 1;
    private const string AwardCell = "GoodsEquipItem";

    [NonSerialized] public int state;
    [NonSerialized] public long taskId;
    [NonSerialized] public readonly List<IdleItem> idleItemList = new();
    [NonSerialized] public readonly List<GoodsEquipItem> goodsItemList = new();
    [NonSerialized] public readonly List<IdelWorkerItem> idelWorkerItemList = new();

    [NonSerialized] public Text? la_title, la_haveTimer, la_noTimerTips, la_timer, la_getBtnText, la_clearText, la_clearNumText;
    [NonSerialized] public Text? la_cancelBtnText, la_affirmBtnText, la_allotBtnText, la_allotBtnNum, la_leftTips;
    [NonSerialized] public GameObject? go_GeneralMoneypanel, go_state1, go_goods, go_get, go_state2, go_workerList, go_clear;
    [NonSerialized] public GameObject? go_idleItemList, go_cancelBtn, go_affirmBtn, go_allotBtn, go_jiantou, go_rightView, go_leftView;
    [NonSerialized] public GeneralMoneypanel? moneyPanel;

    [NonSerialized] private readonly EventMgr.EventFunc refresh;
    [NonSerialized] private bool listening;

    public IdleView() => refresh = SetData;

    private static PlayerSaveData Profile => PlayerSaveData.Instance;

    public override void OnShow()
    {
        base.OnShow();
        la_title = Caption("title/la_title", T_tips.UID.tips_title_idle);
        go_GeneralMoneypanel = SwapChild("go_GeneralMoneypanel");
        moneyPanel = SwapView<GeneralMoneypanel>(go_GeneralMoneypanel);
        go_rightView = SwapChild("content/go_rightView");
        go_leftView = SwapChild("content/go_leftView");
        go_state1 = SwapChild("content/go_rightView/go_state1");
        go_goods = SwapChild("content/go_rightView/go_state1/Scroll View/go_goods");
        la_haveTimer = Caption("content/go_rightView/go_state1/la_haveTimer", T_tips.UID.tips_idle_continue_time);
        la_noTimerTips = Caption("content/go_rightView/go_state1/la_noTimerTips", T_tips.UID.tips_idle_no_worker);
        la_timer = SwapText("content/go_rightView/go_state1/la_timer");
        go_get = SwapChild("content/go_rightView/go_state1/go_get");
        la_getBtnText = Caption("content/go_rightView/go_state1/go_get/la_getBtnText", T_tips.UID.tips_idle_collect);
        go_state2 = SwapChild("content/go_rightView/go_state2");
        go_workerList = SwapChild("content/go_rightView/go_state2/Scroll View/go_workerList");
        go_clear = SwapChild("content/go_rightView/go_state2/go_clear");
        la_clearText = Caption("content/go_rightView/go_state2/go_clear/la_clearText", T_tips.UID.tips_idle_reset_btn);
        la_clearNumText = SwapText("content/go_rightView/go_state2/go_clear/la_clearNumText");
        go_idleItemList = SwapChild("content/go_leftView/bg/go_idleItemList");
        go_cancelBtn = SwapChild("content/go_leftView/bg/go_cancelBtn");
        la_cancelBtnText = Caption("content/go_leftView/bg/go_cancelBtn/la_cancelBtnText", T_tips.UID.tips_general_btn2);
        go_affirmBtn = SwapChild("content/go_leftView/bg/go_affirmBtn");
        la_affirmBtnText = Caption("content/go_leftView/bg/go_affirmBtn/la_affirmBtnText", T_tips.UID.tips_general_btn1);
        go_allotBtn = SwapChild("content/go_leftView/bg/go_allotBtn");
        la_allotBtnText = Caption("content/go_leftView/bg/go_allotBtn/la_allotBtnText", T_tips.UID.tips_idle_deploy_btn);
        la_allotBtnNum = SwapText("content/go_leftView/bg/go_allotBtn/la_allotBtnNum");
        la_leftTips = Caption("content/go_leftView/bg/la_leftTips", T_tips.UID.tips_idle_deploy);
        go_jiantou = SwapChild("go_jiantou");
        Listen();
        Click(go_allotBtn, ClickAllot);
        Click(go_affirmBtn, ClickAffirm);
        Click(go_cancelBtn, ClickCancel);
        Click(go_get, OnClickGet);
        Click(go_clear, ClickClear);
    }

    private Text? Caption(string path, T_tips.UID tip)
    {
        var text = SwapText(path);
        if (text != null) text.text = UIUtil.Tips(tip);
        return text;
    }

    private void Click(GameObject? button, Action action)
    {
        if (button == null) return;
        AddBtnClickListener(button, _ =>
        {
            UIUtil.PlayConfigSound(ConfigIds.SoundClick);
            action();
        });
    }

    public override void Show()
    {
        // OnDisable stops the listening, so a window shown again has to subscribe here; if OnShow
        // has just subscribed, the flag makes this call do nothing.
        Listen();
        // Rolls come before the drawing so that awards due while the window was closed are listed.
        // Exchange sends its event only when it made rolls, which is why SetData is still called
        // below.
        Profile.idleInfo2.Exchange();
        state = Rewards;
        SetData(EventMsg.UPDATA_IDLEINFO, null);
        if (taskId == 0) taskId = TimerManager.runTimeUpdate(1f, Tick, -1);
    }

    private void Tick()
    {
        var idle = Profile.idleInfo2;
        if (la_timer != null) la_timer.text = idle.GetTimerString();
        // When this makes rolls, the event it dispatches redraws the award list through SetData;
        // otherwise only the time text is refreshed.
        idle.Exchange();
    }

    /// <summary>Redraws the window; also the handler of "UPDATA_IDLEINFO".</summary>
    public void SetData(string e, object? data)
    {
        var idle = Profile.idleInfo2;
        var capacity = idle.workerCount3();
        // The numbers are post ids, which IdleItem.OnData matches against confId.
        UIUtil.CreateObjectPool(new List<int> { 1, 2, 3 }, idleItemList, go_idleItemList, "IdleItem", IdleItem.CellFolder, this);
        // Copied on every redraw, because a view switch changes only the window's own state and
        // the cells would go on treating taps by the old one.
        foreach (var post in idleItemList) post.state = state;
        go_state1?.SetActive(state == Rewards);
        go_state2?.SetActive(state == Allot);
        go_allotBtn?.SetActive(state == Rewards);

        if (state != Allot)
        {
            UIUtil.CreateObjectPool(PaddedAwards(), goodsItemList, go_goods, AwardCell, IdleItem.CellFolder, this);
            if (la_timer != null) la_timer.text = idle.GetTimerString();
            la_noTimerTips?.gameObject.SetActive(idle.workerCount1 == 0);
            la_haveTimer?.gameObject.SetActive(idle.workerCount1 > 0);
            // Reservations are left out here: with capacity 5 and 2 placed it shows 3/5. The allot
            // view below also subtracts reserved workers, so one reservation gives 2/5 there.
            if (la_allotBtnNum != null) la_allotBtnNum.text = Ratio(capacity - idle.workerCount1, capacity);
            MyUtil.Gray(go_get, PlayerSaveData.GetIdleAwardList().Count == 0);
        }

        go_affirmBtn?.SetActive(state == Allot);
        go_cancelBtn?.SetActive(state == Allot);
        go_jiantou?.SetActive(state == Allot);
        if (state != Rewards)
        {
            var icons = new List<int>();
            // Slots are filled in the order placed, reserved, free: capacity 5 with 2 placed and 1
            // reserved gives 1, 1, 2, 3, 3.
            for (var i = 0; i < capacity; i++)
                icons.Add(i < idle.workerCount1 ? 1 : i < idle.workerCount1 + idle.workerCount2 ? 2 : 3);
            UIUtil.CreateObjectPool(icons, idelWorkerItemList, go_workerList, "IdelWorkerItem", IdleItem.CellFolder, this);
            if (la_clearNumText != null) la_clearNumText.text = Ratio(capacity - idle.workerCount1 - idle.workerCount2, capacity);
            MyUtil.Gray(go_affirmBtn, idle.workerCount2 == 0);
            MyUtil.Gray(go_cancelBtn, idle.workerCount2 == 0);
            MyUtil.Gray(go_clear, idle.workerCount1 == 0);
        }
    }

    /// <summary>
    /// The pending awards by item id, padded with placeholders to whole rows of four (one row when there
    /// are none). Equipment ids run above the placeholder's 9999, so placeholders are kept last explicitly.
    /// </summary>
    public static List<IdleAwardInfo> PaddedAwards()
    {
        // A copy, so that sorting and padding leave the profile's own award list alone.
        var list = new List<IdleAwardInfo>(PlayerSaveData.GetIdleAwardList());
        list.Sort((a, b) => a.itemID.CompareTo(b.itemID));
        // Zero is already a multiple of four, so an empty list needs one placeholder before the
        // loop can fill the row. Five awards end up as eight cells.
        if (list.Count == 0) list.Add(Placeholder());
        while (list.Count % 4 != 0) list.Add(Placeholder());
        return list;
    }

    private static IdleAwardInfo Placeholder() => new(0, 9999, 0, 0);

    private static string Ratio(int free, int capacity) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", free, capacity);

    // ----- buttons -----

    public void ClickAllot()
    {
        state = Allot;
        SetData(EventMsg.UPDATA_IDLEINFO, null);
    }

    public void ClickAffirm()
    {
        var idle = Profile.idleInfo2;
        // Reservations must become placed workers before UpdateTimer runs, because it reads only
        // the global placed count: the first confirmed workers start or resume the clock, while
        // adding more to a running one leaves its stamp as it is.
        idle.AffirmWorkerCount();
        foreach (var post in Profile.idleItemInfoList) post.AffirmWorkerCount();
        idle.UpdateTimer();
        Profile.SavedleInfo2();
        Profile.SaveIdleItemInfo();
        CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);
    }

    public void ClickCancel()
    {
        if (Profile.idleInfo2.workerCount2 == 0) return;
        Ask(() =>
        {
            CancelReservations();
            CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);
        });
    }

    public void ClickClear()
    {
        if (Profile.idleInfo2.workerCount1 == 0) return;
        IdleBoxCtrl.Instance.OpenWindow(null);
    }

    /// <summary>Collects every pending award and starts the clock again for the workers still placed.</summary>
    public void OnClickGet()
    {
        var awards = PlayerSaveData.GetIdleAwardList();
        if (awards.Count == 0) return;
        foreach (var award in awards)
            TipsLogCtrl.instance.ShowMsg(award.itemNum.ToString(CultureInfo.InvariantCulture), award.GetIcon(), award.itemType.ToString(CultureInfo.InvariantCulture));
        var idle = Profile.idleInfo2;
        // UpdateTimer sets a start stamp only when the clock is at zero, so it must be cleared
        // first. The roll count and the cap start afresh, and time short of a full roll is
        // dropped: at ten minutes a roll, collecting after 25 minutes keeps two rolls and loses
        // five minutes. With no placed workers the clock stays stopped.
        idle.CleanoutTimer();
        idle.UpdateTimer();
        Profile.SavedleInfo2();
        PlayerSaveData.GetAllIdleAwardInfo();
        CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);
    }

    /// <summary>
    /// Clears both sides. If only the global count were cleared, the posts' reservations would
    /// still be confirmed later, placing workers that the capacity check never counted.
    /// </summary>
    private static void CancelReservations()
    {
        Profile.idleInfo2.CancelWorkerCount();
        foreach (var post in Profile.idleItemInfoList) post.CancelWorkerCount();
    }

    private static void Ask(Action onYes)
    {
        var box = MessageBoxCtrl.Instance;
        // Assigned before the box opens, and replaces any callback set earlier on this shared
        // controller; answering no runs nothing.
        box.backSelFun = yes => { if (yes) onYes(); };
        box.ShowBox(UIUtil.Tips(T_tips.UID.tips_idle_cancel_hint), string.Empty);
    }

    /// <summary>From the allot view the window goes back to the rewards view (asking first when workers are reserved); from there it closes.</summary>
    public override void OnClose()
    {
        if (state == Rewards)
        {
            base.OnClose();
            return;
        }
        if (Profile.idleInfo2.workerCount2 == 0)
        {
            state = Rewards;
            SetData(EventMsg.UPDATA_IDLEINFO, null);
            return;
        }
        // The window stays open whatever the answer: yes drops the reservations and returns to the
        // rewards view, no leaves the allot view.
        Ask(() =>
        {
            CancelReservations();
            state = Rewards;
            SetData(EventMsg.UPDATA_IDLEINFO, null);
        });
    }

    // ----- owner of the refresh timer and the bus handler -----

    private void Listen()
    {
        // While the event bus is absent the flag stays false, so a later Show can try again.
        if (listening || CoreMgr.events == null) return;
        CoreMgr.events.AddEventListener(EventMsg.UPDATA_IDLEINFO, refresh);
        listening = true;
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        CoreMgr.events?.RemoveEventListener(EventMsg.UPDATA_IDLEINFO, refresh);
    }

    protected override void OnDisable()
    {
        if (taskId != 0) TimerManager.RemoveTimer(taskId);
        taskId = 0;
        StopListening();
    }

    /// <summary>
    /// Repeats the teardown of OnDisable, which does nothing if that already ran, since the id is
    /// then zero and the flag false. After that the pooled cells are handed back.
    /// </summary>
    public override void OnRelease()
    {
        if (taskId != 0) TimerManager.RemoveTimer(taskId);
        taskId = 0;
        StopListening();
        UIUtil.CollectObject(idleItemList);
        UIUtil.CollectObject(goodsItemList);
        UIUtil.CollectObject(idelWorkerItemList);
    }
}
