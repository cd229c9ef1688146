using System.Globalization;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

/// <summary>Plays the runs an autoplay asks for, each from a fresh data folder, and sums them up.</summary>
public static class Autoplayer
{

    /// <param name="packaged">The packaged content to play (the build output's when null).</param>
    public static AutoplayReport Play(AutoplayOptions options, TextWriter? log = null, string? packaged = null)
    {
        var report = new AutoplayReport
        {
            managed_mb_start = AutoplayReport.Megabytes(GC.GetTotalMemory(true)),
            profile = options.Newcomer ? "newcomer" : "skilled",
        };
        if (options.Sight) report.Sight = new SightReport { profile = report.profile };
        var frameTimes = new FrameTimes();
        if (options.Minutes > 0) Soak(options, log, report, frameTimes, packaged);
        else
            for (var run = 0; run < options.Runs; run++)
            {
                using var session = new AutoplaySession(packaged: packaged);
                var watch = new WindowWatch();
                var line = PlayCampaign(session, options, options.Seed + run, run, report, watch);
                report.runs++;
                Collect(session, report, watch, frameTimes);
                if (options.Verbose) log?.WriteLine($"run {run + 1} (seed {options.Seed + run}): {line}, frames {session.Frame}");
                foreach (var p in session.Problems.Take(5)) log?.WriteLine("  " + p);
                session.Shutdown();
            }
        report.sim_ms_median = frameTimes.Percentile(0.5);
        report.sim_ms_p99 = frameTimes.Percentile(0.99);
        report.managed_mb_end = AutoplayReport.Megabytes(GC.GetTotalMemory(true));
        return report;
    }

    private static void Collect(AutoplaySession session, AutoplayReport report, WindowWatch watch, FrameTimes frameTimes)
    {
        report.exceptions += session.Exceptions;
        report.error_logs += session.ErrorLogs;
        report.frames += (int)session.FrameTimes.Count;
        report.windows_opened += watch.Opened;
        foreach (var p in session.Problems)
        {
            var text = System.Text.RegularExpressions.Regex.Replace(p.Split('\n')[0], @"^frame \d+: ", "");
            if (report.problems.Count < 60 && !report.problems.Any(q => q.Contains(text, StringComparison.Ordinal))) report.problems.Add(p);
        }
        frameTimes.Add(session.FrameTimes);
        session.FrameTimes.Clear();
    }

    /// <summary>
    /// A new player's campaign: the first launch, whose title enters chapter 1 at once (the forced first
    /// fight), then chapter 2 from the world map once chapter 1 is won, each run followed by the home tour.
    /// Runs of odd seeds take the revive offer with the video, the rest decline it. A campaign that starts
    /// at a later chapter is a returning player's, from the home hub.
    /// </summary>
    private static string PlayCampaign(AutoplaySession session, AutoplayOptions options, int seed, int run, AutoplayReport report, WindowWatch watch)
    {
        var firstLaunch = options.Chapter == 1;
        BootSeeded(session, seed, firstLaunch, options.Chapter);
        var parts = new List<string>();
        var policy = seed % 2 == 1 ? RevivePolicy.Video : RevivePolicy.Decline;
        for (var chapter = options.Chapter; chapter <= CampaignChapters; chapter++)
        {
            var pilot = Attempt(session, options, seed * 7 + chapter, chapter, policy, report, watch, null);
            parts.Add(Describe(pilot));
            if (firstLaunch && chapter == 1)
            {
                if (pilot.FirstFightWon == true) report.first_fight_won++;
                if (pilot.DepthsCleared >= 1) report.depth1_cleared++;
            }
            if (!pilot.ChapterFinished || pilot.phase == Pilot.Phase.Stuck) break;
            if (chapter == 1) report.chapter1_finished++;
            else report.chapter2_finished++;
        }
        return string.Join("; ", parts);
    }

    private static string Describe(Pilot pilot) => string.Format(CultureInfo.InvariantCulture,
        "chapter {0} {1}, depths cleared {2}, deaths {3}, revives {4}, level {5}{6}{7}", pilot.Chapter,
        Outcome(pilot),
        pilot.DepthsCleared, pilot.Deaths, pilot.Revives, pilot.LevelReached,
        pilot.FirstFightWon switch { true => ", first room fight won", false => ", first room fight lost", null => "" },
        pilot.GaveUp ? " (" + string.Join("; ", pilot.Stalls) + ")" : pilot.phase is Pilot.Phase.RunOver or Pilot.Phase.Finished ? "" : " (last decision: " + pilot.LastDecision + "; screen " + pilot.Screens.OnTop + "; screens " + string.Join(", ", pilot.Screens.Done.TakeLast(4)) + "; home " + string.Join(", ", pilot.Toured.TakeLast(4)) + ")");

    /// <summary>How a run into a chapter ended, as its line says it: a run stopped after the depths asked has not finished the chapter.</summary>
    internal static string Outcome(Pilot pilot) =>
        pilot.ChapterFinished ? "finished"
        : pilot.GaveUp ? "given up"
        : pilot.phase == Pilot.Phase.RunOver ? "lost"
        : pilot.phase == Pilot.Phase.Finished ? "stopped after the depths asked"
        : pilot.phase.ToString();

