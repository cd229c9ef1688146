using System.Text.Json.Nodes;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A save that reads whole but holds garbage in one of its values (a record that is not whole JSON, a
/// number that is text): the whole game starts, names the file and the part on the start-up screen and
/// in the log, and keeps every other value; the garbage stays in the file or in the log.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedSavePartStartTests
{
    // Values worked out from a damaged one: stamina grows from its time stamp, and without one it is
    // refilled; without the clock mark, a stamp ahead of the clock restarts now.
    private static readonly Dictionary<string, string> Follows = new() { ["LastStaminaTime"] = "player_pow", ["LatestSeenTime"] = "LastStaminaTime" };

    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        foreach (var group in new[] { "ints", "floats" })
            foreach (var p in root[group]!.AsObject()) data.Add(p.Key);
        // Of the texts, the records: a free text holds no wrong kind.
        foreach (var p in root["strings"]!.AsObject())
            if (p.Value!.GetValue<string>() is ['[' or '{', ..]) data.Add(p.Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_garbage_value_in_a_readable_save_is_named_on_the_start_up_screen_and_in_the_log_and_nothing_else_is_lost(string key)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        var group = new[] { "ints", "floats", "strings" }.First(g => root[g]!.AsObject().ContainsKey(key));
        var garbage = group == "strings" ? "{\"uid\":10\u0007garbage" : "lots";
        root[group]![key] = garbage;
        using var game = new WholeGameStart(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()));

        Assert.True(game.Start(), $"{key}: the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("Parts of the save " + game.SettingsPath + " could not be read: " + key + ".", game.Notice);
        // What it held is in the log, whether the file keeps it or the next write replaces it: as text, its
        // control character escaped.
        Assert.NotEmpty(game.Logged(key, group == "strings" ? "{\"uid\":10\\u0007garbage" : garbage));
        using var after = game.Reopen();
        var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith(key + " was ", StringComparison.Ordinal)
                                                        && !(Follows.TryGetValue(key, out var follower) && l.StartsWith(follower + " was ", StringComparison.Ordinal))).ToList();
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}
