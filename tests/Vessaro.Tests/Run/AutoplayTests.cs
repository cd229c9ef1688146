/*
 * Plays the real game through Autoplayer and judges each run from three sources: the pilot it
 * returns, the session's exceptions, problems and frames, and the game's static state such as
 * MainGameMgr.Current and PlayerSaveData.Instance. PlayRun works on a session the test opened, so
 * the test can prepare files before it and inspect the world after it, while Play takes only
 * options and returns a report. The static state belongs to the run just played, so it is read
 * before the session is disposed. The shared collection keeps xUnit from running these tests
 * alongside others of that collection.
 */
using Vessaro.Autoplay;
using Vessaro.Profile;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// The synthetic-input player: the real game, booted headless, played from the home hub through the world
/// map into chapter 1 and through depth 1 to its portal, with the hero driven only by the joystick's
/// events, the skill request and the action button.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class AutoplayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Depth_one_of_chapter_one_plays_from_the_home_hub_to_the_portal_on_the_player_s_input_alone(int seed)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        var pilot = Autoplayer.PlayRun(session, new AutoplayOptions { Depths = 1, RunTimeLimitMinutes = 10, Verbose = false }, seed);

        // Checked first, because a run that hit its time limit also fails the later checks, and
        // only this message says where the pilot stopped.
        Assert.True(pilot.phase == Pilot.Phase.Finished, $"stopped at {pilot.phase}: {pilot.LastDecision}");
        Assert.Equal(1, pilot.DepthsCleared);
        Assert.Equal(0, session.Exceptions);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
        // The portal led on: depth 2 of the chapter is built and the record holds it.
        var run = MainGameMgr.Current!;
        Assert.Equal(2, run.currDepth);
        // One cleared depth leaves the record pointing at the next one: DepthsCleared is 1 while
        // the saved Depth is 2.
        Assert.Equal((1, 2, 1), (PlayerSaveData.Instance.continueInfo.IsContinue, PlayerSaveData.Instance.continueInfo.Depth, PlayerSaveData.Instance.continueInfo.Chapter));
    }

    [Fact]
    public void A_newcomer_s_first_launch_enters_chapter_one_from_the_title_and_wins_its_first_fight_by_taps_on_the_attack_button()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        var options = new AutoplayOptions { Depths = 1, RunTimeLimitMinutes = 10, Verbose = false, Newcomer = true };
        // The fight's outcome has three states: null means the fight was never over, and it fails
        // the check below just as a lost fight does.
        var pilot = Autoplayer.PlayRun(session, options, 6, firstLaunch: true);

        // The newcomer never asks the run for a cast: every monster fell to presses of the HUD's button.
        Assert.True(pilot.FirstFightWon, $"first fight: {pilot.FirstFightWon?.ToString() ?? "never over"}; {pilot.LastDecision}");
        Assert.Equal(1, pilot.DepthsCleared);
        Assert.Equal(0, pilot.Deaths);
        Assert.Equal(1, PlayerSaveData.Instance.isFirst);
        Assert.Contains("first-run help closed", pilot.Screens.Done);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    /// <summary>
    /// One depth asked stops the run short of the chapter's end, while five depths of chapter 1
    /// complete it, so the last row reads "finished".
    /// </summary>
    [Theory]
    [InlineData(1, 1, "stopped after the depths asked")]
    [InlineData(2, 1, "stopped after the depths asked")]
    [InlineData(1, 5, "finished")]
    public void A_run_s_line_says_how_its_chapter_ended_and_the_report_counts_the_chapters_it_says_were_finished(int chapter, int depths, string outcome)
    {
        var log = new StringWriter();
        var report = Autoplayer.Play(new AutoplayOptions { Seed = 1, Chapter = chapter, Depths = depths, RunTimeLimitMinutes = 10 }, log, RunRig.PackagedContent);

        var line = log.ToString().Split('\n')[0];
        Assert.StartsWith($"run 1 (seed 1): chapter {chapter} {outcome}, depths cleared {depths},", line);
        // The expected count comes from the line itself, tying the report to what was printed: a
        // line with "chapter 1 finished" gives 1, and one that stopped after the depths asked
        // gives 0.
        Assert.Equal(System.Text.RegularExpressions.Regex.Matches(line, @"chapter \d finished").Count, report.chapters_finished);
        Assert.Equal((0, 0, 0), (report.exceptions, report.error_logs, report.runs_given_up));
    }

    [Theory]
    [InlineData("--chapter", "0")]
    [InlineData("--chapter", "3")]
    [InlineData("--depths", "x")]
    public void An_option_the_campaign_cannot_play_is_refused(string option, string value)
    {
        // Record.Exception returns null when parsing succeeds, which the message below shows as
        // "taken".
        var e = Record.Exception(() => AutoplayOptions.Parse(["--runs", "1", option, value]));
        Assert.True(e is ArgumentException or FormatException, $"{option} {value}: {e?.GetType().Name ?? "taken"}");
    }

    [Fact]
    public void A_trace_more_often_than_a_frame_traces_every_frame()
    {
        var options = AutoplayOptions.Parse(["--depths", "1", "--trace", "0.01"]);
        Assert.Equal(1, options.TraceFrames);
        // 0.05 minutes is 3 seconds, so the run is cut off by its limit and only its frame count
        // is checked, not its phase.
        options.RunTimeLimitMinutes = 0.05;
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        var pilot = Autoplayer.PlayRun(session, options, 3);
        Assert.Equal(0, session.Exceptions);
        Assert.True(session.Frame > 100, $"the run stopped after {session.Frame} frames at {pilot.phase}");
    }

    [Fact]
    public void A_hero_without_a_weapon_is_said_to_have_no_attack_once_a_run_not_at_every_attack()
    {
        // The session comes first because it supplies the data folder, and the settings must be
        // written before PlayRun. EquipInfo is JSON held inside a JSON string, hence the escaped
        // quotes; its only item has isWear 0.
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        // A player who took the bow off.
        File.WriteAllText(Path.Combine(session.DataFolderPath, Vessaro.Engine.Storage.SettingsStore.FileName),
            """{"format":1,"ints":{"isFirst":1,"guideIndex":7},"strings":{"EquipInfo":"[{\"uid\":1001,\"itemId\":10101,\"level\":1,\"isWear\":0,\"isNew\":0}]"}}""");
        var lines = new List<string>();
        void Sink(Vessaro.Engine.Diagnostics.LogEntry e)
        {
            // The lock keeps the list whole if entries are logged from more than one thread.
            lock (lines) lines.Add(e.Text);
        }
        Vessaro.Engine.Diagnostics.EngineLog.AddSink(Sink);
        try
        {
            Autoplayer.PlayRun(session, new AutoplayOptions { Depths = 1, RunTimeLimitMinutes = 2, Verbose = false }, 3);
        }
        finally
        {
            // The log is static, so a sink left behind would go on collecting entries from later
            // tests.
            Vessaro.Engine.Diagnostics.EngineLog.RemoveSink(Sink);
        }

        Assert.DoesNotContain(lines, l => l.Contains("T_skilldata not find", StringComparison.Ordinal));
        // Said once, at the first attack of the fight.
        Assert.Single(lines, l => l.Contains("no attack skill this run", StringComparison.Ordinal));
    }
}
