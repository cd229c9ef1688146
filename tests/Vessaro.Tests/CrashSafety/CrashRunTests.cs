using Vessaro.CrashTest;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The game started headless in child processes over one data folder and killed with SIGKILL: at random
/// moments, while it lingers inside a write, and right after a write begins. Every next start-up must load
/// the last generation written or the one being written, with its very content, and offer no finished depth.
/// The full run of hundreds of kills is the tool's (tools/Vessaro.CrashTest); this is a handful.
/// </summary>
public sealed class CrashRunTests
{
    [Fact]
    public void Kills_at_random_moments_and_inside_writes_leave_a_whole_profile_and_offer_no_finished_depth()
    {
        var options = new CrashOptions
        {
            Kills = 6,
            Seed = 4,
            Verbose = false,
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
        // Every write lingers at one of its points, so each kill aimed at a lingering write finds one early.
        options.Victim.LingerChance = 1;
        var log = new StringWriter();

        var report = CrashOrchestrator.Run(options, log);

        Assert.True(report.faults == 0, string.Join("\n", report.fault_list) + "\n" + log);
        Assert.Equal(6, report.kills);
        Assert.True(report.kills_inside_write >= 3, log.ToString());
        Assert.True(report.starts_checked >= 4, log.ToString());
        Assert.True(report.writes > 0);
    }
}
