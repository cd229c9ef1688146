namespace Vessaro.Engine.Diagnostics;

/// <summary>
/// Writes log lines to standard output (errors to standard error), within a session's bound of its own
/// (<see cref="LogBound"/>): wherever the output goes, a terminal or a file, a loop that logs cannot fill it.
/// </summary>
public sealed class ConsoleLogSink
{
    private readonly object gate = new();
    private readonly LogBound bound;

    public ConsoleLogSink(long mostBytes = LogBound.SessionBytes) =>
        bound = new LogBound(mostBytes, Line, (entry, line) =>
        {
            if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        });

    private static string Line(LogEntry entry) => $"[{entry.UtcTime:HH:mm:ss.fff}] {Prefix(entry.Level)} {Body(entry.Text)}";

    public void Write(LogEntry entry)
    {
        lock (gate) bound.Write(entry);
    }

    /// <summary>The session ends: the count of a line still repeating is written.</summary>
    public void Finish()
    {
        lock (gate) bound.Finish();
    }

    /// <summary>
    /// An entry's text as a sink writes it: its later lines (a stack trace's, or a foreign message's) are
    /// indented, so no line of an entry can pass for the start of another.
    /// </summary>
    internal static string Body(string text) => text.Contains('\n') ? text.Replace("\n", "\n" + ContinuationIndent, StringComparison.Ordinal) : text;

    /// <summary>What begins each later line of an entry.</summary>
    internal const string ContinuationIndent = "  ";

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR",
        LogLevel.Warning => "WARN ",
        _ => "INFO ",
    };
}
