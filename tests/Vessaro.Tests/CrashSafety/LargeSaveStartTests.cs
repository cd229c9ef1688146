using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a played profile made large by damage: a run record of 10 MB, a million
/// and a half keys no part of the game reads, a file past the 16 MiB a save may hold. Each start reaches
/// home or the continue prompt, names what it set aside and keeps every other value. How long each start
/// took, and what it allocated, is written to the test output (the resident figures are the
/// damaged-start benchmark's).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LargeSaveStartTests(ITestOutputHelper output)
{
    private static JsonObject Strings(JsonNode root) => root["strings"]!.AsObject();

    private static string Record(JsonNode root) => Strings(root)["continue"]!.GetValue<string>();

    private static byte[] Bytes(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString());

    /// <summary>The played profile with <paramref name="count"/> keys no version of the game reads at the head of its ints, each <paramref name="prefix"/> and a number.</summary>
    private static byte[] WithUnknownKeys(int count, string prefix, Func<int, string> number)
    {
        var text = JsonNode.Parse(PlayedProfile.Bytes)!.ToJsonString();
        var at = text.IndexOf("\"ints\":{", StringComparison.Ordinal) + "\"ints\":{".Length;
        var keys = new StringBuilder(count * (prefix.Length + 12));
        for (var i = 0; i < count; i++) keys.Append('"').Append(prefix).Append(number(i)).Append("\":1,");
        return Encoding.UTF8.GetBytes(text[..at] + keys + text[at..]);
    }

    private static string Base36(int n)
    {
        var digits = new StringBuilder();
        do digits.Insert(0, "0123456789abcdefghijklmnopqrstuvwxyz"[n % 36]);
        while ((n /= 36) > 0);
        return digits.ToString();
    }

    private static byte[] WithRecord(Func<string, string> record)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        Strings(root)["continue"] = record(Record(root));
        return Bytes(root);
    }

    private (WholeGameStart Game, byte[] Settings) Start(string name, byte[] settings, bool previousWhole = false)
    {
        var game = new WholeGameStart(settings);
        if (previousWhole) File.WriteAllBytes(game.SettingsPath + ".bak", PlayedProfile.Bytes);
        var allocated = GC.GetTotalAllocatedBytes();
        var clock = Stopwatch.StartNew();
        var started = game.Start();
        clock.Stop();
        output.WriteLine($"{name} ({settings.Length / 1e6:0.0} MB): start-up to the {(WholeGameStart.ContinuePromptShown ? "continue prompt" : "home hub")} in "
                         + $"{clock.Elapsed.TotalSeconds:0.00} s of wall time, {(GC.GetTotalAllocatedBytes() - allocated) / 1e6:0} MB allocated");
        Assert.True(started, "the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(PlayerSaveData.GetPlayerWerEquipSkillId() is [var skill, ..] && Config.skilldata.HasData(skill), "the hero has no attack");
        return (game, settings);
    }

    public static TheoryData<string> RecordCases() => new("of numbers", "of no JSON");

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void A_run_record_of_10_MB_is_no_run_any_depth_saved_it_is_named_and_the_start_goes_home_with_everything_else(string kind)
    {
        var (game, _) = Start("a 10 MB run record " + kind, WithRecord(record => kind == "of numbers"
            ? record.Replace("\"PassSkillList\":[", "\"PassSkillList\":[" + string.Concat(Enumerable.Repeat("1,", 5_000_000)), StringComparison.Ordinal)
            : new string('x', 10_000_000)));
        using (game)
        {
            Assert.False(WholeGameStart.ContinuePromptShown, "the run is offered");
            Assert.True(MainGameMgr.Current is { isHome: true, isGameReady: true }, "the hero is not at home");
            Assert.Contains("could not be read: continue.", game.Notice);
            // Named in the log with its start and length, not written out whole.
            var logged = Assert.Single(game.Errors("continue record of 10,"));
            Assert.True(logged.Length < 1000, logged.Length + " characters logged");
            using var after = game.Reopen();
            var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith("continue was ", StringComparison.Ordinal)).ToList();
            Assert.True(lost.Count == 0, string.Join("; ", lost));
        }
    }

    [Fact]
    public void A_million_and_a_half_unknown_keys_are_left_out_but_a_thousand_named_kept_beside_the_save_and_the_start_offers_the_run()
    {
        var (game, settings) = Start("1.5 million unknown keys", WithUnknownKeys(1_500_000, "", Base36));
        using (game)
        {
            Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
            Assert.Contains("Parts of the save " + game.SettingsPath + " could not be read: 1,499,000 unknown keys (kept beside it).", game.Notice);
            using var after = game.Reopen();
            Assert.Empty(PlayedProfile.Lost(after));
            // The first thousand of the others (names of up to four characters, which no key of the game has) are written again; the file as read is kept beside.
            Assert.Equal(1000, after.Keys.Count(k => k.Length <= 4));
            Assert.True(new FileInfo(game.SettingsPath).Length < 100_000, new FileInfo(game.SettingsPath).Length + " bytes written");
            Assert.Equal(settings, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.Data, "settings.json.unknown-keys-*"))));
        }
    }

    [Fact]
    public void Every_key_a_played_profile_holds_is_one_the_game_reads_so_none_counts_against_the_bound()
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        Assert.True(game.Start());
        var known = SettingsStore.KnownKey!;
        Assert.DoesNotContain(PlayedProfile.Values.Keys, k => !known(k));
        Assert.False(known("unknownkey0000001"));
    }

    [Fact]
    public void A_save_past_16_MiB_is_set_aside_unread_and_the_previous_save_is_played()
    {
        var (game, settings) = Start("1.5 million unknown keys in a file past the limit, the previous save whole", WithUnknownKeys(1_500_000, "unknownkey", i => i.ToString("D7")), previousWhole: true);
        using (game)
        {
            Assert.True(settings.Length > 16 * 1024 * 1024);
            Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
            Assert.Contains("The save " + game.SettingsPath + " was damaged; the previous save was loaded", game.Notice);
            Assert.NotEmpty(game.Errors(game.SettingsPath, "larger"));
            using var after = game.Reopen();
            Assert.Empty(PlayedProfile.Lost(after));
            Assert.Equal(settings, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.Data, "settings.json.damaged-*"))));
        }
    }
}
