using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started headless over the shipped content in a data folder of its own, after the test
/// has put bad input there: it runs the start-up until the title is armed and the home hub is up (or the
/// continue prompt asks about the saved run), catching every log line and what the start-up screen said.
/// </summary>
internal sealed class WholeGameStart : IDisposable
{
    private readonly List<LogEntry> log = new();
    private readonly Action<LogEntry> sink;

    public AutoplaySession Session { get; }
    public string Data => Session.DataFolderPath;
    public string SettingsPath => Path.Combine(Data, SettingsStore.FileName);

    /// <summary>The start-up screen's notice line as it stood when the start-up screen went.</summary>
    public string Notice { get; private set; } = string.Empty;

    /// <summary>The toasts the player was shown, in order, as far as the steps run through <see cref="StepUntil"/> saw them.</summary>
    public List<string> Toasts { get; } = new();

    public WholeGameStart(byte[]? settings = null)
    {
        Session = new AutoplaySession(packaged: RunRig.PackagedContent);
        if (settings != null) File.WriteAllBytes(SettingsPath, settings);
        sink = e => { lock (log) log.Add(e); };
        EngineLog.AddSink(sink);
    }

    /// <summary>A file of the data folder, with its folders made.</summary>
    public void Put(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Data, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Boots (with the clock at <paramref name="utc"/>, when given) and steps until the game stands at its title and home hub (or the continue prompt); false when it never did.</summary>
    public bool Start(DateTime? utc = null)
    {
        Notice = string.Empty;
        Session.Boot(utc);
        var title = StepUntil(() => LoginCtrl.Instance.isArmed, 60);
        // A first launch waits at its title, whose tap enters chapter 1; a returning player stands at home.
        var home = StepUntil(() => MainGameMgr.Current is { isHome: true, isGameReady: true, homeMap: not null } || ContinuePromptShown
                                   || PlayerSaveData.Instance.isFirst == 0, 30);
        return title && home;
    }

    /// <summary>
    /// Starts as <see cref="Start"/> does and writes to <paramref name="output"/> how long the start-up to the
    /// continue prompt or the home hub took; false when it never got there or threw on the way.
    /// </summary>
    public bool TimedStart(Xunit.Abstractions.ITestOutputHelper output, string name)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var started = Start();
        clock.Stop();
        output.WriteLine($"{name}: start-up to the {(ContinuePromptShown ? "continue prompt" : "home hub")} in {clock.Elapsed.TotalSeconds:0.00} s of wall time");
        return started && Session.Exceptions == 0;
    }

    /// <summary>Steps until the condition holds (false when the seconds of game time ran out), noting the notice line and the toasts on the way.</summary>
    public bool StepUntil(Func<bool> done, float seconds) => Session.StepUntil(() =>
    {
        Look();
        return done();
    }, seconds);

    private void Look()
    {
        if (LoadingUI.Instance is { notice.Length: > 0 } overlay) Notice = overlay.notice;
        if (TipsLogCtrl.Current?.tipsView is not { } view || !Vessaro.Engine.SceneObject.IsAlive(view)) return;
        foreach (var toast in view.GetComponentsInChildren<TipsLogItem>())
            if (toast.gameObject.activeInHierarchy && toast.tipdesc?.text is { Length: > 0 } text && !Toasts.Contains(text)) Toasts.Add(text);
    }

    /// <summary>Answers the open question of the message box as its button would.</summary>
    public static void Answer(bool yes)
    {
        var box = MessageBoxCtrl.Instance.msgWindow!;
        box.OnClickBack((yes ? box.OkBtn : box.NotBtn)!);
    }

    /// <summary>The parts of the save the start-up screen's damaged-parts line names.</summary>
    public List<string> NamedParts()
    {
        var lead = "Parts of the save " + SettingsPath + " could not be read: ";
        var line = Notice.Split('\n').FirstOrDefault(l => l.StartsWith(lead, StringComparison.Ordinal));
        return line == null ? [] : line[lead.Length..line.IndexOf(". ", lead.Length, StringComparison.Ordinal)].Split(", ").ToList();
    }

    /// <summary>Takes up the offered run with the continue question's OK; false when its depth was not built again.</summary>
    public bool TakeUpTheRun()
    {
        var box = UIManager.Instance!.UIList.OfType<MessageBoxWindow>().First(w => w.isShow);
        UiTap.Tap(Session, box.OkBtn!);
        return Session.StepUntil(() => MainGameMgr.Current is { isHome: false, isGameReady: true, IsDepthLoading: false }, 30);
    }

    /// <summary>
    /// Plays the depth the run stands at to its portal as a player who takes the revives the run holds
    /// (through the stand-in's watched video); null when it got there, else what the autoplayer saw.
    /// </summary>
    public string? PlayTheDepthToItsPortal()
    {
        VideoAdStandIn.Fallback = VideoAdStep.DelayedSuccess(3f);
        var pilot = new Pilot(Session, 1, 5);
        pilot.Screens.Revive = RevivePolicy.Video;
        var cleared = Session.StepUntil(() =>
        {
            pilot.Act();
            return pilot.DepthsCleared >= 1 || pilot.phase is Pilot.Phase.Finished or Pilot.Phase.Stuck or Pilot.Phase.RunOver;
        }, 600);
        pilot.Detach();
        if (cleared && pilot.DepthsCleared >= 1) return null;
        return pilot.phase + ", " + pilot.LastDecision + " | " + string.Join(", ", pilot.Screens.Done) + " | " + string.Join("\n", Session.Problems.Take(5))
               + " hp " + MainGameMgr.Current?.Player?.getCurrHp + " depth " + MainGameMgr.Current?.currDepth;
    }

    public static bool ContinuePromptShown =>
        MessageBoxCtrl.Instance.msgWindow is { isShow: true } && MessageBoxCtrl.Instance.msg == MainGameMgr.Tip(T_tips.UID.tips_continue_game);

    /// <summary>Ends the process as closing the window does, and reads back what the data folder holds.</summary>
    public SettingsStore Reopen()
    {
        Session.Shutdown();
        return new SettingsStore(SettingsPath);
    }

    public List<string> Errors(params string[] parts)
    {
        lock (log)
            return log.Where(e => e.Level == LogLevel.Error && parts.All(p => e.Text.Contains(p, StringComparison.Ordinal))).Select(e => e.Text).ToList();
    }

    /// <summary>Warnings and errors holding every one of <paramref name="parts"/>.</summary>
    public List<string> Logged(params string[] parts)
    {
        lock (log)
            return log.Where(e => e.Level >= LogLevel.Warning && parts.All(p => e.Text.Contains(p, StringComparison.Ordinal))).Select(e => e.Text).ToList();
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        Session.Dispose();
    }

    /// <summary>Every value of a store by key, with its kind, to compare what a start-up kept.</summary>
    public static Dictionary<string, string> Values(SettingsStore store) =>
        store.Keys.ToDictionary(k => k, k =>
            store.GetInt(k, 1) == store.GetInt(k, 2) ? "i:" + store.GetInt(k)
            : BitConverter.SingleToInt32Bits(store.GetFloat(k, 1f)) == BitConverter.SingleToInt32Bits(store.GetFloat(k, 2f)) ? "f:" + store.GetFloat(k)
            : "s:" + store.GetString(k));
}
