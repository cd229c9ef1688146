using Vessaro.Desktop.Hosting;
using Vessaro.Engine.IO;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// A data folder the test itself holds, as a first copy of the game would: the window started on it opens
/// only its one-button "already running" box, which the test then answers.
/// </summary>
internal sealed class HeldDataFolder : IDisposable
{
    private readonly DataFolderLock? held;

    /// <summary>Holds the game's folder inside <paramref name="data"/> (its XDG_DATA_HOME).</summary>
    public HeldDataFolder(string data)
    {
        Data = data;
        var folder = Path.Combine(data, DataFolder.GameFolderName);
        Directory.CreateDirectory(folder);
        var taken = DataFolderLock.TryTake(folder, out held, out var problem);
        Assert.True(taken == DataFolderLockResult.Taken, "the test could not hold the folder: " + problem);
    }

    public string Data { get; }

    /// <summary>Starts the window on the held folder and waits up to <paramref name="start"/> for its box.</summary>
    public DesktopProcess StartBox(TimeSpan start)
    {
        var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Data }, []);
        Assert.True(game.WaitFor(AlreadyRunningWindow.ShownLine, start), "the window did not open:\n" + game.Output);
        return game;
    }

    public void Dispose() => held?.Dispose();
}
