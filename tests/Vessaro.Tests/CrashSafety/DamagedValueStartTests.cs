/*
 * Plants damage in a copy of a played profile, starts the game over it, and checks what the start
 * reports, what it reads in place of the damaged value and what it keeps. The table of cases pairs
 * a name with a stored key and an action that edits the parsed settings tree; the theories receive
 * names and look the action up. A test parses the profile, applies the damage, builds a
 * WholeGameStart from the bytes, starts it and then asserts. The assertions read static state such
 * as PlayerSaveData and AudioManager, so they must follow a successful start, and the class shares
 * the world collection, which keeps xUnit from running its tests in parallel with others there.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Profile;
using Vessaro.Services;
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
    /// <summary>
    /// Five million ones and the commas between them come to 9,999,999 characters. The text has no
    /// brackets because Appended places it inside a stored list. It is built once and shared by the
    /// four 10 MB cases.
    /// </summary>
    internal static readonly string TenMegabytesOfRecords = string.Join(",", Enumerable.Repeat("1", 5_000_000));

    /// <summary>
    /// Returns the live object inside the tree, so what the helpers below write through it changes
    /// the root that is later serialized. A group missing from the profile throws here.
    /// </summary>
    private static JsonObject Group(JsonNode root, string name) => root[name]!.AsObject();

    /// <summary>
    /// The value is a JsonNode rather than an int so that a case can put a text, an object or a
    /// number beyond the int range where an integer belongs.
    /// </summary>
    private static void Ints(JsonNode root, string key, JsonNode? value) => Group(root, "ints")[key] = value;

    private static void Text(JsonNode root, string key, string value) => Group(root, "strings")[key] = value;

    private static void Floats(JsonNode root, string key, JsonNode? value) => Group(root, "floats")[key] = value;

    /// <summary>A text standing for a JSON number a node cannot hold (1e400): written unquoted into the file.</summary>
    private static string Raw(string json) => RawMark + json;

    private const string RawMark = "<raw>";

    /// <summary>The continue record with one key set.</summary>
    private static void RunRecord(JsonNode root, string key, JsonNode value)
    {
        // The run record is stored as JSON text inside a string value, so it has to be parsed on
        // its own, edited and written back as text. Setting the key on the outer tree would not
        // reach it.
        var record = JsonNode.Parse(Group(root, "strings")["continue"]!.GetValue<string>())!;
        record[key] = value;
        Text(root, "continue", record.ToJsonString());
    }

    /// <summary>The equipment with <paramref name="more"/> pieces appended.</summary>
    private static void Equipment(JsonNode root, string more) => Text(root, "EquipInfo", Appended(root, "EquipInfo", more));

    /// <summary>A stored list with <paramref name="more"/> records appended to what it held.</summary>
    private static string Appended(JsonNode root, string key, string more)
    {
        // A key the profile does not hold counts as an empty list, so a case can append to it
        // without checking first.
        var held = Group(root, "strings")[key]?.GetValue<string>() ?? "[]";
        // Dropping the closing bracket and adding a comma turns "[a]" plus "b" into "[a,b]". An
        // empty list takes the other branch, since the same step would give "[,b]", which is not
        // JSON. The test is for exactly "[]", and the last character of a longer text must be its
        // bracket.
        return held == "[]" ? "[" + more + "]" : held[..^1] + "," + more + "]";
    }

    /// <summary>
    /// Part is the stored key that the start must name, and it also decides which loss the first
    /// theory tolerates. The names are used again as literal strings in the InlineData and in
    /// ReadAsTheGameCanProduce, so renaming one here alone makes those lookups throw. For repeated
    /// uids the list's own records, stripped of their brackets, are appended to it: "[a,b]" becomes
    /// "[a,b,a,b]".
    /// </summary>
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
            // Only post 1 is given workers, so the gold counted in the idle window test comes from
            // a single post.
            Text(r, "idleItemInfoList", """[{"confId":1,"workerCount1":100000,"workerCount2":0},{"confId":2,"workerCount1":0,"workerCount2":0},{"confId":3,"workerCount1":0,"workerCount2":0}]""");
            // Ten hours are 36,000 seconds. They are counted back from the profile's own
            // LatestSeenTime, so the idle time stays ten hours relative to the save whatever stamp
            // the profile carries.
            var started = Group(r, "ints")["LatestSeenTime"]!.GetValue<int>() - 36_000;
            Text(r, "IdleInfo2", "{\"timer\":" + started + ",\"exchangeCount\":0,\"workerCount1\":100000,\"workerCount2\":0,\"timerAdd\":0}");
        }),
        ["10 MB of unreadable records in the equipment"] = ("EquipInfo", r => Text(r, "EquipInfo", Appended(r, "EquipInfo", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the goods"] = ("GoodsInfo", r => Text(r, "GoodsInfo", Appended(r, "GoodsInfo", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the shop counters"] = ("ShopBuyTimes", r => Text(r, "ShopBuyTimes", Appended(r, "ShopBuyTimes", TenMegabytesOfRecords))),
        ["10 MB of unreadable records in the idle awards"] = ("idleAward", r => Text(r, "idleAward", Appended(r, "idleAward", TenMegabytesOfRecords))),
        ["a music volume of -5"] = ("MusicVolume", r => Floats(r, "MusicVolume", -5)),
        ["a sound volume of 1e30"] = ("SoundVolume", r => Floats(r, "SoundVolume", 1e30)),
        ["a sound volume of 1e400"] = ("SoundVolume", r => Floats(r, "SoundVolume", Raw("1e400"))),
        ["a music volume of NaN"] = ("MusicVolume", r => Floats(r, "MusicVolume", "NaN")),
        ["a sound volume of -Infinity"] = ("SoundVolume", r => Floats(r, "SoundVolume", "-Infinity")),
        ["a saved run open as 7"] = ("continue", r => RunRecord(r, "IsContinue", 7)),
        ["a saved run at level 9999"] = ("continue", r => RunRecord(r, "Level", 9999)),
        ["six pieces worn in one slot"] = ("EquipInfo", r => Equipment(r, string.Join(",", Enumerable.Range(1004, 5).Select(uid => "{\"uid\":" + uid + ",\"itemId\":10102,\"level\":1,\"isWear\":1,\"isNew\":0}")))),
        ["a piece of item 0"] = ("EquipInfo", r => Equipment(r, """{"uid":1004,"itemId":0,"level":1,"isWear":0,"isNew":0}""")),
        ["a piece of an item the tables lack"] = ("EquipInfo", r => Equipment(r, """{"uid":1004,"itemId":99999,"level":1,"isWear":1,"isNew":0}""")),
        ["gold kept as a material stack"] = ("GoodsInfo", r => Text(r, "GoodsInfo", """[{"itemId":201,"count":3},{"itemId":101,"count":500}]""")),
        ["an idle post 99 with posts 1 to 3 gone"] = ("idleItemInfoList", r => Text(r, "idleItemInfoList", """[{"confId":99,"workerCount1":1,"workerCount2":0}]""")),
        ["a stamina stamp of the largest integer"] = ("LastStaminaTime", r => Ints(r, "LastStaminaTime", int.MaxValue)),
    };

    /// <summary>The settings file of a damaged profile, with the numbers a node cannot hold written as they stand.</summary>
    private static byte[] SettingsFile(JsonNode root) =>
        Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(root.ToJsonString(), "\"" + RawMark + "([^\"]*)\"", "$1"));

    /// <summary>
    /// Turns the table's keys into one test run apiece, so a new entry in Cases is tested without
    /// further wiring.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    // Values worked out from the damaged one: stamina regenerates from its stamp, and gold kept as goods is paid.
    private static readonly Dictionary<string, string> Follows = new() { ["LastStaminaTime"] = "player_pow", ["GoodsInfo"] = "TotalCoins" };

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_start_over_a_damaged_value_names_it_offers_the_saved_run_and_keeps_everything_else(string name)
    {
        var (part, damage) = Cases[name];
        // Parsed afresh for each run because the damage edits the tree in place; a shared tree
        // would carry one case's damage into the next.
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        damage(root);
        using var game = new WholeGameStart(SettingsFile(root));

        var clock = Stopwatch.StartNew();
        var started = game.Start();
        clock.Stop();
        // Written before the assertions, so the time is also on record for a start that then fails
        // them.
        output.WriteLine($"{name}: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.True(started, "the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Contains(part, game.NamedParts());
        using var after = game.Reopen();
        // Lost describes a missing value as its key followed by " was ". The line for the damaged
        // key is excused, and so is the one for the value that follows from it: damage to
        // LastStaminaTime also excuses player_pow. Matching through " was " keeps a longer key
        // with the same beginning from being excused too.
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
        // Equipment and gold are counted after the start and before the window opens, so the
        // differences below measure the collecting and not what loading changed.
        var owned = PlayerSaveData.GetEquipInfoList().Count;
        var gold = PlayerSaveData.GetGolds();

        var clock = Stopwatch.StartNew();
        IdleCtrl.Instance.OpenWindow();
        game.Session.StepSeconds(1f);
        // The main view is taken from the controller after OpenWindow and a second of stepping;
        // collecting before the window is open would have no view to click.
        IdleCtrl.Instance.mainView!.OnClickGet();
        game.Session.StepSeconds(1f);
        output.WriteLine($"{name}: idle window opened and collected in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        // The case is told apart by the beginning of its name. A renamed award case would fall
        // into the branch for workers and be checked against gold.
        if (name.StartsWith("an idle award", StringComparison.Ordinal))
            Assert.Equal(IdleInfo2.MostOneAwardHolds(), PlayerSaveData.GetEquipInfoList().Count - owned);
        else
        {
            // Ten hours of rolls for the workers the player's progress has earned, each of the mine's gold.
            var earned = new IdleInfo2().workerCount3();
            // The stored 100,000 workers must have come down to the number earned, which a new
            // IdleInfo2 works out without the damaged record.
            Assert.Equal(earned, PlayerSaveData.Instance.idleItemInfoList[0].workerCount1);
            var roll = Vessaro.Tests.Windows.Idle.IdleRolls.MineGold;
            // One roll per worker and hour gives earned times ten rolls. With 4 workers earned,
            // the gold must lie between 40 times Min and 40 times Max, where 100,000 workers would
            // have made a million rolls.
            Assert.InRange(PlayerSaveData.GetGolds() - gold, earned * 10 * roll.Min, earned * 10 * roll.Max);
        }
    }

    /// <summary>
    /// A piece without a table entry has a null BasicConfig, and comparing null with the slot type
    /// is false, so such a piece is not counted as worn.
    /// </summary>
    private static int Worn(int slotType) =>
        PlayerSaveData.GetEquipInfoList().Count(e => e.isWear == 1 && e.BasicConfig?.Equipment_type == slotType);

    /// <summary>
    /// Each name must also be a key of Cases. The predicates ignore their argument and read the
    /// running game's static state. Volumes of -5 and -Infinity are expected as 0 and 1e30 as 1,
    /// the ends of the range, while NaN gives 0.3. The five worn pieces appended have uids 1004 to
    /// 1008; the last, 1008, must be the one left worn, with 8 pieces still owned.
    /// </summary>
    private static readonly Dictionary<string, Func<WholeGameStart, bool>> ReadAsTheGameCanProduce = new()
    {
        ["a music volume of -5"] = _ => AudioManager.instance!.MusicVolume == 0f,
        ["a sound volume of 1e30"] = _ => AudioManager.instance!.SoundVolume == 1f,
        ["a sound volume of 1e400"] = _ => AudioManager.instance!.SoundVolume is >= 0f and <= 1f,
        ["a music volume of NaN"] = _ => AudioManager.instance!.MusicVolume == 0.3f,
        ["a sound volume of -Infinity"] = _ => AudioManager.instance!.SoundVolume == 0f,
        ["a saved run open as 7"] = _ => PlayerSaveData.Instance.continueInfo.IsContinue == 1,
        ["a saved run at level 9999"] = _ => PlayerSaveData.Instance.continueInfo.Level == 20,
        ["six pieces worn in one slot"] = _ => Worn(1) == 1 && PlayerSaveData.myWearEquips[0]!.uid == 1008 && PlayerSaveData.GetEquipInfoList().Count == 8,
        ["a piece of item 0"] = _ => PlayerSaveData.GetEquipInfoList().All(e => e.BasicConfig != null),
        ["a piece of an item the tables lack"] = _ => PlayerSaveData.GetEquipInfoList().All(e => e.BasicConfig != null) && Worn(1) == 1,
        ["gold kept as a material stack"] = _ =>
            PlayerSaveData.GetGolds() == PlayedProfile.GoldHeld + 500 && PlayerSaveData.GetGoodsInfoList().Select(g => g.itemid).SequenceEqual([201]),
        ["an idle post 99 with posts 1 to 3 gone"] = _ => PlayerSaveData.Instance.idleItemInfoList.Select(p => p.confId).SequenceEqual([1, 2, 3]),
        ["a stamina stamp of the largest integer"] = _ => PlayerSaveData.GetLastStaminaTime() <= Vessaro.Core.TimeTool.GetServerTimeStamp(),
    };

    /// <summary>
    /// Lists the names in the table of predicates, not those in Cases, so a case without an
    /// expected reading is left out of the theory below.
    /// </summary>
    public static TheoryData<string> ReadCaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ReadAsTheGameCanProduce.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadCaseNames))]
    public void A_value_the_game_cannot_produce_is_read_as_one_it_can_and_stays_so_after_the_next_start(string name)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        Cases[name].Damage(root);
        using var game = new WholeGameStart(SettingsFile(root));
        Assert.True(game.Start());
        Assert.True(ReadAsTheGameCanProduce[name](game), name + ": as the first start read it");
        game.Session.Shutdown();
        Assert.True(game.Start());
        // The same predicate has to hold a second time, which catches a correction applied twice:
        // the 500 gold found among the goods must be paid once, not again at the next start.
        Assert.True(ReadAsTheGameCanProduce[name](game), name + ": as the next start read it");
    }

    [Fact]
    public void A_number_held_as_text_is_read_as_the_number_and_the_start_says_nothing()
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        var gold = Group(root, "ints")["TotalCoins"]!.GetValue<int>();
        // The integer is removed so that the text is the sole holder of the gold. With both
        // present the profile would be the case of gold beside a text, where the start is expected
        // to name TotalCoins.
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
        // Started without settings bytes, then given a directory at the settings path, which
        // cannot be read as a file. The whole profile goes into the .bak file beside it, the one
        // source the start can load from.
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
        // No loss is excused here, unlike in the damaged-value theory, because the previous save
        // holds the complete profile.
        Assert.Empty(PlayedProfile.Lost(after));
        // File.Exists is false for a directory, so this shows that a real file has taken the
        // folder's place. The next check finds the folder itself under its new name, since
        // GetDirectories does not list files.
        Assert.True(File.Exists(game.SettingsPath));
        Assert.Single(Directory.GetDirectories(game.Data, "settings.json.damaged-*"));
    }
}
