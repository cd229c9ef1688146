using System.Text.Json.Nodes;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.Profile;

/// <summary>
/// A save file the game did not write as it stands, read by the real profile over the real store: a
/// value of the wrong kind, one beside it in another group, numbers the game cannot produce. Each reads
/// as the nearest value the game could have written, is named to the player and logged once, and stays
/// stored as it was until the game writes that key.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedValueTests
{
    /// <summary>A rig whose next process reads a settings file of these groups.</summary>
    private static GameRig OverSave(JsonObject? ints = null, JsonObject? strings = null, JsonObject? floats = null)
    {
        var f = GameRig.ForProfile();
        var root = new JsonObject { ["format"] = 1, ["ints"] = ints ?? new JsonObject(), ["floats"] = floats ?? new JsonObject(), ["strings"] = strings ?? new JsonObject() };
        File.WriteAllText(f.SettingsPath, root.ToJsonString());
        f.Restart();
        return f;
    }

    /// <summary>An open run the tables can rebuild: chapter 1, depth 2, a born and an end room.</summary>
    internal const string OpenRun = """{"Hp":50,"Exp":3,"Chapter":1,"Depth":2,"IsContinue":1,"Level":1,"PassSkillList":[],"MapStruct":[{"type":0,"pos":0,"posType":1,"isTruePath":false,"isWin":true,"selRoomId":0,"selRoomSize":0},{"type":2,"pos":1,"posType":4,"isTruePath":true,"isWin":false,"selRoomId":0,"selRoomSize":0}]}""";

    private static int Errors(GameRig f, string key) => f.Log.Errors.Count(e => e.StartsWith("====" + key + " ", StringComparison.Ordinal));

    public static TheoryData<string, JsonObject?, JsonObject?, JsonObject?, int, bool> WrongKinds => new()
    {
        // name, ints, floats, strings, gold read, named
        { "a number stored as text", null, null, new() { ["TotalCoins"] = "12" }, 12, false },
        { "a whole number stored as a float", null, new() { ["TotalCoins"] = 12.0 }, null, 12, false },
        { "a text that holds no number", null, null, new() { ["TotalCoins"] = "lots" }, 500, true },
        { "a number with a fraction stored as a float", null, new() { ["TotalCoins"] = 12.5 }, null, 500, true },
        { "the integer and a text beside it", new() { ["TotalCoins"] = 321 }, null, new() { ["TotalCoins"] = "12" }, 321, true },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_another_kind_is_read_when_it_holds_the_number_and_otherwise_named_and_kept_not_zeroed(
        string name, JsonObject? ints, JsonObject? floats, JsonObject? strings, int gold, bool named)
    {
        using var f = OverSave(ints, strings, floats);

        Assert.True(gold == PlayerSaveData.GetGolds(), name);
        PlayerSaveData.GetGolds();
        Assert.Equal(named, DamagedSave.Parts.Contains("TotalCoins"));
        Assert.Equal(named ? 1 : 0, Errors(f, "TotalCoins"));
        // What it held stays stored until the game writes gold.
        f.Store.SetInt("chapter", 2);
        f.Restart();
        Assert.Equal(gold, PlayerSaveData.GetGolds());
        PlayerSaveData.AddGolds(1);
        Assert.Equal(gold + 1, PlayerSaveData.GetGolds());
        Assert.Null(f.Store.HeldBesides("TotalCoins", Vessaro.Engine.Storage.SettingsKind.Int));
    }

    public static TheoryData<string, int, int> OutOfRange => new()
    {
        // key, stored, read
        { "TotalCoins", -1, 0 },
        { "TotalCoins", int.MinValue, 0 },
        { "TotalDiamonds", -1, 0 },
        { "player_pow", int.MinValue, 0 },
        // Two chapters: progress reaches one past the last.
        { "chapter", int.MaxValue, 3 },
        { "chapter", 0, 1 },
        { "ChapterDepth", 99, 5 },
        { "ChapterDepth", -4, 1 },
        { "guideIndex", 500, 7 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_the_game_cannot_produce_reads_as_the_nearest_one_it_can_named_and_logged_once(string key, int stored, int read)
    {
        using var f = OverSave(ints: new() { [key] = stored });
        var p = f.Profile;
        int Read() => key switch
        {
            "TotalCoins" => PlayerSaveData.GetGolds(),
            "TotalDiamonds" => PlayerSaveData.GetDiamonds(),
            "player_pow" => p.pow,
            "chapter" => p.unlockChapter,
            "ChapterDepth" => p.unlockChapterDepth,
            _ => p.guideIndex,
        };

        Assert.Equal(read, Read());
        Assert.Equal(read, Read());
        Assert.Equal([key], DamagedSave.Parts);
        Assert.Equal(1, Errors(f, key));
        Assert.Equal(stored, f.Store.GetInt(key));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(400, false)]
    public void A_clock_mark_ahead_of_the_clock_holds_the_profile_clock_unless_it_is_too_far_ahead_to_be_a_clock_set_back(int daysAhead, bool held)
    {
        using var f = GameRig.ForProfile();
        var mark = f.Now + daysAhead * 86_400;
        f.Store.SetInt(PlayerSaveData.LatestSeenTimeKey, mark);
        f.Restart();

        Assert.Equal(held ? mark : f.Utc.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds, f.Now, 1.0);
        Assert.Equal(held ? [] : [PlayerSaveData.LatestSeenTimeKey], DamagedSave.Parts);
        Assert.Equal(held ? mark : f.Now, f.Store.GetInt(PlayerSaveData.LatestSeenTimeKey));
    }

    [Fact]
    public void Repeated_or_unusable_equipment_numbers_are_mended_on_read_and_the_stored_list_kept_until_it_changes()
    {
        const string stored = """[{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":0},{"uid":1001,"itemId":10102,"level":99,"isWear":7,"isNew":0},{"uid":-3,"itemId":10201,"level":0,"isWear":1,"isNew":4},{"uid":2147483647,"itemId":10301,"level":1,"isWear":1,"isNew":0}]""";
        using var f = OverSave(strings: new() { ["EquipInfo"] = stored });

        var list = PlayerSaveData.GetEquipInfoList();

        Assert.Equal([1001, 1002, 1003, int.MaxValue], list.Select(e => e.uid).Order());
        // Worn as 7 reads as worn, and of the two bows worn the later holds the slot.
        Assert.Equal([(10101, 1, 0), (10102, 10, 1), (10201, 1, 1), (10301, 1, 1)], list.Select(e => (e.itemId, e.level, e.isWear)));
        Assert.Equal(1, list[2].isNew);
        Assert.Equal(["EquipInfo"], DamagedSave.Parts);
        Assert.Equal(1, Errors(f, "EquipInfo"));
        PlayerSaveData.SaveEqupInfo();
        Assert.Equal(stored, f.Text("EquipInfo"));

        // The largest uid taken: new items take free numbers instead of wrapping, and never repeat one.
        PlayerSaveData.AddMultitermEquipInfo([new(0, 10103), new(0, 10103)]);
        PlayerSaveData.AddOneEquipInfo(10203, 1);
        Assert.Equal([1001, 1002, 1003, 1004, 1005, 1006, int.MaxValue], PlayerSaveData.GetEquipInfoList().Select(e => e.uid).Order());
        Assert.DoesNotContain("\"uid\":1001,\"itemId\":10102", f.Text("EquipInfo"), StringComparison.Ordinal);
    }

    [Fact]
    public void Goods_stacks_of_no_count_are_set_aside_and_repeated_ones_merged_on_read()
    {
        using var f = OverSave(strings: new() { ["GoodsInfo"] = """[{"itemId":201,"count":-5},{"itemId":202,"count":3},{"itemId":202,"count":2147483647},{"itemId":203,"count":0},{"itemId":203,"count":4}]""" });

        Assert.Equal([(202, int.MaxValue), (203, 4)], PlayerSaveData.GetGoodsInfoList().Select(g => (g.itemid, g.count)));
        Assert.Equal(0, UIUtil.GetGoodsCountByItemId(201));
        Assert.Equal(["GoodsInfo"], DamagedSave.Parts);
        Assert.Equal(1, Errors(f, "GoodsInfo"));

        // A gain on a full stack saturates.
        PlayerSaveData.AddGoodsInfo(202, 10);
        Assert.Equal(int.MaxValue, UIUtil.GetGoodsCountByItemId(202));
    }

    [Fact]
    public void Counters_repeating_an_id_or_holding_negative_or_too_many_uses_are_mended()
    {
        using var f = OverSave(strings: new()
        {
            ["ShopBuyTimes"] = """[{"LastBuyTime":-9,"ItemID":2002,"LastBuyNum":-1},{"LastBuyTime":0,"ItemID":2002,"LastBuyNum":5},{"LastBuyTime":0,"ItemID":1001,"LastBuyNum":40}]""",
        });

        var daily = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002));
        var lifetime = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1001));

        // The first counter of an id is the one read; its stamp before 1970 renews it as any old day does.
        Assert.Equal(GameRig.ShopRow(2002).Buy_limit_parameter, daily.LastBuyNum);
        Assert.Equal(GameRig.ShopRow(1001).Buy_limit_parameter, lifetime.LastBuyNum);
        Assert.Equal(["ShopBuyTimes"], DamagedSave.Parts);
        Assert.Single(f.Log.Errors, e => e.Contains("1 counter(s) repeating an id", StringComparison.Ordinal));
    }

    public static TheoryData<string, JsonNode, bool, int> FirstRunFlags => new()
    {
        // name, stored in ints, the profile shows play, read as
        { "a text that holds no number", "garbage", true, 1 },
        { "an object", new JsonObject { ["a"] = 1 }, true, 1 },
        { "a number too large to be an integer", 99999999999, true, 1 },
        { "the text of another number", "12", true, 1 },
        { "another number", -3, true, 1 },
        { "a text, with no play in the profile", "garbage", false, 0 },
        { "another number, with no play in the profile", 12, false, 0 },
    };

    [Theory]
    [MemberData(nameof(FirstRunFlags))]
    public void A_first_run_flag_that_is_neither_0_nor_1_is_decided_from_the_profile_stored_and_named(string name, JsonNode stored, bool played, int read)
    {
        var strings = new JsonObject();
        if (played) strings["continue"] = OpenRun;
        using var f = OverSave(ints: new() { ["isFirst"] = stored.DeepClone(), ["chapter"] = played ? 2 : 1 }, strings: strings);

        Assert.True(read == f.Profile.isFirst, name);
        Assert.Equal(read, f.Profile.isFirst);
        Assert.Equal(read, f.Store.GetInt("isFirst", -1));
        Assert.Equal(["isFirst"], DamagedSave.Parts.Where(p => p == "isFirst"));
        Assert.Single(f.Log.Errors, e => e.StartsWith("====isFirst holds", StringComparison.Ordinal) && e.Contains("read as " + read, StringComparison.Ordinal));
        Assert.Equal(played ? 1 : 0, f.Profile.continueInfo.IsContinue);
    }

    [Fact]
    public void A_list_of_millions_of_unreadable_records_is_logged_in_one_line_with_the_count_set_aside()
    {
        var records = string.Join(",", Enumerable.Repeat("1", 2_000_000));
        var good = """{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":0}""";
        using var f = OverSave(strings: new() { ["EquipInfo"] = "[" + good + "," + records + "]", ["ShopBuyTimes"] = "[" + records + "]" });

        // What was set aside may have been worn: the bare vest and ring slots wear default pieces.
        Assert.Equal([1001, 1002, 1003], PlayerSaveData.GetEquipInfoList().Select(e => e.uid));
        PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002));

        var equipment = Assert.Single(f.Log.Errors, e => e.Contains("EquipInfo: ", StringComparison.Ordinal));
        Assert.Contains("2000000 of 2000001 records could not be read and are set aside", equipment, StringComparison.Ordinal);
        var counters = Assert.Single(f.Log.Errors, e => e.Contains("ShopBuyTimes: ", StringComparison.Ordinal));
        Assert.Contains("2000000 of 2000000 records", counters, StringComparison.Ordinal);
        // Beside those two, only the pieces put on and the counters' replacement by the renewal's save (saying once more what they held).
        Assert.Equal(4, f.Log.Errors.Count());
        Assert.Equal(["EquipInfo", "ShopBuyTimes"], DamagedSave.Parts);
    }
}
