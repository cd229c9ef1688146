using System.Globalization;
using System.Text;

namespace Vessaro.Engine.Diagnostics;

/// <summary>
/// What one sink writes in a session, held to a bound, so whatever logs in a loop cannot fill the disk: an
/// entry that repeats the one before it (the same level and text, whatever its time) is counted instead of
/// written, the count written as a line of its own when a different entry comes or the session ends; and the
/// line that would take the session past <see cref="Bytes"/> is not written: a last line says the log stops
/// there, and nothing more is written. Not safe across threads: its sink holds a lock around it.
/// </summary>
public sealed class LogBound
{
    /// <summary>
    /// 8 MiB a session. A Release session logs what the engine and the errors write: 20 played runs (about
    /// three hours of play) wrote 124 KB, and 1.5 MB with every level on, as the log console turns them; a
    /// table copy the game read wrongly once made it log 8 to 9 MB a second.
    /// </summary>
    public const long SessionBytes = 8L * 1024 * 1024;

    /// <summary>Kept free below the bound for a repeat's count and the last line.</summary>
    private const int Reserve = 1024;

    private readonly Func<LogEntry, string> format;
    private readonly Action<LogEntry, string> write;
    private LogEntry? last;
    private long repeats;
    private DateTime lastRepeat;

    /// <param name="bytes">The most a session writes, in UTF-8 bytes with a line feed a line.</param>
    /// <param name="format">An entry as its line (without the line feed).</param>
    /// <param name="write">Writes a line formatted from its entry.</param>
    public LogBound(long bytes, Func<LogEntry, string> format, Action<LogEntry, string> write)
    {
        Bytes = Math.Max(bytes, 2 * Reserve);
        this.format = format;
        this.write = write;
    }

    public long Bytes { get; }

    /// <summary>Bytes written so far, the last line included.</summary>
    public long Written { get; private set; }

    /// <summary>The last line has been written: nothing more will be.</summary>
    public bool Stopped { get; private set; }

    public void Write(LogEntry entry)
    {
        if (Stopped) return;
        if (last is { } before && before.Level == entry.Level && string.Equals(before.Text, entry.Text, StringComparison.Ordinal))
        {
            repeats++;
            lastRepeat = entry.UtcTime;
            return;
        }
        WriteRepeats();
        last = entry;
        Emit(entry);
    }

    /// <summary>The session ends: the count of a line still repeating is written.</summary>
    public void Finish()
    {
        if (!Stopped) WriteRepeats();
    }

    private void WriteRepeats()
    {
        if (repeats == 0 || last is not { } repeated) return;
        var count = repeats;
        repeats = 0;
        Emit(new LogEntry(repeated.Level, "the line above came " + count.ToString("N0", CultureInfo.InvariantCulture) + (count == 1 ? " more time" : " more times"), lastRepeat));
    }

    private void Emit(LogEntry entry)
    {
        var line = format(entry);
        var length = Encoding.UTF8.GetByteCount(line) + 1L;
        if (Written + length <= Bytes - Reserve)
        {
            Written += length;
            write(entry, line);
            return;
        }
        Stopped = true;
        var stop = new LogEntry(LogLevel.Warning, $"log stops here: {Amount(Written)} written, and a session writes at most {Amount(Bytes)}; what is logged after this is not written", entry.UtcTime);
        var stopLine = format(stop);
        Written += Encoding.UTF8.GetByteCount(stopLine) + 1L;
        write(stop, stopLine);
    }

    private static string Amount(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";
}
