using Vessaro.Desktop.Hosting;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Services;
using Vessaro.Tests.Engine.Assets;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop program logging in a loop once at its title (<see cref="LogFlood"/>): one line 100,000 times
/// over, then 100,000 lines each of its own, about 12 MB, then a frame that fails. The log file and the console
/// each stop at a session's bound with a last line saying so, the repeated line is written once with its
/// count, and the failure that stops the game, logged past the bound, is in crash.log.
/// </summary>
[Collection(DesktopProcessCollection.Name)]
public sealed class LogFloodWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void A_session_that_logs_in_a_loop_stops_its_log_at_the_bound_counts_the_repeated_line_and_keeps_its_crash()
    {
        DesktopProcess.SkipWithoutWindows();
        var folder = temp.Sub("data/" + DataFolder.GameFolderName);

        using var game = new DesktopProcess(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Sub("data") }, [LogFlood.Argument]);

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Contains(LogFlood.Done, game.Output);
        var path = Path.Combine(folder, "logs", "vessaro.log");
        var log = File.ReadAllText(path);
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        output.WriteLine($"the log file: {new FileInfo(path).Length:N0} bytes, {lines.Length:N0} lines; the console: {game.Output.Length:N0} characters");

        Assert.InRange(new FileInfo(path).Length, LogBound.SessionBytes - 4096, LogBound.SessionBytes);
        Assert.Contains("WARN  log stops here: 8.0 MiB written, and a session writes at most 8.0 MiB; what is logged after this is not written", lines[^1]);
        Assert.Single(lines, l => l.EndsWith(LogFlood.RepeatedLine, StringComparison.Ordinal));
        var repeated = Array.FindIndex(lines, l => l.EndsWith(LogFlood.RepeatedLine, StringComparison.Ordinal));
        Assert.EndsWith("WARN  the line above came 99,999 more times", lines[repeated + 1]);
        Assert.EndsWith("WARN  " + LogFlood.DifferentLine + "1 of 100000, each of its own as a loop's may be", lines[repeated + 2]);
        Assert.InRange(lines.Count(l => l.Contains(LogFlood.DifferentLine, StringComparison.Ordinal)), 50_000, LogFlood.Different - 1);
        Assert.DoesNotContain(LogFlood.Failure, log);

        // The console alike, with a bound of its own.
        var console = game.Output.Split('\n');
        Assert.InRange(game.Output.Length, LogBound.SessionBytes - 4096, LogBound.SessionBytes + 4096);
        Assert.Single(console, l => l.EndsWith(LogFlood.RepeatedLine, StringComparison.Ordinal));
        Assert.Contains("the line above came 99,999 more times", game.Output);
        Assert.Single(console, l => l.Contains("log stops here: 8.0 MiB written", StringComparison.Ordinal));

        var crash = File.ReadAllText(Path.Combine(folder, CrashReportTool.FileName));
        Assert.Contains("CrashReport: fatal System.InvalidOperationException: " + LogFlood.Failure, crash);
    }
}
