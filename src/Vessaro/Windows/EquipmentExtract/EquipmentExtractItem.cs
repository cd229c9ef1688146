/*
 * Drives one chest cell from choosing its offer to handing over the prizes. SetData asks
 * ChestOfferRules for the row, ShowData caches its kind, price and prize buckets, and ShowBtn
 * looks up the counters and paints the buttons. A purchase runs from tap to draw in one call. A
 * free draw is spread out: ClickFree subscribes and requests the video, the success handler raises
 * IsReward, and Update grants it. The cells share the controller's isShowVideo flag, so a pending
 * video in one blocks taps in the others. OnShow has to bind the widgets before SetData for the
 * first paint to be visible.
 */
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One chest of the chest window: the offer its position shows, paid by a rewarded video (free) or
/// in diamonds, with the free cool-down, the day's or the lifetime's limit, and the draw itself.
/// A video's reward is granted in the cell's next frame, never inside the advert's answer.
/// </summary>
public sealed class EquipmentExtractItem : UIViewBase
{
    // A lifetime limit reads as the shop reads its own sold-out offers.
    private static string SoldOut() => UIUtil.Tips(T_tips.UID.tips_shop_sold_out);

    /// <summary>
    /// Title colour of a diamond offer; ShowBtn puts a free offer back to the colour captured in
    /// OnShow.
    /// </summary>
    private static readonly Color PriceTitle = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>
    /// Counts from 0, while offers and openings count from 1: cell 0 asks for position 1 and plays
    /// opening 1.
    /// </summary>
    [NonSerialized] public int index;
    [NonSerialized] public T_equipmentExtract? equipmentExtract;
    [NonSerialized] public List<T_chest>? listchest;
    /// <summary>
    /// Starts as ten null buckets, which CanGivePrize answers with false, so a cell without loaded
    /// prizes refuses to draw.
    /// </summary>
    [NonSerialized] public List<T_chest>?[] OrderListChest = new List<T_chest>?[EquipmentExtractCtrl.BucketCount];
    [NonSerialized] public ExtractType exType;
    [NonSerialized] public float buyType, price;
    /// <summary>
    /// Counters of the current offer, looked up again by ShowBtn. The counting rules change them,
    /// and SaveEquipmentExtractTimes has to follow for the change to be stored.
    /// </summary>
    [NonSerialized] public EquipmentExtractTimes? eqtime;
    /// <summary>
    /// Set by the video's success answer and consumed by the next Update, which performs the draw.
    /// </summary>
    [NonSerialized] public bool IsReward;
    /// <summary>
    /// Handle of the running countdown timer; 0 means none is running.
    /// </summary>
    [NonSerialized] public long updatetime;

    [NonSerialized] public Image? rarity, ico, bottom;
    [NonSerialized] public Text? Title, freeText, purchaseActiveNum, purchaseDisactiveNum, tenActiveNum, tenDisactiveNum;
    [NonSerialized] public GameObject? FreeButton, PurchaseButton, TenPurchaseButton, freeActive, freeDisactive, purchaseActive, purchaseDisactive;

    private Color titleColour = Color.white;
    /// <summary>
    /// True while the pending video is this cell's own, so OnDestroy releases the shared flag only
    /// for the cell that set it.
    /// </summary>
    private bool askedVideo;
    /// <summary>
    /// Next-day timestamp seen when the counters were last looked up. It stays 0 until ShowBtn has
    /// run, which keeps Update from reporting a day change too early.
    /// </summary>
    private int counterDay;
    /// <summary>
    /// The delegates are kept so that removal passes the same instances that were added, and each
    /// bus is remembered so that removal goes to the one subscribed to.
    /// </summary>
    private EventMgr.EventFunc? onDiamonds, onVideoSuccess, onVideoFail;
    private EventMgr? diamondsBus, videoBus;

