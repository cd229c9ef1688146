using System.Diagnostics;

namespace Vessaro.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/Vessaro.Bench [name [word ...] ...] [--option value ...]`:
/// the words after a benchmark's name are its own; `--name value` options are read by any benchmark.
/// Each reports the median of several runs, and as a share of the 22.2 ms frame budget where it is a per-frame cost.
/// </summary>
public static class Program
{
    public const double FrameBudgetMs = 1000.0 / 45.0;

    /// <summary>Options given as `--name value` after the benchmark names (such as window-cost's `--rounds 7`).</summary>
    public static Dictionary<string, string> Options { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A number option, or <paramref name="fallback"/> when it is not given or not a number.</summary>
    public static double Option(string name, double fallback) =>
        Options.TryGetValue(name, out var text) && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static int Main(string[] args)
    {
        if (args is [DamagedStartBench.ChildArgument, var folder, var packaged]) return DamagedStartBench.Child(folder, packaged);
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) Options[args[i][2..]] = args[++i];
            else names.Add(args[i]);
        }
        var all = BenchmarkRegistry.All();
        var chosen = names.Count == 0 ? all.Select(b => (b, Array.Empty<string>())).ToList() : Choose(all, names);
        if (chosen.Count == 0)
        {
            Console.WriteLine("known benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 1;
        }
        foreach (var (bench, options) in chosen)
        {
            Console.WriteLine($"== {bench.Name}" + (options.Length > 0 ? " " + string.Join(' ', options) : ""));
            bench.RunWith(options);
        }
        return 0;
    }

    /// <summary>The benchmarks named, each with the words that follow its name up to the next name (its options).</summary>
    private static List<(Benchmark bench, string[] options)> Choose(List<Benchmark> all, List<string> args)
    {
        var chosen = new List<(Benchmark, string[])>();
        Benchmark? open = null;
        var options = new List<string>();
        foreach (var arg in args)
        {
            var named = all.FirstOrDefault(b => string.Equals(b.Name, arg, StringComparison.OrdinalIgnoreCase));
            if (named == null)
            {
                if (open != null) options.Add(arg);
                continue;
            }
            if (open != null) chosen.Add((open, options.ToArray()));
            open = named;
            options.Clear();
        }
        if (open != null) chosen.Add((open, options.ToArray()));
        return chosen;
    }

    /// <summary>
    /// Median wall time of <paramref name="runs"/> runs of <paramref name="action"/>, after warming up for at
    /// least half a second, so the runtime has replaced its first quick code with the optimised code a long
    /// session runs.
    /// </summary>
    public static double MedianMs(Action action, int runs = 7)
    {
        var warm = Stopwatch.StartNew();
        do action(); while (warm.ElapsedMilliseconds < 500);
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    public static void ReportBytes(string what, long bytes) => Console.WriteLine($"  {what,-48} {bytes,10} B");

    public static void Report(string what, double ms, bool perFrame = false)
    {
        var share = perFrame ? $"  ({ms / FrameBudgetMs * 100:0.0} % of a frame)" : string.Empty;
        Console.WriteLine($"  {what,-48} {ms,10:0.000} ms{share}");
    }
}

/// <summary>A named benchmark; <see cref="RunWith"/> gets the words after its name on the command line.</summary>
public sealed record Benchmark(string Name, Action<string[]> RunWith)
{
    public Benchmark(string name, Action run) : this(name, _ => run()) { }

    public void Run() => RunWith([]);
}

/// <summary>Every benchmark of the project; each file adds its own with a static method returning a <see cref="Benchmark"/>.</summary>
public static partial class BenchmarkRegistry
{
    public static List<Benchmark> All()
    {
        var list = new List<Benchmark>();
        foreach (var m in typeof(BenchmarkRegistry).Assembly.GetTypes()
                     .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                     .Where(m => m.ReturnType == typeof(Benchmark) && m.GetParameters().Length == 0))
            list.Add((Benchmark)m.Invoke(null, null)!);
        return list.OrderBy(b => b.Name).ToList();
    }
}
