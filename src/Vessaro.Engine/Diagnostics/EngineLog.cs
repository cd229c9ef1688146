namespace Vessaro.Engine.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One written log line, as sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, DateTime UtcTime);

/// <summary>
/// The engine's log: the one place every line goes through. Sinks (console, file, tests)
/// subscribe; a sink that throws is dropped from that line, never the caller. Every sink gets the text
/// cleaned of control characters (<see cref="LogTextCleaner"/>), wherever it came from.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] sinks = [];

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void Write(LogLevel level, string? text)
    {
        var entry = new LogEntry(level, LogTextCleaner.Clean(text ?? string.Empty), DateTime.UtcNow);
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch { /* logging never fails the caller */ }
        }
    }

    public static void Info(string? text) => Write(LogLevel.Info, text);
    public static void Warning(string? text) => Write(LogLevel.Warning, text);
    public static void Error(string? text) => Write(LogLevel.Error, text);
}
