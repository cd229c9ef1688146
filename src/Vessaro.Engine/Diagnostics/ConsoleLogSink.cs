namespace Vessaro.Engine.Diagnostics;

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public static class ConsoleLogSink
{
    public static void Write(LogEntry entry)
    {
        var line = $"[{entry.UtcTime:HH:mm:ss.fff}] {Prefix(entry.Level)} {Body(entry.Text)}";
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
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
