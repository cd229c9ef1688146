/*
 * Checks how DataFolder.Locate chooses between XDG_DATA_HOME, HOME and the password database's
 * home, and what saving does once the chosen place has a problem. The location tests hand their
 * variables and account home in as delegates, so the environment of the test process does not
 * matter. The last test puts its place into DataFolder's static state, through which the later
 * calls find the folder, and Dispose resets that state for the next test.
 */
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.IO;

/// <summary>Where the data folder is found, and a session that has none: it writes nothing anywhere and says why.</summary>
[Collection(WorldCollection.Name)]
public sealed class DataFolderPlaceTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// The rows rely on what is made here and on what is not: "home" and "account" exist, "a-file"
    /// is there but is no folder, and "gone", "gone-too" and "not-made-yet" must stay missing.
    /// </summary>
    public DataFolderPlaceTests()
    {
        Directory.CreateDirectory(temp.Sub("home"));
        Directory.CreateDirectory(temp.Sub("account"));
        temp.Write("a-file", "not a folder");
    }

    public void Dispose()
    {
        // The place, the configuration and the callback are static and outlive this instance; left
        // set, they would carry this fixture's paths into later tests.
        DataFolder.UsePlace(null);
        DataFolder.Configure();
        SettingsStore.SavingFailed = null;
        temp.Dispose();
    }

    // "~" stands for the fixture folder; null for an unset variable or no database entry.
    private string? At(string? value) => value?.Replace("~", temp.Path, StringComparison.Ordinal);

    private DataFolderPlace Locate(string? xdg, string? home, string? account)
    {
        // Null stays null and an empty string stays empty, so an unset variable and an empty one
        // reach Locate as different inputs. A value without "~", such as "rel", stays relative.
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At(xdg), ["HOME"] = At(home) };
        return DataFolder.Locate(name => variables.GetValueOrDefault(name), () => At(account), Directory.Exists);
    }

    /// <summary>
    /// XDG_DATA_HOME need not exist, as the "not-made-yet" row shows, but HOME must be an existing
    /// folder: both "gone" and "a-file" are passed over for the account's home. An empty
    /// XDG_DATA_HOME is skipped without a word, a relative one with a reason.
    /// </summary>
    [Theory]
    // XDG_DATA_HOME, HOME, the password database's home -> the folder, what was passed over
    [InlineData("~/xdg", "~/home", "~/account", "~/xdg/vessaro", null)]
    [InlineData("~/not-made-yet", null, null, "~/not-made-yet/vessaro", null)]
    [InlineData("", "~/home", "~/account", "~/home/.local/share/vessaro", null)]
    [InlineData(".local/share", "~/home", "~/account", "~/home/.local/share/vessaro", "XDG_DATA_HOME \".local/share\" is not an absolute path")]
    [InlineData(null, "~/gone", "~/account", "~/account/.local/share/vessaro", "HOME ~/gone does not exist")]
    [InlineData(null, "~/a-file", "~/account", "~/account/.local/share/vessaro", "HOME ~/a-file does not exist")]
    [InlineData(null, "home", "~/account", "~/account/.local/share/vessaro", "HOME \"home\" is not an absolute path")]
    [InlineData(null, null, "~/account", "~/account/.local/share/vessaro", "HOME is not set")]
    [InlineData(null, "", "~/account", "~/account/.local/share/vessaro", "HOME is not set")]
    public void The_data_folder_is_the_first_absolute_place_the_rules_give(string? xdg, string? home, string? account, string expected, string? passedOver)
    {
        var place = Locate(xdg, home, account);

        Assert.Null(place.Problem);
        Assert.Equal(At(expected), place.Path);
        Assert.True(Path.IsPathFullyQualified(place.Path));
        if (passedOver == null) Assert.Null(place.PassedOver);
        else Assert.Contains(At(passedOver)!, place.PassedOver);
        Assert.False(Directory.Exists(temp.Sub("home/.local")), "finding the folder made it");
    }

    /// <summary>
    /// A path is given even when there is a problem, so that messages can name it: a missing but
    /// absolute HOME comes first, then the account's home, and /nonexistent when neither is
    /// absolute.
    /// </summary>
    [Theory]
    [InlineData("rel", "~/gone", "~/gone-too", "~/gone/.local/share/vessaro", "HOME ~/gone does not exist; the password database's home folder ~/gone-too does not exist")]
    [InlineData(null, "rel", null, "/nonexistent/.local/share/vessaro", "HOME \"rel\" is not an absolute path; the password database's home folder is not set")]
    [InlineData(null, null, "~/gone", "~/gone/.local/share/vessaro", "HOME is not set; the password database's home folder ~/gone does not exist")]
    public void Without_an_absolute_place_there_is_no_data_folder_and_no_home_folder_is_made(string? xdg, string? home, string? account, string wouldBe, string problem)
    {
        var place = Locate(xdg, home, account);

        Assert.Equal(At(wouldBe), place.Path);
        Assert.Contains(At(problem)!, place.Problem);
        Assert.False(Directory.Exists(temp.Sub("gone")));
    }

    [Fact]
    public void The_password_database_gives_the_home_folder_of_the_process_s_user()
    {
        // The line reads "Uid:", then the real, effective, saved and file system ids, parted by
        // tabs; index 1 is the real one.
        var uid = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1];
        // Fields of a passwd line are parted by colons: index 2 is the user id and index 5 the
        // home folder. The length check skips lines too short to hold them.
        var entry = File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length >= 7 && f[2] == uid);

        // A user without an entry in the file makes the expected value null, so Home has to give
        // null as well.
        Assert.Equal(entry?[5], PasswordDatabase.Home());
    }

    [Fact]
    public void A_session_without_a_data_folder_writes_nothing_there_and_every_write_says_why()
    {
        // Neither home exists, so the place has both a path, under "gone", and a problem; the
        // asserts below look for that problem's text in each reason.
        var place = Locate(null, "~/gone", "~/gone-too");
        DataFolder.Configure(packaged: temp.Sub("content"));
        DataFolder.UsePlace(place);
        var reasons = new List<string>();
        SettingsStore.SavingFailed = (_, why) => reasons.Add(why);

        Assert.Equal(place.Path, DataFolder.Writable);
        Assert.Equal(place.Problem, DataFolder.Missing);
        var store = new SettingsStore(Path.Combine(DataFolder.Writable, SettingsStore.FileName));
        store.SetInt("gold", 5);
        Assert.False(store.Flush());
        Assert.True(store.IsFailing);
        // The failed save must not lose the value: it is still read from memory.
        Assert.Equal(5, store.GetInt("gold"));
        Assert.False(AtomicFile.TryReplace(Path.Combine(DataFolder.Writable, "crash.log"), "x"u8, out var problem));
        using (new FileLogSink(Path.Combine(DataFolder.Writable, "logs", "vessaro.log"))) { }

        // Exactly one reason comes through the callback in the whole test. AtomicFile gives its
        // own through the out parameter, and the log sink only has to open and close without
        // throwing.
        var said = Assert.Single(reasons);
        Assert.Contains(place.Problem!, said);
        Assert.Contains(place.Problem!, problem);
        Assert.False(Directory.Exists(temp.Sub("gone")), "a home folder was made");
        // Writes elsewhere go on as ever.
        AtomicFile.Replace(temp.Sub("elsewhere.txt"), "y"u8);
        Assert.True(File.Exists(temp.Sub("elsewhere.txt")));
    }
}
