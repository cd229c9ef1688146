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
    /// <summary>The exit code of a copy that found the data folder owned by another copy and closed.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main(string[] args)
    {
        Vessaro.Desktop.Rendering.NativeHeap.MapLargeBlocks();
        var console = new ConsoleLogSink();
        EngineLog.AddSink(console.Write);
        // The folder is taken before anything reads or writes it, the log file included: a second copy
        // must leave the first copy's files as they are.
        var folder = DataFolder.Writable;
        if (DataFolder.Missing == null)
        {
            switch (DataFolderLock.TryTake(folder, out _, out var problem))
            {
                case DataFolderLockResult.HeldByAnother:
                    EngineLog.Warning($"{problem}: this copy shows that the game is already running and closes, writing nothing");
                    var shown = Hosting.AlreadyRunningWindow.Run(folder);
                    console.Finish();
                    return shown ? AlreadyRunningExitCode : 1;
                case DataFolderLockResult.Unavailable:
                    EngineLog.Warning($"the data folder is not locked ({problem}); a second copy started on it would not be stopped");
                    break;
            }
            // The lock is never given back here: the system drops it when the process ends, after the
            // settings' last write at exit.
        }
        using var fileLog = new FileLogSink(Path.Combine(DataFolder.Writable, "logs", "vessaro.log"));
        EngineLog.AddSink(fileLog.Write);
        // A benchmark state is reached by synthetic input alone: a person's mouse must not steer it (until
        // it is handed over, once reached).
        var driven = Hosting.StateMarks.Requested(args, out var state);
        if (driven && !Hosting.StateMarks.Prepare(state))
        {
            EngineLog.RemoveSink(fileLog.Write);
            console.Finish();
            return Hosting.StateMarks.RefusedExitCode;
        }
        try
        {
            var world = World.Current;
            Vessaro.Boot.BootScene.Load();
            using var game = new DesktopGame(world);
            MonoGameInputSource? input = null;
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
            if (Hosting.LogFlood.Requested(args)) Hosting.LogFlood.Attach(game);
            if (driven)
                Hosting.StateMarks.Attach(game, state, args.Contains(Hosting.StateMarks.TraceArgument, StringComparer.Ordinal),
                    args.Contains(Hosting.HandOver.Argument, StringComparer.Ordinal),
                    args.Contains(Hosting.StateMarks.FightCheckArgument, StringComparer.Ordinal), Hosting.StateMarks.FramePath(args));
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
            // Written to crash.log too: past the log's bound, that is where the reason is kept.
            Vessaro.Services.CrashReportTool.Report(e, terminating: true);
            return 1;
        }
        finally
        {
            EngineLog.RemoveSink(fileLog.Write);
            console.Finish();
        }
    }
}
