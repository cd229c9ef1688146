using Vessaro.Sweep;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.Sweep;

/// <summary>
/// The data-folder sweep over a couple of copies, each started headless as a child process to chapter 1's
/// first fight: the save alone and a table copy whose pillars once flooded the log both reach a sound fight
/// within the limits; the same start held to a log limit it passes is named with why. A start that runs out of
/// time beside others is started again alone, and that start counts. The full sweep is the tool's
/// (tools/Vessaro.Sweep).
/// </summary>
public sealed class SweepRunTests(ITestOutputHelper output)
{
    private static SweepOptions Options(double logMb = 4) => new() { Jobs = 2, TimeoutSeconds = 120, LogMb = logMb, Packaged = RunRig.PackagedContent };

    /// <summary>The copy of that name, made by its own kind alone (table copies are named by their table).</summary>
    private static SweepCopy Copy(string name)
    {
        var prefix = name[..Math.Max(0, name.IndexOf('.'))];
        var kind = CopyKinds.All.Any(k => k.Name == prefix) ? prefix : "tables";
        return SweepRunner.Copies(new SweepOptions { Only = name, Packaged = RunRig.PackagedContent }, CopyKinds.Pick([kind], out _)).Single();
    }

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

    /// <summary>
    /// One copy of each content kind that once failed or hid part of the fight, started by the sweep as it
    /// starts them: each now reaches a sound first fight, the unusable copy passed over for its packaged file.
    /// </summary>
    [Theory]
    [InlineData("atlases.role/1000.not-json")]
    [InlineData("templates.role/1000.components-unknown-type")]
    [InlineData("clips.role/1000.lengths=0")]
    [InlineData("layers.collide-empty")]
    [InlineData("sounds.wav.fmt-size=4294967295.headless")]
    public void A_content_copy_that_once_failed_reaches_the_first_fight_played_with_the_packaged_file(string name)
    {
        var outcome = SoundFight(name);
        if (!name.StartsWith("sounds", StringComparison.Ordinal)) Assert.Contains("passed-over 1", outcome.Fight);
    }

    /// <summary>The copy started by the sweep alone, its first fight reached, sound and seen whole.</summary>
    private StartOutcome SoundFight(string name)
    {
        var text = new StringWriter();
        var summary = SweepRunner.Run(Options(), [Copy(name)], text);
        output.WriteLine(text.ToString());

        var outcome = Assert.Single(summary.Outcomes);
        Assert.True(outcome.Passed, text.ToString());
        Assert.Equal("", outcome.Unseen);
        return outcome;
    }

    /// <summary>
    /// Table copies the start-up once took though their fight was plainly broken (hearts and a badge past their
    /// range, magic written with an exponent or below 0, every skill button a blank disc, a charge badge spilling
    /// over the buttons): each is set aside, and the first fight is as sound as over no copy.
    /// </summary>
    [Theory]
    [InlineData("T_exp.Level_hp_bonus=2147483647")]
    [InlineData("T_Role_Info.MagicMax=2.1474836E+09")]
    [InlineData("T_exp.Level_mp_bonus=-2147483648")]
    [InlineData("T_equipmentBasic.Skill_id=-1")]
    [InlineData("T_equipmentBasic.Skill_id=-2147483648")]
    [InlineData("T_skilldata.Skill_clips=2147483647")]
    public void A_table_copy_whose_fight_was_plainly_broken_is_set_aside_and_the_first_fight_is_sound(string name) =>
        Assert.Contains("set-aside 1", SoundFight(name).Fight);