    /// <param name="firstLaunch">A device that has never run the game; otherwise a returning player (<see cref="SeedProfile(AutoplaySession)"/>) with <paramref name="chapter"/> open.</param>
    private static void BootSeeded(AutoplaySession session, int seed, bool firstLaunch = false, int chapter = 1)
    {
        if (!firstLaunch) Vessaro.Drive.ReturningPlayer.Seed(session.DataFolderPath, chapter);
        session.Boot();
        // The boot starts a new process; the game's random source is seeded after it.
        MyUtil.SeedRandom(seed);
        // The stand-in's scripted answer to every video: shown, watched to its end after a few seconds.
        VideoAdStandIn.Fallback = VideoAdStep.DelayedSuccess(3f);
    }

    /// <summary>One run into a chapter, from the home hub to home again, with the tour of the home screens.</summary>
    private static Pilot Attempt(AutoplaySession session, AutoplayOptions options, int seed, int chapter, RevivePolicy policy,
        AutoplayReport report, WindowWatch watch, Func<bool>? stopNow)
    {
        var pilot = new Pilot(session, options.Depths, seed, chapter)
        {
            TourHome = true,
            Newcomer = options.Newcomer,
        };
        pilot.Screens.Revive = policy;
        var sight = report.Sight == null ? null : new SightWatch(report.Sight);
        var limit = (int)(options.RunTimeLimitMinutes * 60 / Vessaro.Engine.World.FixedStep);
        for (var frame = 0; frame < limit; frame++)
        {
            pilot.Act();
            session.Step();
            watch.Look();
            sight?.Look();
            if (stopNow?.Invoke() == true) break;
            if (options.TraceSeconds > 0 && frame % options.TraceFrames == 0) Console.WriteLine(Trace(session, pilot));
            if (pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck or Pilot.Phase.RunOver) break;
        }
        pilot.Detach();
        sight?.Detach();
        report.chapter_runs++;
        report.depths_cleared += pilot.DepthsCleared;
        report.deaths += pilot.Deaths;
        report.revives += pilot.Revives;
        report.deaths_soon_after_revive += pilot.DeathsSoonAfterRevive;
        var byDepth = chapter == 1 ? report.chapter1_deaths_by_depth : chapter == 2 ? report.chapter2_deaths_by_depth : null;
        if (chapter is 1 or 2) report.boss_hall_deaths[chapter - 1] += pilot.BossHallDeaths;
        if (byDepth != null)
            foreach (var depth in pilot.DeathDepths)
                if (depth >= 1 && depth <= byDepth.Length) byDepth[depth - 1]++;
        if (pilot.ChapterFinished) report.chapters_finished++;
        if (pilot.GaveUp) report.runs_given_up++;
        return pilot;
    }

    /// <summary>
    /// The soak: one player in one process, run after run through the chapters unlocked so far, for the
    /// minutes of game time asked; every ten game minutes the managed heap and the resident memory.
    /// </summary>
    private static void Soak(AutoplayOptions options, TextWriter? log, AutoplayReport report, FrameTimes frameTimes, string? packaged)
    {
        using var session = new AutoplaySession(packaged: packaged);
        var watch = new WindowWatch();
        BootSeeded(session, options.Seed);
        var total = (long)(options.Minutes * 60 / Vessaro.Engine.World.FixedStep);
        var every = (long)Math.Round(SoakSampleMinutes * 60 / Vessaro.Engine.World.FixedStep);
        var nextSample = every;
        void Sample()
        {
            if (session.Steps < nextSample) return;
            nextSample += every;
            var minute = (int)Math.Round(session.Steps * Vessaro.Engine.World.FixedStep / 60);
            var managed = AutoplayReport.Megabytes(GC.GetTotalMemory(true));
            var rss = AutoplayReport.Megabytes(ResidentBytes());
            report.soak_minutes.Add(minute);
            report.soak_managed_mb.Add(managed);
            report.soak_rss_mb.Add(rss);
            if (minute == 60) report.rss_mb_60 = rss;
            log?.WriteLine(string.Format(CultureInfo.InvariantCulture, "minute {0}: managed {1} MB, rss {2} MB, runs {3}, chapters finished {4}, exceptions {5}, error logs {6}; {7}",
                minute, managed, rss, report.runs, report.chapters_finished, session.Exceptions, session.ErrorLogs, Census.Take(session.World)));
            if (options.Census) log?.WriteLine("  " + Census.Detail(session.World));
            log?.Flush();
        }
        for (var attempt = 0; session.Steps < total; attempt++)
        {
            var unlocked = Math.Clamp(PlayerSaveData.Instance.unlockChapter, 1, CampaignChapters);
            var chapter = attempt % unlocked + 1;
            var before = session.Problems.Count;
            report.runs++;
            var pilot = Attempt(session, options, options.Seed * 7919 + attempt, chapter, attempt % 2 == 0 ? RevivePolicy.Video : RevivePolicy.Decline, report, watch, () =>
            {
                Sample();
                return session.Steps >= total;
            });
            if (pilot.ChapterFinished && chapter == 1) report.chapter1_finished++;
            if (pilot.ChapterFinished && chapter == 2) report.chapter2_finished++;
            if (options.Verbose) log?.WriteLine($"run {attempt + 1}: {Describe(pilot)}");
            foreach (var p in session.Problems.Skip(before).Take(5)) log?.WriteLine("  " + p);
            if (pilot.phase == Pilot.Phase.Stuck) break;
        }
        // The last sample falls on the end of the soak even when the final run stopped a step short of it.
        if (report.soak_minutes.Count == 0 || report.soak_minutes[^1] < (int)options.Minutes)
        {
            nextSample = 0;
            Sample();
        }
        if (report.soak_managed_mb.Count > 1)
            report.soak_managed_growth_pct = Math.Round((report.soak_managed_mb[^1] - report.soak_managed_mb[0]) / report.soak_managed_mb[0] * 100, 1);
        Collect(session, report, watch, frameTimes);
        session.Shutdown();
    }

