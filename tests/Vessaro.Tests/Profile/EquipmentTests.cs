/*
 * Checks the player's equipment in PlayerSaveData: how the list is first made or loaded, numbered,
 * worn, upgraded and stored, and how damaged records are handled. Most tests build a GameRig, put
 * a text under the EquipInfo key or leave it unset, and let the first GetEquipInfoList call load
 * the list and fill the three wear slots. Stored text and default ids must therefore be set before
 * that call. Later assertions compare the list, myWearEquips and the stored text, because a list
 * mended in memory may differ from the text until the player changes something.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class EquipmentTests
{
    /// <summary>
    /// Gives the uids in list order, not sorted. The call loads the list if nothing has done so
    /// yet.
    /// </summary>
    private static int[] Uids() => PlayerSaveData.GetEquipInfoList().Select(e => e.uid).ToArray();

    [Fact]
    public void A_new_player_owns_and_wears_the_three_default_items_stored_at_once()
    {
        using var f = GameRig.ForProfile();
        var list = PlayerSaveData.GetEquipInfoList();

        Assert.Equal([1001, 1002, 1003], list.Select(e => e.uid));
        Assert.Equal([10101, 10201, 10301], list.Select(e => e.itemId));
        Assert.All(list, e => Assert.Equal((1, 1, 1), (e.isWear, e.level, e.isNew)));
        // The defaults are made in slot order, bow, vest, ring, so here the list and the wear
        // slots hold the same items at the same places.
        Assert.Equal(list, PlayerSaveData.myWearEquips);
        Assert.Equal(
            """[{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":1},{"uid":1002,"itemId":10201,"level":1,"isWear":1,"isNew":1},{"uid":1003,"itemId":10301,"level":1,"isWear":1,"isNew":1}]""",
            f.Text("EquipInfo"));
        Assert.Same(list, PlayerSaveData.GetEquipInfoList());
        // Making the default items is not announced as a change, unlike a grant.
        Assert.Empty(f.EventNames);
    }

    [Fact]
    public void A_default_id_without_a_row_is_skipped_and_does_not_use_its_uid()
    {
        using var f = GameRig.ForProfile();
        GameRig.SetConfig(ConfigIds.DefaultEquipSlot2, 99999);
        // The gap is kept: 1002 stays unused and the third default still gets 1003.
        Assert.Equal([1001, 1003], Uids());
        Assert.Null(PlayerSaveData.myWearEquips[1]);
    }

    [Fact]
    public void Granted_items_take_the_next_uids_and_are_announced_once_per_grant()
    {
        using var f = GameRig.ForProfile();
        PlayerSaveData.AddOneEquipInfo(10102, 3);
        var added = PlayerSaveData.GetEquipInfoList()[^1];
        Assert.Equal((1004, 10102, 3, 0, 1), (added.uid, added.itemId, added.level, added.isWear, added.isNew));
        Assert.Equal([EventMsg.UPDATE_EQUIPINFO], f.TakeEvents());

        // Raising the last uid shows that numbering follows the highest one in the list and not
        // the item count: the batch gets 1011 to 1013, where a count of four would give 1005.
        added.uid = 1010;
        var batch = new List<EquipBaseInfo> { new(0, 10103), new(0, 10203), new(0, 10303) };
        PlayerSaveData.AddMultitermEquipInfo(batch);
        Assert.Equal([1001, 1002, 1003, 1010, 1011, 1012, 1013], Uids());
        // Index 5 is the second item of the batch, after three defaults, one single grant and the
        // first batch item. The item keeps the very object passed in.
        Assert.Same(batch[1], PlayerSaveData.GetEquipInfoList()[5].equipBaseInfo);
        Assert.Equal([EventMsg.UPDATE_EQUIPINFO], f.TakeEvents());

        // The loop runs over a copy, because each SubEquipInfo removes from the live list, and
        // changing a list while it is enumerated throws.
        foreach (var item in PlayerSaveData.GetEquipInfoList().ToList()) PlayerSaveData.SubEquipInfo(item);
        Assert.Equal("[]", f.Text("EquipInfo"));
        // An emptied list is not a new player's: no defaults come back, and numbering starts again
        // at 1001.
        PlayerSaveData.AddOneEquipInfo(10101, 1);
        Assert.Equal([1001], Uids());
    }

    [Fact]
    public void The_equipment_attribute_ids_and_the_buff_attribute_keys_agree_in_name_at_1_to_14_and_16_to_20()
    {
        // The equipment rows and the buff rows key sets of their own, which part at 15 and from 21.
        var shared = Enumerable.Range(1, 20).Where(n => n != 15).ToList();
        // A number without a name becomes "(none)" rather than being dropped, so the check below
        // can tell two matching names from two missing ones.
        static List<(int, string)> Named<T>(IEnumerable<int> numbers) where T : struct, Enum =>
            numbers.Select(n => (n, Enum.GetName(typeof(T), n) ?? "(none)")).ToList();

        var equipment = Named<EquipProperty>(shared);
        Assert.DoesNotContain(equipment, p => p.Item2 == "(none)");
        Assert.Equal(equipment, Named<Vessaro.Skills.BuffMgr.ChangeAtt>(shared));
    }

    [Fact]
    public void Three_worn_slots_feed_the_hero_statistics_icons_and_skills()
    {
        using var f = GameRig.ForProfile();
        // The ring's row gives attack twice; both pairs count.
        var ringRow = Vessaro.Tables.Config.equipmentUpgrade.GetData(301, 1)![0];
        (ringRow.Attribute_id_4, ringRow.Attribute_num_4, ringRow.Attribute_id_5, ringRow.Attribute_num_5) = (3, 7, 3, 2);

        var list = PlayerSaveData.GetEquipInfoList();
        Assert.Equal(10 + 7 + 2, PlayerSaveData.GetMyEquipProperty(EquipProperty.ATK, false));
        Assert.Equal(60, PlayerSaveData.GetMyEquipProperty(EquipProperty.MAXHP, false));
        // The same worn attack gives 0 when the last argument is true, so the two settings of that
        // argument must not be mixed up by a caller.
        Assert.Equal(0, PlayerSaveData.GetMyEquipProperty(EquipProperty.ATK, true));
        Assert.Equal(0, PlayerSaveData.GetMyEquipProperty(EquipProperty.MISS_PB, false));

        // Wear a better bow without taking the old one off: the later worn item of a type holds the slot.
        PlayerSaveData.AddOneEquipInfo(10102, 1);
        var bow = list[^1];
        PlayerSaveData.UpdateOneEquipInfo(bow, bow.itemId, 1, bow.level);
        Assert.Same(bow, PlayerSaveData.myWearEquips[0]);
        Assert.Equal(1, list[0].isWear);
        // The old bow is still marked as worn, but its 10 attack no longer counts: attributes are
        // summed over the slot holders, not over all items marked as worn.
        Assert.Equal(20 + 7 + 2, PlayerSaveData.GetMyEquipProperty(EquipProperty.ATK, false));

        // Take the vest off: its slot shows the default item's icon and has no skill.
        PlayerSaveData.UpdateOneEquipInfo(list[1], list[1].itemId, 0, 1);
        Assert.Null(PlayerSaveData.myWearEquips[1]);
        // A bare slot still shows an icon, that of its default item, but gives 0 as its skill id
        // and adds no attributes. The three results keep their places by slot.
        Assert.Equal(["equip_weapon_2", "equip_armor_1", "equip_ring_1"], PlayerSaveData.GetAllPlqyerWearEquipIconName());
        Assert.Equal([1001, 0, 1002], PlayerSaveData.GetPlayerWerEquipSkillId());
        Assert.Equal(0, PlayerSaveData.GetMyEquipProperty(EquipProperty.MAXHP, false));

        // An upgrade changes the attributes through the level.
        bow.level = 2;
        // The 9 is the ring's 7 + 2 from above. The level is set straight on the item, so the sum
        // has to be worked out from the current level at each call.
        Assert.Equal(Vessaro.Tables.Config.equipmentUpgrade.GetData(102, 2)![0].Attribute_num_1 + 9, PlayerSaveData.GetMyEquipProperty(EquipProperty.ATK, false));

        // Two bows are now marked as worn, 1001 and 1004. Loading must settle on the later one
        // again, or the player would find the weaker bow in hand.
        f.Restart();
        PlayerSaveData.GetEquipInfoList();
        Assert.Equal(bow.uid, PlayerSaveData.myWearEquips[0]!.uid);
    }

    [Fact]
    public void The_upgrade_hint_needs_every_cost_held_and_a_level_below_the_limit()
    {
        using var f = GameRig.ForProfile();
        var bow = PlayerSaveData.GetEquipInfoList()[0];
        // Leaves exactly 100 gold, which is enough for this upgrade: the hint appears once one
        // item 201 is held too, and goes again at 99 gold.
        PlayerSaveData.SubGolds(PlayerSaveData.GetGolds() - 100);
        Assert.False(bow.isRed);
        PlayerSaveData.AddGoodsInfo(201, 1);
        Assert.True(bow.isRed);
        PlayerSaveData.SubGolds(1);
        Assert.False(bow.isRed);
        PlayerSaveData.AddGolds(1000);
        // Gold is at 1099 and item 201 is still held, so only the level limit can switch the hint
        // off here.
        bow.level = bow.BasicConfig!.Equipment_levellimit;
        Assert.True(bow.isMaxLevel);
        Assert.False(bow.isRed);
    }

    [Fact]
    public void A_draw_grants_currency_first_then_all_equipment_then_all_goods()
    {
        using var f = GameRig.ForProfile();
        PlayerSaveData.GetEquipInfoList();
        // Collects the event names in the order they are raised. The exact comparison below also
        // shows that two kinds of goods, or two pieces of equipment, raise one event and not two.
        var order = new List<string>();
        foreach (var name in new[] { EventMsg.UPDATE_GOLDS, EventMsg.UPDATE_EQUIPINFO, EventMsg.UPDAT_EGOODSNFO })
            CoreMgr.events!.AddEventListener(name, (e, _) => order.Add(e));

        // The rewards are mixed on purpose, so the grouping cannot come from their order. Item 101
        // is paid out as gold, 500 + 50 = 550, and not stored as goods. The equipment with a count
        // of 0 and the reward of type NONE give nothing, so item 201 ends at 3 and not 12.
        PlayerSaveData.SaveExtractToPlayer(
        [
            new(T_chest.CHEST_TYPE.EQUIP, 10104, 2, 4, 4),
            new(T_chest.CHEST_TYPE.ITEM, 201, 3, 1, 0),
            new(T_chest.CHEST_TYPE.ITEM, 101, 50, 1, 0),
            new(T_chest.CHEST_TYPE.ITEM, 202, 1, 1, 0),
            new(T_chest.CHEST_TYPE.EQUIP, 10105, 0, 5, 1),
            new(T_chest.CHEST_TYPE.NONE, 201, 9, 1, 0),
        ]);

        Assert.Equal([EventMsg.UPDATE_GOLDS, EventMsg.UPDATE_EQUIPINFO, EventMsg.UPDAT_EGOODSNFO], order);
        Assert.Equal(550, PlayerSaveData.GetGolds());
        var won = PlayerSaveData.GetEquipInfoList().Skip(3).ToList();
        Assert.Equal([(1004, 10104, 4), (1005, 10104, 4)], won.Select(e => (e.uid, e.itemId, e.level)));
        Assert.Equal("""[{"itemId":201,"count":3},{"itemId":202,"count":1}]""", f.Text("GoodsInfo"));
    }

    /// <summary>
    /// New pieces are numbered past every uid in the text, even that of a record set aside for its
    /// missing row: with 1002 set aside, the defaults start at 1003. That case is not marked as
    /// damaged, because the record itself can be read. An unworn 1005 beside a null record stays
    /// alone, since nothing that might have been worn was lost.
    /// </summary>
    public static TheoryData<string, string, int[], bool> StoredEquipment => new()
    {
        // name, stored text, uids loaded, damaged (the text must survive saves without a change)
        { "empty text gives the new player's items", "", [1001, 1002, 1003], true },
        { "not JSON", "{{{ not json", [1001, 1002, 1003], true },
        { "not a list", """{"uid":1001}""", [1001, 1002, 1003], true },
        { "one unreadable record among good ones: the bare vest slot wears a default piece",
          """[{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":0},{"uid":"x","itemId":10201},7,{"uid":1003,"itemId":10301,"level":2,"isWear":1,"isNew":0}]""",
          [1001, 1003, 1004], true },
        { "a missing record is skipped quietly", """[null,{"uid":1005,"itemId":10101,"level":1,"isWear":0,"isNew":0}]""", [1005], false },
        { "a record lacking its numbers is set aside", """[{"uid":1007}]""", [1001, 1002, 1003], true },
        { "a record holding null for one is set aside", """[{"uid":1007,"itemId":10101,"level":null,"isWear":1,"isNew":0}]""", [1001, 1002, 1003], true },
        { "a worn item whose row is gone is set aside and every slot worn", """[{"uid":1002,"itemId":99999,"level":3,"isWear":1,"isNew":0}]""", [1003, 1004, 1005], false },
    };

    [Theory]
    [MemberData(nameof(StoredEquipment))]
    public void A_stored_list_that_reads_badly_is_never_replaced_by_less_until_the_player_changes_it(string name, string stored, int[] uids, bool damaged)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("EquipInfo", stored);
        using var log = new LogCapture();

        Assert.Equal(uids, Uids());
        Assert.Equal(damaged, log.Errors.Any(e => e.StartsWith("装备数据加载失败: ", StringComparison.Ordinal)));
        // Default pieces may have been put on in memory by now, but they are not written over the
        // text. This differs from a new player without the key, whose defaults are stored at once.
        Assert.Equal(stored, f.Text("EquipInfo"));

        // Saves that change nothing (the bag closing over items already seen) keep the stored text.
        PlayerSaveData.SaveEqupInfo();
        if (damaged) Assert.Equal(stored, f.Text("EquipInfo"));
        // The text is unchanged or holds the same items, so a new process must arrive at the same
        // uids.
        f.Restart();
        Assert.Equal(uids, Uids());

        // The player's next real change stores what is owned now, keeping every readable item.
        PlayerSaveData.AddOneEquipInfo(10102, 1);
        // The next uid is one above the highest, and at least 1001: [1001, 1003, 1004] gives 1005.
        // DefaultIfEmpty keeps Max from throwing on an empty array.
        var expected = uids.Append(Math.Max(1000, uids.DefaultIfEmpty(0).Max()) + 1).ToArray();
        Assert.Equal(expected, Uids());
        f.Restart();
        Assert.True(expected.SequenceEqual(Uids()), name);
        // The old text is quoted in full in the log when it is replaced, so what could not be read
        // can still be found there.
        if (damaged) Assert.Contains(log.Errors, e => e.Contains(stored, StringComparison.Ordinal) && e.Contains("replaced", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_whose_row_is_gone_is_set_aside_out_of_play_and_named_but_stays_in_the_store()
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("EquipInfo", """[{"uid":1002,"itemId":99999,"level":3,"isWear":1,"isNew":0},{"uid":1003,"itemId":10301,"level":1,"isWear":1,"isNew":0}]""");

        // The set-aside piece may have filled any slot: the bare ones wear default pieces on new uids.
        Assert.Equal([1003, 1004, 1005], Uids());
        // Slot order differs from list order: the new bow and vest, 1004 and 1005, come before the
        // loaded ring 1003, which is first in the list.
        Assert.Equal([1004, 1005, 1003], PlayerSaveData.myWearEquips.Select(e => e!.uid));
        Assert.Equal(["equip_weapon_1", "equip_armor_1", "equip_ring_1"], PlayerSaveData.GetAllPlqyerWearEquipIconName());
        Assert.Equal([1001, 1003, 1002], PlayerSaveData.GetPlayerWerEquipSkillId());
        Assert.Contains("EquipInfo", DamagedSave.Parts);

        PlayerSaveData.AddOneEquipInfo(10101, 1);
        Assert.Equal([1003, 1004, 1005, 1006], Uids());
        // The grant has rewritten the stored list, and the record without a row must be carried
        // along. Its uid 1002 is not given out either: the new item got 1006.
        Assert.Contains("\"itemId\":99999", f.Text("EquipInfo"));
        // The pieces put on at the first load are stored by now, so this load finds all slots
        // filled and must not add further ones.
        f.Restart();
        Assert.Equal([1003, 1004, 1005, 1006], Uids());
        Assert.Equal([1004, 1005, 1003], PlayerSaveData.myWearEquips.Select(e => e!.uid));
    }

    /// <summary>
    /// These two fill the second and third slots, so that the tests below leave only the bow slot
    /// open to question.
    /// </summary>
    private const string Vest = """{"uid":1002,"itemId":10201,"level":1,"isWear":1,"isNew":0}""";
    private const string Ring = """{"uid":1003,"itemId":10301,"level":1,"isWear":1,"isNew":0}""";

    [Fact]
    public void A_bare_slot_wears_the_rarest_owned_piece_of_its_kind_then_the_highest_level_then_the_lowest_uid()
    {
        using var f = GameRig.ForProfile();
        // The worn record without a row is what allows the bow slot to be filled. Of the owned
        // bows, 10103 is rarer and beats 10102 despite its level 9. The three pieces of 10103 are
        // all at level 1, so the lowest uid, 1006, wins although 1008 is stored first.
        f.Store.SetString("EquipInfo", "[" + """{"uid":1001,"itemId":99999,"level":1,"isWear":1,"isNew":0}""" + "," + Vest + "," + Ring + ","
            + """{"uid":1009,"itemId":10102,"level":9,"isWear":0,"isNew":0},{"uid":1008,"itemId":10103,"level":1,"isWear":0,"isNew":0},{"uid":1006,"itemId":10103,"level":1,"isWear":0,"isNew":0},{"uid":1007,"itemId":10103,"level":1,"isWear":0,"isNew":1}]""");

        PlayerSaveData.GetEquipInfoList();

        Assert.Equal([1006, 1002, 1003], PlayerSaveData.myWearEquips.Select(e => e!.uid));
        // The log counts slots from 1, so its slot 1 is myWearEquips[0].
        Assert.Single(f.Log.Errors, e => e.StartsWith("====EquipInfo ", StringComparison.Ordinal) && e.Contains("slot 1 wears the owned uid 1006", StringComparison.Ordinal));
    }

    /// <summary>
    /// In each case the bow is stored as unworn. Neither a lost piece that was not worn nor a
    /// number mended in place is a reason to fill the slot, because the player took the bow off.
    /// </summary>
    public static TheoryData<string, string> BareByChoice => new()
    {
        { "nothing damaged", """{"uid":1001,"itemId":10101,"level":1,"isWear":0,"isNew":0}""" },
        { "an unworn piece of an item the tables lack", """{"uid":1001,"itemId":10101,"level":1,"isWear":0,"isNew":0},{"uid":1004,"itemId":99999,"level":1,"isWear":0,"isNew":0}""" },
        { "a uid not positive and a level past the limit", """{"uid":-5,"itemId":10101,"level":99,"isWear":0,"isNew":0}""" },
    };

    [Theory]
    [MemberData(nameof(BareByChoice))]
    public void A_slot_the_player_left_bare_stays_bare_when_nothing_that_may_have_been_worn_was_set_aside(string name, string bow)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("EquipInfo", "[" + bow + "," + Vest + "," + Ring + "]");

        PlayerSaveData.GetEquipInfoList();

        Assert.True(PlayerSaveData.myWearEquips[0] == null, name);
        Assert.Equal([1002, 1003], PlayerSaveData.myWearEquips.Skip(1).Select(e => e!.uid));
        // The count is 3 in each case: the piece without a row is out of the list, while the bow
        // with uid -5 is mended and stays in it.
        Assert.Equal(3, PlayerSaveData.GetEquipInfoList().Count);
    }

    /// <summary>
    /// Any value but 0 reads as 1, negative ones included, so a damaged mark never takes a worn
    /// piece off.
    /// </summary>
    public static TheoryData<int, int, int, int> Marks => new()
    {
        // stored worn, stored new, read worn, read new
        { 5, 0, 1, 0 },
        { -1, 7, 1, 1 },
        { 0, 2, 0, 1 },
        { 1, int.MinValue, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_worn_or_new_mark_other_than_0_or_1_reads_as_set_named(int wear, int fresh, int worn, int isNew)
    {
        using var f = GameRig.ForProfile();
        var stored = "[" + """{"uid":1001,"itemId":10101,"level":1,"isWear":""" + wear + ",\"isNew\":" + fresh + "}," + Vest + "," + Ring + "]";
        f.Store.SetString("EquipInfo", stored);

        var bow = PlayerSaveData.GetEquipInfoList()[0];

        Assert.Equal((worn, isNew), (bow.isWear, bow.isNew));
        Assert.Equal(worn == 1 ? bow : null, PlayerSaveData.myWearEquips[0]);
        Assert.Equal(["EquipInfo"], DamagedSave.Parts);
        // The number logged counts items, not marks: the row with -1 and 7 has both marks of one
        // item wrong and still logs 1.
        Assert.Single(f.Log.Errors, e => e.StartsWith("====EquipInfo ", StringComparison.Ordinal) && e.Contains("1 worn or new mark(s) other than 0 or 1, read as 1", StringComparison.Ordinal));
        // The marks are mended in memory only; a save without a change by the player must leave
        // the stored text as it was.
        PlayerSaveData.SaveEqupInfo();
        Assert.Equal(stored, f.Text("EquipInfo"));
    }
}
