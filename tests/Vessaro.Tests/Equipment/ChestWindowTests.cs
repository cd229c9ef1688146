/*
 * Drives the equipment chest window through its controller and cells, and checks the profile, the
 * labels and the log after each tap. A test builds a rig, changes the profile or table rows it
 * needs, and then opens the window. It goes on by clicks, stepped frames and jumps of the clock.
 * The profile, the tables and the window controllers are reached through statics, so the rig must
 * exist before any of them is touched and is disposed at the end of the test.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which these need because they share
/// the static profile and controllers.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ChestWindowTests
{
    /// <summary>
    /// Builds tables, profile and event recording before the windows. Pass a start time when a test
    /// depends on how far off midnight is.
    /// </summary>
    private static GameRig Rig(DateTime? start = null)
    {
        var rig = new GameRig(start).WithTables().WithProfile().Record(GameRig.ProfileEvents);
        rig.WithWindows();
        return rig;
    }

    /// <summary>
    /// Runs one frame after opening, so callers get a view that has already been updated once.
    /// Anything that decides which chest a cell offers must be set before this call.
    /// </summary>
    private static EquipmentExtractView OpenChests(GameRig rig)
    {
        EquipmentExtractCtrl.Instance.OpenWindow();
        rig.Step();
        return EquipmentExtractCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Both chests share the second cell: 14 is offered first, and 12 takes its place once 14 is
    /// used up.
    /// </summary>
    private const int WelcomeChest = 14, GildedChest = 12;

    // A new player's first rare chest is a free one-off; the diamond offer stands behind it.
    private static void TakeWelcomeChest() => PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(WelcomeChest)).LastExtractNum = 0;

    /// <summary>
    /// Compares piece and diamond counts around the first purchase: pieces must rise while diamonds
    /// stay equal, which proves that the draw was both granted and free.
    /// </summary>
    [Fact]
    public void A_new_players_first_rare_chest_is_free_once_and_the_next_costs_diamonds()
    {
        using var rig = Rig();
        var diamonds = PlayerSaveData.GetDiamonds();
        var rare = OpenChests(rig).items[1];
        Assert.Equal(WelcomeChest, rare.equipmentExtract!.Chest_id);
        Assert.Equal("0", rare.purchaseActiveNum!.text);

        var pieces = PlayerSaveData.GetEquipInfoList().Count;
        rare.ClickPurchase(rare.gameObject);
        Assert.True(PlayerSaveData.GetEquipInfoList().Count > pieces);
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.Equal(GildedChest, rare.equipmentExtract!.Chest_id);
        // The price is read from the disactive label here, while the tests that add 2000 diamonds
        // find the same 300 on the active one.
        Assert.Equal("300", rare.purchaseDisactiveNum!.text);

        // Taken for good: a later opening, the next day, offers the diamond chest again.
        rig.Advance(86400);
        // The window is removed and a frame run before reopening, so the offer is worked out by a
        // new opening and not left over from the old cell.
        EquipmentExtractCtrl.Instance.Remove();
        rig.Step();
        Assert.Equal(GildedChest, OpenChests(rig).items[1].equipmentExtract!.Chest_id);
    }

    /// <summary>
    /// Recognises a toast by its log line, the prefix followed by the tip's text, so it does not
    /// matter whether the toast is still on screen.
    /// </summary>
    private static bool Toasted(GameRig rig, T_tips.UID tip) => rig.Log.Has(TipsLogCtrl.LogPrefix + UIUtil.Tips(tip));

    [Fact]
    public void A_result_with_no_gains_offers_its_close_at_once_and_more_gains_than_cells_get_cells_of_their_own()
    {
        using var rig = Rig();
        var panel = OpenChests(rig).ExtractResultPanel!;

        // With an empty list there is nothing to reveal, so one frame is enough for the close
        // button to show and the blocking button to be gone.
        EquipmentExtractCtrl.Instance.ShowExtractResult(new List<ExtractGainItem>(), 1);
        rig.Step();
        Assert.True(EquipUi.Shown(panel, "ChestObject/DisactiveObject/ExtractResultBtn"));
        Assert.False(EquipUi.Shown(panel, "DisableButton"));

        // All gains have the same item id but counts 1 to 14, so the count written in a cell tells
        // which gain it holds and shows that equal items are not merged.
        var gains = Enumerable.Range(0, 14).Select(i => new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 201, i + 1, 1, 1)).ToList();
        EquipmentExtractCtrl.Instance.ShowExtractResult(gains, ExtractResultPanel.DefaultOpening);
        rig.Step();
        Assert.True(EquipUi.Shown(panel, "DisableButton"));
        Assert.False(EquipUi.Shown(panel, "ChestObject/DisactiveObject"));
        // Four seconds let the reveal run to its end; until then the close button stays hidden
        // behind the blocking one.
        rig.StepSeconds(4f);

        Assert.Equal(14, panel.items.Count(c => c.gameObject.activeSelf));
        Assert.All(panel.items.Take(14), c => Assert.True(c.ExtractResultObject!.activeSelf));
        Assert.Equal(Enumerable.Range(1, 14).Select(i => i.ToString()), panel.items.Take(14).Select(c => c.Num!.text));
        Assert.True(EquipUi.Shown(panel, "ChestObject/DisactiveObject/ExtractResultBtn"));
        // The sum is 105 and the bag started with none, so showing the gains also put them in the
        // profile.
        Assert.Equal(1 + 2 + 3 + 4 + 5 + 6 + 7 + 8 + 9 + 10 + 11 + 12 + 13 + 14, UIUtil.GetGoodsCountByItemId(201));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void The_run_reward_chest_draws_on_opening_and_its_close_closes_the_window_and_calls_back_once()
    {
        using var rig = Rig();
        var calls = 0;
        var ctrl = EquipmentExtractCtrl.Instance;
        // Must be set before the window opens, because the opening itself reads it and draws chest
        // 13 without a tap.
        ctrl.SetOpenOnlyResult(13);
        ctrl.ESCSelFun = () => calls++;
        var gold = PlayerSaveData.GetGolds();

        var view = OpenChests(rig);
        Assert.False(view.containerObject!.activeSelf);
        // The gold is in the profile after the opening frame, well before the reveal has finished
        // and the close button can be tapped.
        Assert.Equal(gold + 1000, PlayerSaveData.GetGolds());
        rig.StepSeconds(3f);
        EquipUi.Click(EquipUi.Child(view.ExtractResultPanel!, "ChestObject/DisactiveObject/ExtractResultBtn"));
        rig.Step();

        Assert.Equal(1, calls);
        Assert.Null(ctrl.ESCSelFun);
        // Closing puts the id back to 0 and clears the callback, and that is why the next opening
        // shows ordinary chests and leaves the call count at 1.
        Assert.Equal(0, ctrl.openOnlyResultId);
        Assert.Null(ctrl.mainView);

        // From home the window shows its chests again.
        view = OpenChests(rig);
        Assert.True(view.containerObject!.activeSelf);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Follows one video chest through its states: video pending, success, grant a frame later,
    /// cooldown, locked tap, and a failed second video.
    /// </summary>
    [Fact]
    public void A_free_chest_waits_for_its_video_grants_in_the_next_frame_and_then_cools_down()
    {
        using var rig = Rig();
        var view = OpenChests(rig);
        var free = view.items[2];
        var ctrl = EquipmentExtractCtrl.Instance;
        var bag = PlayerSaveData.GetEquipInfoList().Count;

        free.ClickFree(free.gameObject);
        Assert.True(ctrl.isShowVideo);
        Assert.True(rig.Log.Has("AFOtherEvent:" + AnalyticsEvents.NormalChest));
        // While the video is pending the other chests and the currency bar do nothing.
        var diamonds = PlayerSaveData.GetDiamonds();
        // Clicks on handlers directly, so the pending flag itself has to stop them; no covering
        // object could do it here.
        view.items[0].ClickPurchase(view.gameObject);
        view.moneyPanel!.ClickBuyDiamond(view.gameObject);
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.False(UIManager.Instance!.GetIsShow((int)T_UIItem.UID.SHOP_VIEW));

        CoreMgr.events!.DispatchEvent(EventMsg.ADMOD_VIDEO_SUCESS, null);
        // The success event clears the pending flag at once but grants nothing yet. The bag grows
        // only after the next step, so a check in the same frame must still see the old count.
        Assert.Equal(bag, PlayerSaveData.GetEquipInfoList().Count);
        Assert.False(ctrl.isShowVideo);
        rig.Step();
        Assert.True(PlayerSaveData.GetEquipInfoList().Count > bag);
        var counter = PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(13));
        // LastExtractNum counts the draws left, not those made. One is still left here, so the
        // cell is locked by its cooldown and not by its limit.
        Assert.Equal(1, counter.LastExtractNum);
        Assert.Contains("\"ExtractID\":13", rig.Text(PlayerSaveData.EquipmentExtractTimesKey));
        rig.StepSeconds(1.1f);
        Assert.True(free.freeDisactive!.activeSelf);
        // Matches either minute because the countdown may have dropped just below 30 minutes by
        // the time it is read.
        Assert.Matches("^00:(29|30):", free.freeText!.text);

        // A locked chest says so; a failed video with a reason says so and leaves the chest as it was.
        free.ClickFree(free.gameObject);
        Assert.False(ctrl.isShowVideo);
        Assert.True(Toasted(rig, T_tips.UID.tips_shop_wrong_time));
        // Goes 31 minutes ahead to pass the cooldown of about 30, then steps over a second so that
        // the cell can refresh before the tap.
        rig.Advance(31 * 60);
        rig.StepSeconds(1.1f);
        free.ClickFree(free.gameObject);
        CoreMgr.events.DispatchEvent(EventMsg.ADMOD_VIDEO_FAIL, true);
        rig.Step();
        Assert.False(ctrl.isShowVideo);
        Assert.True(Toasted(rig, T_tips.UID.tips_ad_other_error));
        Assert.Equal(1, counter.LastExtractNum);
    }

    [Fact]
    public void A_used_up_diamond_chest_cannot_be_bought_and_an_open_window_sees_the_new_day()
    {
        // At 23:00 UTC the next day is 3600 seconds away, which gives the exact 01:00:00 read
        // below.
        using var rig = Rig(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc));
        PlayerSaveData.AddDiamonds(2000);
        TakeWelcomeChest();
        var row = GameRig.ChestRow(GildedChest);
        // Edits the table row before opening, so one purchase uses up the day's draws and takes
        // the count left from 1 to 0.
        row.Daily_limit_count = 1;
        var view = OpenChests(rig);
        var rare = view.items[1];

        rare.ClickPurchase(rare.gameObject);
        rig.StepSeconds(4f);
        // Taken after the first purchase, so it is the base both for the refused tap, which
        // changes nothing, and for the next day's tap, which takes 300.
        var diamonds = PlayerSaveData.GetDiamonds();
        Assert.Equal(0, PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractNum);
        Assert.True(rare.purchaseDisactive!.activeSelf);
        Assert.Equal("01:00:00", rare.purchaseDisactiveNum!.text);

        rare.ClickPurchase(rare.gameObject);
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.Equal(0, PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractNum);

        // One second past midnight. The window is not reopened: the cell has to notice the new day
        // by itself within a frame.
        rig.Advance(3601);
        rig.Step();
        Assert.True(rare.purchaseActive!.activeSelf);
        Assert.Equal("300", rare.purchaseActiveNum!.text);
        rare.ClickPurchase(rare.gameObject);
        Assert.Equal(diamonds - 300, PlayerSaveData.GetDiamonds());
    }

    [Fact]
    public void A_chest_limited_for_good_reads_sold_out_and_stays_so_the_next_day()
    {
        using var rig = Rig(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc));
        PlayerSaveData.AddDiamonds(2000);
        TakeWelcomeChest();
        var row = GameRig.ChestRow(GildedChest);
        (row.Buy_limit, row.Daily_limit_count) = (1, 1);
        var rare = OpenChests(rig).items[1];

        rare.ClickPurchase(rare.gameObject);
        rig.StepSeconds(4f);
        Assert.True(rare.purchaseDisactive!.activeSelf);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_shop_sold_out), rare.purchaseDisactiveNum!.text);

        // The same step over midnight that renews a daily limit in the test above; with Buy_limit
        // also at 1 the chest must stay closed.
        rig.Advance(3601);
        rig.Step();
        Assert.True(rare.purchaseDisactive.activeSelf);
        Assert.Equal("Sold out", rare.purchaseDisactiveNum.text);
    }

    /// <summary>
    /// Runs once for the diamond chest and once for the video chest, as each has its own way of
    /// taking payment and both must check the draw first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chest_whose_draw_can_give_nothing_takes_neither_the_diamonds_nor_a_video_and_logs_why(bool paid)
    {
        using var rig = Rig();
        PlayerSaveData.AddDiamonds(2000);
        TakeWelcomeChest();
        const int VideoChest = 13;
        // The table is changed before the window opens. The paid case leaves only pieces above the
        // rarity cap, and the video case sets every weight in the group to 0.
        var row = GameRig.ChestRow(paid ? GildedChest : VideoChest);
        if (paid)
        {
            // Only equipment of rarity 2 to 5 is left, under a cap of 1.
            row.Chest_highest_rarity = 1;
            Vessaro.Tables.Config.chest.GetData(row.ChestGroup)!.RemoveAll(r => r.Chest_type == T_chest.CHEST_TYPE.ITEM);
        }
        else Vessaro.Tables.Config.chest.GetData(row.ChestGroup)!.ForEach(r => r.Item_weight = 0);
        // Chest_position counts from 1 and the cell list from 0, so position 2 is items[1].
        var cell = OpenChests(rig).items[row.Chest_position - 1];
        Assert.Equal(row.Chest_id, cell.equipmentExtract!.Chest_id);
        var (diamonds, pieces, uses, requests) = (PlayerSaveData.GetDiamonds(), PlayerSaveData.GetEquipInfoList().Count,
            PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractNum, VideoAdService.CurrentRequest);

        // Taps the chest model, one entry point for both cases, then runs three seconds so that a
        // late grant or video would show up.
        cell.ModelClick(null);
        rig.StepSeconds(3f);

        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.Equal(pieces, PlayerSaveData.GetEquipInfoList().Count);
        Assert.Equal(uses, PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractNum);
        Assert.Equal(requests, VideoAdService.CurrentRequest);
        Assert.False(EquipmentExtractCtrl.Instance.isShowVideo);
        // The log line must name both the chest and its group, so the faulty table rows can be
        // found from it.
        Assert.Contains(rig.Log.Errors, e => e.Contains($"chest {row.Chest_id} (group {row.ChestGroup}", StringComparison.Ordinal) && e.Contains("nothing taken", StringComparison.Ordinal));
        Assert.True(Toasted(rig, T_tips.UID.tips_shop_wrong_time));
    }
}
