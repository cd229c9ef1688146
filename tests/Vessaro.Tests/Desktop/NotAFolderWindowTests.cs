using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program started where its data folder should be stands a named pipe (or a link to one): the
/// folder is taken before any window, so only the real program shows that the start neither waits on the
/// pipe nor hides it. The title comes, the path is named as a folder that cannot be written, and the pipe is
/// left as it was.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class NotAFolderWindowTests : IDisposable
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
}
