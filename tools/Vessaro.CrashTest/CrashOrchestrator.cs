using System.Diagnostics;
using System.Globalization;
using Vessaro.Autoplay;
using Vessaro.Engine.Storage;

namespace Vessaro.CrashTest;

/// <summary>
/// Starts the game as a child process over one data folder again and again and kills it with SIGKILL,
/// at random moments and inside its writes, until the kills asked for are done; each next start-up is
/// checked by the ledger, and a last start-up checks the final kill.
/// </summary>
public static class CrashOrchestrator
{
    public static CrashReport Run(CrashOptions options, TextWriter? log = null)
    {
        var report = new CrashReport();
        var ledger = new CrashLedger(report);
        var random = new Random(options.Seed);
        var folder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "vessaro-crash-" + Guid.NewGuid().ToString("N"));
        var ownsFolder = options.DataFolder == null && !options.KeepFolder;
        var clock = Stopwatch.StartNew();
        try
        {
            SeedProfile(folder, ledger);
            var stuck = false;
            for (var life = 1; report.kills < options.Kills; life++)
            {
                // Planned kills are taken in order by the kills made: a victim that ended before its kill came is followed by one with the same plan.
                var plan = options.Plans is { Count: > 0 } plans ? plans[report.kills % plans.Count] : KillPlan.Draw(random, options);
                var victimOptions = VictimFor(options, folder, life, checkOnly: false);
                // A player whose last run got stuck does not take it up again.
                if (stuck) victimOptions.ContinueChance = 0;
                using var victim = Play(victimOptions, plan, options, out var hung);
                report.lives++;
                var lines = victim.Lines;
                var faultsBefore = report.faults;
                var site = ledger.Absorb(life, lines);
                if (hung) Fault(report, $"life {life}: the victim neither met its kill ({plan}) nor ended by itself in {options.StuckSeconds:0} s of wall time; stopping");
                else if (victim.WasKilled)
                {
                    stuck = false;
                    report.kills++;
                    Count(report, site);
                }
                else
                {
                    report.victims_ended_alone++;
                    var exit = lines.LastOrDefault(l => l.Kind == CrashLineKind.Exit);
                    stuck = exit?[0] == "idle";
                    log?.WriteLine($"life {life}: ended by itself ({victim.ExitCode}: {exit?.Rest(0) ?? "no report"}) {victim.LastErrors}");
                }
                if (options.Verbose && victim.WasKilled)
                    log?.WriteLine($"life {life}: killed {plan} after {victim.Elapsed.TotalSeconds:0.00} s, {Describe(site)}; {lines.Count(l => l.Kind == CrashLineKind.Begin)} writes");
                for (var i = faultsBefore; i < report.faults && i < report.fault_list.Count; i++) log?.WriteLine("  FAULT " + report.fault_list[i]);
                if (hung) break;
                if (report.lives > options.Kills * 3 + 20)
                {
                    Fault(report, $"{report.victims_ended_alone} of {report.lives} victims ended by themselves before their kill; stopping at {report.kills} of {options.Kills} kills");
                    log?.WriteLine("  FAULT " + report.fault_list[^1]);
                    break;
                }
            }
            // The start-up after the last kill.
            using (var check = Play(VictimFor(options, folder, report.lives + 1, checkOnly: true), null, options, out var hung))
            {
                var faultsBefore = report.faults;
                ledger.Absorb(report.lives + 1, check.Lines);
                if (hung) Fault(report, $"life {report.lives + 1}: the last start-up did not end in {options.StuckSeconds:0} s of wall time");
                for (var i = faultsBefore; i < report.faults && i < report.fault_list.Count; i++) log?.WriteLine("  FAULT " + report.fault_list[i]);
            }
        }
        finally
        {
            report.seconds = Math.Round(clock.Elapsed.TotalSeconds, 1);
            if (ownsFolder)
                try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            else log?.WriteLine("data folder kept: " + folder);
        }
        return report;
    }

    /// <summary>A returning player at home, as the autoplayer starts; the ledger learns the generation written.</summary>
    private static void SeedProfile(string folder, CrashLedger ledger)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SettingsStore.FileName);
        if (!File.Exists(path)) Autoplayer.SeedProfile(folder);
        using var store = new SettingsStore(path);
        ledger.Seed(store.Generation, ProfileDigest.Of(store), ProfileDigest.Offer(store));
    }

    private static VictimOptions VictimFor(CrashOptions options, string folder, int life, bool checkOnly)
    {
        var v = options.Victim;
        return new VictimOptions
        {
            DataFolder = folder,
            Packaged = v.Packaged,
            Seed = options.Seed * 1000 + life,
            // Each start comes a few hours after the last, as a player coming back (stamina has grown again).
            UtcStart = v.UtcStart.AddHours(3 * life),
            LingerChance = v.LingerChance,
            LingerMinMs = v.LingerMinMs,
            LingerMaxMs = v.LingerMaxMs,
            HoldLingers = true,
            ContinueChance = v.ContinueChance,
            GameMinutes = v.GameMinutes,
            DepthsPerPilot = v.DepthsPerPilot,
            CheckOnly = checkOnly,
        };
    }

    /// <summary>
    /// Runs one victim to its kill or its own end. A kill aimed at a line waits for that line however long the
    /// machine takes (a victim that never shows it ends by itself in game time); only a victim that does
    /// neither within the stuck bound is killed and reported <paramref name="hung"/>.
    /// </summary>
    private static VictimProcess Play(VictimOptions victimOptions, KillPlan? plan, CrashOptions options, out bool hung)
    {
        var seen = 0;
        Func<CrashLine, bool>? killOn = plan?.Mode switch
        {
            KillMode.WhileLingering => line => line.Kind == CrashLineKind.Linger && ++seen == plan.Nth && Delay(plan.DelayMs),
            KillMode.AfterBegin => line => line.Kind == CrashLineKind.Begin && ++seen == plan.Nth && Delay(plan.DelayMs),
            _ => null,
        };
        var victim = new VictimProcess(victimOptions, killOn);
        hung = false;
        if (plan?.Mode == KillMode.AtRandomMoment)
        {
            if (!victim.WaitForExit(TimeSpan.FromSeconds(plan.Seconds))) victim.Kill();
        }
        else if (!victim.WaitForExit(TimeSpan.FromSeconds(options.StuckSeconds)))
        {
            // A targeted kill lands from the reading thread; this is only the bound on a victim that is stuck.
            hung = !victim.WasKilled;
            victim.Kill();
        }
        victim.WaitForEnd();
        return victim;
    }

    // Spins rather than sleeps: the delays are shorter than the scheduler's tick.
    private static bool Delay(double ms)
    {
        var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        return true;
    }

    private static void Fault(CrashReport report, string what)
    {
        report.faults++;
        if (report.fault_list.Count < 100) report.fault_list.Add(what);
    }

    private static void Count(CrashReport report, CrashLedger.KillSite site)
    {
        if (!site.StoreOpened) report.kills_before_store_opened++;
        if (site.InRun) report.kills_after_a_run_began++;
        if (!site.InsideWrite) return;
        report.kills_inside_write++;
        switch (site.Point)
        {
            case Victim.WritePoint.Before: report.inside_before_temporary++; break;
            case Victim.WritePoint.TemporaryWritten: report.inside_temporary_written++; break;
            case Victim.WritePoint.PreviousKept: report.inside_previous_kept++; break;
            default: report.inside_elsewhere++; break;
        }
    }

    private static string Describe(CrashLedger.KillSite site)
    {
        if (!site.StoreOpened) return "before the store opened";
        var where = site.InRun ? "after a run began" : "before any run began";
        return site.InsideWrite
            ? $"inside write {site.Generation.ToString(CultureInfo.InvariantCulture)}" + (site.Point is { } p ? " at " + p : "") + ", " + where
            : $"between writes (last {site.Generation.ToString(CultureInfo.InvariantCulture)}), " + where;
    }
}
