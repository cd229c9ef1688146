using Vessaro.Engine.Storage;

namespace Vessaro.Autoplay;

/// <summary>Plays the runs an autoplay asks for, each from a fresh data folder, and sums them up.</summary>
public static class Autoplayer
{
    /// <summary>Game-time seconds allowed for the start-up to reach the home hub.</summary>
    public const float StartUpSeconds = 30f;

    public static AutoplayReport Play(AutoplayOptions options, TextWriter? log = null)
    {
        var report = new AutoplayReport { managed_mb_start = AutoplayReport.Megabytes(GC.GetTotalMemory(true)) };
        var frameTimes = new List<double>();
        for (var run = 0; run < options.Runs; run++)
        {
            using var session = new AutoplaySession();
            var pilot = PlayRun(session, options, options.Seed + run);
            report.runs++;
            report.depths_cleared += pilot.DepthsCleared;
            report.exceptions += session.Exceptions;
            report.error_logs += session.ErrorLogs;
            report.frames += session.Frame;
            foreach (var p in session.Problems)
            {
                var text = System.Text.RegularExpressions.Regex.Replace(p.Split('\n')[0], @"^frame \d+: ", "");
                if (report.problems.Count < 60 && !report.problems.Any(q => q.Contains(text, StringComparison.Ordinal))) report.problems.Add(p);
            }
            frameTimes.AddRange(session.FrameMilliseconds);
            if (options.Verbose) log?.WriteLine(report.Line(run + 1, pilot));
            foreach (var p in session.Problems.Take(5)) log?.WriteLine("  " + p);
            session.Shutdown();
        }
        report.sim_ms_median = AutoplayReport.Percentile(frameTimes, 0.5);
        report.sim_ms_p99 = AutoplayReport.Percentile(frameTimes, 0.99);
        report.managed_mb_end = AutoplayReport.Megabytes(GC.GetTotalMemory(true));
        return report;
    }

    /// <summary>A returning player who has seen the first-run help and finished the tutorial, at home.</summary>
    public static void SeedProfile(AutoplaySession session) => SeedProfile(session.DataFolderPath);

    /// <summary>The same profile written into a data folder that no session owns (the crash test's).</summary>
    public static void SeedProfile(string dataFolder)
    {
        using var store = new SettingsStore(Path.Combine(dataFolder, SettingsStore.FileName));
        store.SetInt("isFirst", 1);
        store.SetInt("guideIndex", 7);
        store.Save();
    }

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
        return $"[{session.Frame}] tmpl:{room?.mapid} near:{touching} {pilot.phase} hero {hero.getCurrHp} ({p.X:0.0},{p.Y:0.0}) {hero.getNowStateType()} tgt:{hero.target?.getRoleId} stop:{hero.IsStop} room:{room?.index}/{room?.mapdata?.type} lock:{room?.isLock} | {foes} | {pilot.LastDecision}";
    }

    public static Pilot PlayRun(AutoplaySession session, AutoplayOptions options, int seed)
    {
        SeedProfile(session);
        session.Boot();
        // The boot starts a new process; the game's random source is seeded after it.
        MyUtil.SeedForTests(seed);
        var pilot = new Pilot(session, options.Depths > 0 ? options.Depths : 1, seed);
        var limit = (int)(options.RunTimeLimitMinutes * 60 / Vessaro.Engine.World.FixedStep);
        for (var frame = 0; frame < limit; frame++)
        {
            pilot.Act();
            session.Step();
            if (options.TraceSeconds > 0 && frame % (int)(options.TraceSeconds * 45) == 0) Console.WriteLine(Trace(session, pilot));
            if (pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck) break;
        }
        return pilot;
    }
}
