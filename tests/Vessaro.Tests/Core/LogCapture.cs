/*
 * Hooks a sink into the engine log on construction and unhooks it on Dispose, so a test opens it
 * in a using before the calls it observes and then queries what was collected.
 */
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Core;

/// <summary>Collects the log lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Held so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogEntry> sink;
    public readonly List<LogEntry> Entries = new();

    public LogCapture()
    {
        sink = e => { lock (Entries) Entries.Add(e); };
        EngineLog.AddSink(sink);
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public bool Has(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.RemoveSink(sink);
}
