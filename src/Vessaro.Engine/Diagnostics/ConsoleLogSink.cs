namespace Vessaro.Engine.Diagnostics;

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public static class ConsoleLogSink
{
    public static void Write(LogEntry entry)
    {
        var line = $"[{entry.UtcTime:HH:mm:ss.fff}] {Prefix(entry.Level)} {entry.Text}";
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR",
        LogLevel.Warning => "WARN ",
        _ => "INFO ",
    };
}
