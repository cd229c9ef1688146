namespace Vessaro.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file, flushed per line so a crash keeps what was logged, within a session's
/// bound (<see cref="LogBound"/>: a repeated line is counted, and the file stops growing at the bound with a
/// last line saying so). The previous run's file is kept beside it as ".1". A link planted at the log's name
/// is removed, never written through, as with every other file the game writes.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object gate = new();
    private readonly LogBound bound;
    private StreamWriter? writer;

    public string Path { get; }

    public FileLogSink(string path, long mostBytes = LogBound.SessionBytes)
    {
        Path = path;
        bound = new LogBound(mostBytes, Line, (_, line) => writer?.WriteLine(line));
        try
        {
            Vessaro.Engine.IO.AtomicFile.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            else if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            // CreateNew refuses an entry that appeared meanwhile instead of following it.
            writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            writer = null;
            Console.Error.WriteLine(LogTextCleaner.Clean($"log file {path} could not be opened: {e.Message}"));
        }
    }

    private static string Line(LogEntry entry) =>
        $"[{entry.UtcTime:yyyy-MM-dd HH:mm:ss.fff}] {ConsoleLogSink.Prefix(entry.Level)} {ConsoleLogSink.Body(entry.Text)}";

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (writer != null) bound.Write(entry);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (writer != null) bound.Finish();
            writer?.Dispose();
            writer = null;
        }
    }
}
