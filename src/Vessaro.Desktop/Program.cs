using Vessaro.Engine.Diagnostics;

namespace Vessaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        EngineLog.AddSink(ConsoleLogSink.Write);
        using var game = new DesktopGame();
        game.Run();
        return 0;
    }
}
