using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile (the three default pieces worn, a run open at depth 2)
/// whose stored equipment was damaged: a list that cannot be read, pieces of items the tables lack, marks
/// and records the game never writes. Each start names the equipment on the start-up screen, offers the
/// saved run with every slot worn, keeps the damaged text stored and everything else, and the run taken
/// up has its basic attack and plays to the depth's portal. How long each start took is written to the
/// test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedEquipmentStartTests(ITestOutputHelper output)
{
    private const string Bow = """{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":1}""";
    private const string Vest = """{"uid":1002,"itemId":10201,"level":1,"isWear":1,"isNew":1}""";
    private const string Ring = """{"uid":1003,"itemId":10301,"level":1,"isWear":1,"isNew":1}""";

    private static readonly int[] Defaults = [10101, 10201, 10301];

    /// <summary>The stored equipment, and the item worn in each slot after the start.</summary>
    private static readonly Dictionary<string, (Action<JsonObject> Damage, int[] Worn)> Cases = new()
    {
        ["a number kept where the list is"] = (s =>
        {
            s.Remove("EquipInfo");
            s.Parent!["ints"]!["EquipInfo"] = 5;
        }, Defaults),
        ["text that is no JSON"] = (s => s["EquipInfo"] = "{{{ not json", Defaults),
        ["an empty text"] = (s => s["EquipInfo"] = "", Defaults),
        ["an object where the list is"] = (s => s["EquipInfo"] = Bow, Defaults),
        ["a list of lists"] = (s => s["EquipInfo"] = "[[1001,10101,1,1,1]]", Defaults),
        ["10 MB of unreadable records and no piece"] = (s => s["EquipInfo"] = "[" + DamagedValueStartTests.TenMegabytesOfRecords + "]", Defaults),
        ["a list of no piece"] = (s => s["EquipInfo"] = "[]", Defaults),
        ["every piece of an item the tables lack"] = (s => s["EquipInfo"] = "[" + string.Join(",", Bow, Vest, Ring).Replace("\"itemId\":10", "\"itemId\":99", StringComparison.Ordinal) + "]", Defaults),
        ["the worn bow of an item the tables lack"] = (s => s["EquipInfo"] = "[" + Bow.Replace("10101", "99999", StringComparison.Ordinal) + "," + Vest + "," + Ring + "]", Defaults),
        ["the worn bow of an item the tables lack, better bows owned"] = (s => s["EquipInfo"] = "[" + Bow.Replace("10101", "99999", StringComparison.Ordinal) + "," + Vest + "," + Ring
            + """,{"uid":1004,"itemId":10101,"level":4,"isWear":0,"isNew":0},{"uid":1005,"itemId":10102,"level":2,"isWear":0,"isNew":0}]""", [10102, 10201, 10301]),
        ["the bow worn as 5"] = (s => s["EquipInfo"] = "[" + Bow.Replace("\"isWear\":1", "\"isWear\":5", StringComparison.Ordinal) + "," + Vest + "," + Ring + "]", Defaults),
        ["a fourth piece lacking its numbers"] = (s => s["EquipInfo"] = "[" + Bow + "," + Vest + "," + Ring + """,{"uid":1004}]""", Defaults),
        ["a fourth piece holding null for its item"] = (s => s["EquipInfo"] = "[" + Bow + "," + Vest + "," + Ring + """,{"uid":1004,"itemId":null,"level":1,"isWear":0,"isNew":0}]""", Defaults),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    private static byte[] Damaged(string name)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        Cases[name].Damage(root["strings"]!.AsObject());
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>A start over the damaged profile; <paramref name="stored"/> is the equipment as the file held it.</summary>
    private WholeGameStart Start(string name, out string stored)
    {
        var game = new WholeGameStart(Damaged(name));
        using (var before = new SettingsStore(game.SettingsPath)) stored = WholeGameStart.Values(before)[PlayerSaveData.EquipInfoKey];
        Assert.True(game.TimedStart(output, name), "the game did not reach its title and home hub, or threw: " + game.Session.Exceptions);
        return game;
    }

    private static int[] WornItems() => PlayerSaveData.myWearEquips.Select(e => e?.itemId ?? 0).ToArray();

    private static (int, int)[] WornPieces() => PlayerSaveData.myWearEquips.Select(e => (e?.uid ?? 0, e?.itemId ?? 0)).ToArray();

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_start_over_damaged_equipment_names_it_wears_every_slot_and_keeps_the_stored_text_and_everything_else(string name)
    {
        using var game = Start(name, out var stored);
        PlayerSaveData.GetEquipInfoList();

        Assert.True(game.NamedParts().Contains(PlayerSaveData.EquipInfoKey), "the equipment is not named: " + game.Notice);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Equal(Cases[name].Worn, WornItems());
        Assert.Equal(1001, PlayerSaveData.GetPlayerWerEquipSkillId()[0]);
        var worn = WornPieces();

        using (var after = game.Reopen())
        {
            Assert.Equal(stored, WholeGameStart.Values(after).GetValueOrDefault(PlayerSaveData.EquipInfoKey));
            var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith(PlayerSaveData.EquipInfoKey + " was ", StringComparison.Ordinal)).ToList();
            Assert.True(lost.Count == 0, string.Join("; ", lost));
        }
        // The next start reads the same pieces on the same uids.
        Assert.True(game.Start());
        PlayerSaveData.GetEquipInfoList();
        Assert.Equal(worn, WornPieces());
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_run_taken_up_after_such_a_start_has_its_basic_attack_and_plays_to_the_depth_portal(string name)
    {
        using var game = Start(name, out _);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");

        Assert.True(game.TakeUpTheRun(), "the run did not resume");
        Assert.Equal(1001, MainFightCtrl.Instance.mainView?.attSkill?.Id);

        var failed = game.PlayTheDepthToItsPortal();
        Assert.True(failed == null, "the resumed depth was not played to its portal: " + failed);
        Assert.Equal(0, game.Session.Exceptions);
    }
}