    public override void OnShow()
    {
        rarity = SwapImage("rarity");
        ico = SwapImage("rarity/ico");
        bottom = SwapImage("rarity/bottom");
        Title = SwapText("Title");
        FreeButton = SwapChild("FreeButton");
        PurchaseButton = SwapChild("PurchaseButton");
        TenPurchaseButton = SwapChild("TenPurchaseButton");
        freeActive = SwapChild("FreeButton/ActiveObject");
        freeDisactive = SwapChild("FreeButton/DisactiveObject");
        freeText = SwapText("FreeButton/DisactiveObject/Text");
        purchaseActive = SwapChild("PurchaseButton/ActiveObject");
        purchaseDisactive = SwapChild("PurchaseButton/DisactiveObject");
        purchaseActiveNum = SwapText("PurchaseButton/ActiveObject/Num");
        purchaseDisactiveNum = SwapText("PurchaseButton/DisactiveObject/Num");
        tenActiveNum = SwapText("TenPurchaseButton/ActiveObject/Num");
        tenDisactiveNum = SwapText("TenPurchaseButton/DisactiveObject/Num");
        // Read before any paint, because ShowPurchaseTest overwrites the title's colour and a
        // later free offer needs it back.
        if (Title != null) titleColour = Title.color;
        AddBtnClickListener(FreeButton, ClickFree);
        AddBtnClickListener(PurchaseButton, ClickPurchase);
        AddBtnClickListener(TenPurchaseButton, ClickPurchase);
    }

    private static EquipmentExtractCtrl Ctrl => EquipmentExtractCtrl.Instance;

    /// <summary>Chooses the offer of position <paramref name="i"/> + 1 and draws the cell; without an offer the cell keeps its look.</summary>
    public void SetData(int i)
    {
        // The index is stored even when no offer is found. The offer is then null, and both click
        // handlers return without doing anything.
        index = i;
        equipmentExtract = ChestOfferRules.ChooseOffer(index + 1);
        if (equipmentExtract == null) return;
        ShowData(equipmentExtract);
    }

    private void ShowData(T_equipmentExtract row)
    {
        // Has to come before ShowBtn, which picks the buttons by exType and prints the price.
        exType = ChestOfferRules.KindOf(row, out buyType, out price);
        ShowBtn();
        if (Title != null) Title.text = row.Chest_name;
        SetNative(ico, UIUtil.SpriteFolder, row.Chest_icon);
        SetNative(rarity, UIUtil.SpriteFolder, row.Chest_bg);
        SetNative(bottom, EquipScreenArt.ChestBottomFolder, row.Chest_bg);
        // A missing group leaves the list null; ToBuckets turns that into ten null buckets, so the
        // cell is still painted but CanDraw refuses the tap.
        listchest = Config.chest.HasData(row.ChestGroup) ? Config.chest.GetData(row.ChestGroup) : null;
        if (listchest == null) Loger.Error("没有这个组的抽奖表：" + row.ChestGroup);
        OrderListChest = EquipmentExtractCtrl.ToBuckets(listchest);
    }

    private static void SetNative(Image? image, string folder, string sprite)
    {
        if (image == null || string.IsNullOrEmpty(sprite)) return;
        UIUtil.SetSprite(image, folder, sprite);
        image.SetNativeSize();
    }

    /// <summary>
    /// Repaints the buttons for the current offer without choosing a new one. The counters are
    /// looked up afresh and counterDay moves with them, so Update compares against the day these
    /// counters belong to.
    /// </summary>
    public void ShowBtn()
    {
        var row = equipmentExtract;
        if (row == null) return;
        eqtime = PlayerSaveData.GetEquipMentExtractTimes(row);
        counterDay = TimeTool.GetNextDayTimeStamp();
        if (exType == ExtractType.FREE)
        {
            EquipScreenArt.SetActive(FreeButton, true);
            EquipScreenArt.SetActive(PurchaseButton, false);
            EquipScreenArt.SetActive(TenPurchaseButton, false);
            if (Title != null) Title.color = titleColour;
            ShowFreeTime();
            // Started after the paint, so a chest that is already free keeps its timer for one
            // tick, when ShowFreeTime stops it again.
            RestartCountdown();
            return;
        }
        EquipScreenArt.SetActive(FreeButton, false);
        EquipScreenArt.SetActive(PurchaseButton, true);
        EquipScreenArt.SetActive(TenPurchaseButton, false);
        ShowPurchaseTest();
    }

