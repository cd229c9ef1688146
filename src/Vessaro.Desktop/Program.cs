using Vessaro.Desktop.Audio;
using Vessaro.Desktop.Input;
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Input;
using Vessaro.Engine.IO;

namespace Vessaro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Vessaro.Desktop.Rendering.NativeHeap.MapLargeBlocks();
        EngineLog.AddSink(ConsoleLogSink.Write);
        using var fileLog = new FileLogSink(Path.Combine(DataFolder.Writable, "logs", "vessaro.log"));
        EngineLog.AddSink(fileLog.Write);
        try
        {
            var world = World.Current;
            Vessaro.Boot.BootScene.Load();
            using var game = new DesktopGame(world);
            MonoGameInputSource? input = null;
            // A benchmark state is reached by synthetic input alone: a person's mouse must not steer it.
            var driven = Hosting.StateMarks.Requested(args, out var state);
            game.Loaded += g =>
            {
                if (!driven)
                {
                    input = new MonoGameInputSource(g);
                    InputSystem.Install(world, input);
                }
                MonoGameAudioBackend.Install();
            };
            if (Hosting.StartupMarks.Requested(args)) Hosting.StartupMarks.Attach(game);
            if (driven) Hosting.StateMarks.Attach(game, state, args.Contains(Hosting.StateMarks.TraceArgument, StringComparer.Ordinal));
            game.Closing += _ =>
            {
                AudioDevice.Install(null);
                input?.Dispose();
            };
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
