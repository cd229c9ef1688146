using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One shop offer: the cell of one offer group of a tab. It picks the row the group shows, draws the
/// price button for the kind of price, runs the cool-down of video offers, takes the payment, grants
/// the contents and starts the purchase effects. The subclasses only draw (the hooks below).
/// </summary>
public class ShopItems : UIBaseWindow
{
    [NonSerialized] public T_shopgoods? goods;
    [NonSerialized] public int index;
    [NonSerialized] public float price;
    [NonSerialized] public T_Item? item;
    [NonSerialized] public long updatetime;
    [NonSerialized] public ShopBuyTimes? times;
    [NonSerialized] public List<T_shopgoods>? shopgoods;
    /// <summary>Anchor of the purchase effects; a cell without one plays none.</summary>
    [NonSerialized] public GameObject? BG;

    [NonSerialized] private VideoOffer? video;
    [NonSerialized] private bool listening;
    [NonSerialized] private readonly EventMgr.EventFunc showUpdate;

    public ShopItems() => showUpdate = ShowUpdate;

    /// <summary>This cell asked for a video and awaits its result.</summary>
    public bool isShowVideo => video is { isShowVideo: true };

    /// <summary>The video was watched; the reward is due in the next frame.</summary>
    public bool IsReward => video is { IsRewardDue: true };

    private VideoOffer Video => video ??= new VideoOffer();

    public T_Item.ITEMTYPE PriceKind => ShopGoodsRules.PriceKind(item);

    // ----- choosing and drawing -----

    /// <summary>The cell stands for group <paramref name="group"/> of the tab's rows.</summary>
    public void SetData(int group, List<T_shopgoods>? list)
    {
        index = group;
        shopgoods = list;
        StopCountdown();
        Reshow();
    }

