using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Run;
using Vessaro.Tests.Core;
using Vessaro.Tests.UI;

namespace Vessaro.Tests.Windows;

/// <summary>
/// A run's screens without the dungeon: the shipped tables and content, a profile, the interface, the
/// advert stand-in, a run manager that never made a first load, and the hero of role 1000 it holds. The
/// chapter is chapter 1 at depth 1 unless a test says otherwise.
/// </summary>
internal sealed class RunScreenRig : IDisposable
{
    public GameRig Rig { get; }
    public SyntheticInputSource Input { get; }
    public MainGameMgr Run { get; }
    public PlayerActor Hero { get; }
    public LogCapture Log => Rig.Log;

    public RunScreenRig(int chapter = 1, int depth = 1)
    {
        Rig = new GameRig().WithTables().WithProfile().Record(EventMsg.ADMOD_VIDEO_SUCESS, EventMsg.ADMOD_VIDEO_FAIL, EventMsg.ENTER_MAP_EVENT_OUT);
        // Made before the interface exists, so it opens no windows and starts no first load.
        Run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        Rig.Step();
        Input = Rig.WithWindows();
        var template = CoreMgr.assetBundle.LoadGameObject("Role", "1000")!;
        Hero = SceneObject.Instantiate(template).GetComponent<PlayerActor>()!;
        Hero.CreateRoleId(PlayerActor.HeroRoleId);
        Hero.SetPos(Vector3.Zero);
        Run.Player = Hero;
        Run.currDepth = depth;
        GameMapCtrl.Instance.selChapterCfg = Vessaro.Tables.Config.Chapter.GetData(chapter);
        Rig.Step();
        Log.Clear();
    }

    public void Step(int frames = 1) => Rig.Step(frames);
    public void StepSeconds(float s) => Rig.StepSeconds(s);

    /// <summary>Taps the node at <paramref name="path"/> below <paramref name="root"/>.</summary>
    public void Tap(Component root, string path)
    {
        var node = root.transform.Find(path);
        Assert.True(node != null, "no " + path + " under " + root.name);
        Assert.True(node!.gameObject.activeInHierarchy, path + " is not shown");
        Rig.Tap(Input, node);
    }

    /// <summary>Taps the node when it is on screen (a window that already closed takes no tap).</summary>
    public void TapIfShown(Component root, string path)
    {
        var node = root.transform.Find(path);
        if (node != null && node.gameObject.activeInHierarchy) Rig.Tap(Input, node);
    }

    public bool Shown(Component root, string path) => root.transform.Find(path)?.gameObject.activeInHierarchy == true;

    public List<int> Passives() => Run.GetPlayerPassiveSkillList().Select(p => p.id).ToList();

    public int AdvertListeners() =>
        CoreMgr.events!.ListenerCount(EventMsg.ADMOD_VIDEO_SUCESS) + CoreMgr.events.ListenerCount(EventMsg.ADMOD_VIDEO_FAIL) - 2;

    public void Dispose() => Rig.Dispose();
}
