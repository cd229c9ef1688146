using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Input;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;

namespace Vessaro.Autoplay;

/// <summary>
/// The real game booted headless in a data folder of its own: the same start-up, tables, content and
/// profile code as the window, stepped frame by frame at the fixed step, with a synthetic input source.
/// It records what went wrong (exceptions and error logs, each with its frame and the last events).
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    public const int EventMemory = 24;

    private readonly bool ownsFolder;
    private readonly Queue<string> lastEvents = new();
    private readonly Action<LogEntry> sink;
    private EventMgr? hookedBus;

    public string DataFolderPath { get; }
    public string PackagedPath { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public SyntheticInputSource Input { get; private set; } = null!;
    public World World => Host.World;
    public int Frame => World.Time.frameCount;

    /// <summary>Every exception and error log line, with the frame and the events before it.</summary>
    public List<string> Problems { get; } = new();
    public int Exceptions { get; private set; }
    public int ErrorLogs { get; private set; }
    public FrameTimes FrameTimes { get; } = new();
    /// <summary>Frames run since the session began, across boots: the game time played, in fixed steps.</summary>
    public long Steps { get; private set; }

    /// <summary>Error lines that are not faults of the run (none by default).</summary>
    public Func<string, bool> Tolerated { get; set; } = _ => false;

    /// <summary>Called by <see cref="Boot"/> once the data folder is set and before the game starts (a tool may open the store first).</summary>
    public Action? DataFolderReady { get; set; }

    public AutoplaySession(string? dataFolder = null, string? packaged = null)
    {
        ownsFolder = dataFolder == null;
        DataFolderPath = dataFolder ?? Path.Combine(Path.GetTempPath(), "vessaro-autoplay-" + Guid.NewGuid().ToString("N"));
        PackagedPath = packaged ?? Path.Combine(AppContext.BaseDirectory, "content");
        Directory.CreateDirectory(DataFolderPath);
        sink = OnLog;
    }

    /// <summary>A new process over the data folder: the game's state reset, the boot scene built in Release.</summary>
    public void Boot(DateTime? utcStart = null)
    {
        ProcessState.ResetAll();
        DataFolder.Configure(writable: DataFolderPath, packaged: PackagedPath);
        DataFolderReady?.Invoke();
        Host = HeadlessHost.Start(utcStart ?? new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        Input = SyntheticInputSource.InstallOn(Host.World);
        Input.screenWidth = Host.ScreenWidth;
        Input.screenHeight = Host.ScreenHeight;
        EngineLog.RemoveSink(sink);
        EngineLog.AddSink(sink);
        hookedBus = null;
        BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Release, 1));
    }

    /// <summary>Ends the process as a player closing the window would: what is pending is written.</summary>
    public void Shutdown()
    {
        SettingsStore.ResetShared();
        EngineLog.RemoveSink(sink);
    }

    /// <summary>Runs one frame, recording any exception that escapes it.</summary>
    public void Step()
    {
        HookBus();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Host.Step(); }
        catch (Exception e)
        {
            Exceptions++;
            Problems.Add($"frame {Frame}: exception {e}\n  last events: {string.Join(", ", lastEvents)}");
        }
        FrameTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        Steps++;
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the condition holds or the seconds of game time run out; true when it held.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    private void HookBus()
    {
        var bus = CoreMgr.events;
        if (bus == null || bus == hookedBus || !SceneObject.IsAlive(bus)) return;
        hookedBus = bus;
        foreach (var name in EventMsg.All)
            bus.AddEventListener(name, (e, d) =>
            {
                // The joystick speaks every frame; its stream would push every other event out.
                if (e == EventMsg.PLAYER_MOVE_DIST) return;
                lastEvents.Enqueue(d == null ? e : e + "(" + d + ")");
                while (lastEvents.Count > EventMemory) lastEvents.Dequeue();
            });
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level != LogLevel.Error || Tolerated(e.Text)) return;
        ErrorLogs++;
        Problems.Add($"frame {(Host != null ? Frame : 0)}: error {e.Text}\n  last events: {string.Join(", ", lastEvents)}");
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        ProcessState.ResetAll();
        DataFolder.Configure();
        if (ownsFolder)
            try { Directory.Delete(DataFolderPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