    /// <summary>Chooses the offer again and draws it; a group with nothing to show hides the cell.</summary>
    public void Reshow()
    {
        goods = ShopGoodsRules.GetGoods(shopgoods, index);
        if (goods == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        item = ShopGoodsRules.PriceItem(goods, out price);
        times = PlayerSaveData.GetShopBuyTimes(goods);
        ShowIcon();
        ShowBtnContent();
    }

    /// <summary>Draws the offer again without choosing again.</summary>
    public void Refresh()
    {
        if (goods == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        times = PlayerSaveData.GetShopBuyTimes(goods);
        ShowIcon();
        ShowBtnContent();
    }

    /// <summary>Takes over another cell's offer (the large cell shows the selected strip cell's) and draws it.</summary>
    public void ShowData(ShopItems other)
    {
        index = other.index;
        shopgoods = other.shopgoods;
        goods = other.goods;
        price = other.price;
        item = other.item;
        times = other.times;
        Refresh();
    }

    /// <summary>Draws the limit of a counted offer; true when it has no use left.</summary>
    public bool ShowLimit()
    {
        if (goods != null && times != null && ShopGoodsRules.IsLimited(goods))
        {
            ShowLimitContent();
            return times.LastBuyNum < 1;
        }
        HideLimitContent();
        return false;
    }

    public void ShowBtnContent()
    {
        HideBtnAll();
        StopCountdown();
        switch (PriceKind)
        {
            case T_Item.ITEMTYPE.GOLD: ShowGoldContent(); break;
            case T_Item.ITEMTYPE.DIAMOND: ShowDiamondContent(); break;
            case T_Item.ITEMTYPE.POTION: ShowPotionContent(); break;
            case T_Item.ITEMTYPE.STAMINA: ShowStaminaContent(); break;
            case T_Item.ITEMTYPE.AD: ShowAD(); break;
        }
    }

    /// <summary>The video offer's state, redrawn once a second while it is not ready.</summary>
    public void ShowAD()
    {
        updatetime = 0;
        if (goods == null || times == null) return;
        // Read again each tick: a used-up daily counter renews at the first look after the day change.
        times = PlayerSaveData.GetShopBuyTimes(goods);
        ShowLimit();
        var now = TimeTool.GetServerTimeStamp();
        if (ShopGoodsRules.IsVideoReady(goods, times, now))
        {
            ShowAdActive();
            return;
        }
        ShowAdDisActive(ShopGoodsRules.VideoWaitText(goods, times, now));
        // A lifetime offer that is used up never comes back: nothing to count down.
        if (!ShopGoodsRules.IsSoldOut(goods, times)) updatetime = TimerManager.runTimeOnce(1f, ShowAD);
    }

    /// <summary>The line a waiting video offer shows: sold out, used up until the day change, or the rest of its cool-down.</summary>
    protected string WaitLine(string text)
    {
        if (goods != null && times != null && ShopGoodsRules.IsSoldOut(goods, times)) return UIUtil.Tips(T_tips.UID.tips_shop_sold_out);
        if (times != null && times.LastBuyNum <= 0) return UIUtil.Tips(T_tips.UID.tips_shop_free_limit).Replace("%n", text, StringComparison.Ordinal);
        return text;
    }

    /// <summary>"（n）": the uses left of a counted offer.</summary>
    protected string UsesLeft() => "（" + (times?.LastBuyNum ?? 0).ToString(CultureInfo.InvariantCulture) + "）";

    protected string PriceText() => ((int)price).ToString(CultureInfo.InvariantCulture);

    private void StopCountdown()
    {
        if (updatetime != 0) TimerManager.RemoveTimer(updatetime);
        updatetime = 0;
    }

    // ----- buying -----

    /// <summary>The buy button: pays by the kind of price, or asks for a video.</summary>
    public void ClickBuy(object? button)
    {
        if (goods == null) return;
        switch (PriceKind)
        {
            case T_Item.ITEMTYPE.GOLD:
                if (CheckGoldCantClickBuy()) return;
                Buy();
                break;
            case T_Item.ITEMTYPE.DIAMOND:
                if (CheckDiamondCantClickBuy())
                {
                    ShopCtrl.Instance.SelectToggle(0, false);
                    return;
                }
                Buy();
                break;
            case T_Item.ITEMTYPE.POTION:
                if (CheckPotionCantClickBuy()) return;
                var held = UIUtil.GetGoodsCountByItemId(item!.ItemID);
                if (held <= 0) return;
                if (!Buy()) return;
                ShowPotionEnd();
                if (held - price <= 0) ShopCtrl.Instance.ReshowStamina();
                break;
            case T_Item.ITEMTYPE.AD:
                if (CheckADCantClickBuy() || isShowVideo || IsReward) return;
                ShopCtrl.Instance.ShowWaitEffect(true);
                if (!Video.Request(AnalyticsEvents.FreeDiamond)) ShopCtrl.Instance.ShowWaitEffect(false);
                break;
        }
    }

    private bool Buy()
    {
        var result = ShopGoodsRules.Buy(goods!, item, price, out var granted);
        if (result == ShopGoodsRules.BuyResult.NeedDiamonds) ShopCtrl.Instance.SelectToggle(0, false);
        if (result != ShopGoodsRules.BuyResult.Bought) return false;
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        ShowBuyEnd(granted);
        return true;
    }

    private void VideoFailed(bool serviceFailed)
    {
        ShopCtrl.Instance.ShowWaitEffect(false);
        if (serviceFailed) TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_ad_other_error));
    }

    protected override void Update()
    {
        if (video == null) return;
        switch (video.Take(out var failedShow))
        {
            case VideoOffer.Outcome.Reward: break;
            case VideoOffer.Outcome.Failed: VideoFailed(failedShow); return;
            default: return;
        }
        ShopCtrl.Instance.ShowWaitEffect(false);
        if (goods == null || times == null) return;
        var granted = ShopGoodsRules.TakeVideoReward(goods, times, TimeTool.GetServerTimeStamp());
        ShowBuyEnd(granted);
        StopCountdown();
        ShowAD();
        OnVideoRewarded();
    }

    /// <summary>Toasts and sounds for what was granted, then the purchase effects.</summary>
    public void ShowBuyEnd(List<ShopGrant> granted)
    {
        List<ExtractGainItem>? chestGains = null;
        foreach (var grant in granted)
        {
            var count = grant.Count.ToString(CultureInfo.InvariantCulture);
            switch (grant.Item.ItemType)
            {
                case T_Item.ITEMTYPE.GOLD:
                    TipsLogCtrl.instance.ShowMsg(count, grant.Item.ItemIcon, "1");
                    UIUtil.PlayConfigSound(ConfigIds.SoundGainGold);
                    break;
                case T_Item.ITEMTYPE.DIAMOND:
                    TipsLogCtrl.instance.ShowMsg(count, grant.Item.ItemIcon, "1");
                    UIUtil.PlayConfigSound(ConfigIds.SoundGainDiamonds);
                    break;
                case T_Item.ITEMTYPE.STAMINA:
                    TipsLogCtrl.instance.ShowMsg(count, grant.Item.ItemIcon, "1");
                    UIUtil.PlayConfigSound(ConfigIds.SoundGainStamina);
                    ShowStamina(grant.Count);
                    break;
                case T_Item.ITEMTYPE.CHEST:
                    chestGains = grant.Gains;
                    break;
            }
        }
        ShowBuyEndEffect(granted, chestGains);
    }