    /// <summary>
    /// Removes the previous timer first; otherwise repeated calls would leave several timers
    /// ticking for one cell.
    /// </summary>
    private void RestartCountdown()
    {
        StopCountdown();
        updatetime = TimerManager.runTimeUpdate(1f, UpdateAd, -1);
    }

    private void StopCountdown()
    {
        if (updatetime != 0) TimerManager.RemoveTimer(updatetime);
        updatetime = 0;
    }

    /// <summary>The countdown's tick.</summary>
    public void UpdateAd()
    {
        if (exType == ExtractType.FREE) ShowFreeTime();
    }

    private void ShowPurchaseTest()
    {
        if (Title != null) Title.color = PriceTitle;
        var text = price.ToString(CultureInfo.InvariantCulture);
        var rest = 0;
        // Without counters the chest is painted as open. Otherwise rest receives the waiting time
        // that the locked branch prints.
        var lockState = eqtime != null && equipmentExtract != null
            ? ChestOfferRules.PurchaseLock(equipmentExtract, eqtime, TimeTool.GetServerTimeStamp(), out rest)
            : ChestLock.Open;
        if (lockState != ChestLock.Open)
        {
            // A used-up limited chest cannot be bought: it shows when it comes back, or that it never does.
            EquipScreenArt.SetActive(purchaseActive, false);
            EquipScreenArt.SetActive(purchaseDisactive, true);
            if (purchaseDisactiveNum != null)
                purchaseDisactiveNum.text = lockState == ChestLock.SoldOut ? SoldOut() : TimeTool.GetOddTimeByRest(rest);
            return;
        }
        if (purchaseActiveNum != null) purchaseActiveNum.text = text;
        if (purchaseDisactiveNum != null) purchaseDisactiveNum.text = text;
        // Exactly the price is enough: at a price of 80, 80 diamonds light the button and 79 grey
        // it. ClickPurchase draws the same line.
        var enough = PlayerSaveData.GetDiamonds() >= price;
        EquipScreenArt.SetActive(purchaseActive, enough);
        EquipScreenArt.SetActive(purchaseDisactive, !enough);
    }

    /// <summary>Free, or locked with the time until it frees up (a lifetime limit shows sold out).</summary>
    public void ShowFreeTime()
    {
        if (equipmentExtract == null || eqtime == null) return;
        var state = ChestOfferRules.FreeLock(equipmentExtract, eqtime, TimeTool.GetServerTimeStamp(), out var rest);
        if (state == ChestLock.Open)
        {
            // An open chest has nothing left to count down; GrantFreeDraw starts the timer again
            // after the next draw.
            StopCountdown();
            EquipScreenArt.SetActive(freeActive, true);
            EquipScreenArt.SetActive(freeDisactive, false);
            return;
        }
        EquipScreenArt.SetActive(freeActive, false);
        EquipScreenArt.SetActive(freeDisactive, true);
        if (freeText != null) freeText.text = state == ChestLock.SoldOut ? SoldOut() : TimeTool.GetOddTimeByRest(rest);
    }

    /// <summary>
    /// Worked out from the server time at each read, so a tap is judged by the present moment and
    /// not by what the last tick painted.
    /// </summary>
    private bool FreeLocked => equipmentExtract != null && eqtime != null &&
                               ChestOfferRules.FreeLock(equipmentExtract, eqtime, TimeTool.GetServerTimeStamp(), out _) != ChestLock.Open;

    // ----- drawing -----

