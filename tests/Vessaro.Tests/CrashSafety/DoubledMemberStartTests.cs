using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile with one of the save's top-level members written a second
/// time after the rest, as a hand edit, another tool or two saves pasted together leave it. A group's copies
/// are read as one, key by key, a key in both keeping the later value: the start keeps every value only
/// the first copy holds, names the group on the start-up screen and in the log, keeps the file as read
/// beside the save at the first save, and the next save writes the group once. The generation number,
/// a format that agrees with itself and a member the reader does not read cost nothing.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DoubledMemberStartTests(ITestOutputHelper output)
{
    private const string SecondId = "0123456789abcdef0123456789abcdef";

    /// <summary>Goods the fixture's first copy of the texts holds beside the played profile's.</summary>
    private const string Goods = """[{"itemId":202,"count":3}]""";

    private static readonly Dictionary<string, (string Member, string Copy, string? Part, string? Key, string? Later)> Cases = new()
    {
        ["ints written twice"] = ("ints", """{ "TotalCoins": 5 }""", "ints", PlayerSaveData.GoldKey, "i:5"),
        ["floats written twice"] = ("floats", """{ "MusicVolume": 0.5 }""", "floats", "MusicVolume", "f:0.5"),
        ["strings written twice"] = ("strings", "{ \"" + AnalyticsTool.InstallIdKey + "\": \"" + SecondId + "\" }", "strings", AnalyticsTool.InstallIdKey, "s:" + SecondId),
        ["the generation written twice"] = ("generation", "1", null, null, null),
        ["the format written twice alike"] = ("format", "1", null, null, null),
        ["a member no version writes, twice"] = ("notes", """{ "TotalCoins": 5 }""", null, null, null),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>The played profile holding <see cref="Goods"/>, with <paramref name="member"/> written once more at its end (an unknown one twice).</summary>
    private static byte[] WrittenAgain(string member, string copy)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        root["strings"]!["GoodsInfo"] = Goods;
        var text = root.ToJsonString();
        var again = ",\n  \"" + member + "\": " + copy;
        if (member == "notes") again += again;
        return Encoding.UTF8.GetBytes(text[..^1].TrimEnd() + again + "\n}");
    }

    private static int Occurrences(string text, string member) => Regex.Matches(text, "\"" + member + "\"\\s*:").Count;

    // Held by the first copy of its group alone: a start that read the later copy alone began them anew.
    private static readonly string[] OnlyTheFirstCopyHolds = [PlayerSaveData.DiamondKey, "ChapterDepth", "continue", "MusicVolume"];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_member_written_twice_keeps_what_the_first_copy_holds_and_a_doubled_group_is_named_and_kept_beside(string name)
    {
        var (member, copy, part, key, later) = Cases[name];
        var planted = WrittenAgain(member, copy);
        Assert.Equal(2, Occurrences(Encoding.UTF8.GetString(planted), member));
        Assert.All(OnlyTheFirstCopyHolds, k => Assert.Contains(k, PlayedProfile.Values.Keys));
        using var game = new WholeGameStart(planted);

        Assert.True(game.TimedStart(output, name), "the game did not reach its title and home hub, or threw");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Equal([(202, 3)], PlayerSaveData.GetGoodsInfoList().Select(g => (g.itemid, g.count)));
        List<string> named = part == null ? [] : [part + " written twice (read as one and kept beside it)"];
        Assert.Equal(named, game.NamedParts());
        Assert.DoesNotContain("was damaged", game.Notice, StringComparison.Ordinal);
        if (member != "notes") Assert.NotEmpty(game.Logged(game.SettingsPath, "\"" + member + "\" is written twice"));
        if (key != null)
        {
            Assert.NotEqual(PlayedProfile.Values[key], later);
            Assert.NotEmpty(game.Logged(game.SettingsPath, "\"" + key + "\" stored twice in " + member + "; keeping the last", "over "));
            Assert.Equal(later, WholeGameStart.Values(PlayerSaveData.Store)[key]);
        }
        game.Session.Shutdown();

        // The save written holds each member once, and the file as read is beside it.
        var written = File.ReadAllText(game.SettingsPath);
        foreach (var held in new[] { "format", "generation", "ints", "floats", "strings" }) Assert.Equal(1, Occurrences(written, held));
        Assert.Equal(0, Occurrences(written, "notes"));
        var beside = Directory.GetFiles(game.Data, "settings.json.doubled-group-*");
        if (part == null) Assert.Empty(beside);
        else Assert.Equal(planted, File.ReadAllBytes(Assert.Single(beside)));

        Assert.True(game.TimedStart(output, name + ", started again"), "the game did not reach its title and home hub again, or threw");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered after the save");
        Assert.Empty(game.NamedParts());
        using var after = game.Reopen();
        var lost = PlayedProfile.Lost(after).Where(l => key == null || !l.StartsWith(key + " was ", StringComparison.Ordinal)).ToList();
        Assert.True(lost.Count == 0, string.Join("; ", lost));
        if (key != null) Assert.Equal(later, WholeGameStart.Values(after)[key]);
        Assert.Equal(Goods, after.GetString("GoodsInfo"));
    }
}
