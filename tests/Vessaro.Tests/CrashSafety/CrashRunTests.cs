using Vessaro.CrashTest;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The game started headless in child processes over one data folder and killed with SIGKILL: at random
/// moments, while it lingers inside a write, and right after a write begins. Every next start-up must load
/// the last generation written or the one being written, with its very content, and offer no finished depth.
/// The full run of hundreds of kills is the tool's (tools/Vessaro.CrashTest); this is a handful. Its kills
/// aimed at a write wait for the victim to report that write and hold it there, so a slow machine makes the
/// run longer and never changes what it counts.
/// </summary>
public sealed class CrashRunTests(ITestOutputHelper output)
{
    [Fact]
    public void Kills_at_random_moments_and_inside_writes_leave_a_whole_profile_and_offer_no_finished_depth()
    {
        var options = new CrashOptions
        {
            Kills = 6,
            Seed = 4,
            Plans =
            [
                new KillPlan(KillMode.AtRandomMoment, 2.5, 0, 0),
                new KillPlan(KillMode.WhileLingering, 0, 2, 0.3),
                new KillPlan(KillMode.AfterBegin, 0, 3, 0.5),
                new KillPlan(KillMode.WhileLingering, 0, 4, 0.1),
                new KillPlan(KillMode.AtRandomMoment, 1.2, 0, 0),
                new KillPlan(KillMode.WhileLingering, 0, 1, 0.2),
            ],
        };
        options.Victim.Packaged = RunRig.PackagedContent;
        // Every write lingers at one of its points, held there until the kill aimed at it has come or passed it
        // by: each kill aimed at a write lands inside it, after the start-up of its life was checked.
        options.Victim.LingerChance = 1;
        var targeted = options.Plans.Count(p => p.Mode != KillMode.AtRandomMoment);
        var log = new StringWriter();

        var report = CrashOrchestrator.Run(options, log);
        output.WriteLine(log + report.ToJson());

        Assert.True(report.faults == 0, string.Join("\n", report.fault_list) + "\n" + log);
        Assert.True(report.kills == options.Kills, $"{report.kills} of {options.Kills} kills made\n{log}");
        Assert.True(report.kills_inside_write >= targeted, $"{report.kills_inside_write} kills inside a write, {targeted} aimed at one\n{log}");
        // Each targeted life and the last start-up (a kill at a random moment may come before the store opens).
        Assert.True(report.starts_checked >= targeted + 1, $"{report.starts_checked} start-ups checked\n{log}");
        Assert.True(report.writes > 0);
    }
}
