using System.Diagnostics;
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
            Room(r, (int)MapType.monster)["selRoomSize"] = 2;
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
        ["a depth given twice"] = r => "{\"Depth\":3," + r.ToJsonString()[1..],
        ["HP of the wrong kind"] = r => Set(r, "Hp", "full"),
        ["a record cut short"] = r => r.ToJsonString()[..60],
    };

    /// <summary>What the played run saved: the hero's HP and level as the autoplayer left them.</summary>
    private static (int Hp, int Level) Saved()
    {
        var r = Record(JsonNode.Parse(PlayedProfile.Bytes)!);
        return ((int)r["Hp"]!, (int)r["Level"]!);
    }

    // The level the resumed run shows; null where the damage leaves the saved one.
    private static readonly Dictionary<string, (Func<JsonObject, string> Damage, bool Named, int? Level)> Playable = new()
    {
        ["the record as the game wrote it"] = (r => r.ToJsonString(), false, null),
        ["HP held as text"] = (r => Set(r, "Hp", ((int)r["Hp"]!).ToString(System.Globalization.CultureInfo.InvariantCulture)), false, null),
        ["a level with a fraction"] = (r => Set(r, "Level", 2.5), false, 2),
        ["a level past the table"] = (r => Set(r, "Level", 9999), true, 20),
        ["an open mark of 7"] = (r => Set(r, "IsContinue", 7), true, null),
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
        var clock = Stopwatch.StartNew();
        var started = game.Start();
        clock.Stop();
        output.WriteLine($"{name}: start-up to the {(WholeGameStart.ContinuePromptShown ? "continue prompt" : "home hub")} in {clock.Elapsed.TotalSeconds:0.00} s of wall time");
        Assert.True(started, "the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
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
        var (game, _) = StartOver(name, damage);
        using (game)
        {
            Assert.True(WholeGameStart.ContinuePromptShown, "the run is not offered");
            Assert.Equal(named, Named(game));

            var box = UIManager.Instance!.UIList.OfType<MessageBoxWindow>().First(w => w.isShow);
            UiTap.Tap(game.Session, box.OkBtn!);
            Assert.True(game.Session.StepUntil(() => MainGameMgr.Current is { isHome: false, isGameReady: true, IsDepthLoading: false }, 30), "the run did not resume");
            var run = MainGameMgr.Current!;
            var saved = Saved();
            Assert.Equal((1, 2, level ?? saved.Level), (GameMapCtrl.Instance.selChapterCfg?.Chapter, run.currDepth, run.currExpLevel));
            Assert.InRange(run.Player!.getCurrHp, 1, saved.Hp);

            // A player who takes the revives the run holds, through the stand-in's watched video.
            VideoAdStandIn.Fallback = VideoAdStep.DelayedSuccess(3f);
            var pilot = new Pilot(game.Session, 1, 5);
            pilot.Screens.Revive = RevivePolicy.Video;
            var cleared = game.Session.StepUntil(() =>
            {
                pilot.Act();
                return pilot.DepthsCleared >= 1 || pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck or Pilot.Phase.RunOver;
            }, 600);
            pilot.Detach();
            Assert.True(cleared && pilot.DepthsCleared >= 1, "the resumed depth was not played to its portal: " + pilot.phase + ", " + pilot.LastDecision + " | " + string.Join(", ", pilot.Screens.Done) + " | " + string.Join("\n", game.Session.Problems.Take(5)) + " hp " + MainGameMgr.Current?.Player?.getCurrHp + " depth " + MainGameMgr.Current?.currDepth);
            Assert.Equal(0, game.Session.Exceptions);
        }
    }
}
