using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Vessaro.Sweep;

/// <summary>
/// Starts the game over every copy of the kinds asked for, <see cref="SweepOptions.Jobs"/> at a time, prints
/// a line for each copy that fails as it fails, then the summary: per kind the copies started and how many
/// ended, stalled, passed the memory limit or the log limit. A start that only ran out of time while others
/// ran beside it (<see cref="StartOutcome.TimedOut"/>) may have been slowed by the machine alone: once the
/// others are done it is started once more with nothing beside it, and that start is the one counted; the
/// summary names those that reached the fight so.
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

    public static Summary Run(SweepOptions options, IReadOnlyList<SweepCopy> copies, TextWriter output) =>
        Run(options, copies, output, new StartRunner(options).Run);

    /// <summary>The sweep with <paramref name="start"/> in place of the real starts.</summary>
    internal static Summary Run(SweepOptions options, IReadOnlyList<SweepCopy> copies, TextWriter output, Func<SweepCopy, StartOutcome> start)
    {
        var clock = Stopwatch.StartNew();
        var queue = new ConcurrentQueue<(int Index, SweepCopy Copy)>(copies.Select((c, i) => (i, c)));
        var outcomes = new StartOutcome[copies.Count];
        var done = 0;
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, Math.Max(1, copies.Count))).Select(_ => new Thread(() =>
        {
            while (queue.TryDequeue(out var next))
            {
                var outcome = start(next.Copy);
                outcomes[next.Index] = outcome;
                var n = Interlocked.Increment(ref done);
                lock (output)
                {
                    if (outcome.TimedOut && Beside(options, copies) > 0) output.WriteLine(Line(outcome, "TIMED OUT") + "; to be started again alone");
                    else if (!outcome.Passed) output.WriteLine(Line(outcome));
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
        if (Beside(options, copies) > 0)
            for (var i = 0; i < outcomes.Length; i++)
            {
                if (!outcomes[i].TimedOut) continue;
                var again = start(outcomes[i].Copy) with { TimedOutBefore = outcomes[i].Seconds };
                outcomes[i] = again;
                output.WriteLine(again.Passed
                    ? string.Create(CultureInfo.InvariantCulture, $"  {again.Copy.Name} reached the fight started alone, in {again.Seconds:0.0} s ({again.PeakKb / 1024} MB, log {again.LogBytes / 1024} KB)")
                    : Line(again) + " (started alone)");
                output.Flush();
            }
        var summary = new Summary(outcomes, clock.Elapsed);
        Print(summary, options, output);
        return summary;
    }

    public static string Line(StartOutcome o, string mark = "FAIL") => string.Create(CultureInfo.InvariantCulture,
        $"{mark} {o.Copy.Name}: {o.Failure.ToString().ToLowerInvariant()}: {o.Why} ({o.Seconds:0.0} s, {o.PeakKb / 1024} MB, log {o.LogBytes / 1024} KB)");

    /// <summary>How many other starts may run beside one: none with one job or one copy.</summary>
    private static int Beside(SweepOptions options, IReadOnlyList<SweepCopy> copies) => Math.Min(options.Jobs, copies.Count) - 1;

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
            {
                StartOutcome Most(Func<StartOutcome, double> by) => passed.MaxBy(by)!;
                var (peak, log, slowest) = (Most(o => o.PeakKb), Most(o => o.LogBytes), Most(o => o.Seconds));
                line += string.Create(CultureInfo.InvariantCulture,
                    $"; of those that reached it: peak memory at most {peak.PeakKb / 1024} MB ({peak.Copy.Name}), log at most {log.LogBytes / 1024} KB ({log.Copy.Name}), {slowest.Seconds:0.0} s at most ({slowest.Copy.Name})");
            }
            var setAside = passed.Count(o => o.Why == "set aside");
            if (setAside > 0) line += $"; {setAside} of them played with packaged files (copies set aside by the start-up's check or passed over)";
            var unseen = passed.Count(o => o.Unseen.Length > 0);
            if (unseen > 0) line += $"; {unseen} of them with the hero, the monster or the HUD drawing nothing";
            var alone = kind.Where(o => o.TimedOutBefore != null).ToList();
            if (alone.Count > 0)
                line += string.Create(CultureInfo.InvariantCulture,
                    $"; {alone.Count} ran out of time beside other starts and were started again alone: {alone.Count(o => o.Passed)} reached the fight so ({string.Join(", ", alone.Select(o => o.Copy.Name))})");
            output.WriteLine(line);
        }
    }
}
