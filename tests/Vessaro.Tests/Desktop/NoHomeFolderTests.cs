using Vessaro.Desktop.Hosting;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started with HOME naming a folder that does not exist and no XDG_DATA_HOME, from a
/// folder of its own: the data folder is the password database's home folder's, or, where that does not
/// exist either, there is none and the game plays without saving; never a folder under the one it was
/// started from. The process runs in a mount namespace of its own whose password database gives the user a
/// home folder of the test's making (skipped where no such namespace can be made).
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class NoHomeFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Runs the program to its title under a password database whose entry for this user has <paramref name="accountHome"/>.</summary>
    private DesktopProcess StartWith(string accountHome, string? xdg)
    {
        DesktopProcess.SkipWithoutWindows();
        Skip.IfNot(DesktopProcess.Run("unshare", ["-m", "true"], TimeSpan.FromSeconds(10)).exit == 0, "no mount namespace of the test's own can be made here (unshare -m)");
        var uid = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1];
        var passwd = File.ReadAllLines("/etc/passwd").Select(l =>
        {
            var f = l.Split(':');
            if (f.Length < 7 || f[2] != uid) return l;
            f[5] = accountHome;
            return string.Join(':', f);
        });
        temp.Write("passwd", string.Join("\n", passwd) + "\n");
        Directory.CreateDirectory(temp.Sub("started-from"));
        var environment = new Dictionary<string, string?> { ["HOME"] = temp.Sub("no-home"), ["XDG_DATA_HOME"] = xdg };
        string[] wrapper = ["unshare", "-m", "--", "sh", "-c", "mount --bind \"$0\" /etc/passwd && exec \"$@\"", temp.Sub("passwd")];
        return new DesktopProcess(environment, [StartupMarks.Argument], temp.Sub("started-from"), wrapper);
    }

    private List<string> Everything() =>
        Directory.EnumerateFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(temp.Path, p)).Order().ToList();

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("relative/data")]
    public void A_missing_home_folder_puts_the_save_in_the_password_database_s_home_folder(string? xdg)
    {
        Directory.CreateDirectory(temp.Sub("account"));
        using var game = StartWith(temp.Sub("account"), xdg);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));

        Assert.Contains(StartupMarks.Prefix + "title", game.Output);
        Assert.True(File.Exists(temp.Sub("account/.local/share/vessaro/settings.json")), game.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Sub("started-from")));
        Assert.False(Directory.Exists(temp.Sub("no-home")), "a home folder was made");
        Assert.Contains("HOME " + temp.Sub("no-home") + " does not exist", game.Output);
    }

    [SkippableFact]
    public void With_no_home_folder_at_all_the_game_plays_says_progress_is_not_being_saved_and_writes_nothing()
    {
        using var game = StartWith(temp.Sub("account-gone"), null);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));

        Assert.Contains(StartupMarks.Prefix + "title", game.Output);
        Assert.Equal(["passwd", "started-from"], Everything());
        Assert.Contains("no data folder: HOME " + temp.Sub("no-home") + " does not exist", game.Output);
        Assert.Contains("data folder " + temp.Sub("no-home/.local/share/vessaro") + " cannot be written", game.Output);
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopProcessCollection
{
    /// <summary>Tests that start windows of the desktop program: one at a time, so that no window covers another's.</summary>
    public const string Name = "desktop processes";
}
