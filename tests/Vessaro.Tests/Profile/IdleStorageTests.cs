/*
 * Checks how idle state is stored and how idle awards are gathered and collected. Three store keys
 * are involved: IdleInfo2 for the timer and worker counts, idleItemInfoList for the posts and
 * idleAward for the prizes waiting to be collected. Prizes are first merged into a list in memory,
 * written by a separate save call, and at last granted together by GetAllIdleAwardInfo, which
 * leaves the list empty. The remaining tests feed damaged or excessive stored text and check what
 * is held, what is logged and when the text may be replaced.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class IdleStorageTests
{
    /// <summary>
    /// Items carry level 0 and equipment a level of its own, which Pending shows after the @ sign.
    /// </summary>
    private static ExtractGainItem Item(int id, int num) => new(T_chest.CHEST_TYPE.ITEM, id, num, 1, 0);
    private static ExtractGainItem Equip(int id, int num, int level = 3) => new(T_chest.CHEST_TYPE.EQUIP, id, num, 2, level);

    /// <summary>
    /// Writes each award as type:id x number @ level, without the spaces: three of item 201 read
    /// 1:201x3@0, and one piece of equipment 10102 at level 3 reads 2:10102x1@3.
    /// </summary>
    private static string Pending() => string.Join(",", PlayerSaveData.GetIdleAwardList().Select(a => $"{a.itemType}:{a.itemID}x{a.itemNum}@{a.itemLevel}"));

    [Fact]
    public void Idle_records_are_stored_with_their_own_field_names_and_read_back_after_a_restart_without_reservations()
    {
        using var f = GameRig.ForProfile();
        var p = f.Profile;
        // Progress that has earned three workers.
        p.unlockChapterDepth = 5;
        // The object is kept in a variable so that the Same check below can show that saving
        // leaves the live instance in place.
        var state = p.idleInfo2;
        (state.timer, state.exchangeCount, state.workerCount1, state.workerCount2, state.timerAdd) = (1000, 2, 3, 1, 0);
        p.SavedleInfo2();
        // Indexes start at zero while confId starts at one, so these two lines set the posts with
        // confId 2 and 3.
        p.idleItemInfoList[1].workerCount1 = 3;
        p.idleItemInfoList[2].workerCount2 = 1;
        p.SaveIdleItemInfo();
        PlayerSaveData.AddIdleAward([Item(201, 3), Equip(10102, 1)]);
        PlayerSaveData.SaveIdleAwardInfo();

        // Reservations belong to the open allot view: they are never stored.
        Assert.Equal("""{"timer":1000,"exchangeCount":2,"workerCount1":3,"workerCount2":0,"timerAdd":0}""", f.Text("IdleInfo2"));
        // The text of the posts does carry the workerCount2 of post 3; it is the read after the
        // restart that brings it back to 0. In IdleInfo2 the count is already 0 when written.
        Assert.Equal("""[{"confId":1,"workerCount1":0,"workerCount2":0},{"confId":2,"workerCount1":3,"workerCount2":0},{"confId":3,"workerCount1":0,"workerCount2":1}]""", f.Text("idleItemInfoList"));
        Assert.Equal("""[{"itemType":1,"itemID":201,"itemNum":3,"itemLevel":0},{"itemType":2,"itemID":10102,"itemNum":1,"itemLevel":3}]""", f.Text("idleAward"));
        Assert.Same(state, p.idleInfo2);

        f.Restart();
        Assert.Equal((1000, 2, 3, 0, 0), (f.Profile.idleInfo2.timer, f.Profile.idleInfo2.exchangeCount, f.Profile.idleInfo2.workerCount1, f.Profile.idleInfo2.workerCount2, f.Profile.idleInfo2.timerAdd));
        Assert.Equal([(1, 0, 0), (2, 3, 0), (3, 0, 0)], f.Profile.idleItemInfoList.Select(i => (i.confId, i.workerCount1, i.workerCount2)));
        Assert.Equal("1:201x3@0,2:10102x1@3", Pending());
    }

    /// <summary>
    /// Two prizes merge when type and id agree; the level plays no part and the first one stays, so
    /// pieces at levels 2 and 5 end as 2:10102x3@2. The number is tested only when a new award
    /// would be made: a lone prize of 0 is dropped, while 4, 0 and -1 for a waiting item add up to
    /// 3.
    /// </summary>
    public static TheoryData<string, ExtractGainItem[], string> Merges => new()
    {
        { "the same item twice makes one award", [Item(201, 2), Item(201, 3)], "1:201x5@0" },
        { "an equipment prize never merges into an item award of the same id", [Item(10102, 2), Equip(10102, 1)], "1:10102x2@0,2:10102x1@3" },
        { "equipment of one id merges whatever its level", [Equip(10102, 1, 2), Equip(10102, 2, 5)], "2:10102x3@2" },
        { "a prize of nothing is not added", [Item(202, 0)], "" },
        { "a prize of nothing still merges", [Item(201, 4), Item(201, 0), Item(201, -1)], "1:201x3@0" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Rolled_prizes_merge_into_pending_awards_only_when_kind_and_id_match(string name, ExtractGainItem[] prizes, string pending)
    {
        using var f = GameRig.ForProfile();
        PlayerSaveData.AddIdleAward(prizes.ToList());
        Assert.True(pending == Pending(), name);
        // Adding changes memory only. A caller that wants the awards to survive a restart must
        // call SaveIdleAwardInfo itself.
        Assert.False(f.Store.HasKey("idleAward"));
    }

    [Fact]
    public void A_missing_prize_list_is_logged_and_changes_nothing()
    {
        using var f = GameRig.ForProfile();
        using var log = new LogCapture();
        PlayerSaveData.AddIdleAward(null!);
        Assert.Contains("extractGainItems == null", log.Errors);
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
    }

    [Fact]
    public void Collecting_grants_every_award_in_one_pass_then_stores_the_empty_list()
    {
        using var f = GameRig.ForProfile();
        PlayerSaveData.GetEquipInfoList();
        // Equipment comes first and gold last on purpose for the checks: the events below still
        // arrive as gold, goods, equipment, so their order does not follow the list.
        PlayerSaveData.AddIdleAward([Equip(10102, 3, 4), Item(201, 2), Item(101, 40)]);
        PlayerSaveData.SaveIdleAwardInfo();

        PlayerSaveData.GetAllIdleAwardInfo();

        // Skips the three pieces already in the bag, with uids up to 1003. One award of 3 becomes
        // three separate pieces with consecutive uids, each at level 1 although the award says 4.
        var won = PlayerSaveData.GetEquipInfoList().Skip(3).ToList();
        Assert.Equal([(1004, 1), (1005, 1), (1006, 1)], won.Select(e => (e.uid, e.level)));
        // Each kind is granted and announced once, however many pieces it holds.
        Assert.Equal(["UPDATE_GOLDS", "UPDAT_EGOODSNFO", "UPDATE_EQUIPINFO"], f.EventNames);
        Assert.Equal(540, PlayerSaveData.GetGolds());
        Assert.Equal(2, UIUtil.GetGoodsCountByItemId(201));
        Assert.Equal("[]", f.Text("idleAward"));
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
    }

    /// <summary>
    /// The three keys recover differently. Awards keep the records that can be read, IdleInfo2
    /// falls back to a timer of 0, and the posts come out as 1, 2 and 3 even when only the second
    /// record is bad.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedIdleTexts => new()
    {
        // key, stored text, what is held, error text
        { "idleAward", "[{\"itemType\":1,", "", "玩家挂机奖励数据加载失败： " },
        { "idleAward", """[{"itemType":1,"itemID":201,"itemNum":3,"itemLevel":0},{"itemType":"x"}]""", "1:201x3@0", "玩家挂机奖励数据加载失败： " },
        { "IdleInfo2", "{\"timer\":", "0", "挂机数据加载出错" },
        { "IdleInfo2", """{"timer":"soon"}""", "0", "挂机数据加载出错" },
        { "idleItemInfoList", "[[1]", "1,2,3", "====idle posts not readable: " },
        { "idleItemInfoList", """[{"confId":1},{"confId":"two"}]""", "1,2,3", "====idle posts not readable: " },
    };

    [Theory]
    [MemberData(nameof(DamagedIdleTexts))]
    public void Idle_texts_that_read_badly_are_logged_and_kept_until_the_next_change(string key, string stored, string held, string error)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString(key, stored);
        using var log = new LogCapture();
        // The local functions below capture this variable, not the profile it holds now. Assigning
        // it again after the restart is what makes them look at the new profile.
        var p = f.Profile;
        string Held() => key switch
        {
            "idleAward" => Pending(),
            "IdleInfo2" => p.idleInfo2.timer.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => string.Join(",", p.idleItemInfoList.Select(i => i.confId)),
        };
        void Save()
        {
            if (key == "idleAward") PlayerSaveData.SaveIdleAwardInfo();
            else if (key == "IdleInfo2") p.SavedleInfo2();
            else p.SaveIdleItemInfo();
        }
        // Makes a small change of the matching kind without saving it, so that the test decides
        // when the text is written.
        void Change()
        {
            if (key == "idleAward") PlayerSaveData.AddIdleAward([Item(202, 1)]);
            else if (key == "IdleInfo2") p.idleInfo2.exchangeCount = 1;
            else p.idleItemInfoList[0].workerCount1 = 1;
        }

        Assert.Equal(held, Held());
        Assert.Contains(log.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        // Nothing has changed since the read, so this save must leave the damaged text alone.
        Save();
        Assert.Equal(stored, f.Text(key));

        Change();
        Save();
        Assert.NotEqual(stored, f.Text(key));
        f.Restart();
        p = f.Profile;
        // A changed award list gains 202 at its end, after whatever was readable. For the other
        // keys Held does not show the changed field, so its text stays the same and the two lines
        // below check the field itself.
        Assert.Equal(key != "idleAward" ? held : held.Length == 0 ? "1:202x1@0" : held + ",1:202x1@0", Held());
        if (key == "IdleInfo2") Assert.Equal(1, p.idleInfo2.exchangeCount);
        if (key == "idleItemInfoList") Assert.Equal(1, p.idleItemInfoList[0].workerCount1);
    }

    [Fact]
    public void An_empty_posts_text_gives_the_three_default_posts_and_stores_nothing()
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("idleItemInfoList", "");
        Assert.Equal([1, 2, 3], f.Profile.idleItemInfoList.Select(i => i.confId));
        // Reading the posts must not write the defaults back, so the stored text is the same as
        // before the read.
        Assert.Equal("", f.Text("idleItemInfoList"));
    }

    [Fact]
    public void A_stored_award_beyond_what_the_idle_cap_can_roll_is_held_to_it_and_the_rest_set_aside_and_named()
    {
        using var f = GameRig.ForProfile();
        const string stored = """[{"itemType":2,"itemID":10102,"itemNum":100000000,"itemLevel":1},{"itemType":1,"itemID":101,"itemNum":2147483647,"itemLevel":0},{"itemType":1,"itemID":201,"itemNum":7,"itemLevel":0},{"itemType":1,"itemID":201,"itemNum":5,"itemLevel":0},{"itemType":9,"itemID":201,"itemNum":5,"itemLevel":0},{"itemType":1,"itemID":99999,"itemNum":5,"itemLevel":0},{"itemType":1,"itemID":202,"itemNum":-4,"itemLevel":0}]""";
        f.Store.SetString("idleAward", stored);
        f.Restart();

        // Shipped tables: five workers at most, twelve rolls in the cap, 40 gold the largest count of one roll.
        Assert.Equal(5 * 12 * 40, IdleInfo2.MostOneAwardHolds());
        // The counts 100000000 and 2147483647 are both cut to 2400, and the two awards of item 201
        // merge into 7 + 5 = 12. The records with type 9, id 99999 and number -4 are left out.
        Assert.Equal("2:10102x2400@1,1:101x2400@0,1:201x12@0", Pending());
        Assert.Equal(["idleAward"], DamagedSave.Parts);
        Assert.Single(f.Log.Errors, e => e.StartsWith("====idleAward held awards the idle posts cannot roll", StringComparison.Ordinal));
        // Holding awards to the limit does not count as a change, so the save keeps the full
        // stored text, including the records left out.
        PlayerSaveData.SaveIdleAwardInfo();
        Assert.Equal(stored, f.Text("idleAward"));
    }

    [Fact]
    public void Collecting_many_pieces_of_equipment_writes_the_bag_once()
    {
        using var f = GameRig.ForProfile();
        // Read before the write counter is noted, so anything the first read of the bag does stays
        // out of the count.
        PlayerSaveData.GetEquipInfoList();
        PlayerSaveData.AddIdleAward([Equip(10102, 2000), Item(201, 3)]);
        PlayerSaveData.SaveIdleAwardInfo();
        var writes = f.Store.WriteCount;
        f.TakeEvents();

        PlayerSaveData.GetAllIdleAwardInfo();

        Assert.Equal(2003, PlayerSaveData.GetEquipInfoList().Count);
        // The second argument of Range is a count, not an end: 3 pieces held before and 2000 won
        // give uids 1001 to 3003 without a gap.
        Assert.Equal(Enumerable.Range(1001, 2003), PlayerSaveData.GetEquipInfoList().Select(e => e.uid));
        // The goods, the bag and the emptied award list: one write each.
        Assert.Equal(3, f.Store.WriteCount - writes);
        Assert.Equal([EventMsg.UPDAT_EGOODSNFO, EventMsg.UPDATE_EQUIPINFO], f.EventNames);
    }
}
