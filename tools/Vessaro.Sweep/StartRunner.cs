using System.Diagnostics;
using Vessaro.Drive;

namespace Vessaro.Sweep;

/// <summary>
/// Starts the game once over one copy in a data folder of its own (a returning player's save and the copy's
/// files) and watches it until it reaches chapter 1's first fight and passes <see cref="FightCheck"/>, ends,
/// runs out of time, passes the memory limit or the log limit; the last three are killed at once. Headless
/// copies run as a child process of the sweep in its victim mode; copies that need the renderer run the
/// desktop window under the current display with <c>XDG_DATA_HOME</c> at the folder.
/// </summary>
public sealed class StartRunner(SweepOptions options)
{
    /// <summary>The window's marks (`--benchmark-state fight --benchmark-fight-check`).</summary>
    public const string WindowMark = "vessaro-state ";

    private const int PollMs = 100;

    public StartOutcome Run(SweepCopy copy)
    {
        var root = Path.Combine(options.WorkFolder, options.Keep ? "vessaro-sweep-" + copy.Name.Replace('/', '_') : "vessaro-sweep-" + Guid.NewGuid().ToString("N"));
        if (options.Keep && Directory.Exists(root)) Directory.Delete(root, true);
        var data = Path.Combine(root, "vessaro");
        try
        {
            ReturningPlayer.Seed(data);
            foreach (var file in copy.Files)
            {
                var path = Path.Combine(data, file.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, file.Bytes);
            }
            return copy.NeedsRenderer ? Window(copy, root, data) : Headless(copy, data);
        }
        finally
        {
            if (!options.Keep)
                try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private StartOutcome Headless(SweepCopy copy, string data)
    {
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add(typeof(StartRunner).Assembly.Location);
        foreach (var a in new[] { "--victim", "--data", data, "--packaged", options.Packaged }) info.ArgumentList.Add(a);
        string? fight = null;
        var outcome = Watch(copy, info, data, SweepVictim.Mark, mark =>
        {
            if (mark.StartsWith("exception", StringComparison.Ordinal)) return (StartFailure.Ended, mark);
            if (!mark.StartsWith("fight", StringComparison.Ordinal)) return (StartFailure.Stalled, mark);
            fight = mark;
            return Figure(mark, "lines") > options.FightLines
                ? (StartFailure.Log, $"{Figure(mark, "lines")} log lines in the {FightCheck.WalkFrames / 45.0:0} s the fight was held (at most {options.FightLines})")
                : (StartFailure.None, Figure(mark, "set-aside") + Figure(mark, "passed-over") > 0 ? "set aside" : "");
        });
        return fight == null ? outcome : outcome with { Unseen = Unseen(fight), Fight = fight };
    }

    /// <summary>What of a reached fight would not be seen, from the victim's fight line; empty when all of it would.</summary>
    internal static string Unseen(string fight)
    {
        var missing = new List<string>();
        if (Figure(fight, "hero-sprites") == 0) missing.Add("the hero draws no sprite");
        if (Figure(fight, "monster-sprites") == 0) missing.Add("the monster draws no sprite");
        if (Figure(fight, "hud-images") == 0) missing.Add("the HUD draws no image");
        return string.Join(", ", missing);
    }

    private StartOutcome Window(SweepCopy copy, string root, string data)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new StartOutcome(copy, StartFailure.Stalled, "needs the desktop renderer, and no DISPLAY is set", 0, 0, 0);
        var desktop = options.Desktop ?? DefaultDesktop();
        if (desktop == null || !File.Exists(desktop))
            return new StartOutcome(copy, StartFailure.Stalled, "no desktop executable at " + (desktop ?? "(no checkout found)"), 0, 0, 0);
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add(desktop);
        foreach (var a in new[] { "--benchmark-state", "fight", "--benchmark-fight-check" }) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = root;
        // A sound device that plays into nothing, so the sounds are decoded as on a desktop without being heard.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) info.Environment["ALSOFT_DRIVERS"] = "null";
        return Watch(copy, info, data, WindowMark, mark =>
            mark.StartsWith("fight-check ok", StringComparison.Ordinal) ? (StartFailure.None, "")
            : mark.StartsWith("fight-check", StringComparison.Ordinal) || mark.StartsWith("stuck", StringComparison.Ordinal) ? (StartFailure.Stalled, mark)
            : null);
    }

    /// <summary>Runs the process until a mark <paramref name="judge"/> decides on, its end, or a limit.</summary>
    private StartOutcome Watch(SweepCopy copy, ProcessStartInfo info, string data, string prefix, Func<string, (StartFailure, string)?> judge)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var clock = Stopwatch.StartNew();
        long consoleBytes = 0;
        (StartFailure Failure, string Why)? decided = null;
        var lastErrors = new Queue<string>();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            Interlocked.Add(ref consoleBytes, line.Length + 1);
            if (line.StartsWith(prefix, StringComparison.Ordinal) && judge(line[prefix.Length..]) is { } verdict)
                lock (lastErrors) decided ??= verdict;
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            Interlocked.Add(ref consoleBytes, line.Length + 1);
            lock (lastErrors)
            {
                lastErrors.Enqueue(line.Length > 300 ? line[..300] : line);
                while (lastErrors.Count > 3) lastErrors.Dequeue();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var logFile = Path.Combine(data, "logs", "vessaro.log");
        long peak = 0, log = 0;
        var failure = StartFailure.None;
        var why = "";
        var timedOut = false;
        while (true)
        {
            var exited = process.WaitForExit(PollMs);
            if (!exited) peak = Math.Max(peak, ProcessMeasures.PeakKb(process.Id));
            log = Interlocked.Read(ref consoleBytes) + ProcessMeasures.FileBytes(logFile);
            lock (lastErrors)
                if (decided is { } d)
                {
                    (failure, why) = d;
                    break;
                }
            if (peak > options.MemoryKb) { (failure, why) = (StartFailure.Memory, $"peak resident memory passed {options.MemoryMb:0} MB"); break; }
            if (log > options.LogBytes) { (failure, why) = (StartFailure.Log, $"log passed {options.LogMb:0.#} MB"); break; }
            if (exited)
            {
                process.WaitForExit();
                lock (lastErrors)
                    (failure, why) = decided ?? (StartFailure.Ended, $"ended with code {process.ExitCode} before the fight{(lastErrors.Count > 0 ? ": " + string.Join(" | ", lastErrors) : "")}");
                break;
            }
            if (clock.Elapsed.TotalSeconds > options.TimeoutSeconds)
            {
                (failure, why) = (StartFailure.Stalled, $"no fight within {options.TimeoutSeconds:0} s");
                timedOut = true;
                break;
            }
        }
        // A headless start ends by itself once it has said how its fight went.
        if (decided != null && !copy.NeedsRenderer) process.WaitForExit(10_000);
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        }
        process.WaitForExit();
        // A process that reached its fight may still have ended badly, or passed a limit on the way.
        log = Math.Max(log, Interlocked.Read(ref consoleBytes) + ProcessMeasures.FileBytes(logFile));
        if (failure == StartFailure.None && process.ExitCode != 0 && !copy.NeedsRenderer) (failure, why) = (StartFailure.Ended, $"ended with code {process.ExitCode} after the fight");
        if (peak > options.MemoryKb && !failure.HasFlag(StartFailure.Memory)) { failure |= StartFailure.Memory; why += $"; peak resident memory {peak / 1024} MB"; }
        if (log > options.LogBytes && !failure.HasFlag(StartFailure.Log)) { failure |= StartFailure.Log; why += $"; log {log / 1024} KB"; }
        return new StartOutcome(copy, failure, why.TrimStart(';', ' '), clock.Elapsed.TotalSeconds, peak, log) { TimedOut = timedOut && failure == StartFailure.Stalled };
    }

    /// <summary>The number after a word of a victim's fight line; 0 without it.</summary>
    private static int Figure(string mark, string word)
    {
        var parts = mark.Split(' ');
        var at = Array.IndexOf(parts, word);
        return at >= 0 && at + 1 < parts.Length && int.TryParse(parts[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>The desktop window of the sweep's own configuration in the checkout the sweep was built from.</summary>
    private static string? DefaultDesktop()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent?.Name ?? "Release";
        for (; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx")))
                return Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", configuration, "net10.0", "Vessaro.Desktop.dll");
        return null;
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
