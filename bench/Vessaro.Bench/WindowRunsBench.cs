using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Vessaro.Drive;

namespace Vessaro.Bench;

/// <summary>
/// What the window keeps from run to run: the real desktop game plays ten runs one after another through
/// its own flow (`--benchmark-state runs`: chapter 1's first fight, fought a while, given up through the
/// options and the run's result, then a wait at home long enough for the window to let go of what home
/// does not show), and after each run, with the hero waiting at home, its resident memory (VmRSS) is read.
/// Prints each run and the growth from the first run to the last (goal: within 10 %), with the peak
/// (VmHWM) at the end. Options: `--rounds N` (1). Needs an X display: run under xvfb-run.
/// </summary>
public static class WindowRunsBench
{
    private const string Mark = "vessaro-state ";

    public static Benchmark WindowRuns() => new("window-runs", Run);

    private static void Run()
    {
        var rounds = Math.Max(1, (int)Program.Option("rounds", 1));
        if (WindowStartupBench.WindowPrograms() is not { } programs) return;
        Console.WriteLine($"  {rounds} round(s) of {StateDriver.RunsToPlay} runs; {Environment.ProcessorCount} cores");
        var growths = new List<double>();
        for (var round = 1; round <= rounds; round++)
        {
            var data = WindowStartupBench.FreshDataFolder();
            ReturningPlayer.Seed(Path.Combine(data, "vessaro"));
            var rss = PlayRuns(programs.Game, data, out var peakMb, out var failed);
            try { Directory.Delete(data, true); } catch (IOException) { }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round}: resident after each run {string.Join(" ", rss.Select(r => $"{r:0}"))} MB; peak {peakMb:0} MB{(failed != null ? "; " + failed : "")}"));
            if (rss.Count < 2) continue;
            var growth = (rss[^1] - rss[0]) / rss[0] * 100;
            growths.Add(growth);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round}: after run 1 {rss[0]:0} MB, after run {rss.Count} {rss[^1]:0} MB: {growth:+0.0;-0.0} % (goal within 10 %)"));
        }
        if (growths.Count > 1)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median growth over {growths.Count} rounds: {growths.Order().ElementAt(growths.Count / 2):+0.0;-0.0} %"));
    }

    /// <summary>Resident memory in MB read at each run's mark; the peak at the end.</summary>
    private static List<double> PlayRuns(string program, string dataFolder, out double peakMb, out string? failed)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--benchmark-state");
        info.ArgumentList.Add("runs");
        info.Environment["XDG_DATA_HOME"] = dataFolder;
        using var process = Process.Start(info)!;
        var lines = new BlockingCollection<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(Mark, StringComparison.Ordinal)) lines.Add(line[Mark.Length..]);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var rss = new List<double>();
        failed = null;
        peakMb = double.NaN;
        try
        {
            while (failed == null)
            {
                if (!lines.TryTake(out var line, TimeSpan.FromSeconds(1)))
                {
                    if (process.HasExited) failed = $"exited with {process.ExitCode}";
                    else if (clock.Elapsed.TotalSeconds > 1000) failed = "did not finish its runs in 1000 s";
                    continue;
                }
                if (line.StartsWith("run ", StringComparison.Ordinal))
                {
                    var kb = StatusKb(process.Id, "VmRSS:");
                    if (kb > 0) rss.Add(kb / 1024.0);
                }
                else if (line.StartsWith("reached", StringComparison.Ordinal)) break;
                else if (line.StartsWith("stuck", StringComparison.Ordinal)) failed = line;
            }
            var peak = StatusKb(process.Id, "VmHWM:");
            peakMb = peak / 1024.0;
            return rss;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    private static long StatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException) { }
        return -1;
    }
}
