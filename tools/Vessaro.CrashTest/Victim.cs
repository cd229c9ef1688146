using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.CrashTest;

/// <summary>
/// The process the orchestrator kills: the real game booted headless over the shared data folder, as the
/// autoplayer boots it, played by the autoplayer's pilot until it is killed. It reports on its standard
/// output each generation the store writes (before and after), where it lingers inside a write, what the
/// store loaded at start-up and when the game moves on from a depth. It reads game state only to report
/// and to answer the continue prompt as a player would.
/// </summary>
public sealed class Victim
{
    /// <summary>Game-time seconds without a write or a run after which the victim gives up by itself.</summary>
    public const float IdleSeconds = 60f;

    private readonly VictimOptions options;
    private readonly TextWriter output;
    private readonly TextReader? input;
    private readonly Random random;
    private AutoplaySession session = null!;
    private SettingsStore store = null!;
    private Pilot pilot = null!;
    private int pilots;
    private long reportedDone;
    private long begun;
    private bool known, wasHome = true, resuming, promptSeen, readySeen;
    private int lastDepth, lastChapter;
    private float idle;
    private bool afterWriteHooked;
    // The point of the current write held for some milliseconds (-1: none), so that kills land inside writes.
    private int lingerAt = -1;

    /// <summary>A victim reporting on <paramref name="output"/>; with <see cref="VictimOptions.HoldLingers"/> it waits on <paramref name="input"/> for leave to go on from each linger.</summary>
    public Victim(VictimOptions options, TextWriter output, TextReader? input = null)
    {
        this.options = options;
        this.output = output;
        this.input = input;
        random = new Random(options.Seed);
    }

