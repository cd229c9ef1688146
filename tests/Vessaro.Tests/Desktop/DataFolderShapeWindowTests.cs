using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started over a data folder in a shape only the real program meets as a player would:
/// a named pipe (or a link to one) where the folder should be, which is taken before any window, so the
/// start must neither wait on the pipe nor hide it; and a bundle folder the player cannot read, which the
/// tests' own rights would read (the program runs as another user, in a user namespace of its own; skipped
/// where none can be made). The title comes, and what was passed over is named.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class DataFolderShapeWindowTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableTheory]
    [InlineData(NotAFile.NamedPipe)]
    [InlineData(NotAFile.LinkToNamedPipe)]
    public void A_pipe_at_the_data_folder_starts_to_the_title_and_names_the_folder(NotAFile kind)
    {
        DesktopProcess.SkipWithoutWindows();
        var folder = temp.Sub(DataFolder.GameFolderName);
        SpecialFiles.Plant(folder, kind);
        var pipe = kind == NotAFile.NamedPipe ? folder : folder + ".pipe";
        // Lets go of a start stuck in the pipe's open, so that a hang fails the test instead of holding it.
        using var watch = new PipeWatch(pipe, TimeSpan.FromSeconds(20));
        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path }, [StartupMarks.Argument]);

        var exit = game.WaitForExit(TimeSpan.FromSeconds(120));

        Assert.False(watch.HeldOpen, "the start waited on the pipe:\n" + game.Output);
        Assert.Equal(0, exit);
        Assert.Contains(StartupMarks.Prefix + "title", game.Output);
        Assert.Contains("data folder " + folder + " cannot be written", game.Output);
        Assert.Equal("fifo", SpecialFiles.KindAt(pipe));
    }

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_bundle_folder_the_player_cannot_read_is_named_once_and_its_packaged_folder_drawn()
    {
        DesktopProcess.SkipWithoutWindows();
        string[] asAnotherUser = ["unshare", "--user", "--map-user=65534", "--map-group=65534", "--"];
        Skip.IfNot(DesktopProcess.Run(asAnotherUser[0], [.. asAnotherUser[1..], "true"], TimeSpan.FromSeconds(10)).exit == 0, "no user namespace can be made here (unshare --user)");
        var folder = temp.Sub(DataFolder.GameFolderName + "/bundles/ui");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles/ui/ui.png"), Path.Combine(folder, "ui.png"));
        File.SetUnixFileMode(folder, UnixFileMode.None);
        try
        {
            using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path }, [StartupMarks.Argument], wrapper: asAnotherUser);

            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));

            Assert.Contains(StartupMarks.Prefix + "title", game.Output);
            Assert.Equal(1, game.Count(folder + " in the data folder is passed over"));
            Assert.Contains($"bundle folder {folder} in the data folder is passed over: it cannot be read (", game.Output);
            Assert.Contains("; using the packaged " + Path.Combine(Path.GetDirectoryName(DesktopProcess.Program)!, "content", "bundles", "ui"), game.Output);
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
