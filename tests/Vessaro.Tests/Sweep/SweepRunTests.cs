using Vessaro.Sweep;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.Sweep;

/// <summary>
/// The data-folder sweep over a couple of copies, each started headless as a child process to chapter 1's
/// first fight: the save alone and a table copy whose pillars once flooded the log both reach a sound fight
/// within the limits; the same start held to a log limit it passes is named with why. The full sweep is the
/// tool's (tools/Vessaro.Sweep).
/// </summary>
public sealed class SweepRunTests(ITestOutputHelper output)
{
    private static SweepOptions Options(double logMb = 4) => new() { Jobs = 2, TimeoutSeconds = 120, LogMb = logMb, Packaged = RunRig.PackagedContent };

    private static SweepCopy Copy(string name) =>
        SweepRunner.Copies(new SweepOptions { Only = name, Packaged = RunRig.PackagedContent }, CopyKinds.Pick(["baseline", "tables"], out _)).Single();

    [Fact]
    public void The_save_alone_and_a_copy_the_start_up_sets_aside_reach_the_first_fight_within_the_limits()
    {
        var text = new StringWriter();
        var summary = SweepRunner.Run(Options(), [Copy("baseline.headless"), Copy("T_mapbox.Gear_num=2147483647")], text);
        output.WriteLine(text.ToString());

        Assert.True(summary.Failed == 0, text.ToString());
        Assert.All(summary.Outcomes, o => Assert.InRange(o.PeakKb, 1, 400 * 1024));
        Assert.Contains("tables: 1 copies, 1 reached the fight; ended 0, stalled 0, over memory 0, over log 0", text.ToString());
    }

    [Fact]
    public void A_start_past_the_log_limit_is_named_with_why()
    {
        var text = new StringWriter();
        var summary = SweepRunner.Run(Options(logMb: 0.0001), [Copy("baseline.headless")], text);
        output.WriteLine(text.ToString());

        var outcome = Assert.Single(summary.Outcomes);
        Assert.Equal(StartFailure.Log, outcome.Failure);
        Assert.Contains("FAIL baseline.headless: log: log passed", text.ToString());
        Assert.Contains("over log 1", text.ToString());
    }
}