    public int Run()
    {
        session = new AutoplaySession(options.DataFolder, options.Packaged) { DataFolderReady = OpenStore };
        // The victim owns the data folder as the game's window does, and holds it until it is killed: each
        // kill must leave the folder free for the next start.
        if (DataFolderLock.TryTake(options.DataFolder, out _, out var problem) == DataFolderLockResult.HeldByAnother)
        {
            Say(CrashLineKind.Locked, problem!);
            return 4;
        }
        session.Boot(options.UtcStart);
        // The boot starts a new process; the game's random source is seeded after it, as the autoplayer does.
        MyUtil.SeedRandom(options.Seed);
        session.World.EndOfFrame.Add(BeforeWrite, FrameOrder.SettingsFlush - 1);
        ReportDone();
        if (options.CheckOnly)
        {
            Say(CrashLineKind.Exit, "check");
            return 0;
        }
        NewPilot();
        var frames = (int)(options.GameMinutes * 60 / World.FixedStep);
        var reported = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            if (!AnswerPrompt()) pilot.Act();
            session.Step();
            ReportDone();
            for (; reported < session.Problems.Count; reported++) Say(CrashLineKind.Problem, FirstLine(session.Problems[reported]));
            idle += World.FixedStep;
            if (pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck) NewPilot();
            if (idle > IdleSeconds)
            {
                Say(CrashLineKind.Exit, "idle", pilot.phase.ToString(), pilot.LastDecision.Replace(' ', '_'), Where());
                return 3;
            }
        }
        Say(CrashLineKind.Exit, "time");
        return 0;
    }

    private void NewPilot()
    {
        // Plays on from wherever the game stands: home, the world map or a depth.
        pilot = new Pilot(session, options.DepthsPerPilot, options.Seed * 31 + pilots++);
    }

    // ----- the store -----

    private void OpenStore()
    {
        store = SettingsStore.Shared;
        Say(CrashLineKind.Loaded, store.Source.ToString(), store.Generation, ProfileDigest.Of(store), ProfileDigest.Offer(store));
        reportedDone = begun = store.Generation;
        store.FaultHook = InsideWrite;
    }

    /// <summary>Just before the frame's write: what moved on this frame, then the generation about to be written.</summary>
    private void BeforeWrite()
    {
        ReportDone();
        WatchFlow(out var finished);
        if (store.HasPendingChanges)
        {
            // The store follows the world from its first change on; a hook of the same order added after
            // it runs right after its write (from the next frame), so the write is reported whole at once.
            if (!afterWriteHooked)
            {
                afterWriteHooked = true;
                session.World.EndOfFrame.Add(ReportDone, FrameOrder.SettingsFlush);
            }
            Begin(WritePoint.Before);
            Linger(WritePoint.Before);
        }
        else if (finished is { } place)
        {
            // The game moved on but has nothing to write: a kill from here on would find the depth open.
            Say(CrashLineKind.Unsaved, place.Chapter, place.Depth, session.Frame);
        }
    }

    /// <summary>The store's own points inside a write; a write outside a frame (start-up, shutdown) is reported here first.</summary>
    private void InsideWrite(SettingsFaultPoint point)
    {
        if (begun != store.Generation + 1) Begin(WritePoint.TemporaryWritten);
        Linger(point == SettingsFaultPoint.TemporaryWritten ? WritePoint.TemporaryWritten : WritePoint.PreviousKept);
    }

    /// <summary>Announces the write; it lingers at one of the points it still passes from <paramref name="first"/> on, if at all.</summary>
    private void Begin(WritePoint first)
    {
        begun = store.Generation + 1;
        idle = 0;
        lingerAt = random.NextDouble() < options.LingerChance ? random.Next((int)first, 3) : -1;
        Say(CrashLineKind.Begin, begun, ProfileDigest.Of(store), ProfileDigest.Offer(store), session?.Host != null ? session.Frame : 0);
    }

    private void ReportDone()
    {
        if (store.Generation <= reportedDone) return;
        reportedDone = store.Generation;
        Say(CrashLineKind.Done, reportedDone);
    }

    private void Linger(WritePoint point)
    {
        if (lingerAt != (int)point) return;
        var ms = random.Next(options.LingerMinMs, options.LingerMaxMs + 1);
        Say(CrashLineKind.Linger, point.ToString(), ms);
        Thread.Sleep(ms);
        // Held until the orchestrator has read the line and chosen not to kill here, so a kill aimed at
        // this linger lands inside the write however slow the machine is.
        if (options.HoldLingers) input?.ReadLine();
    }

    // ----- the game's flow, read to report -----

    private void WatchFlow(out ContinueOffer? finished)
    {
        finished = null;
        var run = MainGameMgr.Current;
        if (run == null) return;
        var home = run.isHome;
        var depth = run.currDepth;
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        if (!readySeen && home && run.isGameReady)
        {
            readySeen = true;
            Say(CrashLineKind.Ready, session.Frame);
        }
        if (known && !wasHome && !home && depth != lastDepth && chapter != null && chapter.Chapter == lastChapter)
        {
            // On to the next depth, or back to 1 when the last one ended the chapter (a death goes home first).
            var hero = run.Player;
            var alive = hero != null && SceneObject.IsAlive(hero) && !hero.IsDeath();
            if (depth == lastDepth + 1 || depth == 1 && lastDepth == chapter.Deepth_max && alive)
            {
                finished = new ContinueOffer(lastChapter, lastDepth);
                idle = 0;
                Say(CrashLineKind.Finished, lastChapter, lastDepth, session.Frame);
            }
        }
        if (known && wasHome && !home)
        {
            idle = 0;
            Say(resuming ? CrashLineKind.Resume : CrashLineKind.RunStart, session.Frame);
            resuming = false;
        }
        known = true;
        wasHome = home;
        lastDepth = depth;
        lastChapter = chapter?.Chapter ?? 0;
    }

    /// <summary>Answers the continue prompt as a player would, mostly taking the run up again; true while it is up.</summary>
    private bool AnswerPrompt()
    {
        var box = MessageBoxCtrl.Instance;
        var window = box.msgWindow;
        if (window == null || !window.isShow || !window.gameObject.activeInHierarchy) return false;
        if (box.msg != MainGameMgr.Tip(T_tips.UID.tips_continue_game)) return false;
        var record = PlayerSaveData.Instance.continueInfo;
        if (!promptSeen)
        {
            promptSeen = true;
            Say(CrashLineKind.Prompt, new ContinueOffer(record.Chapter, record.Depth));
        }
        var take = random.NextDouble() < options.ContinueChance;
        var button = take ? window.OkBtn : window.NotBtn;
        if (button == null) return true;
        resuming = take;
        Say(CrashLineKind.Answer, take ? "continue" : "abandon");
        UiTap.Tap(session, button);
        return true;
    }

    /// <summary>Where the game stands, for a victim that gives up: the depth, the rooms and their doors.</summary>
    private static string Where()
    {
        var run = MainGameMgr.Current;
        if (run == null) return "no run";
        var rooms = string.Join(",", run.MapDtlsList.Select(r =>
            $"{r.index}:{r.mapdata?.type}{(r.mapdata?.isWin == true ? "+won" : "")}{(r == run.currMapRoom ? "*" : "")}"
            + $"[{string.Join("", r.doorMaps.Select(d => d.IsShow && d.gameObject.activeSelf ? ((d.partnerMapDoor ?? d.BackPartnerMapDoor)?.mainRoom?.index.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?") : "-"))}]"));
        return $"home={run.isHome} depth={run.currDepth} ready={run.isGameReady} rooms={rooms}";
    }

    // ----- output -----

    private static string FirstLine(string text)
    {
        var line = text.Split('\n')[0];
        return line.Length > 300 ? line[..300] : line;
    }

    private void Say(CrashLineKind kind, params object[] fields)
    {
        output.WriteLine(CrashLine.Format(kind, fields));
        output.Flush();
    }

    /// <summary>Where inside a write the victim may linger: before the temporary file, once it is whole, once the previous generation is kept.</summary>
    public enum WritePoint { Before, TemporaryWritten, PreviousKept }
}