    public void ClickFree(object go)
    {
        var ctrl = Ctrl;
        if (!ctrl.CanClickExtract || equipmentExtract == null) return;
        if (FreeLocked || !CanDraw())
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_shop_wrong_time));
            return;
        }
        if (ctrl.isShowVideo) return;
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        // Listeners and flags are in place before the video is requested, so an answer raised
        // during the ShowVideo call itself would still be handled.
        ListenForVideo();
        ctrl.isShowVideo = true;
        askedVideo = true;
        // While another screen's video is on its way this request is answered as not ready: no view to report.
        if (!VideoAdService.IsBusy) CoreMgr.AFOtherEvent(AnalyticsEvents.Chest(index + 1));
        CoreMgr.ShowVideo(this);
    }

    private void ListenForVideo()
    {
        var bus = CoreMgr.events;
        if (bus == null || !SceneObject.IsAlive(bus)) return;
        // Drops an earlier subscription first, so one answer cannot reach the same handler twice.
        StopListeningForVideo();
        onVideoSuccess ??= AdmodVideoSucess;
        onVideoFail ??= AdmodVideoFail;
        bus.AddEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onVideoSuccess);
        bus.AddEventListener(EventMsg.ADMOD_VIDEO_FAIL, onVideoFail);
        videoBus = bus;
    }

    private void StopListeningForVideo()
    {
        if (videoBus == null) return;
        if (onVideoSuccess != null) videoBus.RemoveEventListener(EventMsg.ADMOD_VIDEO_SUCESS, onVideoSuccess);
        if (onVideoFail != null) videoBus.RemoveEventListener(EventMsg.ADMOD_VIDEO_FAIL, onVideoFail);
        videoBus = null;
    }

    /// <summary>
    /// Answers go out on a shared bus, so one is taken only while a video is pending and only if it
    /// is meant for this cell. The error tip needs a payload of true; other failures end silently.
    /// </summary>
    public void AdmodVideoFail(string name, object? payload)
    {
        var ctrl = Ctrl;
        if (!ctrl.isShowVideo || !VideoAdService.IsAnswerFor(this)) return;
        ctrl.isShowVideo = false;
        askedVideo = false;
        StopListeningForVideo();
        if (payload is true) TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_ad_other_error));
    }

    public void AdmodVideoSucess(string name, object? payload)
    {
        var ctrl = Ctrl;
        if (!ctrl.isShowVideo || !VideoAdService.IsAnswerFor(this)) return;
        // Clearing the flag makes a second success answer fail the check above, so one video
        // raises one reward.
        ctrl.isShowVideo = false;
        askedVideo = false;
        IsReward = true;
    }

    protected override void Update()
    {
        // The reward goes before the day change, so the draw uses the offer the video was watched
        // for; the new day is picked up in a later frame.
        if (IsReward) GrantFreeDraw();
        else if (equipmentExtract != null && counterDay != 0 && TimeTool.GetNextDayTimeStamp() != counterDay) OnDayChange();
    }

    private void GrantFreeDraw()
    {
        StopListeningForVideo();
        // Cleared before the draw, so an exception further down cannot grant the same video again
        // in the next frame.
        IsReward = false;
        var row = equipmentExtract;
        var counter = eqtime;
        if (row == null || counter == null) return;
        ExtractSingle();
        ChestOfferRules.CountFreeDraw(row, counter, TimeTool.GetServerTimeStamp());
        PlayerSaveData.SaveEquipmentExtractTimes();
        if (row.Chest_position == 2) PushMgr.PushRare();
        // A limited offer whose counter stands at 0 makes the position choose its offer afresh;
        // otherwise the same offer is repainted with its new state.
        if (counter.LastExtractNum == 0 && row.Buy_limit != 0) SetData(index);
        else ShowFreeTime();
        // The timer was stopped while the chest was open, so the new waiting time needs it again.
        // If the position now sells for diamonds, the tick does nothing.
        RestartCountdown();
    }

    // The profile renews daily counters only when they are looked up: a window left open over midnight looks again.
    private void OnDayChange()
    {
        counterDay = TimeTool.GetNextDayTimeStamp();
        SetData(index);
    }

    public void ClickPurchase(object go)
    {
        var ctrl = Ctrl;
        var row = equipmentExtract;
        if (ctrl.isShowVideo || !ctrl.CanClickExtract || row == null) return;
        eqtime ??= PlayerSaveData.GetEquipMentExtractTimes(row);
        // Checked again at the tap, because the painted button may be out of date; the repaint
        // below then brings it in line.
        if (ChestOfferRules.IsUsedUp(row, eqtime) || !CanDraw())
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_shop_wrong_time));
            ShowPurchaseTest();
            return;
        }
        if (!PriceCheck.Payable(price, "chest " + row.Chest_id)) return;
        // Too few diamonds lead to the shop, with nothing taken and nothing drawn.
        if (price > PlayerSaveData.GetDiamonds())
        {
            ShopCtrl.Instance.SelectToggle(0, false);
            return;
        }
        // Payment comes after the checks and before the draw, so a refused tap costs nothing.
        if (price != 0) PlayerSaveData.SubDiamonds((int)price);
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        ExtractSingle();
        // When the rules report nothing counted, there is nothing to store and the offer stays as
        // it is.
        if (!ChestOfferRules.CountPurchase(row, eqtime, TimeTool.GetServerTimeStamp())) return;
        PlayerSaveData.SaveEquipmentExtractTimes();
        if (eqtime.LastExtractNum <= 0) SetData(index);
        else ShowPurchaseTest();
    }

    // A chest whose draw would give nothing (no prizes, or none its rarity cap lets through) is refused
    // before the diamonds or the video are taken.
    private bool CanDraw()
    {
        var row = equipmentExtract;
        if (row == null) return false;
        // Uses the same buckets and cap as ExtractSingle. With a cap of 4, a group holding only
        // equipment of rarity 5 is refused, while a weighted prize of another type passes.
        if (EquipmentExtractCtrl.CanGivePrize(OrderListChest, row.Chest_highest_rarity)) return true;
        Loger.Error("====chest " + row.Chest_id + " (group " + row.ChestGroup + ", rarity cap " + row.Chest_highest_rarity
                    + ") has no prize its draw could give; nothing taken====");
        return false;
    }

    /// <summary>Acts as a tap on the chest's own button (the chest tutorial presses the rare chest).</summary>
    public void ModelClick(Action? guideCb)
    {
        // Runs the same checks as a real tap, so a locked or empty chest shows its tip here too.
        if (exType == ExtractType.FREE) ClickFree(gameObject);
        else ClickPurchase(gameObject);
    }

    /// <summary>A capped, bucketed draw, granted and shown with this chest's own opening.</summary>
    public void ExtractSingle()
    {
        var row = equipmentExtract;
        if (row == null) return;
        // Gives up to one prize per bucket: rows with orders 1, 1 and 3 make two buckets and so at
        // most two prizes.
        var gains = Ctrl.GetExtractGainItemList(OrderListChest, listchest, row.Chest_highest_rarity);
        Ctrl.ShowExtractResult(gains, index + 1);
    }

    /// <summary>
    /// Repaints a diamond offer, whose button depends on the balance; free offers and hidden cells
    /// are left alone.
    /// </summary>
    public void ShowDiamondsUpdate(string name, object? payload)
    {
        if (gameObject.activeInHierarchy && exType == ExtractType.PURCHASE && equipmentExtract != null) ShowPurchaseTest();
    }

    public void SetTrue(bool b) { }

    protected override void OnEnable()
    {
        var bus = CoreMgr.events;
        if (bus == null || !SceneObject.IsAlive(bus)) return;
        onDiamonds ??= ShowDiamondsUpdate;
        bus.AddEventListener(EventMsg.UPDATE_DIAMONDS, onDiamonds);
        diamondsBus = bus;
    }

    /// <summary>
    /// Ends the countdown and the diamonds subscription but leaves the video listeners, so an
    /// answer that arrives while the cell is disabled is still heard. ShowBtn starts the countdown
    /// again.
    /// </summary>
    protected override void OnDisable()
    {
        StopCountdown();
        if (diamondsBus != null && onDiamonds != null) diamondsBus.RemoveEventListener(EventMsg.UPDATE_DIAMONDS, onDiamonds);
        diamondsBus = null;
    }

    protected override void OnDestroy()
    {
        StopCountdown();
        StopListeningForVideo();
        // A chest that goes while its video is pending must not leave every chest and the currency bar waiting.
        if (askedVideo && EquipmentExtractCtrl.IsMade) EquipmentExtractCtrl.Instance.isShowVideo = false;
        base.OnDestroy();
    }
}
