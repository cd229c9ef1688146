using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Vessaro.Sweep;

/// <summary>
/// Starts the game over every copy of the kinds asked for, <see cref="SweepOptions.Jobs"/> at a time, prints
/// a line for each copy that fails as it fails, then the summary: per kind the copies started and how many
/// ended, stalled, passed the memory limit or the log limit.
/// </summary>
public static class SweepRunner
{
    public sealed record Summary(IReadOnlyList<StartOutcome> Outcomes, TimeSpan Wall)
    {
        public int Failed => Outcomes.Count(o => !o.Passed);
    }

    public static IReadOnlyList<SweepCopy> Copies(SweepOptions options, IReadOnlyList<ICopyKind> kinds)
    {
        var all = kinds.SelectMany(k => k.Copies(options.Packaged)).ToList();
        if (options.Only is not { } only) return all;
        var exact = all.Where(c => c.Name == only).ToList();
        return exact.Count > 0 ? exact : all.Where(c => c.Name.Contains(only, StringComparison.Ordinal)).ToList();
    }

    public static Summary Run(SweepOptions options, IReadOnlyList<SweepCopy> copies, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var queue = new ConcurrentQueue<(int Index, SweepCopy Copy)>(copies.Select((c, i) => (i, c)));
        var outcomes = new StartOutcome[copies.Count];
        var done = 0;
        var runner = new StartRunner(options);
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, Math.Max(1, copies.Count))).Select(_ => new Thread(() =>
        {
            while (queue.TryDequeue(out var next))
            {
                var outcome = runner.Run(next.Copy);
                outcomes[next.Index] = outcome;
                var n = Interlocked.Increment(ref done);
                lock (output)
                {
                    if (!outcome.Passed) output.WriteLine(Line(outcome));
                    else if (outcome.Unseen.Length > 0) output.WriteLine($"UNSEEN {outcome.Copy.Name}: {outcome.Unseen}");
                    else if (options.Verbose) output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"PASS {outcome.Copy.Name}: {outcome.Seconds:0.0} s, {outcome.PeakKb / 1024} MB, log {outcome.LogBytes / 1024} KB; {outcome.Fight}"));
                    if (n % 50 == 0 || n == copies.Count) output.WriteLine($"  {n} of {copies.Count} started, {clock.Elapsed.TotalMinutes:0.0} min");
                    output.Flush();
                }
            }
        }) { IsBackground = true, Name = "sweep start" }).ToList();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        var summary = new Summary(outcomes, clock.Elapsed);
        Print(summary, options, output);
        return summary;
    }

    public static string Line(StartOutcome o) => string.Create(CultureInfo.InvariantCulture,
        $"FAIL {o.Copy.Name}: {o.Failure.ToString().ToLowerInvariant()}: {o.Why} ({o.Seconds:0.0} s, {o.PeakKb / 1024} MB, log {o.LogBytes / 1024} KB)");

    private static void Print(Summary s, SweepOptions options, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sweep: {s.Outcomes.Count} copies, {s.Failed} failed, {s.Wall.TotalMinutes:0.0} min with {options.Jobs} jobs (limits: {options.TimeoutSeconds:0} s, {options.MemoryMb:0} MB, log {options.LogMb:0.#} MB)"));
        foreach (var kind in s.Outcomes.GroupBy(o => o.Copy.Kind))
        {
            int Failing(StartFailure f) => kind.Count(o => o.Failure.HasFlag(f));
            var passed = kind.Where(o => o.Passed).ToList();
            var line = string.Create(CultureInfo.InvariantCulture,
                $"  {kind.Key}: {kind.Count()} copies, {passed.Count} reached the fight; ended {Failing(StartFailure.Ended)}, stalled {Failing(StartFailure.Stalled)}, over memory {Failing(StartFailure.Memory)}, over log {Failing(StartFailure.Log)}");
            if (passed.Count > 0)
                line += string.Create(CultureInfo.InvariantCulture,
                    $"; of those that reached it: peak memory at most {passed.Max(o => o.PeakKb) / 1024} MB, log at most {passed.Max(o => o.LogBytes) / 1024} KB, {passed.Max(o => o.Seconds):0.0} s at most");
            var setAside = passed.Count(o => o.Why == "set aside");
            if (setAside > 0) line += $"; {setAside} of them played with packaged files (copies set aside by the start-up's check or passed over)";
            var unseen = passed.Count(o => o.Unseen.Length > 0);
            if (unseen > 0) line += $"; {unseen} of them with the hero, the monster or the HUD drawing nothing";
            output.WriteLine(line);
        }
    }
}