    [Fact]
    public void The_table_kind_varies_every_numeric_column_of_every_loaded_table()
    {
        var names = SweepRunner.Copies(new SweepOptions { Packaged = RunRig.PackagedContent }, CopyKinds.Pick(["tables"], out _)).Select(c => c.Name).ToHashSet();

        // Enumerations at their limits in the file, a hand-made layout's grid of numbers at each value.
        Assert.Contains("T_chest.Chest_type=32767", names);
        Assert.Contains("T_guide.Npc_role_id=-32768", names);
        Assert.Contains("T_fixedMap.Map_struct=2147483647", names);
        var numeric = Vessaro.Tables.TableCatalog.Loaded.SelectMany(t => t.Columns.Where(c => c.Kind != Vessaro.Tables.ColumnKind.Bool && c.Kind != Vessaro.Tables.ColumnKind.Text && c.Kind != Vessaro.Tables.ColumnKind.TextArray)
            .Select(c => t.Name + "." + c.Name));
        Assert.DoesNotContain(numeric, column => !names.Any(n => n.StartsWith(column + "=", StringComparison.Ordinal) || n.StartsWith(column + "[]=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_copy_the_kinds_make_has_a_name_of_its_own()
    {
        var copies = SweepRunner.Copies(new SweepOptions { Packaged = RunRig.PackagedContent }, CopyKinds.All);

        Assert.Empty(copies.GroupBy(c => c.Name).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(CopyKinds.All, k => Assert.Contains(copies, c => c.Kind == k.Name));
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

    private static SweepCopy Named(string name) => new("test", name, [], NeedsRenderer: false);

    private static StartOutcome TimedOut(SweepCopy copy) => new(copy, StartFailure.Stalled, "no fight within 1 s", 1, 1, 1) { TimedOut = true };

    private static StartOutcome Reached(SweepCopy copy) => new(copy, StartFailure.None, "", 0.5, 1, 1);

    [Fact]
    public void A_start_that_runs_out_of_time_beside_others_is_started_again_alone_and_that_start_counts()
    {
        // The first two starts run side by side and both run out of time; started again, "slow" still does.
        using var together = new CountdownEvent(2);
        var running = 0;
        var mostRunningAgain = 0;
        var starts = new List<string>();
        StartOutcome Start(SweepCopy copy)
        {
            int begun;
            lock (starts)
            {
                starts.Add(copy.Name);
                begun = starts.Count;
            }
            var now = Interlocked.Increment(ref running);
            try
            {
                if (begun <= 2)
                {
                    together.Signal();
                    Assert.True(together.Wait(TimeSpan.FromSeconds(30)), "the first two starts did not run side by side");
                    return TimedOut(copy);
                }
                // The starts again, once the others are done.
                if (begun > 3) lock (starts) mostRunningAgain = Math.Max(mostRunningAgain, now);
                return copy.Name == "slow" ? TimedOut(copy) : Reached(copy);
            }
            finally { Interlocked.Decrement(ref running); }
        }
        var text = new StringWriter();

        var summary = SweepRunner.Run(new SweepOptions { Jobs = 2 }, [Named("loaded"), Named("slow"), Named("sound")], text, Start);
        output.WriteLine(text.ToString());

        Assert.Equal(["loaded", "slow"], starts.Take(2).Order());
        Assert.Equal(["sound", "loaded", "slow"], starts.Skip(2));
        Assert.Equal(1, mostRunningAgain);
        Assert.Equal([true, false, true], summary.Outcomes.Select(o => o.Passed));
        Assert.Equal([1.0, 1.0, null], summary.Outcomes.Select(o => o.TimedOutBefore));
        Assert.Equal(1, summary.Failed);
        Assert.Contains("TIMED OUT loaded: stalled: no fight within 1 s", text.ToString());
        Assert.Contains("  loaded reached the fight started alone, in 0.5 s", text.ToString());
        Assert.Contains("FAIL slow: stalled: no fight within 1 s (1.0 s, 0 MB, log 0 KB) (started alone)", text.ToString());
        Assert.Contains("test: 3 copies, 2 reached the fight; ended 0, stalled 1,", text.ToString());
        Assert.Contains("; 2 ran out of time beside other starts and were started again alone: 1 reached the fight so (loaded, slow)", text.ToString());
    }

    [Fact]
    public void A_start_that_runs_out_of_time_with_nothing_beside_it_is_not_started_again()
    {
        var starts = 0;
        var text = new StringWriter();

        var summary = SweepRunner.Run(new SweepOptions { Jobs = 4 }, [Named("slow")], text, copy =>
        {
            Interlocked.Increment(ref starts);
            return TimedOut(copy);
        });

        Assert.Equal(1, starts);
        Assert.Equal(1, summary.Failed);
        Assert.Contains("FAIL slow: stalled: no fight within 1 s", text.ToString());
        Assert.DoesNotContain("alone", text.ToString());
    }
}
