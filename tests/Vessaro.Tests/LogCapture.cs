using Vessaro.Core;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests;

/// <summary>
/// Collects the engine log lines written while it is open. Other tests may log at the same time, so the
/// readers take a copy under the lock and tests look for their own lines.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly Action<LogEntry> sink;
    private readonly Func<LogEntry, bool> keep;
    private readonly bool gatedLevelsBefore;
    private readonly bool opensGatedLevels;

    public LogCapture() : this(_ => true, opensGatedLevels: false) { }

    private LogCapture(Func<LogEntry, bool> keep, bool opensGatedLevels)
    {
        this.keep = keep;
        this.opensGatedLevels = opensGatedLevels;
        gatedLevelsBefore = Logger.EnableLog;
        if (opensGatedLevels) Logger.EnableLog = true;
        sink = e =>
        {
            if (!this.keep(e)) return;
            lock (entries) entries.Add(e);
        };
        EngineLog.AddSink(sink);
    }

    /// <summary>Only the lines of the table code, with the gated log levels switched on while it is open.</summary>
    public static LogCapture OfTables() => new(
        e => e.Text.StartsWith("T_", StringComparison.Ordinal) || e.Text.StartsWith(" File.", StringComparison.Ordinal),
        opensGatedLevels: true);

    /// <summary>
    /// Only the lines logged on the thread that opens it: for a test whose work is all on its own thread and
    /// that asserts no warning at all, while tests of other classes log beside it.
    /// </summary>
    public static LogCapture OfThisThread()
    {
        var thread = Environment.CurrentManagedThreadId;
        return new(_ => Environment.CurrentManagedThreadId == thread, opensGatedLevels: false);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public List<string> Texts => Entries.Select(e => e.Text).ToList();

    public List<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    public bool Has(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The lines of a level that contain every one of the given parts.</summary>
    public List<string> Lines(LogLevel level, params string[] parts) =>
        Entries.Where(e => e.Level == level && parts.All(p => e.Text.Contains(p, StringComparison.Ordinal)))
            .Select(e => e.Text).ToList();

    /// <summary>Forgets what was collected so far.</summary>
    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        if (opensGatedLevels) Logger.EnableLog = gatedLevelsBefore;
    }
}