    public const double SoakSampleMinutes = 10;

    /// <summary>The chapters a campaign plays, in order (the shipped content has two).</summary>
    public const int CampaignChapters = 2;

    private static long ResidentBytes()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    /// <summary>A returning player who has seen the first-run help and finished the tutorial, at home.</summary>
    public static void SeedProfile(AutoplaySession session) => SeedProfile(session.DataFolderPath);

    /// <summary>The same profile written into a data folder that no session owns (the crash test's).</summary>
    public static void SeedProfile(string dataFolder) => Vessaro.Drive.ReturningPlayer.Seed(dataFolder);

    private static string Trace(AutoplaySession session, Pilot pilot)
    {
        var run = MainGameMgr.Current;
        var hero = run?.Player;
        if (run == null || hero == null) return $"[{session.Frame}] no run";
        var p = hero.transform.position;
        var room = run.currMapRoom;
        var foes = room == null ? "" : string.Join(" ", room.GetMonster.Select(m => $"{m.getRoleId}:{m.getCurrHp}@({m.transform.position.X:0.0},{m.transform.position.Y:0.0}){(m.isReady ? "" : "!r")}{(m.isAiRun ? "" : "!ai")}"));
        var near = new List<Vessaro.Engine.Physics.Collider2D>();
        Vessaro.Engine.Physics.Physics2D.OverlapCircleAll(new System.Numerics.Vector2(p.X, p.Y), 1.2f, near);
        var touching = string.Join(",", near.Select(c => c.gameObject.name + "/" + Vessaro.Engine.LayerMask.LayerToName(c.gameObject.layer)));
        return $"[{session.Frame}] tmpl:{room?.mapid}@({room?.transform.position.X:0.0},{room?.transform.position.Y:0.0})x{room?.transform.localScale.X:0.00} near:{touching} {pilot.phase} hero {hero.getCurrHp} ({p.X:0.0},{p.Y:0.0}) {hero.getNowStateType()} tgt:{hero.target?.getRoleId} stop:{hero.IsStop} room:{room?.index}/{room?.mapdata?.type} lock:{room?.isLock} | {foes} | {pilot.LastDecision} | {pilot.Screens.OnTop} rows:{string.Join("", LevelFinishCtrl.Instance.mainView?.finishs.Select(r => r.gameObject.activeSelf ? "1" : "0") ?? Array.Empty<string>())} ts:{session.World.Time.timeScale} lf:{LevelFinishCtrl.Instance.mainView?.isShow}/{LevelFinishCtrl.Instance.mainView?.gameObject.activeSelf}/{LevelFinishCtrl.Instance.mainView?.gameObject.activeInHierarchy}/{LevelFinishCtrl.Instance.mainView?.transform.parent?.name}/{LevelFinishCtrl.Instance.mainView?.transform.parent?.gameObject.activeInHierarchy} load:{LoadingUI.Instance?.isShow} ui:{string.Join(",", UIManager.Instance?.UIList.Where(w => w.isShow).Select(w => w.GetType().Name) ?? [])}";
    }

    /// <summary>
    /// One run into <see cref="AutoplayOptions.Chapter"/> (a test's short autoplay): a returning player's from the
    /// home hub, the chapter open, or with <paramref name="firstLaunch"/> the first launch's chapter 1 entered from the title.
    /// </summary>
    public static Pilot PlayRun(AutoplaySession session, AutoplayOptions options, int seed, bool firstLaunch = false)
    {
        BootSeeded(session, seed, firstLaunch, options.Chapter);
        var pilot = new Pilot(session, options.Depths, seed, options.Chapter) { Newcomer = options.Newcomer };
        var limit = (int)(options.RunTimeLimitMinutes * 60 / Vessaro.Engine.World.FixedStep);
        for (var frame = 0; frame < limit; frame++)
        {
            pilot.Act();
            session.Step();
            if (options.TraceSeconds > 0 && frame % options.TraceFrames == 0) Console.WriteLine(Trace(session, pilot));
            if (pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck or Pilot.Phase.RunOver) break;
        }
        return pilot;
    }
}
