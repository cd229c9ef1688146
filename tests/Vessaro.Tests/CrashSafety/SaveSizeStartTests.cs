using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile made large: texts of millions of characters that JSON
/// needs no escape for, a goods list of repeated stacks, a bag of 140,000 pieces, and the largest bag a
/// save may hold as the game writes it. Each is started, played to a save and started again, and keeps
/// the player's gold, equipment and open run; a save that play makes larger than the game reads back is
/// not written, the player is told, and the last generation written plays on. How long each start took
/// is written to the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SaveSizeStartTests(ITestOutputHelper output)
{
    /// <summary>The largest bag the 16 MiB a save may hold keeps as the game writes it (the root README says so).</summary>
    private const int LargestBag = 234_000;

    /// <summary>What a piece of <see cref="Bag"/> takes in the file: its record, the escapes of its ten quotes and a comma.</summary>
    private const int BytesAPiece = 72;

    // As a player's disk holds a save: quotes inside texts as \", the rest as it is.
    private static readonly JsonSerializerOptions AsStored = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static byte[] With(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        change(root["strings"]!.AsObject());
        return Encoding.UTF8.GetBytes(root.ToJsonString(AsStored));
    }

    /// <summary>
    /// The played bag and pieces beside it up to <paramref name="pieces"/> in all, of the longest item ids and
    /// levels the tables give, none worn: as the game writes them, or <paramref name="spaced"/> as a tool
    /// that puts a space after each colon and comma would.
    /// </summary>
    private static string Bag(JsonObject strings, int pieces, bool spaced = false)
    {
        var held = strings[PlayerSaveData.EquipInfoKey]!.GetValue<string>();
        var count = JsonNode.Parse(held)!.AsArray().Count;
        var bag = new StringBuilder(held, 0, held.Length - 1, pieces * 72);
        var (colon, comma) = spaced ? (": ", ", ") : (":", ",");
        int[] items = [10105, 10205, 10305];
        for (var i = count; i < pieces; i++)
            bag.Append(comma).Append("{\"uid\"").Append(colon).Append(2001 + i).Append(comma).Append("\"itemId\"").Append(colon).Append(items[i % 3])
                .Append(comma).Append("\"level\"").Append(colon).Append(25).Append(comma).Append("\"isWear\"").Append(colon).Append(0)
                .Append(comma).Append("\"isNew\"").Append(colon).Append(1).Append('}');
        return bag.Append(']').ToString();
    }

    private static readonly Dictionary<string, (Action<JsonObject> Make, string? Named)> Cases = new()
    {
        ["an install id of 3,000,000 '<'"] = (s => s[AnalyticsTool.InstallIdKey] = new string('<', 3_000_000), AnalyticsTool.InstallIdKey),
        ["an install id of 3,000,000 'é'"] = (s => s[AnalyticsTool.InstallIdKey] = new string('é', 3_000_000), AnalyticsTool.InstallIdKey),
        ["goods of 400,000 repeated stacks"] = (s => s["GoodsInfo"] = "[" + string.Join(",", Enumerable.Repeat("{\"itemId\":201,\"count\":1000}", 400_000)) + "]", "GoodsInfo"),
        ["a bag of 140,000 pieces"] = (s => s[PlayerSaveData.EquipInfoKey] = Bag(s, 140_000, spaced: true), null),
        ["the largest bag a save holds"] = (s => s[PlayerSaveData.EquipInfoKey] = Bag(s, LargestBag), null),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    private static (int Gold, int Pieces, int[] Worn) Profile() =>
        (PlayerSaveData.GetGolds(), PlayerSaveData.GetEquipInfoList().Count, PlayerSaveData.myWearEquips.Select(e => e?.uid ?? 0).ToArray());

    private bool TimedStart(WholeGameStart game, string name)
    {
        var size = new FileInfo(game.SettingsPath).Length;
        var clock = Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{name} ({size / 1e6:0.0} MB): start-up to the "
                         + $"{(WholeGameStart.ContinuePromptShown ? "continue prompt" : "home hub")} in {clock.Elapsed.TotalSeconds:0.00} s of wall time");
        return started && game.Session.Exceptions == 0;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_large_save_started_played_to_a_save_and_started_again_keeps_the_gold_the_equipment_and_the_open_run(string name)
    {
        var (make, named) = Cases[name];
        var planted = With(make);
        using var game = new WholeGameStart(planted);
        Assert.True(TimedStart(game, name), "the game did not reach its title and home hub, or threw");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        var notice = game.NamedParts();

        // Play earns some gold, and the frame's end writes it.
        PlayerSaveData.AddGolds(7);
        game.Session.Step();
        var played = Profile();
        var written = new FileInfo(game.SettingsPath).Length;
        output.WriteLine($"{name}: written at {written:N0} bytes");
        Assert.InRange(written, 1, StoredFile.MaxBytes);
        if (name == "the largest bag a save holds") Assert.True(written + 1_000 * BytesAPiece > StoredFile.MaxBytes, "a thousand pieces more would still fit");
        game.Session.Shutdown();

        Assert.True(TimedStart(game, name + ", started again"), "the game did not reach its title and home hub again, or threw");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered after the save");
        Assert.DoesNotContain("was damaged", game.Notice, StringComparison.Ordinal);
        var again = Profile();
        Assert.Equal((PlayedProfile.GoldHeld + 7, played.Pieces), (again.Gold, again.Pieces));
        Assert.Equal(played.Worn, again.Worn);
        // A text far longer than any the game writes under its key was named at the first start, and no more.
        List<string> expected = named == null ? [] : [named];
        Assert.Equal(expected, notice);
        Assert.Empty(game.NamedParts());
        // What was set aside is kept beside the save in the file as it was read.
        var beside = Directory.GetFiles(game.Data, "settings.json.too-long-*");
        if (named == null) Assert.Empty(beside);
        else Assert.Equal(planted, File.ReadAllBytes(Assert.Single(beside)));
    }

    [Fact]
    public void Pieces_that_take_the_largest_bag_past_what_a_save_holds_are_not_saved_the_player_is_told_and_the_last_save_plays_on()
    {
        using var game = new WholeGameStart(With(s => s[PlayerSaveData.EquipInfoKey] = Bag(s, LargestBag)));
        Assert.True(TimedStart(game, "the largest bag a save holds"), "the game did not reach its title and home hub, or threw");
        PlayerSaveData.AddGolds(7);
        game.Session.Step();
        var saved = Profile();
        var main = File.ReadAllBytes(game.SettingsPath);
        var previous = File.ReadAllBytes(game.SettingsPath + ".bak");

        // An idle award of 2,000 pieces: the bag, as written, no longer fits in a save.
        PlayerSaveData.AddMultitermEquipInfo(Enumerable.Range(0, 2_000).Select(_ => new EquipBaseInfo(0, 10105)).ToList());
        Assert.True(game.StepUntil(() => game.Toasts.Count > 0, 2), "the player was not told");

        Assert.Equal([SavingNotice.Text(game.Data, tooLarge: true)], game.Toasts);
        Assert.DoesNotContain("cannot be written", game.Toasts[0], StringComparison.Ordinal);
        var logged = game.Errors("settings not saved to " + game.SettingsPath, "more than the 16 MiB");
        Assert.Contains("the largest values: \"EquipInfo\" in strings", Assert.Single(logged), StringComparison.Ordinal);
        Assert.Equal(0, game.Session.Exceptions);
        // Closing the window writes nothing either: both generations stay as they were.
        game.Session.Shutdown();
        Assert.Equal(main, File.ReadAllBytes(game.SettingsPath));
        Assert.Equal(previous, File.ReadAllBytes(game.SettingsPath + ".bak"));
        Assert.False(File.Exists(game.SettingsPath + ".tmp"));

        Assert.True(TimedStart(game, "the last save written"), "the game did not reach its title and home hub again, or threw");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.Equal("", game.Notice);
        var again = Profile();
        Assert.Equal((saved.Gold, saved.Pieces), (again.Gold, again.Pieces));
        Assert.Equal(saved.Worn, again.Worn);
    }
}