    /// <summary>Currency flies into the bar from the cell; chest gains open in the result panel once it has landed.</summary>
    public void ShowBuyEndEffect(List<ShopGrant> granted, List<ExtractGainItem>? chestGains)
    {
        if (BG == null || !SceneObject.IsAlive(BG)) return;
        var shop = ShopCtrl.Instance;
        shop.ShowWaitEffect(true);
        var from = BG.transform.position;
        var longest = 0f;
        foreach (var grant in granted)
        {
            if (grant.Item.ItemType == T_Item.ITEMTYPE.GOLD)
                longest = MathF.Max(longest, shop.ShowGoldUpdateEffect(from.X, from.Y, from.Z, grant.Count));
            else if (grant.Item.ItemType == T_Item.ITEMTYPE.DIAMOND)
                longest = MathF.Max(longest, shop.ShowDaimondUpdateEffect(from.X, from.Y, from.Z, grant.Count));
        }
        void Done()
        {
            var s = ShopCtrl.Instance;
            s.ShowWaitEffect(false);
            if (chestGains is { Count: > 0 }) s.ShowExtractResult(chestGains);
        }
        if (longest <= 0f) Done();
        else TimerManager.runTimeOnce(longest, Done);
    }

    /// <summary>A gold or diamond price redraws when the balance changes.</summary>
    public void ShowUpdate(string e, object? data)
    {
        if (!gameObject.activeInHierarchy || goods == null) return;
        if (PriceKind is T_Item.ITEMTYPE.GOLD or T_Item.ITEMTYPE.DIAMOND) ShowBtnContent();
    }

    /// <summary>Stops a pending video (the large cell takes over another offer).</summary>
    public void CancelVideo()
    {
        if (video is not { IsBusy: true }) return;
        video.Cancel();
        ShopCtrl.Instance.ShowWaitEffect(false);
    }

    protected override void OnEnable()
    {
        var bus = CoreMgr.events;
        if (bus != null && !listening)
        {
            bus.AddEventListener(EventMsg.UPDATE_GOLDS, showUpdate);
            bus.AddEventListener(EventMsg.UPDATE_DIAMONDS, showUpdate);
            listening = true;
        }
        if (goods != null) ShowBtnContent();
    }

    // A video still on its way keeps its wait: the reward is granted when the cell shows again.
    protected override void OnDisable()
    {
        StopCountdown();
        StopListening();
    }

    public override void OnRelease()
    {
        StopCountdown();
        StopListening();
        video?.Cancel();
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        CoreMgr.events?.RemoveEventListener(EventMsg.UPDATE_GOLDS, showUpdate);
        CoreMgr.events?.RemoveEventListener(EventMsg.UPDATE_DIAMONDS, showUpdate);
    }

    // ----- drawing hooks of the cells -----

    public virtual void ShowStamina(int count) { }
    public virtual void ShowIcon() { }
    public virtual void HideBtnAll() { }
    public virtual void ShowDiamondContent() { }
    public virtual void ShowGoldContent() { }
    public virtual void ShowStaminaContent() { }
    public virtual void ShowPotionContent() { }
    public virtual void ShowAdDisActive(string text) { }
    public virtual void ShowAdActive() { }
    public virtual bool CheckGoldCantClickBuy() => false;
    public virtual bool CheckDiamondCantClickBuy() => false;
    public virtual bool CheckPotionCantClickBuy() => false;
    public virtual bool CheckADCantClickBuy() => false;
    public virtual void ShowLimitContent() { }
    public virtual void HideLimitContent() { }
    public virtual void ShowPotionEnd() { }
    /// <summary>After a watched video's reward: other cells showing the same offer draw its new wait.</summary>
    protected virtual void OnVideoRewarded() { }
}
