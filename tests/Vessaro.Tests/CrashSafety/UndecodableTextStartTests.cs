using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vessaro.Core;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A save that parses as JSON but holds a text the reader cannot decode: an escape of half a UTF-16
/// surrogate pair, written literally (as "\ud800abc"). The whole game starts over it, names the part on
/// the start-up screen and keeps every other value, wherever in the file the escape stands. The stored
/// copies of the bundle index and version holding one are replaced by the packaged ones.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UndecodableTextStartTests(ITestOutputHelper output)
{
    private const string Marker = "MARKER-TO-REPLACE";

    /// <summary>The played profile with <paramref name="place"/> holding the marker, and the marker written as <paramref name="escape"/>.</summary>
    private static byte[] WithEscape(Action<JsonNode> place, string escape)
    {
        var root = JsonNode.Parse(PlayedProfile.Bytes)!;
        place(root);
        var text = root.ToJsonString();
        Assert.Contains(Marker, text);
        return Encoding.UTF8.GetBytes(text.Replace(Marker, escape, StringComparison.Ordinal));
    }

    private static JsonObject Group(JsonNode root, string name) => root[name]!.AsObject();

    private static readonly Dictionary<string, (string Part, Action<JsonNode> Place, string Escape)> Cases = new()
    {
        ["a free text"] = ("AnalyticsInstallId", r => Group(r, "strings")["AnalyticsInstallId"] = Marker, @"\ud800abc"),
        ["a low half alone in a text"] = ("AnalyticsInstallId", r => Group(r, "strings")["AnalyticsInstallId"] = Marker, @"\udc00"),
        ["an integer held as a text"] = ("TotalCoins", r => Group(r, "ints")["TotalCoins"] = Marker, @"12\ud800"),
        ["a float held as a text"] = ("MusicVolume", r => Group(r, "floats")["MusicVolume"] = Marker, @"\ud8000.5"),
    };

    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_value_holding_half_a_surrogate_pair_is_named_and_the_game_starts_with_everything_else(string name)
    {
        var (part, place, escape) = Cases[name];
        using var game = new WholeGameStart(WithEscape(place, escape));

        var clock = Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{name}: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");

        Assert.True(started, $"{name}: the game did not reach its title and home hub");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains("Parts of the save " + game.SettingsPath + " could not be read: " + part + ".", game.Notice);
        Assert.NotEmpty(game.Logged(part, escape));
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        using var after = game.Reopen();
        var lost = PlayedProfile.Lost(after).Where(l => !l.StartsWith(part + " was ", StringComparison.Ordinal)).ToList();
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }

    [Fact]
    public void A_key_holding_half_a_surrogate_pair_is_named_and_the_game_starts_with_everything_else()
    {
        using var game = new WholeGameStart(WithEscape(r => Group(r, "strings")[Marker] = "x", @"bad\udc00key"));

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Contains(@"could not be read: bad\udc00key.", game.Notice);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
    }

    public static TheoryData<string> StoredIndexFiles() => new(ABManifest.VersionFileName, ABManifest.FileName);

    [Theory]
    [MemberData(nameof(StoredIndexFiles))]
    public void A_stored_index_file_holding_half_a_surrogate_pair_is_replaced_by_the_packaged_one_and_the_game_starts(string file)
    {
        var version = File.ReadAllText(Path.Combine(RunRig.PackagedContent, ABManifest.VersionFileName));
        var manifest = File.ReadAllText(Path.Combine(RunRig.PackagedContent, ABManifest.FileName));
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        // The stored version matches the packaged one, so the stored index is the one read.
        game.Put(ABManifest.VersionFileName, Encoding.UTF8.GetBytes(file == ABManifest.VersionFileName ? """{"version":"\ud800abc","appName":"x"}""" : version));
        if (file == ABManifest.FileName)
            game.Put(ABManifest.FileName, Encoding.UTF8.GetBytes(new Regex("(\"folder\"\\s*:\\s*\")").Replace(manifest, "$1\\ud800", 1)));

        Assert.True(game.Start(), $"{file}: the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.NotEmpty(game.Errors(Path.Combine(game.Data, file), "not readable"));
        Assert.Equal(file == ABManifest.FileName ? manifest : version, File.ReadAllText(Path.Combine(game.Data, file)));
    }
}
