/*
 * Runs SettingsStore against real files in a temporary folder: round trips, reads across kinds,
 * writing at the end of a frame, interrupted or failing saves, and recovery from damaged files.
 * The usual path is to write generations with one store, alter the files or inject a fault, open
 * another store on the same path, and check its values, its Source and the log. A store given a
 * World writes its pending changes when world.Step ends a frame; without one the tests call Flush.
 * Values, not timestamps, tell the generations apart.
 */
using System.Text.Json;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the current
/// World, the shared store and the hooks on AtomicFile are static, so two tests at once would
/// disturb each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempFolder temp = new();
    private string SettingsPath => temp.Sub("settings.json");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Thrown from FaultHook to end Flush where a killed process would stop. It is not an
    /// IOException, which the store turns into a failed save to retry; this one passes out of Flush
    /// and leaves the temporary file on disk.
    /// </summary>
    private sealed class SimulatedKill : Exception;

    /// <summary>
    /// Derives each value from the round, so AssertProfile can tell which generation was loaded.
    /// Round 2, for example, gives gold 200, chapter 2, volume 0.5 and a text of 10,000 times 'c'
    /// followed by two characters outside ASCII. Multiples of 0.25 this small are exact in a float,
    /// so they can be compared without a tolerance.
    /// </summary>
    private static void FillProfile(SettingsStore store, int round)
    {
        store.SetInt("gold", 100 * round);
        store.SetInt("chapter", round);
        store.SetFloat("volume", 0.25f * round);
        store.SetString("profile", new string((char)('a' + round), 10_000) + "名字");
    }

    private static void AssertProfile(SettingsStore store, int round)
    {
        Assert.Equal(100 * round, store.GetInt("gold"));
        Assert.Equal(round, store.GetInt("chapter"));
        Assert.Equal(0.25f * round, store.GetFloat("volume"));
        Assert.Equal(new string((char)('a' + round), 10_000) + "名字", store.GetString("profile"));
    }

    /// <summary>Two saved generations: round 1 in the .bak, round 2 in the main file.</summary>
    private void SaveTwoGenerations()
    {
        using var store = new SettingsStore(SettingsPath);
        FillProfile(store, 1);
        Assert.True(store.Flush());
        FillProfile(store, 2);
        Assert.True(store.Flush());
    }

    [Fact]
    public void Values_read_back_identical_after_a_restart()
    {
        using (var store = new SettingsStore(SettingsPath))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("pi", MathF.PI);
            store.SetFloat("tiny", float.Epsilon);
            // JSON has no number for NaN or infinity, so these two come back only if the store
            // writes them in a form that its own reader understands.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("empty", "");
            store.SetString("text", "line\n\"quoted\" 名字 \u0001");
            // A null text is stored as an empty one and the key exists: the read below gives ""
            // and not the default.
            store.SetString("null", null!);
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            Assert.True(store.Flush());
        }

        using var reopened = new SettingsStore(SettingsPath);
        Assert.Equal(SettingsSource.Main, reopened.Source);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(MathF.PI, reopened.GetFloat("pi"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        // The default differs from the stored value on purpose: a lost key would read as
        // "default", while a stored empty text reads as "".
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("line\n\"quoted\" 名字 \u0001", reopened.GetString("text"));
        Assert.Equal("", reopened.GetString("null", "default"));
        Assert.False(reopened.HasKey("gone"));
        // Sorted before comparing, so the test does not depend on the order in which Keys lists
        // them. The deleted key must not be among the nine.
        Assert.Equal(["empty", "inf", "max", "min", "nan", "null", "pi", "text", "tiny"], reopened.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first two lengths sit on either side of 64 * 1024 = 65,536 characters, and the third
    /// lies far beyond it, so a change in how long texts are handled at that size would show.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024 - 1)]
    [InlineData(64 * 1024)]
    [InlineData(300_000)]
    public void A_long_text_is_written_with_the_escapes_of_a_short_one_and_a_changed_one_is_written_changed(int length)
    {
        // As the file writes them: quotes and backslashes escaped, a control character in hex, the rest as it is.
        const string Escaped = """line\n\"quoted\" 名字 \u0001 😀 \\""";
        const string Raw = "line\n\"quoted\" 名字 \u0001 😀 \\";
        // Pads and then cuts to exactly the given length. Raw is far shorter than any of the
        // lengths, so it stands whole at the front, and the long value must begin with the same
        // escapes as the short one.
        var text = (Raw + new string('a', length))[..length];
        using (var store = new SettingsStore(SettingsPath))
        {
            store.SetString("long", text);
            store.SetString("short", Raw);
            Assert.True(store.Flush());
            var file = File.ReadAllText(SettingsPath);
            Assert.Contains("\"short\": \"" + Escaped + "\"", file, StringComparison.Ordinal);
            Assert.Contains("\"long\": \"" + Escaped, file, StringComparison.Ordinal);
            Assert.Equal(text, new SettingsStore(SettingsPath).GetString("long"));

            // The same length, another text: written as it is now, not as the last write escaped it.
            store.SetString("long", new string('b', length));
            store.SetInt("other", 1);
            Assert.True(store.Flush());
            // Only "other" changes before this flush, so the long text goes out a second time
            // untouched. Any escaped form kept from an earlier write must by then be that of the
            // b's, which the read after the block confirms.
            store.SetInt("other", 2);
            Assert.True(store.Flush());
        }
        Assert.Equal(new string('b', length), new SettingsStore(SettingsPath).GetString("long"));
    }

    [Fact]
    public void Each_read_takes_its_own_kind_and_another_kind_only_when_it_holds_one_unambiguously()
    {
        using var store = new SettingsStore(SettingsPath);
        store.SetInt("k", 5);
        // An integer reads as any of the three kinds, because 5 has one plain form as a float and
        // as a text.
        Assert.Equal((5, 5f, "5"), (store.GetInt("k"), store.GetFloat("k", -1f), store.GetString("k", "d")));
        store.SetString("k", "five");
        // "five" holds no number, so both numeric reads return the default passed in.
        Assert.Equal((-1, -1f, "five"), (store.GetInt("k", -1), store.GetFloat("k", -1f), store.GetString("k")));
        // Spaces around a number in a text do not stop it from being read as one.
        store.SetString("k", " 12 ");
        Assert.Equal((12, 12f), (store.GetInt("k", -1), store.GetFloat("k", -1f)));
        store.SetFloat("f", 2.5f);
        // A float with a fraction gives no integer here, so the default comes back; 3f below is
        // whole and reads as 3. This is stricter than loading a file, where a fraction found among
        // the ints is cut off.
        Assert.Equal((-1, "2.5"), (store.GetInt("f", -1), store.GetString("f")));
        store.SetFloat("f", 3f);
        Assert.Equal(3, store.GetInt("f", -1));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.False(store.TryGetInt("missing", out _));

        // Writes under an empty or null key are ignored without an exception, so the key list
        // below still holds just "f" and "k".
        store.SetInt("", 3);
        store.SetInt(null!, 3);
        Assert.Equal(["f", "k"], store.Keys.Order(StringComparer.Ordinal));
        store.DeleteAll();
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void A_key_in_two_groups_keeps_both_until_the_game_writes_it_and_each_read_takes_its_own_kind()
    {
        // Written by hand, because a store that writes a key under one kind drops it from the
        // others and so could not produce this file.
        File.WriteAllText(SettingsPath, """{ "format": 1, "ints": { "TotalCoins": 321, "chapter": 2 }, "strings": { "TotalCoins": "12" } }""");
        using var log = new LogCapture();

        using (var store = new SettingsStore(SettingsPath))
        {
            Assert.Equal(SettingsSource.Main, store.Source);
            Assert.Equal((321, "12"), (store.GetInt("TotalCoins"), store.GetString("TotalCoins")));
            // HeldBesides describes what the key holds in groups other than the one given, and
            // returns null when there is nothing else, as for "chapter".
            Assert.Equal("strings \"12\"", store.HeldBesides("TotalCoins", SettingsKind.Int));
            Assert.Null(store.HeldBesides("chapter", SettingsKind.Int));
            Assert.Single(log.Lines(LogLevel.Warning, SettingsPath, "\"TotalCoins\" is stored in ints and strings"));

            // Another change keeps both as they stood.
            store.SetInt("chapter", 3);
            Assert.True(store.Flush());
        }
        using (var store = new SettingsStore(SettingsPath))
        {
            Assert.Equal((321, "12"), (store.GetInt("TotalCoins"), store.GetString("TotalCoins")));
            // The game's own write of the key ends the other, saying what it held.
            store.SetInt("TotalCoins", 400);
            Assert.Single(log.Lines(LogLevel.Warning, "\"TotalCoins\" is written as ints", "strings \"12\""));
            Assert.True(store.Flush());
        }
        // Looks at the file itself, since a store would answer GetString from the integer and so
        // hide whether the entry in strings is really gone.
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(400, doc.RootElement.GetProperty("ints").GetProperty("TotalCoins").GetInt32());
        Assert.False(doc.RootElement.GetProperty("strings").TryGetProperty("TotalCoins", out _));
    }

    [Fact]
    public void Many_changes_in_one_frame_are_written_once_at_its_end()
    {
        var world = World.Reset();
        using var store = new SettingsStore(SettingsPath, world);
        // A change made during the frame, before the store's end-of-frame write, still goes out in that frame.
        world.EndOfFrame.Add(() => store.SetInt("late", 1));

        for (var i = 0; i < 500; i++) store.SetInt("counter", i);
        for (var i = 0; i < 20; i++) store.SetString("key" + i, "v" + i);
        Assert.True(store.HasPendingChanges);
        // Nothing touches the disk before the frame ends, however many changes are pending.
        Assert.False(File.Exists(SettingsPath));
        world.Step();

        // The 500 writes to "counter", the 20 texts and the late change all go out in a single
        // write.
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.HasPendingChanges);
        using (var reread = new SettingsStore(SettingsPath))
        {
            Assert.Equal(499, reread.GetInt("counter"));
            Assert.Equal(1, reread.GetInt("late"));
            Assert.Equal("v19", reread.GetString("key19"));
        }

        // Frames without real changes write nothing; rewriting a value with itself is no change.
        store.SetInt("counter", 499);
        world.Step(5);
        Assert.Equal(1, store.WriteCount);

        store.SetInt("counter", 500);
        world.Step();
        Assert.Equal(2, store.WriteCount);
        // Starting from no file, two writes bring the generation number to 2; the five idle frames
        // did not advance it.
        Assert.Equal(2, store.Generation);
    }

    [Fact]
    public void Save_inside_a_frame_waits_for_its_end_and_outside_a_frame_writes_at_once()
    {
        var world = World.Reset();
        using var store = new SettingsStore(SettingsPath, world);
        var host = new GameObject("host").AddComponent<SaveInUpdate>();
        host.store = store;

        // Runs Update once, where Save is called three times, and then the end of the frame, which
        // makes the one write with the last value, 3.
        world.Step();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("step"));

        store.SetInt("outside", 1);
        // No frame is running, so there is no end to wait for and the count goes from 1 to 2
        // before Save returns.
        store.Save();
        Assert.Equal(2, store.WriteCount);
    }

    /// <summary>
    /// Calls Save from inside a running frame. The count is checked here, between the calls, since
    /// this is the moment at which an early write would show. The store field must be set before
    /// the first Step, as Update uses it without a null check.
    /// </summary>
    private sealed class SaveInUpdate : Component
    {
        public SettingsStore? store;

        protected internal override void Update()
        {
            for (var i = 1; i <= 3; i++)
            {
                store!.SetInt("step", i);
                store.Save();
                Assert.Equal(0, store.WriteCount);
            }
        }
    }

    /// <summary>
    /// At both points round 3 has not yet reached the main name. Round 2 is then found in the main
    /// file or, once the first of the two renames is done, in the .bak, so the reopened store must
    /// give round 2 either way.
    /// </summary>
    [Theory]
    [InlineData(SettingsFaultPoint.TemporaryWritten)]
    [InlineData(SettingsFaultPoint.PreviousKept)]
    public void A_save_stopped_midway_leaves_the_previous_generation_whole(SettingsFaultPoint point)
    {
        SaveTwoGenerations();
        var store = new SettingsStore(SettingsPath);
        FillProfile(store, 3);
        store.FaultHook = p => { if (p == point) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => store.Flush());
        Assert.True(File.Exists(store.TemporaryPath));

        using var log = new LogCapture();
        using var reopened = new SettingsStore(SettingsPath);

        AssertProfile(reopened, 2);
        // Opening the store is enough to remove the leftover; no save is needed for it.
        Assert.False(File.Exists(reopened.TemporaryPath));
        Assert.Single(log.Lines(LogLevel.Warning, reopened.TemporaryPath));
        // The store goes on saving normally over what is left.
        FillProfile(reopened, 4);
        Assert.True(reopened.Flush());
        using var again = new SettingsStore(SettingsPath);
        AssertProfile(again, 4);
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("half")]
    [InlineData("empty")]
    public void A_leftover_temporary_file_is_ignored_and_removed_whatever_it_holds(string kind)
    {
        SaveTwoGenerations();
        var main = File.ReadAllBytes(SettingsPath);
        // Makes a genuine generation of round 5 at another path. In the "whole" case the temporary
        // file is therefore readable and newer than the main file, and still must not be taken:
        // only the final rename makes a generation count.
        var newer = new SettingsStore(temp.Sub("other.json"));
        FillProfile(newer, 5);
        newer.Flush();
        var whole = File.ReadAllBytes(temp.Sub("other.json"));
        File.WriteAllBytes(SettingsPath + ".tmp", kind switch
        {
            "whole" => whole,
            "half" => whole[..(whole.Length / 2)],
            _ => [],
        });

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        AssertProfile(store, 2);
        Assert.False(File.Exists(store.TemporaryPath));
        // Cleaning up must leave the main file byte for byte as it was, so loading does not
        // rewrite it.
        Assert.Equal(main, File.ReadAllBytes(SettingsPath));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.0)]
    [InlineData(0.99)]
    public void A_truncated_main_file_is_reported_and_the_last_good_generation_used(double keep)
    {
        SaveTwoGenerations();
        var bytes = File.ReadAllBytes(SettingsPath);
        // A factor of 0.0 leaves a file that exists but is empty, which counts as damaged and not
        // as missing. The profile text alone takes over 10,000 bytes, so 0.99 still cuts more than
        // 100 bytes off the end and the JSON cannot be whole.
        File.WriteAllBytes(SettingsPath, bytes[..(int)(bytes.Length * keep)]);
        using var log = new LogCapture();

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Previous, store.Source);
        AssertProfile(store, 1);
        // A single line must name the file, call it damaged and say that the .bak is used instead.
        Assert.Single(log.Lines(LogLevel.Error, SettingsPath, "damaged", ".bak"));
        Assert.StartsWith("not whole JSON", store.MainFileProblem, StringComparison.Ordinal);

        // The first save keeps the damaged file aside and leaves the good generation as the previous one.
        store.SetInt("gold", 777);
        Assert.True(store.Flush());
        var aside = Directory.GetFiles(temp.Path, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(bytes[..(int)(bytes.Length * keep)], File.ReadAllBytes(aside[0]));
        // Opens the .bak as a settings file in its own right, which reads that generation
        // directly. If the save had moved the damaged main file over it, round 1 would be lost.
        AssertProfile(new SettingsStore(store.PreviousPath), 1);
        Assert.Equal(777, new SettingsStore(SettingsPath).GetInt("gold"));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_previous_generation()
    {
        SaveTwoGenerations();
        File.Delete(SettingsPath);

        using var store = new SettingsStore(SettingsPath);

        // The main file held round 2, so falling back gives round 1: the latest values are lost
        // but the older set is complete.
        Assert.Equal(SettingsSource.Previous, store.Source);
        AssertProfile(store, 1);
        // Missing is not damaged: a kill between the two renames of a save leaves it so.
        Assert.Null(store.MainFileProblem);
    }

    [Fact]
    public void When_no_generation_reads_the_store_starts_empty_and_keeps_the_damaged_files_until_the_first_change()
    {
        var world = World.Reset();
        // The text stops before its closing braces, so neither this file nor the .bak parses.
        File.WriteAllText(SettingsPath, "{ \"format\": 1, \"ints\": { \"gold\": 5");
        File.WriteAllText(SettingsPath + ".bak", "garbage");
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath, world);

        Assert.Equal(SettingsSource.Unreadable, store.Source);
        Assert.Empty(store.Keys);
        // One line naming both files and what is wrong with each.
        Assert.Single(log.Lines(LogLevel.Error, "no settings generation could be read", SettingsPath + ": not whole JSON", SettingsPath + ".bak: not whole JSON"));
        Assert.Empty(log.Lines(LogLevel.Error, "using the previous generation"));

        // The store holds nothing, so deleting is no change. Three frames pass without a write,
        // and both damaged files keep their names and contents.
        store.DeleteAll();
        store.DeleteKey("gold");
        world.Step(3);
        Assert.Equal("{ \"format\": 1, \"ints\": { \"gold\": 5", File.ReadAllText(SettingsPath));
        Assert.Equal("garbage", File.ReadAllText(SettingsPath + ".bak"));

        // The first real change brings on a save, which must move both damaged files aside before
        // the new main file takes its place.
        store.SetInt("gold", 9);
        world.Step();
        Assert.Equal("{ \"format\": 1, \"ints\": { \"gold\": 5", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"))));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "settings.json.bak.damaged-*"))));
        Assert.Equal(9, new SettingsStore(SettingsPath).GetInt("gold"));
    }

    /// <summary>
    /// The rows hold, in order, a root that is no object, a missing format, an unknown format, a
    /// group that is no object, a repeated group whose second copy is no object, two files with a
    /// repeated format, and four NUL characters. In the repeated cases one copy alone would pass,
    /// and the file is still refused, whichever copy comes first.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": {} }")]
    [InlineData("{ \"format\": 99, \"ints\": {} }")]
    [InlineData("{ \"format\": 1, \"ints\": [] }")]
    [InlineData("{ \"format\": 1, \"ints\": {}, \"ints\": 5 }")]
    [InlineData("{ \"format\": 99, \"ints\": {}, \"format\": 1 }")]
    [InlineData("{ \"format\": \"x\", \"format\": 1, \"ints\": {} }")]
    [InlineData("\0\0\0\0")]
    public void A_main_file_that_parses_but_is_not_a_settings_generation_counts_as_damaged(string content)
    {
        SaveTwoGenerations();
        File.WriteAllText(SettingsPath, content);

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Previous, store.Source);
        AssertProfile(store, 1);
        // Source alone would also be Previous for a missing file; the recorded problem shows that
        // this one was found and refused.
        Assert.NotNull(store.MainFileProblem);
    }

    [Fact]
    public void The_copies_of_a_group_written_again_are_read_as_one_key_by_key_and_the_file_as_read_is_kept_beside_at_the_first_save()
    {
        // The group ints stands here three times, and b is in two of the copies with different
        // values.
        const string read = """{ "format": 1, "ints": { "a": 1, "b": 2 }, "strings": { "s": "x" }, "ints": { "b": 3 }, "ints": { "c": 4 } }""";
        File.WriteAllText(SettingsPath, read);
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        // a comes from the first copy, b from the second, where 3 replaces 2, and c from the
        // third. Taking just the last copy, as many JSON readers do, would lose a and b.
        Assert.Equal((1, 3, 4, "x"), (store.GetInt("a"), store.GetInt("b"), store.GetInt("c"), store.GetString("s")));
        Assert.Equal([("ints", 3)], store.GroupsWrittenAgain);
        Assert.Single(log.Lines(LogLevel.Warning, SettingsPath, "\"b\" stored twice in ints; keeping the last, 3, over 2"));
        Assert.Single(log.Lines(LogLevel.Error, SettingsPath, "the group \"ints\" is written 3 times"));

        store.SetInt("d", 5);
        Assert.True(store.Flush());
        // The new main file has a single ints group, so the text as it was read is kept beside it
        // unchanged. It is named doubled-group and not damaged, because its values were used.
        Assert.Equal(read, File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "settings.json.doubled-group-*"))));
        using var reread = new SettingsStore(SettingsPath);
        Assert.Empty(reread.GroupsWrittenAgain);
        Assert.Equal((1, 3, 4, 5), (reread.GetInt("a"), reread.GetInt("b"), reread.GetInt("c"), reread.GetInt("d")));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_in_a_whole_file_is_skipped_alone_and_a_number_where_a_text_is_kept_reads_as_its_text()
    {
        File.WriteAllText(SettingsPath, """{ "format": 1, "ints": { "a": 1, "b": 1.5, "c": "x" }, "floats": { "f": 2.5, "g": true }, "strings": { "s": "ok", "t": 3, "u": [1] } }""");
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        // b stays, since a fraction among the ints is cut to its whole part, and t stays, since a
        // number can be given as text. c, g and u hold nothing that their group can take, and
        // losing them costs no other key.
        Assert.Equal(["a", "b", "f", "s", "t"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("3", store.GetString("t"));
        Assert.Equal(["c", "g", "u"], store.SkippedOnRead);
        // Each skipped value gets its own warning with the value as it stood in the file, so it
        // can be put back by hand.
        foreach (var (key, held) in new[] { ("\"c\"", "\"x\""), ("\"g\"", "true"), ("\"u\"", "[1]") })
            Assert.Single(log.Lines(LogLevel.Warning, SettingsPath, key, "skipped: " + held));
    }

    /// <summary>
    /// Fractions are cut toward zero: -2.9 gives -2, where rounding down would give -3. "7.5" is
    /// both a text and a fraction and is reported as a fraction, as is 2222.0, although nothing is
    /// lost from it.
    /// </summary>
    [Theory]
    [InlineData("\"2222\"", 2222, "as text")]
    [InlineData("\" -15 \"", -15, "as text")]
    [InlineData("2.9", 2, "fraction")]
    [InlineData("-2.9", -2, "fraction")]
    [InlineData("\"7.5\"", 7, "fraction")]
    [InlineData("2222.0", 2222, "fraction")]
    public void A_hand_edited_integer_keeps_the_number_it_holds_and_the_next_write_stores_it_as_an_integer(string cell, int expected, string how)
    {
        File.WriteAllText(SettingsPath, "{ \"format\": 1, \"ints\": { \"TotalCoins\": " + cell + ", \"chapter\": 3 } }");
        using var log = new LogCapture();

        using (var store = new SettingsStore(SettingsPath))
        {
            Assert.Equal(SettingsSource.Main, store.Source);
            // The default of -1 is none of the expected numbers, so a skipped key cannot pass for
            // a read one.
            Assert.Equal(expected, store.GetInt("TotalCoins", -1));
            Assert.Single(log.Lines(LogLevel.Warning, SettingsPath, "\"TotalCoins\"", how, "read as " + expected.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Changes another key, to show that any save puts TotalCoins right, even if the game
            // never writes it.
            store.SetInt("chapter", 4);
            Assert.True(store.Flush());
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        // GetInt32 throws on a quoted number or one with a fraction, so this also proves the form
        // in which the value was stored.
        Assert.Equal(expected, doc.RootElement.GetProperty("ints").GetProperty("TotalCoins").GetInt32());
        // A cell that could be read is no damage to the file, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
    }

    /// <summary>
    /// The first two texts hold no number. 1e12 lies above the largest int, 2,147,483,647, and
    /// -3,000,000,000 below the smallest, -2,147,483,648; such values are dropped and not clamped
    /// to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"")]
    [InlineData("\"\"")]
    [InlineData("1e12")]
    [InlineData("\"-3000000000\"")]
    public void A_text_or_number_that_holds_no_integer_in_range_is_skipped_alone(string cell)
    {
        File.WriteAllText(SettingsPath, "{ \"format\": 1, \"ints\": { \"TotalCoins\": " + cell + ", \"chapter\": 3 } }");

        using var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        Assert.False(store.HasKey("TotalCoins"));
        Assert.Equal(3, store.GetInt("chapter"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read_whole_and_nothing_is_set_aside()
    {
        SaveTwoGenerations();
        var text = File.ReadAllBytes(SettingsPath);
        // These three bytes are the UTF-8 byte order mark that some editors put in front. They are
        // not part of JSON, so the store has to step over them, or a good main file would count as
        // damaged and round 1 would be played.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. text]);
        using var log = new LogCapture();

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        AssertProfile(store, 2);
        Assert.Empty(log.Lines(LogLevel.Error, SettingsPath));
        FillProfile(store, 3);
        Assert.True(store.Flush());
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
        // The file with the mark has become the .bak by now and must read just as well from there.
        AssertProfile(new SettingsStore(store.PreviousPath), 2);
        AssertProfile(new SettingsStore(SettingsPath), 3);
    }

    /// <summary>
    /// The ways in which Break makes saving fail. AtomicFile.WriteFault has the same name but is a
    /// hook, and only the ReadOnlyDisk case sets it.
    /// </summary>
    public enum WriteFault { FileWhereTheFolderShouldBe, ReadOnlyDisk, FullDisk }

    /// <summary>Makes every write of the store fail the given way until the returned action clears it.</summary>
    private static Action Break(WriteFault fault, SettingsStore store, string folder)
    {
        switch (fault)
        {
            case WriteFault.FileWhereTheFolderShouldBe:
                // A plain file under the folder's name keeps the folder from being created. When
                // the test below breaks the store a second time, the folder already holds a saved
                // file, which is deleted along with it.
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
                File.WriteAllText(folder, "not a folder");
                return () => { File.Delete(folder); Directory.CreateDirectory(folder); };
            case WriteFault.ReadOnlyDisk:
                // The tests run with rights that permissions cannot take away, so the failure is injected.
                AtomicFile.WriteFault = _ => new IOException("Read-only file system");
                // This hook is static and reaches beyond the given store, so it has to be cleared
                // even when the test fails; FaultHook below belongs to one store.
                return () => AtomicFile.WriteFault = null;
            default:
                // The disk fills while the new generation is flushed.
                store.FaultHook = p => { if (p == SettingsFaultPoint.TemporaryWritten) throw new IOException("No space left on device"); };
                return () => store.FaultHook = null;
        }
    }

    /// <summary>
    /// The second argument is a piece of the error text that must reach both the log and the
    /// SavingFailed callback for that fault.
    /// </summary>
    [Theory]
    [InlineData(WriteFault.FileWhereTheFolderShouldBe, "already exists")]
    [InlineData(WriteFault.ReadOnlyDisk, "Read-only file system")]
    [InlineData(WriteFault.FullDisk, "No space left on device")]
    public void A_store_that_cannot_write_logs_every_lost_burst_tells_once_and_keeps_retrying_each_frame(WriteFault fault, string reason)
    {
        var world = World.Reset();
        var folder = temp.Sub("data");
        var path = Path.Combine(folder, "settings.json");
        var told = new List<(SettingsStore Store, string Reason)>();
        SettingsStore.SavingFailed = (s, why) => told.Add((s, why));
        try
        {
            using var store = new SettingsStore(path, world);
            // The store must exist first, because the full disk is simulated through a hook on the
            // store itself.
            var mend = Break(fault, store, folder);
            using var log = new LogCapture();

            store.SetInt("gold", 3);
            // The first of these three frames logs the failure and the other two retry in silence.
            // The next burst makes two changes in one frame and runs for four, again with one
            // line: seven frames give two lines.
            world.Step(3);
            store.SetInt("gold", 4);
            store.SetString("EquipInfo", "[]");
            world.Step(4);

            Assert.True(store.HasPendingChanges);
            Assert.True(store.IsFailing);
            Assert.Equal(0, store.WriteCount);
            // One line per burst of changes, each with the path and the reason; none for the bare retries.
            Assert.Equal(2, log.Lines(LogLevel.Error, "settings not saved", path, reason, "tried again").Count);
            // Counts all error lines that name the path, so an additional line in other words
            // would be caught too.
            Assert.Equal(2, log.Lines(LogLevel.Error, path).Count);
            // The callback comes once for the whole run of failures, although two bursts were
            // lost.
            var first = Assert.Single(told);
            Assert.Same(store, first.Store);
            Assert.Contains(reason, first.Reason, StringComparison.Ordinal);
            Assert.False(File.Exists(store.TemporaryPath));

            mend();
            // No value changes here: the write comes from the retry of what is still pending.
            // WriteCount counts successful writes only, so it goes from 0 to 1.
            world.Step();
            Assert.Equal(1, store.WriteCount);
            Assert.False(store.IsFailing);
            Assert.Single(log.Lines(LogLevel.Info, "saved to", path, "again"));
            using (var reread = new SettingsStore(path))
                Assert.Equal((4, "[]"), (reread.GetInt("gold"), reread.GetString("EquipInfo")));

            // Failing again after a good write is news again.
            Break(fault, store, folder);
            store.SetInt("gold", 5);
            world.Step();
            // The good write in between ended the first run of failures, so the callback comes a
            // second time.
            Assert.Equal(2, told.Count);
        }
        finally
        {
            // Both are static and would outlive this test: later stores would fail to write or
            // report into this test's list.
            SettingsStore.SavingFailed = null;
            AtomicFile.WriteFault = null;
        }
    }

    [Fact]
    public void Links_at_the_temporary_and_main_names_are_replaced_never_written_through()
    {
        var outside = temp.Sub("outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "keep");
        var store = new SettingsStore(SettingsPath);
        // Opening this name for writing in the ordinary way would follow the link and overwrite
        // the victim. The store has to remove the link and create a file of its own.
        File.CreateSymbolicLink(store.TemporaryPath, victim);

        store.SetInt("gold", 1);
        Assert.True(store.Flush());
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);

        // A link at the main name is kept aside as the link itself; a dangling temporary link creates nothing.
        File.Delete(SettingsPath);
        File.CreateSymbolicLink(SettingsPath, victim);
        File.CreateSymbolicLink(store.TemporaryPath, Path.Combine(outside, "new-file"));
        // The same store saves again, so it meets links that were put there after its last write
        // and that it could not have noticed while loading.
        store.SetInt("gold", 2);
        Assert.True(store.Flush());
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(outside, "new-file")));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("gold"));
    }

    [Fact]
    public void A_failed_write_is_reported_once_kept_pending_and_retried_on_the_next_frame()
    {
        var world = World.Reset();
        using var store = new SettingsStore(SettingsPath, world);
        // The folder appears after the store was opened, so the loading step cannot deal with it,
        // and each write fails until it is gone.
        Directory.CreateDirectory(store.TemporaryPath); // blocks the temporary file
        using var log = new LogCapture();

        store.SetInt("gold", 3);
        world.Step(3);

        Assert.True(store.HasPendingChanges);
        Assert.Equal(0, store.WriteCount);
        // Three frames have tried and failed, but with no new change in between one line is
        // enough.
        Assert.Single(log.Lines(LogLevel.Error, "settings not saved", SettingsPath));

        Directory.Delete(store.TemporaryPath);
        world.Step();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("gold"));
    }

    /// <summary>
    /// Where the folder stands. MainWithoutPrevious also deletes the .bak, so that no generation is
    /// left to read.
    /// </summary>
    public enum FolderAt { Main, MainWithoutPrevious, Previous, Temporary }

    [Theory]
    [InlineData(FolderAt.Main)]
    [InlineData(FolderAt.MainWithoutPrevious)]
    [InlineData(FolderAt.Previous)]
    [InlineData(FolderAt.Temporary)]
    public void A_folder_at_a_settings_file_name_counts_as_a_damaged_file_and_is_kept_aside_so_saves_go_through(FolderAt at)
    {
        SaveTwoGenerations();
        var store0 = new SettingsStore(SettingsPath);
        var folder = at switch
        {
            FolderAt.Previous => store0.PreviousPath,
            FolderAt.Temporary => store0.TemporaryPath,
            _ => SettingsPath,
        };
        // A file must go before a folder can take its name. After a finished save there is no
        // temporary file, so that case has nothing to delete.
        if (at != FolderAt.Temporary) File.Delete(folder);
        if (at == FolderAt.MainWithoutPrevious) File.Delete(store0.PreviousPath);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath);

        // Only a folder at the main name changes what is played: with a .bak the store falls back
        // to it, without one it starts empty. At the other two names the main file is still read.
        Assert.Equal(at switch
        {
            FolderAt.Main => SettingsSource.Previous,
            FolderAt.MainWithoutPrevious => SettingsSource.Unreadable,
            _ => SettingsSource.Main,
        }, store.Source);
        if (at is FolderAt.Main or FolderAt.MainWithoutPrevious) Assert.Equal("a folder, not a settings file", store.MainFileProblem);
        if (at == FolderAt.Main) AssertProfile(store, 1);
        if (at is FolderAt.Previous or FolderAt.Temporary) AssertProfile(store, 2);
        // At the temporary name no generation is lost, so a warning is enough; at the other names
        // it is an error.
        Assert.NotEmpty(log.Lines(at == FolderAt.Temporary ? LogLevel.Warning : LogLevel.Error, folder));

        store.SetInt("gold", 777);
        Assert.True(store.Flush());
        Assert.Equal(777, new SettingsStore(SettingsPath).GetInt("gold"));
        // The folder is moved as it is, with its contents, and not deleted to make room.
        var aside = Assert.Single(Directory.GetDirectories(temp.Path, Path.GetFileName(folder) + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        // Whatever could be read before stays the previous generation.
        if (at is FolderAt.Previous or FolderAt.Temporary) AssertProfile(new SettingsStore(store.PreviousPath), 2);
        // The set-aside folder does not become the previous generation, so round 1 stays in the
        // .bak.
        if (at == FolderAt.Main) AssertProfile(new SettingsStore(store.PreviousPath), 1);
    }

    [Theory]
    [InlineData(FlushStep.FileSync)]
    [InlineData(FlushStep.Close)]
    [InlineData(FlushStep.FolderSync)]
    public void A_flush_or_close_the_disk_reports_as_failed_is_a_failed_save_logged_told_once_and_retried(FlushStep step)
    {
        var world = World.Reset();
        var told = new List<string>();
        SettingsStore.SavingFailed = (_, why) => told.Add(why);
        try
        {
            using var store = new SettingsStore(SettingsPath, world);
            // One good save first, so that a count of 1 below means that the failed attempts added
            // nothing.
            store.SetInt("gold", 1);
            world.Step();
            // The hook is asked at each step and returns an error only at the one under test, so
            // the steps before it really run.
            AtomicFile.FlushFault = (_, at) => at == step ? new IOException("Input/output error") : null;
            using var log = new LogCapture();

            store.SetInt("gold", 2);
            world.Step(3);

            // A save counts as done only when the last step has succeeded. Until then the change
            // stays pending, even if its bytes were already handed to the system.
            Assert.True(store.HasPendingChanges);
            Assert.True(store.IsFailing);
            Assert.Equal(1, store.WriteCount);
            Assert.Single(log.Lines(LogLevel.Error, "settings not saved to " + SettingsPath, "Input/output error"));
            Assert.Contains("Input/output error", Assert.Single(told), StringComparison.Ordinal);
            Assert.False(File.Exists(store.TemporaryPath));

            // With the fault gone the next frame writes the pending value without another SetInt.
            AtomicFile.FlushFault = null;
            world.Step();
            Assert.False(store.HasPendingChanges);
            Assert.Equal(2, store.WriteCount);
            Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("gold"));
        }
        finally
        {
            SettingsStore.SavingFailed = null;
            AtomicFile.FlushFault = null;
        }
    }

    [Fact]
    public void The_file_is_readable_json_with_one_group_per_type()
    {
        using (var store = new SettingsStore(SettingsPath))
        {
            store.SetInt("b", 2);
            store.SetInt("a", 1);
            store.SetFloat("f", 0.5f);
            store.SetString("s", "x");
            store.Flush();
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        // b was set before a, so this order shows that the keys of a group are written sorted, and
        // not in the order in which they were set.
        Assert.Equal(["a", "b"], root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.5, root.GetProperty("floats").GetProperty("f").GetDouble());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("s").GetString());
    }

    [Fact]
    public void The_shared_store_lives_in_the_data_folder_and_follows_a_world_reset()
    {
        Vessaro.Engine.IO.DataFolder.Configure(writable: temp.Sub("data"));
        try
        {
            // Drops a shared store that may already exist, so the next use of Shared builds one on
            // the folder configured above.
            SettingsStore.ResetShared();
            World.Reset();
            SettingsStore.Shared.SetInt("x", 1);
            // The first world is replaced with x = 1 still unwritten. Stepping the second world
            // must then write x = 2, which works only if the shared store has attached itself to
            // the new world.
            var second = World.Reset();
            SettingsStore.Shared.SetInt("x", 2);
            second.Step();

            Assert.Equal(temp.Sub("data/settings.json"), SettingsStore.Shared.FilePath);
            Assert.Equal(2, new SettingsStore(temp.Sub("data/settings.json")).GetInt("x"));
        }
        finally
        {
            // The shared store and the folder setting are static. If they were left as they are,
            // later tests would save into the temporary folder of this one.
            SettingsStore.ResetShared();
            Vessaro.Engine.IO.DataFolder.Configure();
        }
    }
}
