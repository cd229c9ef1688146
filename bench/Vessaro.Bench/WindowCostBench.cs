using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Vessaro.Drive;

namespace Vessaro.Bench;

/// <summary>
/// What the window costs a player, side by side with an empty MonoGame window: the real desktop game is
/// started in each of its measured states (the title, the home hub, the first fight of chapter 1, that
/// room crowded), each start followed by a start of the empty window of bench/Vessaro.Bench.EmptyWindow
/// held as long, round after round. Each program is left to settle, then measured over a fixed wall-time
/// window: its CPU (user and system time of all its threads, the software GL's included, from
/// /proc/PID/stat) in cores, and from the lines it prints once a second the frames it drew a second and,
/// for the game, its draw calls a drawn frame, the frames a second it kept on screen undrawn (nothing in
/// them changed) and its managed heap; its maximum resident memory (VmHWM from
/// /proc/PID/status) at the end. Prints each round and
/// a table of the medians with the ratios of the game to the empty window.
/// Options: `--rounds N` (5), `--settle S` (2), `--measure S` (20), `--states title,hub,fight,crowd`.
/// Needs an X display: run under xvfb-run.
/// </summary>
public static class WindowCostBench
{
    public static readonly string[] States = { "title", "hub", "fight", "crowd" };
    private const string Mark = "vessaro-state ";

    public static Benchmark WindowCost() => new("window-cost", Run);

    /// <summary>One measured start.</summary>
    private sealed record Sample(double Cores, double Fps, double DrawCalls, double MaxRssMb, double ManagedMb, double KeptFps = 0);

    private static void Run()
    {
        var rounds = Math.Max(1, (int)Program.Option("rounds", 5));
        var settle = Program.Option("settle", 2);
        var measure = Math.Max(1, Program.Option("measure", 20));
        var states = Program.Options.TryGetValue("states", out var list)
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(s => States.Contains(s)).ToArray()
            : States;
        if (states.Length == 0)
        {
            Console.WriteLine("  no known state in --states (" + string.Join(",", States) + ")");
            return;
        }
        if (WindowStartupBench.WindowPrograms() is not { } programs) return;
        var (empty, game) = programs;

        Console.WriteLine($"  {rounds} rounds; each start settles {settle:0.#} s, then is measured over {measure:0.#} s of wall time; {Environment.ProcessorCount} cores; load {Load()}");
        var games = states.ToDictionary(s => s, _ => new List<Sample>());
        var empties = states.ToDictionary(s => s, _ => new List<Sample>());
        for (var round = 1; round <= rounds; round++)
            foreach (var state in states)
            {
                var data = WindowStartupBench.FreshDataFolder();
                ReturningPlayer.Seed(Path.Combine(data, "vessaro"));
                var g = Measure(game, ["--benchmark-state", state], data, settle, measure);
                try { Directory.Delete(data, true); } catch (IOException) { }
                var e = Measure(empty, ["--hold"], null, settle, measure);
                if (g != null) games[state].Add(g);
                if (e != null) empties[state].Add(e);
                Console.WriteLine($"  round {round} {state,-5}: game {Describe(g, true)}; empty window {Describe(e, false)}; load {Load()}");
            }

        Console.WriteLine();
        Console.WriteLine($"  medians of {rounds} rounds (load now {Load()}):");
        Console.WriteLine($"  {"state",-6} {"game CPU",11} {"empty CPU",11} {"ratio",6} {"game fps",9} {"empty fps",10} {"draw calls/frame",17} {"kept fps",9} {"game max RSS",13} {"empty max RSS",14} {"ratio",6} {"game managed heap",18}");
        foreach (var state in states)
        {
            if (games[state].Count == 0 || empties[state].Count == 0)
            {
                Console.WriteLine($"  {state,-6} incomplete: {games[state].Count} game and {empties[state].Count} empty-window starts measured");
                continue;
            }
            var gc = Median(games[state], s => s.Cores);
            var ec = Median(empties[state], s => s.Cores);
            var gm = Median(games[state], s => s.MaxRssMb);
            var em = Median(empties[state], s => s.MaxRssMb);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {state,-6} {gc,5:0.00} cores {ec,5:0.00} cores {gc / ec,5:0.0}x {Median(games[state], s => s.Fps),9:0.0} {Median(empties[state], s => s.Fps),10:0.0} {Calls(Median(games[state], s => s.DrawCalls)),17} {Median(games[state], s => s.KeptFps),9:0.0} {gm,10:0} MB {em,11:0} MB {gm / em,5:0.0}x {Median(games[state], s => s.ManagedMb),15:0} MB"));
        }
    }

