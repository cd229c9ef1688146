using Vessaro.Engine.Diagnostics;

namespace Vessaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        EngineLog.AddSink(ConsoleLogSink.Write);
        Logger.Init();
        try
        {
            using var game = new DesktopGame();
            BootScene.Load();
            game.Run();
        }
        finally { Logger.Release(); }
        return 0;
    }
}
