using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        EngineLog.AddSink(ConsoleLogSink.Write);
        using var fileLog = new FileLogSink(Path.Combine(DataFolder.Writable, "logs", "vessaro.log"));
        EngineLog.AddSink(fileLog.Write);
        try
        {
            var world = World.Current;
            Hosting.BootScene.Build(world);
            Vessaro.BootScene.Load();
            using var game = new DesktopGame(world);
            game.Run();
            EngineLog.Info("window closed");
            return 0;
        }
        catch (Exception e)
        {
            EngineLog.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            EngineLog.RemoveSink(fileLog.Write);
        }
    }
}
