using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile with one value damaged the ways found by fuzzing the
/// stored keys: a first-run flag, currencies and progress the game cannot produce, values of the wrong
/// kind, repeated equipment and goods, idle awards and workers beyond the idle cap, lists of millions of
/// unreadable records. Each start reaches the continue prompt with the damaged part named on the start-up
/// screen and nothing else lost. How long each start took is written to the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedValueStartTests(ITestOutputHelper output)
{
    private static readonly string TenMegabytesOfRecords = string.Join(",", Enumerable.Repeat("1", 5_000_000));

    private static JsonObject Group(JsonNode root, string name) => root[name]!.AsObject();

    private static void Ints(JsonNode root, string key, JsonNode? value) => Group(root, "ints")[key] = value;

    private static void Text(JsonNode root, string key, string value) => Group(root, "strings")[key] = value;

    /// <summary>A stored list with <paramref name="more"/> records appended to what it held.</summary>
    private static string Appended(JsonNode root, string key, string more)
    {
        var held = Group(root, "strings")[key]?.GetValue<string>() ?? "[]";
        return held == "[]" ? "[" + more + "]" : held[..^1] + "," + more + "]";
    }

    private static readonly Dictionary<string, (string Part, Action<JsonNode> Damage)> Cases = new()
    {
        ["isFirst holding a text"] = ("isFirst", r => Ints(r, "isFirst", "garbage")),
        ["isFirst holding an object"] = ("isFirst", r => Ints(r, "isFirst", new JsonObject { ["x"] = 1 })),
        ["isFirst holding 99999999999"] = ("isFirst", r => Ints(r, "isFirst", 99999999999)),
        ["isFirst holding the text 12"] = ("isFirst", r => Ints(r, "isFirst", "12")),
        ["gold beside a text in the text group"] = ("TotalCoins", r => Text(r, "TotalCoins", "12")),
        ["gold of -1"] = ("TotalCoins", r => Ints(r, "TotalCoins", -1)),
        ["gold of the smallest integer"] = ("TotalCoins", r => Ints(r, "TotalCoins", int.MinValue)),
        ["diamonds of -1"] = ("TotalDiamonds", r => Ints(r, "TotalDiamonds", -1)),
        ["stamina of the smallest integer"] = ("player_pow", r => Ints(r, "player_pow", int.MinValue)),
        ["chapter of the largest integer"] = ("chapter", r => Ints(r, "chapter", int.MaxValue)),
        ["a stamina stamp of the smallest integer"] = ("LastStaminaTime", r => Ints(r, "LastStaminaTime", int.MinValue)),
        ["equipment with repeated uids"] = ("EquipInfo", r => Text(r, "EquipInfo", Appended(r, "EquipInfo", Group(r, "strings")["EquipInfo"]!.GetValue<string>()[1..^1]))),
        ["goods of -5 and a repeated stack"] = ("GoodsInfo", r => Text(r, "GoodsInfo", """[{"itemId":201,"count":-5},{"itemId":202,"count":3},{"itemId":202,"count":4}]""")),
        ["an idle award of 100,000,000 pieces of equipment"] = ("idleAward", r => Text(r, "idleAward", """[{"itemType":2,"itemID":10102,"itemNum":100000000,"itemLevel":1}]""")),
        ["idle posts of 100,000 workers running for 10 hours"] = ("idleItemInfoList", r =>
        {
            Text(r, "idleItemInfoList", """[{"confId":1,"workerCount1":100000,"workerCount2":0},{"confId":2,"workerCount1":0,"workerCount2":0},{"confId":3,"workerCount1":0,"workerCount2":0}]""");
            var started = Group(r, "ints")["LatestSeenTime"]!.GetValue<int>() - 36_000;
            Text(r, "IdleInfo2", "{\"timer\":" + started + ",\"exchangeCount\":0,\"workerCount1\":100000,\"workerCount2\":0,\"timerAdd\":0}");
        }),
        ["10 MB of unreadable records in the equipment"] = ("EquipInfo", r => Text(r, "EquipInfo", Appended(r, "EquipInfo", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the goods"] = ("GoodsInfo", r => Text(r, "GoodsInfo", Appended(r, "GoodsInfo", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the shop counters"] = ("ShopBuyTimes", r => Text(r, "ShopBuyTimes", Appended(r, "ShopBuyTimes", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the idle awards"] = ("idleAward", r => Text(r, "idleAward", Appended(r, "idleAward", TenMegabytesOfRecords))),
    };

    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    /// <summary>The parts the start-up screen's damaged-parts line names.</summary>
    private static List<string> NamedParts(WholeGameStart game)
    {
        var lead = "Parts of the save " + game.SettingsPath + " could not be read: ";
        var line = game.Notice.Split('\n').FirstOrDefault(l => l.StartsWith(lead, StringComparison.Ordinal));
        return line == null ? [] : line[lead.Length..line.IndexOf(". ", lead.Length, StringComparison.Ordinal)].Split(", ").ToList();
    }

    // Values worked out from the damaged one: stamina regenerates from its stamp.
    private static readonly Dictionary<string, string> Follows = new() { ["LastStaminaTime"] = "player_pow" };

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_start_over_a_damaged_value_names_it_offers_the_saved_run_and_keeps_everything_else(string name)
    {
        var (part, damage) = Cases[name];
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        damage(root);
        using var game = new WholeGameStart(Encoding.UTF8.GetBytes(root.ToJsonString()));

        var clock = Stopwatch.StartNew();
        var started = game.Start();
        clock.Stop();
        output.WriteLine($"{name}: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.True(started, "the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Contains(part, NamedParts(game));
        using var after = game.Reopen();
        var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith(part + " was ", StringComparison.Ordinal)
                                                        && !(Follows.TryGetValue(part, out var follower) && l.StartsWith(follower + " was ", StringComparison.Ordinal))).ToList();
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }

    [Theory]
    [InlineData("an idle award of 100,000,000 pieces of equipment")]
    [InlineData("idle posts of 100,000 workers running for 10 hours")]
    public void After_such_a_start_the_idle_window_collects_at_most_what_the_idle_cap_could_roll(string name)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        Cases[name].Damage(root);
        using var game = new WholeGameStart(Encoding.UTF8.GetBytes(root.ToJsonString()));
        Assert.True(game.Start());
        var owned = PlayerSaveData.GetEquipInfoList().Count;
        var gold = PlayerSaveData.GetGolds();

        var clock = Stopwatch.StartNew();
        IdleCtrl.Instance.OpenWindow();
        game.Session.StepSeconds(1f);
        IdleCtrl.Instance.mainView!.OnClickGet();
        game.Session.StepSeconds(1f);
        output.WriteLine($"{name}: idle window opened and collected in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        if (name.StartsWith("an idle award", StringComparison.Ordinal))
            Assert.Equal(IdleInfo2.MostOneAwardHolds(), PlayerSaveData.GetEquipInfoList().Count - owned);
        else
        {
            // Ten hours of rolls for the workers the player's progress has earned, 20 to 40 gold each.
            var earned = new IdleInfo2().workerCount3();
            Assert.Equal(earned, PlayerSaveData.Instance.idleItemInfoList[0].workerCount1);
            Assert.InRange(PlayerSaveData.GetGolds() - gold, earned * 10 * 20, earned * 10 * 40);
        }
    }

    [Fact]
    public void A_number_held_as_text_is_read_as_the_number_and_the_start_says_nothing()
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        var gold = Group(root, "ints")["TotalCoins"]!.GetValue<int>();
        Group(root, "ints").Remove("TotalCoins");
        Text(root, "TotalCoins", gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var game = new WholeGameStart(Encoding.UTF8.GetBytes(root.ToJsonString()));

        Assert.True(game.Start());

        Assert.Equal(gold, PlayerSaveData.GetGolds());
        Assert.Equal("", game.Notice);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_a_damaged_save_the_previous_one_is_played_and_saved_again()
    {
        using var game = new WholeGameStart();
        Directory.CreateDirectory(game.SettingsPath);
        File.WriteAllBytes(game.SettingsPath + ".bak", PlayedProfile.Bytes);

        var clock = Stopwatch.StartNew();
        Assert.True(game.Start(), "the game did not reach its title and home hub");
        output.WriteLine($"settings.json as a folder: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("The save " + game.SettingsPath + " was damaged; the previous save was loaded", game.Notice);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
        Assert.True(File.Exists(game.SettingsPath));
        Assert.Single(Directory.GetDirectories(game.Data, "settings.json.damaged-*"));
    }
}
