using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Autoplay;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile whose saved run (open at depth 2 of chapter 1) was
/// damaged. A run the game could not play on is not offered: the start reaches home, names the saved run
/// on the start-up screen, logs what it held and keeps everything else. A run it can play on is offered,
/// and taking it up plays the depth to its portal. How long each start took is written to the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedRunStartTests(ITestOutputHelper output)
{
    private static JsonObject Record(JsonNode root) => JsonNode.Parse(root["strings"]!["continue"]!.GetValue<string>())!.AsObject();

    private static JsonArray Rooms(JsonObject record) => record["MapStruct"]!.AsArray();

    private static JsonObject Room(JsonObject record, int type, int nth = 0) => Rooms(record).Where(c => (int)c!["type"]! == type).ElementAt(nth)!.AsObject();

    private static readonly Dictionary<string, Func<JsonObject, string>> Unplayable = new()
    {
        ["a dead hero"] = r => Set(r, "Hp", 0),
        ["a hero below 0 HP"] = r => Set(r, "Hp", -7),
        ["a room size the floor cannot hold"] = r =>
        {
            // Another of the three sizes than the room's own: T_mapChapter lists a template under one size only (Map_small_id, Map_mid_id, Map_big_id).
            var room = Room(r, (int)MapType.monster);
            room["selRoomSize"] = ((int)room["selRoomSize"]! + 1) % 3;
            return r.ToJsonString();
        },
        ["an end room no way reaches"] = r =>
        {
            foreach (var cell in Rooms(r))
                if ((int)cell!["type"]! == (int)MapType.monster) cell["isTruePath"] = false;
            return r.ToJsonString();
        },
        ["a room template that does not exist"] = r =>
        {
            Room(r, (int)MapType.monster, 1)["selRoomId"] = 99999;
            return r.ToJsonString();
        },
        ["an end room built from a monster room"] = r =>
        {
            Room(r, (int)MapType.end)["selRoomId"] = 112;
            return r.ToJsonString();
        },
        ["a chapter not unlocked"] = r => Set(r, "Chapter", 2),
        ["no such chapter"] = r => Set(r, "Chapter", 9),
        ["a depth past the chapter"] = r => Set(r, "Depth", 99),
        ["an unknown passive"] = r =>
        {
            r["PassSkillList"]!.AsArray().Add(424242);
            return r.ToJsonString();
        },
        ["an unknown mode"] = r => Set(r, "currGamePlayMode", 9),
        ["no end room"] = r =>
        {
            Room(r, (int)MapType.end)["type"] = (int)MapType.monster;
            return r.ToJsonString();
        },
        ["two rooms in one cell"] = r =>
        {
            Room(r, (int)MapType.lucky)["pos"] = (int)Room(r, (int)MapType.born)["pos"]!;
            return r.ToJsonString();
        },
        ["an unknown room kind"] = r =>
        {
            Room(r, (int)MapType.lucky)["type"] = 7;
            return r.ToJsonString();
        },
        ["a room layer the floor never gives"] = r =>
        {
            Room(r, (int)MapType.monster)["posType"] = 99;
            return r.ToJsonString();
        },
        ["a depth given twice"] = r => "{\"Depth\":3," + r.ToJsonString()[1..],
        ["HP of the wrong kind"] = r => Set(r, "Hp", "full"),
        ["a record cut short"] = r => r.ToJsonString()[..60],
    };

    // The played run's level and HP come from the autoplayer's play of depth 1 (its content, its seed): they are
    // read from the record as written, and a level past the table is held to the table's top (T_config's max run level).
    private static int SavedLevel(JsonObject record) => (int)record["Level"]!;

    private static int TopLevel(JsonObject record) => Vessaro.Tables.Config.GetConfigValue(Vessaro.Tables.ConfigIds.MaxRunLevel, -1);

    private static readonly Dictionary<string, (Func<JsonObject, string> Damage, bool Named, Func<JsonObject, int> Level)> Playable = new()
    {
        ["the record as the game wrote it"] = (r => r.ToJsonString(), false, SavedLevel),
        ["HP held as text"] = (r => Set(r, "Hp", ((int)r["Hp"]!).ToString(System.Globalization.CultureInfo.InvariantCulture)), false, SavedLevel),
        ["a level with a fraction"] = (r => Set(r, "Level", 2.5), false, _ => 2),
        ["a level past the table"] = (r => Set(r, "Level", 9999), true, TopLevel),
        ["an open mark of 7"] = (r => Set(r, "IsContinue", 7), true, SavedLevel),
    };

    private static string Set(JsonObject r, string key, JsonNode? value)
    {
        r[key] = value;
        return r.ToJsonString();
    }

    private static TheoryData<string> Names(IEnumerable<string> names)
    {
        var data = new TheoryData<string>();
        foreach (var name in names) data.Add(name);
        return data;
    }

    public static TheoryData<string> UnplayableCases() => Names(Unplayable.Keys);

    public static TheoryData<string> PlayableCases() => Names(Playable.Keys);

    private (WholeGameStart game, string stored) StartOver(string name, Func<JsonObject, string> damage)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        var stored = damage(Record(root));
        root["strings"]!["continue"] = stored;
        var game = new WholeGameStart(Encoding.UTF8.GetBytes(root.ToJsonString()));
        Assert.True(game.TimedStart(output, name), "the game did not reach its title and home hub, or threw: " + game.Session.Exceptions);
        return (game, stored);
    }

    private static bool Named(WholeGameStart game) =>
        game.Notice.Contains("Parts of the save " + game.SettingsPath + " could not be read: ", StringComparison.Ordinal)
        && game.Notice.Split('\n').Any(l => l.Contains("could not be read: ", StringComparison.Ordinal) && l.Split(": ", 2)[1].Split(". ")[0].Split(", ").Contains("continue"));

    [Theory]
    [MemberData(nameof(UnplayableCases))]
    public void A_saved_run_the_game_cannot_play_on_is_not_offered_and_is_named_and_logged_and_nothing_else_is_lost(string name)
    {
        var (game, stored) = StartOver(name, Unplayable[name]);
        using (game)
        {
            Assert.False(WholeGameStart.ContinuePromptShown, "the run is offered");
            Assert.True(MainGameMgr.Current is { isHome: true, isGameReady: true }, "the hero is not at home");
            Assert.True(Named(game), "the saved run is not named: " + game.Notice);
            Assert.NotEmpty(game.Logged("continue", stored.Length > 60 ? stored[..60] : stored));
            using var after = game.Reopen();
            var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith("continue was ", StringComparison.Ordinal)).ToList();
            Assert.True(lost.Count == 0, string.Join("; ", lost));
        }
    }

    [Theory]
    [MemberData(nameof(PlayableCases))]
    public void A_saved_run_the_game_can_play_on_is_offered_and_taking_it_up_plays_the_depth_to_its_portal(string name)
    {
        var (damage, named, level) = Playable[name];
        var written = Record(JsonNode.Parse(PlayedProfile.Bytes)!);
        var (game, _) = StartOver(name, damage);
        using (game)
        {
            Assert.True(WholeGameStart.ContinuePromptShown, "the run is not offered");
            Assert.Equal(named, Named(game));

            Assert.True(game.TakeUpTheRun(), "the run did not resume");
            var run = MainGameMgr.Current!;
            Assert.Equal((1, 2, level(written)), (GameMapCtrl.Instance.selChapterCfg?.Chapter, run.currDepth, run.currExpLevel));
            // Alive, with no more than the HP the played run saved.
            var savedHp = (int)written["Hp"]!;
            Assert.True(run.Player!.getCurrHp is var hp && hp >= 1 && hp <= savedHp, $"the resumed hero has {run.Player.getCurrHp} HP; the run was saved with {savedHp}");

            var failed = game.PlayTheDepthToItsPortal();
            Assert.True(failed == null, "the resumed depth was not played to its portal: " + failed);
            Assert.Equal(0, game.Session.Exceptions);
        }
    }
}
