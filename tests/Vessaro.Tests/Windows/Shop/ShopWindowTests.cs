/*
 * Drives the shop window through ShopCtrl and simulated taps, then compares what the panels show
 * with what PlayerSaveData holds. HomeRig opens the game with its input, Shop opens the window on
 * a tab, and tests advance the rig's clock so that effects, countdowns and video answers can run.
 * Table rows and saved counters are changed before the window opens, as the panels are filled from
 * them. Video answers are queued in VideoAdStandIn before the tap that asks for one, since an
 * answer can arrive inside the request itself. The final tests check the stamina panel's
 * arithmetic, partly without a window.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;
using static Vessaro.Tests.Windows.HomeRig;

namespace Vessaro.Tests.Windows.Shop;

[Collection(WorldCollection.Name)]
public sealed class ShopWindowTests
{
    /// <summary>
    /// The child tapped on the large offer; the stamina cells are bought through a differently
    /// named child.
    /// </summary>
    private const string Buy = "Button";

    /// <summary>
    /// With no tab given, the window opens on whichever tab the controller has stored; otherwise
    /// SelectToggle opens it on that tab. The 0.3 seconds let the opening run before the view is
    /// used.
    /// </summary>
    private static ShopView Shop(GameRig rig, int tab = -1)
    {
        if (tab < 0) ShopCtrl.Instance.OpenWindow();
        else ShopCtrl.Instance.SelectToggle(tab, false);
        rig.StepSeconds(0.3f);
        return ShopCtrl.Instance.mainView!;
    }

    [Fact]
    public void A_chosen_tab_is_shown_once_and_the_next_opening_shows_the_diamonds_again()
    {
        using var rig = Open(out _);
        var shop = Shop(rig, ShopView.StaminaTab);
        Assert.Equal(ShopView.StaminaTab, shop.index);
        Assert.True(shop.Stamina!.gameObject.activeInHierarchy);
        Assert.False(shop.Diamond!.gameObject.activeInHierarchy);
        // The controller's stored tab is back at 0 once it has been used, which is why the next
        // plain opening shows the diamonds and not the stamina again.
        Assert.Equal(0, ShopCtrl.Instance.index);

        shop.OnClose();
        rig.Step();
        shop = Shop(rig);
        Assert.Equal(ShopView.DiamondTab, shop.index);
        Assert.True(shop.Diamond!.gameObject.activeInHierarchy);
        Assert.True(shop.items[0].Checkmark!.activeSelf);
        Assert.False(shop.items[2].Checkmark!.activeSelf);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_tapped_tab_shows_its_panel()
    {
        using var rig = Open(out var input);
        var shop = Shop(rig);
        rig.Tap(input, shop.items[1].transform);
        rig.StepSeconds(0.3f);
        Assert.Equal(ShopView.GoldTab, shop.index);
        Assert.True(shop.Gold!.gameObject.activeInHierarchy);
        Assert.False(shop.Diamond!.gameObject.activeInHierarchy);
        // The strip has one cell for an offer group, in group order.
        Assert.Equal([3001, 3002, 3003], shop.Gold.items.Select(c => c.goods!.Goods_id));
    }

    [Fact]
    public void A_tab_with_more_groups_than_cells_grows_and_one_with_fewer_hides_the_rest()
    {
        using var rig = Open(out _);
        var gold = Config.shopgoods.GetData(3)!;
        // Leaves the gold tab with two groups for its three cells, while the row added below gives
        // the diamond tab a fourth group. Both edits come before the window opens.
        gold.RemoveAll(r => r.ShopGroup == 3);
        var diamonds = Config.shopgoods.GetData(2)!;
        diamonds.Add(new T_shopgoods { Goods_id = 2009, Goods_name = "Crate of Diamonds", Goods_type = 2, Goods_icon = "diamond_2", ShopPriority = 1, ShopGroup = 4,
            Unlock_chapter = -1, Goods_contain = ["102|500"], Consume_cost = ["101|40000"], Unlock_day = "0", Lock_day = "0" });
        var shop = Shop(rig);
        rig.StepSeconds(0.2f);
        Assert.Equal(4, shop.Diamond!.items.Count(c => c.gameObject.activeSelf));
        // The new group 4 lands in the fourth cell, so the added cell is filled and not just
        // switched on.
        Assert.Equal(2009, shop.Diamond.items[3].goods!.Goods_id);
        ShopCtrl.Instance.SelectToggle(ShopView.GoldTab, false);
        rig.StepSeconds(0.3f);
        // The spare cell stays in the list and is switched off, so the count of cells is not the
        // count of offers.
        Assert.Equal([true, true, false], shop.Gold!.items.Select(c => c.gameObject.activeSelf));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Buying_gold_with_diamonds_through_the_big_offer_pays_flies_the_gold_in_and_keeps_the_limit()
    {
        using var rig = Open(out var input);
        // 100 gold and 25 diamonds pay for one purchase at 20 but not for a second: 1100 gold and
        // 5 diamonds remain.
        Wallet(rig, 100, 25);
        var shop = Shop(rig, ShopView.GoldTab);
        var panel = shop.Gold!;
        // Tapping a strip cell buys nothing here; it puts that offer into the large button, which
        // does the buying.
        rig.Tap(input, panel.items[1].transform);   // Bag of Gold: 1000 gold for 20 diamonds
        var big = panel.GoodsObject!;
        Assert.Equal(3002, big.goods!.Goods_id);
        Assert.True(big.ActiveObject_item!.activeSelf);

        Tap(rig, input, big, Buy);
        // The balances change with the tap itself. The flying icons are display, and the overlay
        // stays up until they are done.
        Assert.Equal((1100, 5), (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds()));
        Assert.True(shop.BtnWaitEffect!.activeSelf);
        rig.StepSeconds(1.8f);
        Assert.False(shop.BtnWaitEffect.activeSelf);
        Assert.Equal("1100", Text(shop, "GeneralMoneypanel/GoldObject/Num"));

        // Now too few diamonds: the button is grey and a tap opens the diamond tab instead.
        Assert.True(big.DisactiveObject_item!.activeSelf);
        Tap(rig, input, big, Buy);
        Assert.Equal(ShopView.DiamondTab, shop.index);
        // The balances are compared again to show that the second tap switched tabs without
        // paying.
        Assert.Equal((1100, 5), (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds()));
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// A script has one step for an attempt. "Nothing to show" ends the request after a single
    /// step, while a failing service is tried three times, so that case needs three steps and 2.1
    /// seconds to finish. Just the failing service raises the toast.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], float, bool, bool> Videos => new()
    {
        // name, script, seconds, granted, error toast
        { "answered inside the request", [VideoAdStep.ImmediateSuccess()], 0f, true, false },
        { "answered seconds later", [VideoAdStep.DelayedSuccess(3f)], 3.1f, true, false },
        { "nothing to show", [VideoAdStep.FailureFalse()], 0f, false, false },
        { "the service fails", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], 2.1f, false, true },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void The_free_diamonds_come_after_a_watched_video_and_start_the_cool_down(string name, VideoAdStep[] script, float seconds, bool granted, bool toast)
    {
        using var rig = Open(out var input);
        Wallet(rig, 0, 0);
        var shop = Shop(rig);
        var big = shop.Diamond!.GoodsObject!;
        Assert.Equal(2001, big.goods!.Goods_id);
        Assert.True(big.ActiveObject_time!.activeSelf);
        // Queued before the tap, because ImmediateSuccess answers while the request is still being
        // made.
        VideoAdStandIn.Enqueue(script);

        Tap(rig, input, big, Buy);
        rig.StepSeconds(seconds);
        // One more frame, since the panel collects the answer in its own step and not in the
        // advert's callback.
        rig.Step();

        var times = PlayerSaveData.GetShopBuyTimes(big.goods);
        Assert.True(granted == (PlayerSaveData.GetDiamonds() == 10), name);
        // Counts uses left, so a granted video lowers 3 to 2 and a failed one leaves it alone.
        Assert.Equal(granted ? 2 : 3, times.LastBuyNum);
        Assert.Equal(toast, rig.Log.Has(UIUtil.Tips(T_tips.UID.tips_ad_other_error)));
        Assert.False(big.isShowVideo);
        // Without a reward the offer must stay usable: the button remains active, no overlay is
        // left up and no cool-down starts.
        if (!granted)
        {
            Assert.True(big.ActiveObject_time.activeSelf);
            Assert.False(shop.BtnWaitEffect!.activeSelf);
            return;
        }
        Assert.True(big.DisactiveObject_time!.activeSelf);
        Assert.Equal("00:10:00", big.DisactiveTimeText!.text);
        Assert.Equal("（2）", big.hint_num!.text);
        // A little over one second, enough to move the countdown from 10:00 to 09:59 but not to
        // 09:58.
        rig.StepSeconds(1.05f);
        Assert.Equal("00:09:59", big.DisactiveTimeText.text);
        // The diamonds fly into the bar meanwhile, behind the wait overlay; then a tap while it cools down only says so.
        Assert.True(shop.BtnWaitEffect!.activeSelf);
        rig.StepSeconds(0.8f);
        Assert.False(shop.BtnWaitEffect.activeSelf);
        Tap(rig, input, big, Buy);
        Assert.True(rig.Log.Has(UIUtil.Tips(T_tips.UID.tips_shop_wrong_time)));
        // A tap during the cool-down must not cost a use, so the counter is still 2.
        Assert.Equal(2, times.LastBuyNum);
    }

    /// <summary>What the strip cell of an offer shows: the green "Free", or the grey button and its text.</summary>
    private static (bool free, bool waiting, string text) StripCell(ShopGoodsShowItem cell) =>
        (cell.CashName!.activeSelf, cell.CashWaitName!.activeSelf, cell.CashWaitName.activeSelf ? cell.CashWaitText!.text : cell.CashGoodsName!.text);

    /// <summary>
    /// The states in which the free offer can be found. The test below sets the saved record, and
    /// for the last state the row as well, to produce them.
    /// </summary>
    public enum FreeOffer { Fresh, CoolingDown, UsedUpForTheDay, SoldOutForGood }

    /// <summary>
    /// The texts follow from a clock at 23:00 UTC. A use 6 minutes ago with a 10 minute cool-down
    /// leaves 4 minutes, and a used-up day leaves one hour to midnight. A lifetime offer has
    /// nothing to wait for, so it shows words and no time.
    /// </summary>
    [Theory]
    [InlineData(FreeOffer.Fresh, true, "Free")]
    [InlineData(FreeOffer.CoolingDown, false, "00:04:00")]
    [InlineData(FreeOffer.UsedUpForTheDay, false, "01:00:00")]
    [InlineData(FreeOffer.SoldOutForGood, false, "Sold out")]
    public void The_free_offer_s_strip_cell_says_what_its_large_button_says(FreeOffer state, bool ready, string text)
    {
        using var rig = Open(out _, new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc));
        var goods = GameRig.ShopRow(2001);
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        // Fresh has no case because the untouched record already describes it.
        switch (state)
        {
            case FreeOffer.CoolingDown: (times.LastBuyNum, times.LastBuyTime) = (2, rig.Now - 6 * 60); break;
            case FreeOffer.UsedUpForTheDay: (times.LastBuyNum, times.LastBuyTime) = (0, rig.Now); break;
            // Limit type 1 makes the row a lifetime one, so 0 uses left means sold out and not a
            // wait for the next day.
            case FreeOffer.SoldOutForGood: (goods.Buy_limit, times.LastBuyNum) = (1, 0); break;
        }
        PlayerSaveData.SaveShopBuyTimes();
        var panel = Shop(rig).Diamond!;
        var big = panel.GoodsObject!;
        var cell = panel.items[0];
        Assert.Equal(2001, cell.goods!.Goods_id);
        Assert.Equal(ready, big.ActiveObject_time!.activeSelf);
        Assert.Equal((ready, !ready, text), StripCell(cell));
    }

    [Fact]
    public void A_video_watched_through_the_large_button_greys_the_strip_cell_until_the_cool_down_has_run()
    {
        using var rig = Open(out var input);
        var panel = Shop(rig).Diamond!;
        var big = panel.GoodsObject!;
        var cell = panel.items[0];
        Assert.Equal((true, false, "Free"), StripCell(cell));
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());

        Tap(rig, input, big, Buy);
        rig.Step();
        Assert.True(big.DisactiveObject_time!.activeSelf);
        Assert.Equal((false, true, "00:10:00"), StripCell(cell));
        rig.StepSeconds(1.05f);
        // Both texts are read after the same frame, so a strip cell lagging behind the large
        // button would show here.
        Assert.Equal(big.DisactiveTimeText!.text, StripCell(cell).text);
        Assert.Equal("00:09:59", StripCell(cell).text);

        // With the 1.05 seconds above this makes 601.05 seconds, just past the 600 of the
        // cool-down.
        rig.StepSeconds(10 * 60f);
        Assert.True(big.ActiveObject_time!.activeSelf);
        Assert.Equal((true, false, "Free"), StripCell(cell));
    }

    [Fact]
    public void A_second_tap_while_the_video_runs_asks_for_no_second_video()
    {
        using var rig = Open(out var input);
        var shop = Shop(rig);
        var big = shop.Diamond!.GoodsObject!;
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        Tap(rig, input, big, Buy);
        var request = VideoAdService.CurrentRequest;
        // Calls the handler directly, so the second request reaches the panel whatever the
        // button's state. An unchanged request number shows that no new video was asked for.
        big.ClickBuy(null);
        Assert.Equal(request, VideoAdService.CurrentRequest);
        rig.StepSeconds(2.1f);
        rig.Step();
        // A single use is gone, from 3 to 2, so the one video was also granted once.
        Assert.Equal(2, PlayerSaveData.GetShopBuyTimes(big.goods!).LastBuyNum);
    }

    [Fact]
    public void A_video_watched_while_the_shop_was_closed_is_granted_when_it_shows_again()
    {
        using var rig = Open(out var input);
        Wallet(rig, 0, 0);
        var shop = Shop(rig);
        var big = shop.Diamond!.GoodsObject!;
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        Tap(rig, input, big, Buy);
        // Closing the shop must not cancel the request. The answer comes after 2 seconds, but
        // nothing is paid out while the window is closed.
        shop.OnClose();
        rig.StepSeconds(2.2f);
        Assert.Equal(0, PlayerSaveData.GetDiamonds());

        // Reopening lets the panel collect the waiting answer, which pays 10 diamonds and takes
        // one use.
        Shop(rig);
        Assert.Equal(10, PlayerSaveData.GetDiamonds());
        Assert.Equal(2, PlayerSaveData.GetShopBuyTimes(big.goods!).LastBuyNum);
    }

    [Fact]
    public void A_used_up_daily_offer_counts_to_the_utc_day_change_and_is_ready_again_while_the_shop_stays_open()
    {
        using var rig = Open(out _, new DateTime(2026, 3, 10, 23, 59, 0, DateTimeKind.Utc));
        var goods = GameRig.ShopRow(2001);
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        times.LastBuyNum = 0;
        // Used at 23:59 UTC, so the wait is the 60 seconds to midnight and not the 10 minute
        // cool-down.
        times.LastBuyTime = rig.Now;
        PlayerSaveData.SaveShopBuyTimes();
        var big = Shop(rig).Diamond!.GoodsObject!;
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_shop_free_limit).Replace("%n", "00:01:00"), big.DisactiveTimeText!.text);

        // 61 seconds carry the open window over midnight, where it has to renew the counter to 3
        // by itself.
        rig.StepSeconds(61f);
        Assert.True(big.ActiveObject_time!.activeSelf);
        Assert.Equal("（3）", big.hint_num_next!.text);
    }

    [Fact]
    public void A_lifetime_video_offer_once_used_up_shows_sold_out_and_counts_nothing_down()
    {
        using var rig = Open(out _);
        var goods = GameRig.ShopRow(2001);
        goods.Buy_limit = 1;
        var times = PlayerSaveData.GetShopBuyTimes(goods);
        times.LastBuyNum = 0;
        var big = Shop(rig).Diamond!.GoodsObject!;
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_shop_sold_out), big.DisactiveTimeText!.text);
        // An updatetime of 0 means that no countdown is running behind the text.
        Assert.Equal(0, big.updatetime);
    }

    [Fact]
    public void The_stamina_tab_shows_the_stones_and_the_time_to_the_next_multiple_of_five_and_bought_stamina_flies_in()
    {
        using var rig = Open(out var input);
        rig.Store.SetInt("player_pow", 13);
        // From 13 to 15 takes two points at 5 minutes each; 2 of those 10 minutes have passed,
        // which gives the 8 minutes expected below.
        rig.Store.SetInt(PlayerSaveData.LastStaminaTime, rig.Now - 120);
        Wallet(rig, 0, 100);
        var panel = Shop(rig, ShopView.StaminaTab).Stamina!;
        Assert.Equal("13", panel.CurStaminiaText!.text);
        Assert.Equal("60", panel.MaxStaminiaText!.text);
        Assert.EndsWith(" 00:08:00", panel.RefreshStaminiaTime!.text);
        Assert.Equal(2, ShopStaminaPanel.LitStones(13));

        var flask = panel.items[1];   // 20 stamina for 30 diamonds
        Assert.Equal(4002, flask.goods!.Goods_id);
        // Drops earlier events, so that UPDATE_STAMINA below can come from the purchase or its
        // effect alone.
        rig.TakeEvents();
        Tap(rig, input, flask, "Button_diamond");
        Assert.Equal(33, rig.Profile.pow);
        Assert.Equal(70, PlayerSaveData.GetDiamonds());
        // The stamina is already granted here, but the event waits for the effect so the shown
        // figure does not jump ahead of the icons.
        Assert.DoesNotContain(EventMsg.UPDATE_STAMINA, rig.TakeEvents());
        // The first icon to land ends the effect; the later ones count the figure up to the new value.
        rig.StepSeconds(1.2f);
        Assert.Contains(EventMsg.UPDATE_STAMINA, rig.TakeEvents());
        Assert.NotEqual("33", panel.CurStaminiaText.text);
        rig.StepSeconds(1f);
        Assert.Equal("33", panel.CurStaminiaText.text);

        // Regeneration fills up to the cap and stops; a purchase may go beyond it.
        rig.Store.SetInt("player_pow", 59);
        rig.Store.SetInt(PlayerSaveData.LastStaminaTime, rig.Now - 5 * 60);
        // The store was written directly, which does not refresh the panel, so the event is sent
        // by hand.
        CoreMgr.Send(EventMsg.UPDATE_STAMINA);
        Assert.True(panel.RefreshStaminiaTime.gameObject.activeSelf);
        // The step from 59 to 60 reaches the cap, so there is nothing left to count down to and
        // the time is hidden.
        rig.Profile.AddStamina(1);
        Assert.False(panel.RefreshStaminiaTime.gameObject.activeSelf);
        Tap(rig, input, flask, "Button_diamond");
        // 60 plus the flask's 20; the cap limits regeneration, not purchases.
        Assert.Equal(80, rig.Profile.pow);
    }

    /// <summary>
    /// The wait is the points missing to the next multiple of five, times 5 minutes, less the
    /// seconds already gone. For 57 that is 3 points or 15:00, minus 17 seconds, which gives 14:43.
    /// </summary>
    [Theory]
    [InlineData(57, 17, "Stamina reaches 60 in 00:14:43")]   // three points to the cap, not five
    [InlineData(13, 120, "Stamina reaches 15 in 00:08:00")]
    [InlineData(55, 0, "Stamina reaches 60 in 00:25:00")]    // at a multiple of five: five full points
    [InlineData(0, 0, "Stamina reaches 5 in 00:25:00")]
    public void The_stamina_countdown_names_the_stamina_it_runs_to(int stamina, int secondsAgo, string shown)
    {
        using var rig = Open(out _);
        rig.Store.SetInt("player_pow", stamina);
        rig.Store.SetInt(PlayerSaveData.LastStaminaTime, rig.Now - secondsAgo);
        var panel = Shop(rig, ShopView.StaminaTab).Stamina!;
        Assert.Equal(stamina.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.CurStaminiaText!.text);
        Assert.Equal(shown, panel.RefreshStaminiaTime!.text);
    }

    /// <summary>
    /// The value 1,000,000 is an arbitrary present moment; just the difference to the last recovery
    /// counts. In the overdue case one point needs 300 seconds and 400 have passed, so the result
    /// stops at 0 and does not become -100.
    /// </summary>
    [Theory]
    [InlineData(13, 120, 300, 480)]     // two points to 15 in 10 minutes, 2 already gone
    [InlineData(15, 0, 300, 1500)]      // at a multiple of five: five full points
    [InlineData(14, 400, 300, 0)]       // overdue: nothing left
    public void Recovery_runs_to_the_next_multiple_of_five(int stamina, int secondsAgo, int period, long rest) =>
        Assert.Equal(rest, ShopStaminaPanel.RecoverySeconds(stamina, 1_000_000 - secondsAgo, period, 1_000_000));

    /// <summary>
    /// Whole fives count and the rest is dropped: 4 lights none and 10 lights two. 27 would give
    /// five but is held at four.
    /// </summary>
    [Theory]
    [InlineData(27, 4)]
    [InlineData(4, 0)]
    [InlineData(10, 2)]
    public void One_stone_lights_per_five_stamina_up_to_four(int stamina, int lit) => Assert.Equal(lit, ShopStaminaPanel.LitStones(stamina));
}
