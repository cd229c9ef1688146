/*
 * Supplies the contact-sheet entries for the title, shop, idle-reward, worker-reset, help and
 * tutorial windows. Each entry holds a callback that runs later against a rig of its own: it puts
 * the state to be drawn into the profile or store, then brings the window up through its
 * controller. Two helpers prepare the state that takes more than one step, large currency amounts
 * and workers placed on posts. WindowSheet.All creates the class by reflection and drops repeats
 * of the same id and caption, so two entries for one window need different captions.
 */
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The shop side of the home screens: title, shop tabs, idle rewards and their reset, the tutorial windows.</summary>
internal sealed class ShopSideWindows : IWindowSheetEntries
{
    private static void Rich(GameRig rig)
    {
        rig.Store.SetInt(PlayerSaveData.GoldKey, 99_999_999);
        rig.Store.SetInt(PlayerSaveData.DiamondKey, 1_234_567);
    }

    /// <summary>
    /// Places workers on each post and affirms them, then leaves reservedOnSecond further ones on
    /// the second post unaffirmed. The profile must list at least two posts when that number is
    /// above zero.
    /// </summary>
    private static void Workers(GameRig rig, int placedOnEach, int reservedOnSecond)
    {
        var p = rig.Profile;
        p.unlockChapter = 3;
        p.unlockChapterDepth = 1;
        var idle = p.idleInfo2;
        // What the pool hands out goes straight to the post, so the pool limits the total: asking
        // for 3 on each gives the three and two of the "all five workers out" entry.
        foreach (var post in p.idleItemInfoList)
            for (var i = 0; i < placedOnEach; i++) post.AllotWorkerCount(idle.AllotWorkerCount());
        idle.AffirmWorkerCount();
        foreach (var post in p.idleItemInfoList) post.AffirmWorkerCount();
        idle.UpdateTimer();
        // Runs after both affirm steps on purpose. Allotting earlier would turn these reservations
        // into placed workers.
        for (var i = 0; i < reservedOnSecond; i++) p.idleItemInfoList[1].AllotWorkerCount(idle.AllotWorkerCount());
    }

    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.LOGIN, "title", _ => LoginCtrl.Instance.OpenWindow());

        yield return new SheetEntry(T_UIItem.UID.SHOP_VIEW, "shop: diamond tab, three offers, the free one used once", ctx =>
        {
            var free = GameRig.ShopRow(2001);
            // Uses the free offer up through the shop's own rules at the rig's current time,
            // before opening, so the tab is drawn with it already taken.
            ShopGoodsRules.TakeVideoReward(free, PlayerSaveData.GetShopBuyTimes(free), ctx.Rig.Now);
            ShopCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.SHOP_VIEW, "shop: gold tab with the largest numbers, the biggest offer chosen", ctx =>
        {
            Rich(ctx.Rig);
            ShopCtrl.Instance.SelectToggle(ShopView.GoldTab, false);
            // Time passes before mainView and Gold are dereferenced below. The tab also needs at
            // least three offers, because the last one chosen is items[2].
            ctx.Rig.StepSeconds(0.3f);
            var gold = ShopCtrl.Instance.mainView!.Gold!;
            gold.ShowSelectGoods(gold.items[2]);
        });

        yield return new SheetEntry(T_UIItem.UID.SHOP_VIEW, "shop: stamina tab, 13 stamina, the free refill cooling down", ctx =>
        {
            ctx.Rig.Store.SetInt("player_pow", 13);
            ctx.Rig.Store.SetInt(PlayerSaveData.LastStaminaTime, ctx.Rig.Now - 120);
            var free = GameRig.ShopRow(4001);
            ShopGoodsRules.TakeVideoReward(free, PlayerSaveData.GetShopBuyTimes(free), ctx.Rig.Now);
            ShopCtrl.Instance.SelectToggle(ShopView.StaminaTab, false);
        });

        yield return new SheetEntry(T_UIItem.UID.IDLE_VIEW, "idle rewards: all five workers out, three on the mine and two on the library, five kinds of award", ctx =>
        {
            Workers(ctx.Rig, 3, 0);
            PlayerSaveData.AddIdleAward([
                new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 101, 123_456, 1, 0),
                new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 102, 48, 1, 0),
                new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 201, 9, 1, 0),
                new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 203, 2, 1, 0),
                new ExtractGainItem(T_chest.CHEST_TYPE.EQUIP, 10105, 1, 1, 1)]);
            // 5 h 17 min 3 s, or 19,023 seconds, pass after the workers are placed and before the
            // window opens, so the elapsed time is there to show.
            ctx.Rig.Advance(5 * 3600 + 17 * 60 + 3);
            IdleCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.IDLE_VIEW, "idle rewards: allot view, two workers reserved on the library", ctx =>
        {
            Workers(ctx.Rig, 1, 2);
            IdleCtrl.Instance.OpenWindow();
            IdleCtrl.Instance.mainView!.ClickAllot();
        });

        yield return new SheetEntry(T_UIItem.UID.IDLE_VIEW, "idle rewards: nobody at work yet", _ => IdleCtrl.Instance.OpenWindow());

        yield return new SheetEntry(T_UIItem.UID.IDLEBOX_VIEW, "worker reset", ctx =>
        {
            Workers(ctx.Rig, 2, 0);
            IdleBoxCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.GUIDEMAIN_VIEW, "help pages: page 1", _ => GuideMainCtrl.Instance.OpenWindow());

        yield return new SheetEntry(T_UIItem.UID.GUIDEMAIN_VIEW, "help pages: page 3", _ =>
        {
            GuideMainCtrl.Instance.OpenWindow();
            // The window opens on page 1; these two clicks, in this order, bring it to page 3.
            GuideMainCtrl.Instance.mainView!.ClickFirst();
            GuideMainCtrl.Instance.mainView!.ClickNext();
        });

        yield return new SheetEntry(T_UIItem.UID.GUIDE_BOX_VIEW, "chest guide: step 1 over the action button", _ =>
        {
            GuideBoxCtrl.Instance.ShowGuideType(1);
            GuideBoxCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.GUIDE_BOX_VIEW, "chest guide: step 2 over the rare chest", _ =>
        {
            GuideBoxCtrl.Instance.ShowGuideType(1);
            GuideBoxCtrl.Instance.OpenWindow();
            // Set before the touch below, so that the step has the chest window to open when it is
            // pressed.
            GuideFlow.pressAction = () => EquipmentExtractCtrl.Instance.OpenWindow();
            GuideBoxCtrl.Instance.mainView!.ClickNcpTouch();
        });

        yield return new SheetEntry(T_UIItem.UID.GUIDE_VIEW, "tutorial checklist after three steps", ctx =>
        {
            // Index 4 goes with three finished steps. The entry also waits 2.8 seconds instead of
            // the default 0.6 before it is drawn.
            ctx.Rig.Profile.guideIndex = 4;
            GuideCtrl.Instance.OpenWindow();
        }, SettleSeconds: 2.8f);
    }
}
