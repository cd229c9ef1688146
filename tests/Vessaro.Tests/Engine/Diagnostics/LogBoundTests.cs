using System.Globalization;
using Vessaro.Engine.Diagnostics;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Diagnostics;

/// <summary>
/// The log file within a session's bound: a line that repeats the one before it (the same level and text,
/// whatever its time) is counted, the count written when a different line comes or the session ends, and the
/// file stops at its bound with a last line saying so. Each case's entries go to a sink of its own.
/// </summary>
public sealed class LogBoundTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Entries as "W text" (I, W, E for the level), the n-th at n milliseconds past noon; what the file holds
    /// after them, as the same; and the millisecond each count is stamped with, that of the last line it counts.
    /// </summary>
    public static TheoryData<string[], string[], int[]> Repeats => new()
    {
        { ["I a", "I a", "I a", "I b"], ["I a", "I the line above came 2 more times", "I b"], [2] },
        { ["E a", "E a"], ["E a", "E the line above came 1 more time"], [1] },
        { ["I a", "W a", "W a", "I a"], ["I a", "W a", "W the line above came 1 more time", "I a"], [2] },
        { ["I a", "I b", "I a", "I b"], ["I a", "I b", "I a", "I b"], [] },
        { ["I a", "I a ", "I A"], ["I a", "I a ", "I A"], [] },
        { ["W two\nlines", "W two\nlines", "I c", "I c"], ["W two\n  lines", "W the line above came 1 more time", "I c", "I the line above came 1 more time"], [1, 3] },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_repeated_line_is_written_once_and_counted_when_another_comes_or_the_session_ends(string[] entries, string[] written, int[] countedAt)
    {
        var path = temp.Sub("logs/vessaro.log");
        using (var sink = new FileLogSink(path))
            for (var i = 0; i < entries.Length; i++)
                sink.Write(new LogEntry(Level(entries[i][0]), entries[i][2..], Noon.AddMilliseconds(i)));

        var lines = Entries(File.ReadAllText(path));
        Assert.Equal(written, lines.Select(l => l.Text));
        Assert.Equal(countedAt.Select(ms => Noon.AddMilliseconds(ms).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)),
            lines.Where(l => l.Text.Contains("the line above came", StringComparison.Ordinal)).Select(l => l.Time));
    }

    [Fact]
    public void The_file_stops_at_its_bound_with_a_last_line_and_writes_nothing_after_it()
    {
        const int bound = 64 * 1024;
        var path = temp.Sub("logs/vessaro.log");
        using (var sink = new FileLogSink(path, bound))
        {
            for (var i = 0; i < 5_000; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i + " of its own", Noon));
            for (var i = 0; i < 10; i++) sink.Write(new LogEntry(LogLevel.Error, "an error after the bound", Noon));
        }

        var bytes = new FileInfo(path).Length;
        var lines = Entries(File.ReadAllText(path));
        Assert.InRange(bytes, bound - 2_048, bound);
        Assert.Equal("W log stops here: " + (bytes - lines[^1].Line.Length - 1).ToString("N0", CultureInfo.InvariantCulture) + " bytes written, and a session writes at most 65,536 bytes; what is logged after this is not written", lines[^1].Text);
        Assert.Equal(Enumerable.Range(0, lines.Count - 1).Select(i => "I line " + i + " of its own"), lines.SkipLast(1).Select(l => l.Text));
    }

    [Fact]
    public void A_session_s_file_stops_at_8_MiB()
    {
        Assert.Equal(8L * 1024 * 1024, LogBound.SessionBytes);
        var path = temp.Sub("logs/vessaro.log");
        var line = new string('x', 1000);
        using (var sink = new FileLogSink(path))
            for (var i = 0; i < 10_000; i++) sink.Write(new LogEntry(LogLevel.Info, i + line, Noon));

        Assert.InRange(new FileInfo(path).Length, LogBound.SessionBytes - 2_048, LogBound.SessionBytes);
        Assert.StartsWith("W log stops here: 8.0 MiB written, and a session writes at most 8.0 MiB", Entries(File.ReadAllText(path))[^1].Text);
    }

    private static LogLevel Level(char c) => c switch { 'E' => LogLevel.Error, 'W' => LogLevel.Warning, _ => LogLevel.Info };

    /// <summary>The entries of a log file: each as its level's letter and its text (later lines kept), with its time and its whole first line.</summary>
    private static List<(string Text, string Time, string Line)> Entries(string file)
    {
        var entries = new List<(string Text, string Time, string Line)>();
        foreach (var line in file.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (line.StartsWith(ConsoleLogSink.ContinuationIndent, StringComparison.Ordinal))
            {
                entries[^1] = (entries[^1].Text + "\n" + line, entries[^1].Time, entries[^1].Line);
                continue;
            }
            // "[yyyy-MM-dd HH:mm:ss.fff] LEVEL text"
            var close = line.IndexOf("] ", StringComparison.Ordinal);
            entries.Add((line[close + 2] + " " + line[(close + 8)..], line[1..close], line));
        }
        return entries;
    }
}