    private static string Describe(Sample? s, bool calls) => s == null
        ? "not measured"
        : string.Create(CultureInfo.InvariantCulture, $"{s.Cores:0.00} cores, {s.Fps:0.0} fps, {(calls ? $"{s.KeptFps:0.0} kept a second, {Calls(s.DrawCalls)} draw calls, " : "")}{s.MaxRssMb:0} MB{(calls ? $" (managed heap {s.ManagedMb:0} MB)" : "")}");

    private static double Median(List<Sample> samples, Func<Sample, double> of)
    {
        var sorted = samples.Select(of).OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Starts a program, waits for its "reached" mark (up to 200 s), lets it settle, measures it and closes
    /// it; null (reported) when it did not get there or died.
    /// </summary>
    private static Sample? Measure(string program, string[] args, string? dataFolder, double settle, double measure)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (dataFolder != null) info.Environment["XDG_DATA_HOME"] = dataFolder;
        using var process = Process.Start(info)!;
        var clock = Stopwatch.StartNew();
        var lines = new BlockingCollection<(double At, string Line)>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(Mark, StringComparison.Ordinal)) lines.Add((clock.Elapsed.TotalSeconds, line[Mark.Length..]));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string? failed = null;
            while (failed == null)
            {
                if (!lines.TryTake(out var next, TimeSpan.FromSeconds(1)))
                {
                    if (process.HasExited) failed = $"exited with {process.ExitCode}";
                    else if (clock.Elapsed.TotalSeconds > 200) failed = "did not reach its state in 200 s";
                    continue;
                }
                if (next.Line.StartsWith("reached", StringComparison.Ordinal)) break;
                if (next.Line.StartsWith("stuck", StringComparison.Ordinal)) failed = next.Line;
            }
            if (failed != null)
            {
                Console.WriteLine($"  {Path.GetFileName(program)} {string.Join(' ', args)}: {failed}");
                return null;
            }
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            var from = clock.Elapsed.TotalSeconds;
            var ticks0 = CpuTicks(process.Id);
            Thread.Sleep(TimeSpan.FromSeconds(measure));
            var ticks1 = CpuTicks(process.Id);
            var to = clock.Elapsed.TotalSeconds;
            var rss = MaxResidentKb(process.Id);
            if (ticks0 < 0 || ticks1 < 0 || rss < 0)
            {
                Console.WriteLine($"  {Path.GetFileName(program)} {string.Join(' ', args)}: exited while measured");
                return null;
            }
            // The once-a-second lines that fall in the window: draw calls a frame and frames shown, the managed heap.
            long frames = 0, kept = 0;
            double calls = 0;
            var managed = double.NaN;
            foreach (var (at, line) in lines.ToArray())
            {
                if (at < from || at > to) continue;
                var parts = line.Split(' ');
                if (parts.Length == 2 && parts[0] == "managed-heap") managed = double.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts.Length == 2 && parts[0] == "kept-frames") kept += long.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts.Length != 3 || parts[0] != "draw-calls") continue;
                var mean = double.Parse(parts[1], CultureInfo.InvariantCulture);
                var n = long.Parse(parts[2], CultureInfo.InvariantCulture);
                calls += mean * n;
                frames += n;
            }
            var seconds = to - from;
            return new Sample((ticks1 - ticks0) / (double)ClockTicks / seconds, frames / seconds, frames > 0 ? calls / frames : double.NaN, rss / 1024.0, managed, kept / seconds);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    /// <summary>Draw calls a drawn frame; a state that drew no frame (all kept) has none to count.</summary>
    private static string Calls(double mean) =>
        double.IsNaN(mean) ? "none drawn" : mean.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>User plus system time of the process, all its threads, in clock ticks; -1 when it is gone.</summary>
    private static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name (field 2) may hold spaces: fields are counted after its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return -1; }
    }

    /// <summary>The process's peak resident set (VmHWM) in kB; -1 when it is gone.</summary>
    private static long MaxResidentKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException) { }
        return -1;
    }

    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    private const int ScClkTck = 2;

    private static readonly long ClockTicks = Math.Max(1, SysConf(ScClkTck));
}
