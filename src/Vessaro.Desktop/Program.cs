using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        EngineLog.AddSink(ConsoleLogSink.Write);
        using var logFile = new FileLogSink(Path.Combine(DataFolder.Writable, "outLog.txt"));
        EngineLog.AddSink(logFile.Write);
        using var game = new DesktopGame();
        BootScene.Load();
        game.Run();
        return 0;
    }
}
