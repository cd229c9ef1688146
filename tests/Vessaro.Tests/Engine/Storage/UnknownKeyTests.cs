/*
 * Checks what SettingsStore does on loading a save with keys its KnownKey rule does not accept.
 * The constructor installs a rule and Dispose clears it; as the rule is static, the class sits in
 * the shared collection, whose tests do not run at the same time as each other. Each test writes
 * bytes built by Save, opens a store on them and looks at what was kept, and two of them also
 * flush to see which file is copied aside.
 */
using System.Text;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// Keys of a save that no part of the game reads (a newer version's, or junk): kept and written again
/// within a bound, left out beyond it, with the file as read copied aside once at the first save.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UnknownKeyTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string SettingsPath => temp.Sub("settings.json");

    /// <summary>
    /// The rule must be in place before a store is opened, as it is applied to the keys while the
    /// file is read.
    /// </summary>
    public UnknownKeyTests() => SettingsStore.KnownKey = key => key is "gold" or "bag";

    public void Dispose()
    {
        // The static rule outlives this instance and would otherwise still apply to stores opened
        // by later tests.
        SettingsStore.KnownKey = null;
        temp.Dispose();
    }

    /// <summary>A save whose ints start with <paramref name="unknown"/> keys of the given texts (in the strings group when <paramref name="text"/> is given), then gold and the bag.</summary>
    private static byte[] Save(int unknown, string? text = null)
    {
        // Each entry ends in a comma, which is valid JSON only because gold or the bag follows.
        // The unknown keys come first, so the known ones are read after any bound has been passed.
        var group = new StringBuilder();
        for (var i = 0; i < unknown; i++)
            group.Append("\"newer").Append(i.ToString("D5")).Append("\":").Append(text == null ? "7" : "\"" + text + "\"").Append(',');
        var ints = text == null ? group + "\"gold\":12" : "\"gold\":12";
        var strings = (text == null ? "" : group.ToString()) + "\"bag\":\"[1,2]\"";
        return Encoding.UTF8.GetBytes("{\"format\":1,\"generation\":3,\"ints\":{" + ints + "},\"strings\":{" + strings + "}}");
    }

    /// <summary>
    /// The name selects whose copy is looked for: the main file's or the ".bak" file's.
    /// </summary>
    private string[] KeptAside(string name = "settings.json") => Directory.GetFiles(temp.Path, name + ".unknown-keys-*");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 0)]
    [InlineData(1000, 0)]
    [InlineData(1001, 1)]
    [InlineData(150_000, 149_000)]
    public void Unknown_keys_are_kept_up_to_a_thousand_and_the_rest_left_out_with_the_file_as_read_kept_aside_once(int unknown, int leftOut)
    {
        var bytes = Save(unknown);
        File.WriteAllBytes(SettingsPath, bytes);
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        Assert.Equal((12, "[1,2]"), (store.GetInt("gold"), store.GetString("bag")));
        Assert.Equal(leftOut, store.UnknownKeysLeftOut);
        // Two known keys plus the unknown ones kept: for 1001 unknown, 2 + 1001 - 1 = 1002.
        Assert.Equal(2 + unknown - leftOut, store.Keys.Count);
        // Kept in file order: the first thousand.
        if (unknown > 0) Assert.Equal(7, store.GetInt("newer" + (unknown - leftOut - 1).ToString("D5")));
        if (leftOut > 0)
        {
            // Numbering starts at zero, so newer01000 is the 1001st key and the first left out. A
            // single error line covers them all, with their count and this first name.
            Assert.False(store.HasKey("newer01000"));
            Assert.Single(log.Lines(LogLevel.Error, SettingsPath, leftOut.ToString("N0") + " key(s)", "\"newer01000\""));
        }

        store.SetInt("gold", 13);
        Assert.True(store.Flush());
        // A second changed value forces a second write, which must not make a second copy.
        store.SetInt("gold", 14);
        Assert.True(store.Flush());

        // The copy must match the bytes as they were read, before gold was changed.
        if (leftOut > 0) Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(KeptAside())));
        else Assert.Empty(KeptAside());
        using var after = new SettingsStore(SettingsPath);
        // The rewritten file holds a thousand unknown keys at most, so reading it again leaves
        // nothing out.
        Assert.Equal((0, 2 + unknown - leftOut, 14), (after.UnknownKeysLeftOut, after.Keys.Count, after.GetInt("gold")));
    }

    [Fact]
    public void Unknown_keys_holding_more_than_a_mebibyte_in_all_are_left_out_from_the_first_that_passes_it()
    {
        // One text of 600,000 bytes fits in the 1,048,576 of a mebibyte, while two make 1,200,000.
        // The second key passes the bound, and the third is left out with it.
        File.WriteAllBytes(SettingsPath, Save(3, new string('x', 600_000)));

        using var store = new SettingsStore(SettingsPath);

        Assert.True(store.HasKey("newer00000"));
        Assert.False(store.HasKey("newer00001"));
        Assert.False(store.HasKey("newer00002"));
        Assert.Equal(2, store.UnknownKeysLeftOut);
        Assert.Equal("[1,2]", store.GetString("bag"));
    }

    [Fact]
    public void Left_out_of_the_previous_generation_read_it_is_that_file_that_is_kept_aside()
    {
        // The main file breaks off in the middle of its JSON, so the store falls back to ".bak",
        // where 1200 - 1000 = 200 keys are left out.
        File.WriteAllBytes(SettingsPath, "{\"format\":1,\"ints\":{\"gold\":"u8.ToArray());
        var previous = Save(1200);
        File.WriteAllBytes(SettingsPath + ".bak", previous);

        using var store = new SettingsStore(SettingsPath);
        Assert.Equal((SettingsSource.Previous, 200), (store.Source, store.UnknownKeysLeftOut));
        store.SetInt("gold", 1);
        Assert.True(store.Flush());

        Assert.Equal(previous, File.ReadAllBytes(Assert.Single(KeptAside("settings.json.bak"))));
        // The broken main file is set aside separately, under its own "damaged" name.
        Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"));
    }

    [Fact]
    public void Without_a_rule_for_known_keys_every_key_is_kept()
    {
        // Clears the constructor's rule before the store opens. All 1500 keys plus gold and the
        // bag then stay, well past the usual thousand.
        SettingsStore.KnownKey = null;
        File.WriteAllBytes(SettingsPath, Save(1500));

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal((1502, 0), (store.Keys.Count, store.UnknownKeysLeftOut));
    }
}
