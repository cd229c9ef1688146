using System.Diagnostics;

namespace Vessaro.Bench;

/// <summary>
/// Start-up in a real window, side by side: builds the empty MonoGame window of
/// bench/Vessaro.Bench.EmptyWindow and the game, then starts them in turn several times, each game run
/// on a fresh data folder (a first start), and reports the wall time from starting the process to its
/// first shown frame, and for the game to "GameReady" and to the first frame of the title screen, with
/// the ratio to the empty window (goal: the title within 2.5 times the empty window). The way to the title
/// is paced in game time: the splash, the first load's steps and the loading bar wait for
/// <see cref="DesignedWaitMs"/> in all, and the tables take a frame each. So two more figures: the title
/// without those timed waits, and the wall time beyond the world frames the game had stepped by then
/// (each 1/45 s of game time), which is what start-up costs on top of its own pacing.
/// Needs an X display: run the benchmarks under xvfb-run.
/// </summary>
public static class WindowStartupBench
{
    /// <summary>The splash's 1.8 s and 1.35 s, the 0.1 s pause after the tables, the first load's five 0.5 s steps, the bar's last 1 s fill and 1 s fade.</summary>
    public const double DesignedWaitMs = 1800 + 1350 + 100 + 5 * 500 + 1000 + 1000;

    private const int Runs = 5;
    private const string Mark = "vessaro-startup ";

    public static Benchmark WindowStartup() => new("window-startup", Run);

    private static void Run()
    {
        if (WindowPrograms() is not { } programs) return;
        var (empty, game) = programs;

        var emptyFirst = new List<double>();
        var gameFirst = new List<double>();
        var gameReady = new List<double>();
        var gameTitle = new List<double>();
        var beyondFrames = new List<double>();
        // One start of each first, so both run from a warm disk cache.
        var worldFrames = new Dictionary<string, int>();
        Start(empty, [], null);
        Start(game, ["--benchmark-startup"], FreshDataFolder());
        for (var i = 0; i < Runs; i++)
        {
            var e = Start(empty, [], null);
            if (e.TryGetValue("first-frame", out var ef)) emptyFirst.Add(ef);
            var data = FreshDataFolder();
            var g = Start(game, ["--benchmark-startup"], data, worldFrames);
            try { Directory.Delete(data, true); } catch (IOException) { }
            if (g.TryGetValue("first-frame", out var gf)) gameFirst.Add(gf);
            if (g.TryGetValue("game-ready", out var gr)) gameReady.Add(gr);
            if (g.TryGetValue("title", out var gt))
            {
                gameTitle.Add(gt);
                if (worldFrames.TryGetValue("title", out var frames)) beyondFrames.Add(gt - frames * 1000.0 / 45.0);
            }
        }
        if (emptyFirst.Count == 0 || gameTitle.Count == 0)
        {
            Console.WriteLine($"  incomplete: {emptyFirst.Count} empty-window and {gameTitle.Count} game runs reached their mark");
            return;
        }
        var baseline = Median(emptyFirst);
        Console.WriteLine($"  {Runs} starts of each, {Environment.ProcessorCount} cores; wall time from starting the process:");
        Line("empty MonoGame window, first frame shown", baseline, baseline);
        Line("game, first frame shown (the splash)", Median(gameFirst), baseline);
        Line("game, \"GameReady\"", Median(gameReady), baseline);
        Line("game, first frame of the title screen", Median(gameTitle), baseline);
        Line($"  the same without the {DesignedWaitMs / 1000:0.##} s of timed waits", Median(gameTitle) - DesignedWaitMs, baseline);
        Line($"  wall time beyond the {worldFrames.GetValueOrDefault("title")} world frames stepped by then", Median(beyondFrames), baseline);
    }

    private static void Line(string what, double ms, double baseline) =>
        Console.WriteLine($"  {what,-58} {ms,8:0} ms  ({ms / baseline:0.00} x the empty window)");

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Starts a program and times each mark line it prints, in milliseconds from the start; gives up after
    /// 60 s. A mark's world frame count (its last number) goes to <paramref name="frames"/>.
    /// </summary>
    private static Dictionary<string, double> Start(string program, string[] args, string? dataFolder, Dictionary<string, int>? frames = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (dataFolder != null) info.Environment["XDG_DATA_HOME"] = dataFolder;
        var marks = new Dictionary<string, double>();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(Mark, StringComparison.Ordinal))
            {
                var parts = line[Mark.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                marks.TryAdd(parts[0], clock.Elapsed.TotalMilliseconds);
                if (frames != null && parts.Length >= 3 && int.TryParse(parts[^1], out var n)) frames[parts[0]] = n;
            }
            if (clock.Elapsed.TotalSeconds > 60) break;
        }
        if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        return marks;
    }

    internal static string FreshDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "vessaro-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Builds the empty window and the game in Release; their programs' paths, or null (reported) when
    /// there is no X display, no repository or a build fails.
    /// </summary>
    internal static (string Empty, string Game)? WindowPrograms()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no X display (run under xvfb-run -a)");
            return null;
        }
        if (RepoRoot() is not { } root)
        {
            Console.WriteLine("  skipped: repository not found");
            return null;
        }
        var empty = Build(root, "bench/Vessaro.Bench.EmptyWindow/Vessaro.Bench.EmptyWindow.csproj", "bench/Vessaro.Bench.EmptyWindow/bin/Release/net10.0/Vessaro.Bench.EmptyWindow");
        var game = Build(root, "src/Vessaro.Desktop/Vessaro.Desktop.csproj", "src/Vessaro.Desktop/bin/Release/net10.0/Vessaro.Desktop");
        return empty == null || game == null ? null : (empty, game);
    }

    /// <summary>Builds a project in Release; the program's path, or null (reported) when the build fails.</summary>
    private static string? Build(string root, string project, string program)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) info.ArgumentList.Add(a);
        using var build = Process.Start(info)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        var path = Path.Combine(root, program);
        if (build.ExitCode == 0 && File.Exists(path)) return path;
        Console.WriteLine($"  build of {project} failed:\n{output.Result}{errors.Result}");
        return null;
    }

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) return dir.FullName;
        return null;
    }
}
