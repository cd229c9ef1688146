using System.Numerics;
using Vessaro.Actors;
using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Run;

/// <summary>
/// The real game booted headless over the shipped content in a data folder of its own, with a returning
/// player's profile, stepped until the hero stands at home. Tests then start runs and look at, or reach
/// into, the run manager, the rooms and the profile.
/// </summary>
internal sealed class RunRig : IDisposable
{
    public AutoplaySession Session { get; }

    private static readonly Lazy<string> Content = new(PrepareContent);

    /// <summary>
    /// The shipped content with its bundle index, as a build's output carries it: copied once per test
    /// process, so the test output's own content folder stays as other tests expect it.
    /// </summary>
    public static string PackagedContent => Content.Value;

    private static string PrepareContent()
    {
        var target = Path.Combine(Path.GetTempPath(), "vessaro-run-content-" + Environment.ProcessId);
        if (Directory.Exists(target)) Directory.Delete(target, true);
        foreach (var file in Directory.EnumerateFiles(TableKit.ShippedContent, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(TableKit.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        ABManifest.WriteIndex(target);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(target, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return target;
    }

    private readonly int seed;

    public RunRig(int seed = 7, bool boot = true)
    {
        this.seed = seed;
        Session = new AutoplaySession(packaged: PackagedContent);
        Autoplayer.SeedProfile(Session);
        if (boot) Boot();
    }

    private readonly List<string> toasts = new();

    /// <summary>The toasts shown since the last boot, in order.</summary>
    public IReadOnlyList<string> Toasts => toasts;

    private void OnLog(LogEntry e)
    {
        if (e.Text.StartsWith(TipsLogCtrl.LogPrefix, StringComparison.Ordinal)) toasts.Add(e.Text[TipsLogCtrl.LogPrefix.Length..]);
    }

    /// <summary>A new process over the data folder, stepped until the first load is done.</summary>
    public void Boot()
    {
        EngineLog.RemoveSink(OnLog);
        toasts.Clear();
        Session.Boot();
        // Release builds keep their information lines quiet; the toasts are read from them.
        Logger.EnableLog = true;
        EngineLog.AddSink(OnLog);
        MyUtil.SeedRandom(seed);
        Assert.True(Session.StepUntil(() => MainGameMgr.Current is { } m && m.Player != null && m.maxLevel > 0 && LoadingUI.Instance is not { isShow: true }, 30f), "the first load did not finish");
        Step(60);
    }

    /// <summary>Ends this process as closing the window would, and boots the next one over the same data folder.</summary>
    public void Restart()
    {
        Session.Shutdown();
        Boot();
    }

    public MainGameMgr Run => MainGameMgr.Current!;
    public PlayerActor Hero => Run.Player!;
    public PlayerSaveData Profile => PlayerSaveData.Instance;
    public ContinueInfo Record => Profile.continueInfo;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Session.Step();
    }

    public void StepSeconds(float seconds) => Session.StepSeconds(seconds);

    public bool StepUntil(Func<bool> done, float seconds) => Session.StepUntil(done, seconds);

    /// <summary>Presses and lets go of a key, a frame each, as the player's keyboard would.</summary>
    public void PressKey(KeyCode key)
    {
        Session.Input.KeyDown(key);
        Step();
        Session.Input.KeyUp(key);
        Step();
    }

    /// <summary>Starts a run of the chapter as the world map does, with <paramref name="layout"/> instead of a drawn one when given.</summary>
    public void EnterChapter(int chapter, List<MapStruct>? layout = null)
    {
        var map = GameMapCtrl.Instance;
        if (layout == null) map.SelChapter(chapter);
        else
        {
            map.selChapterCfg = Config.Chapter.GetData(chapter);
            map.SetMap(layout);
            Run.RendeMap(false, true);
        }
        WaitDepthReady();
    }

    /// <summary>Steps until the depth is built and the hero may move.</summary>
    public void WaitDepthReady() =>
        Assert.True(StepUntil(() => Run.MapDtlsList.Count > 0 && !Run.IsDepthLoading && Run.isGameReady && !Hero.IsStop && LoadingUI.Instance is not { isShow: true } && Hero.isReady, 20f), "the depth did not get ready");

    public MapDtls Room(MapType type) => Run.MapDtlsList.First(r => r.mapdata!.type == type);

    public IEnumerable<MapDtls> Rooms(MapType type) => Run.MapDtlsList.Where(r => r.mapdata!.type == type);

    /// <summary>The hero walks in through the door of the room that faces <paramref name="from"/> (or any shown door).</summary>
    public void Enter(MapDtls room)
    {
        var door = room.doorMaps.First(d => d.gameObject.activeSelf);
        var outer = door.transform.GetChild(0);
        Hero.SetPos(outer.position);
        Assert.True(StepUntil(() => Run.currMapRoom == room && !Hero.isLockCollision, 5f), "the hero did not cross into room " + room.index);
    }

    /// <summary>Kills the monster outright, as a deadly hit would, once it has finished appearing.</summary>
    public void Kill(Monster m)
    {
        Assert.True(StepUntil(() => m.isReady || m.IsDeath(), 3f), "the monster never finished appearing");
        if (!m.IsDeath()) m.SetHurt(m.getCurrHp + 100000, false, null);
    }

    public void KillAll(MapDtls room)
    {
        foreach (var m in room.GetMonster.ToList()) Kill(m);
    }

    public List<string> Problems => Session.Problems;

    public void Dispose()
    {
        EngineLog.RemoveSink(OnLog);
        Session.Dispose();
    }

    public static List<MapStruct> Layout(params (MapType type, int pos, int posType, bool truePath)[] cells) =>
        cells.Select(c => new MapStruct { type = c.type, pos = c.pos, posType = c.posType, isTruePath = c.truePath }).ToList();

    /// <summary>Born 0, path 1 - 5 to the end 9, an extra monster room 4 and the lucky room 2.</summary>
    public static List<MapStruct> StandardLayout() => Layout(
        (MapType.born, 0, 1, false), (MapType.end, 9, 4, true), (MapType.monster, 5, 3, true),
        (MapType.monster, 1, 2, true), (MapType.monster, 4, 2, false), (MapType.lucky, 2, 3, false));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
