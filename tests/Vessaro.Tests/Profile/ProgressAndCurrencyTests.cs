/*
 * Checks the profile's currencies, tutorial step, chapter progress and developer wipe by comparing
 * three things: the values in the store, the events sent, and what the profile reads back, in some
 * tests after a restart. Each test builds its own rig, seeds it through the store or the profile,
 * and acts through PlayerSaveData. Much of that API is static and works on the current rig, so the
 * rig has to exist before the first call. The currency sums start from a new player's 500 gold and
 * 50 diamonds.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

/// <summary>
/// The profile, event bus and config tables are static state. xUnit runs the classes of one
/// collection one after another, which keeps another world test from changing that state midway.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ProgressAndCurrencyTests
{
    [Fact]
    public void A_new_player_reads_the_table_defaults_and_nothing_is_stored()
    {
        using var f = GameRig.ForProfile();
        // The row is set to 33 so that the stamina read below can be tied to the config table and
        // not to a constant in the profile.
        GameRig.SetConfig(ConfigIds.NewPlayerStamina, 33);
        var p = f.Profile;

        Assert.Equal(33, p.pow);
        Assert.Equal(500, PlayerSaveData.GetGolds());
        Assert.Equal(50, PlayerSaveData.GetDiamonds());
        Assert.Equal(0, PlayerSaveData.GetLastStaminaTime());
        Assert.Equal(1, p.guideIndex);
        Assert.Equal(1, p.unlockChapter);
        Assert.Equal(1, p.unlockChapterDepth);
        Assert.Equal(0, p.isFirst);
        Assert.Equal(0, p.isFirstMain);
        Assert.False(p.CheckIsMaxGuide());
        Assert.Empty(PlayerSaveData.GetGoodsInfoList());
        Assert.Equal(0, p.continueInfo.IsContinue);
        Assert.Equal(0, p.idleInfo2.timer);
        Assert.Equal([1, 2, 3], p.idleItemInfoList.Select(i => i.confId));
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        // Has to follow the reads above: a getter that saved its default, or announced it, would
        // leave a key or an event here.
        Assert.Empty(f.Store.Keys);
        Assert.Empty(f.EventNames);

        // The defaults follow the table until the value first changes.
        GameRig.SetConfig(ConfigIds.NewPlayerGold, 700);
        Assert.Equal(700, PlayerSaveData.GetGolds());
        // The first change stores 700 + 1 = 701. From then on the stored value wins, so setting
        // the table row to 5 no longer shows.
        PlayerSaveData.AddGolds(1);
        GameRig.SetConfig(ConfigIds.NewPlayerGold, 5);
        Assert.Equal(701, PlayerSaveData.GetGolds());
    }

    /// <summary>
    /// Columns are name, operation, store key, expected balance and expected events. The operations
    /// are delegates, so building the table touches no profile; they run once the test has its rig.
    /// In the gold saturation row, 500 + (int.MaxValue - 600) gives int.MaxValue - 100, and 200,000
    /// more stops at int.MaxValue instead of wrapping. Its first step is the silent OnlyAddGolds,
    /// which is why one event is expected. A gain of -800 on 500 stops at 0. Goods ids 101 and 102
    /// go to the gold and diamond balances.
    /// </summary>
    public static TheoryData<string, Action, string, int, string[]> CurrencyOperations => new()
    {
        { "AddGolds", () => PlayerSaveData.AddGolds(25), "TotalCoins", 525, ["UPDATE_GOLDS"] },
        { "OnlyAddGolds", () => PlayerSaveData.OnlyAddGolds(25), "TotalCoins", 525, [] },
        { "SubGolds of all that is held", () => Assert.True(PlayerSaveData.SubGolds(500)), "TotalCoins", 0, ["UPDATE_GOLDS"] },
        { "AddGolds saturates at the largest integer", () => { PlayerSaveData.OnlyAddGolds(int.MaxValue - 600); PlayerSaveData.AddGolds(200_000); }, "TotalCoins", int.MaxValue, ["UPDATE_GOLDS"] },
        { "a negative gain stops at none", () => PlayerSaveData.AddGolds(-800), "TotalCoins", 0, ["UPDATE_GOLDS"] },
        { "SubGolds of nothing", () => PlayerSaveData.SubGolds(0), "TotalCoins", 500, ["UPDATE_GOLDS"] },
        { "AddDiamonds", () => PlayerSaveData.AddDiamonds(10), "TotalDiamonds", 60, ["UPDATE_DIAMONDS"] },
        { "OnlyAddDiamonds", () => PlayerSaveData.OnlyAddDiamonds(10), "TotalDiamonds", 60, [] },
        { "SubDiamonds", () => PlayerSaveData.SubDiamonds(20), "TotalDiamonds", 30, ["UPDATE_DIAMONDS"] },
        { "AddDiamonds saturates at the largest integer", () => { PlayerSaveData.OnlyAddDiamonds(int.MaxValue); PlayerSaveData.AddDiamonds(1); }, "TotalDiamonds", int.MaxValue, ["UPDATE_DIAMONDS"] },
        { "gold as goods", () => PlayerSaveData.AddGoodsInfo(101, 40), "TotalCoins", 540, ["UPDATE_GOLDS"] },
        { "diamonds as goods", () => PlayerSaveData.AddGoodsInfo(102, 4), "TotalDiamonds", 54, ["UPDATE_DIAMONDS"] },
        { "gold prize of a chest", () => PlayerSaveData.SaveExtractToPlayer([new(T_chest.CHEST_TYPE.ITEM, 101, 50, 1, 0)]), "TotalCoins", 550, ["UPDATE_GOLDS"] },
        { "diamond prize of a chest", () => PlayerSaveData.SaveExtractToPlayer([new(T_chest.CHEST_TYPE.ITEM, 102, 5, 1, 0)]), "TotalDiamonds", 55, ["UPDATE_DIAMONDS"] },
    };

    /// <summary>
    /// Takes one row through change, store, event and restart. The fallback int.MinValue is no
    /// row's expected balance, so a key that was never written cannot pass for a stored one.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurrencyOperations))]
    public void Each_currency_change_is_stored_at_once_and_announced_after_the_store(string name, Action change, string key, int expected, string[] events)
    {
        using var f = GameRig.ForProfile();
        var seenAtEvent = new List<int>();
        // These listeners read the store while the event is being sent, so an event sent before
        // the store was updated would record the old balance or int.MinValue. For the silent rows
        // the list stays empty and Assert.All has nothing to check; the event comparison covers
        // those.
        CoreMgr.events!.AddEventListener(EventMsg.UPDATE_GOLDS, (_, _) => seenAtEvent.Add(f.Store.GetInt("TotalCoins", int.MinValue)));
        CoreMgr.events.AddEventListener(EventMsg.UPDATE_DIAMONDS, (_, _) => seenAtEvent.Add(f.Store.GetInt("TotalDiamonds", int.MinValue)));

        change();

        Assert.Equal(expected, f.Store.GetInt(key, int.MinValue));
        // Asked before the restart, so that a write made on closing cannot stand in for the
        // immediate one.
        Assert.False(f.Store.HasPendingChanges, name + " left the change unwritten");
        Assert.Equal(events, f.EventNames);
        Assert.All(seenAtEvent, v => Assert.Equal(expected, v));
        f.Restart();
        Assert.Equal(expected, key == "TotalCoins" ? PlayerSaveData.GetGolds() : PlayerSaveData.GetDiamonds());
    }

    /// <summary>
    /// 301 is one more than the balance of 300. A negative spend would raise the balance if it were
    /// simply subtracted, and with int.MinValue the subtraction would also overflow. The balance is
    /// written straight to the store, so the event list is still empty when the spend is tried.
    /// </summary>
    [Theory]
    [InlineData("TotalCoins", 301)]
    [InlineData("TotalCoins", -5)]
    [InlineData("TotalDiamonds", 301)]
    [InlineData("TotalDiamonds", int.MinValue)]
    public void A_spend_the_balance_cannot_cover_or_of_a_negative_amount_is_refused_and_changes_nothing(string key, int amount)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetInt(key, 300);

        var spent = key == "TotalCoins" ? PlayerSaveData.SubGolds(amount) : PlayerSaveData.SubDiamonds(amount);

        Assert.False(spent);
        Assert.Equal(300, f.Store.GetInt(key));
        Assert.Empty(f.EventNames);
    }

    /// <summary>
    /// A new player stands at step 1, so five calls reach 6, which does not yet count as finished.
    /// The sixth call stores 7, and only then does CheckIsMaxGuide turn true. None of these steps
    /// sends an event.
    /// </summary>
    [Fact]
    public void Tutorial_steps_count_up_and_finish_after_the_sixth()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        for (var i = 1; i < 6; i++) p.AddGuideIndex();
        Assert.Equal(6, p.guideIndex);
        Assert.False(p.CheckIsMaxGuide());
        p.AddGuideIndex();
        Assert.True(p.CheckIsMaxGuide());
        p.SetIsnFirst();
        Assert.Equal(7, f.Store.GetInt("guideIndex"));
        Assert.Equal(1, f.Store.GetInt("isFirst"));
        Assert.Empty(f.EventNames);
    }

    /// <summary>
    /// Columns are the chapter finished, the newest one unlocked before, and the value expected in
    /// the store. The value moves only when the first two are equal, and then by one: 2 on 2 gives
    /// 3, while 4 on 2 leaves 2. It stops at 4, where finishing 4 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]   // an older chapter finished again
    [InlineData(2, 2, 3)]   // the newest chapter finished
    [InlineData(4, 2, 2)]   // a chapter above the newest
    [InlineData(3, 3, 4)]   // past the last chapter of two, one more step is allowed
    [InlineData(4, 4, 4)]   // and no further
    public void Finishing_the_newest_chapter_unlocks_the_next(int finished, int unlocked, int expected)
    {
        using var f = GameRig.ForProfile();
        f.Profile.unlockChapter = unlocked;
        f.Profile.SetOpenChapter(finished);
        Assert.Equal(expected, f.Store.GetInt("chapter"));
    }

    /// <summary>
    /// Columns are stored chapter and depth, played chapter and depth, whether the room was the end
    /// room, and the depth expected. Depth only grows within the newest chapter, so 5 replaces 3
    /// but 2 does not; the end room of that chapter sets it back to 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 5, false, 5)]  // the newest chapter, deeper
    [InlineData(2, 3, 2, 2, false, 3)]  // the newest chapter, shallower room: kept
    [InlineData(2, 3, 1, 4, false, 3)]  // replaying an older chapter never moves it
    [InlineData(2, 3, 1, 1, true, 3)]   // nor does an older chapter's end room
    [InlineData(2, 3, 2, 4, true, 1)]   // the newest chapter's end room starts the next depth
    [InlineData(1, 1, 1, 4, false, 4)]  // a new player
    public void Depth_progress_follows_the_stored_progress_even_after_a_restart(int chapter, int depth, int playedChapter, int playedDepth, bool endRoom, int expected)
    {
        using var f = GameRig.ForProfile();
        f.Profile.unlockChapter = chapter;
        f.Profile.unlockChapterDepth = depth;
        // The restart makes the comparison rest on progress read from the store, not on values
        // still held in memory.
        f.Restart();

        f.Profile.SetLastChapterDeth(playedChapter, playedDepth, endRoom);

        Assert.Equal(expected, f.Profile.unlockChapterDepth);
        // The chapter stays as it was even when an end room resets the depth; unlocking the next
        // one is left to SetOpenChapter.
        Assert.Equal(chapter, f.Profile.unlockChapter);
    }

    [Fact]
    public void The_developer_wipe_empties_the_store_and_the_loaded_lists_so_nothing_wiped_comes_back()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        PlayerSaveData.AddGolds(1000);
        PlayerSaveData.AddOneEquipInfo(10102, 4);
        PlayerSaveData.AddGoodsInfo(201, 7);
        // Set to 0 so that the 1 read at the end of the test can only come from a fresh row.
        PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1001)).LastBuyNum = 0;
        PlayerSaveData.SaveShopBuyTimes();
        p.idleInfo2.workerCount1 = 2;
        p.SavedleInfo2();
        PlayerSaveData.AddIdleAward([new(T_chest.CHEST_TYPE.ITEM, 201, 3, 1, 0)]);
        PlayerSaveData.SaveIdleAwardInfo();
        p.AutoSetContinueDepth([], 5, 2, 1, 80, 2, 30);
        p.unlockChapter = 2;
        // A setting outside the profile's own data: the wipe is expected to empty the whole store,
        // this key included.
        f.Store.SetFloat("MusicVolume", 0.5f);

        p.ClearAll();
        Assert.Empty(f.Store.Keys);

        // Later saves of each list write the new player's state, not the wiped one.
        PlayerSaveData.SaveEqupInfo();
        PlayerSaveData.SaveGoodsInfo();
        PlayerSaveData.SaveShopBuyTimes();
        p.SavedleInfo2();
        PlayerSaveData.SaveIdleAwardInfo();
        p.SaveContinue();

        // A new player's equipment is not empty: the three starting items return, and the item
        // added above is gone.
        Assert.Equal([1001, 1002, 1003], PlayerSaveData.GetEquipInfoList().Select(e => e.uid));
        Assert.Empty(PlayerSaveData.GetGoodsInfoList());
        Assert.Equal("[]", f.Text("GoodsInfo"));
        Assert.Equal("[]", f.Text("ShopBuyTimes"));
        Assert.Equal(0, p.idleInfo2.workerCount1);
        Assert.Equal("[]", f.Text("idleAward"));
        Assert.Equal(0, p.continueInfo.IsContinue);
        Assert.Equal(1, p.unlockChapter);
        Assert.Equal(500, PlayerSaveData.GetGolds());
        Assert.Equal(1, PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1001)).LastBuyNum);
    }
}
