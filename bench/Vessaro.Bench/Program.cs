using System.Diagnostics;

namespace Vessaro.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/Vessaro.Bench [name [option ...] ...]`.
/// Each reports the median of several runs, and as a share of the 22.2 ms frame budget where it is a per-frame cost.
/// </summary>
public static class Program
{
    public const double FrameBudgetMs = 1000.0 / 45.0;

    public static int Main(string[] args)
    {
        var all = BenchmarkRegistry.All();
        var chosen = args.Length == 0 ? all.Select(b => (b, Array.Empty<string>())).ToList() : Choose(all, args);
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
    private static List<(Benchmark bench, string[] options)> Choose(List<Benchmark> all, string[] args)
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
