using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.UI;
using Vessaro.UI;

namespace Vessaro.Tests.Actors;

/// <summary>
/// A fight in a headless world: the shipped tables, profile and bus from <see cref="GameRig"/>, the
/// shipped bundles behind the bundle manager, the pool and the run camera; actors made from the real
/// role templates, and walls to put them against.
/// </summary>
internal sealed class ActorRig : IDisposable
{
    public GameRig Rig { get; }
    public World World => Rig.World;
    public LogCapture Log => Rig.Log;

    /// <summary>The run manager: the hero, the room's monster list and the overlay factory the actors use.</summary>
    public MainGameMgr Run { get; }

    public ActorRig()
    {
        Rig = new GameRig().WithTables().WithProfile();
        // The interface layers, the shipped bundles, the game's template components and the pool.
        Rig.WithWindows();
        // The interface layers exist from the first window on; the fight's overlays go onto them.
        _ = UIManager.Instance!.Parent;
        Run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        // Only the manager's lookups and overlays: with the interface up its start would boot the whole game.
        Run.enabled = false;
        GameWiring.WireFight();
    }

    /// <summary>The hero of role 1000 at <paramref name="at"/>, ready, after its end-of-frame IDLE.</summary>
    public PlayerActor Hero(float x = 0f, float y = 0f)
    {
        var template = CoreMgr.assetBundle.LoadGameObject("Role", "1000")!;
        var go = SceneObject.Instantiate(template);
        var hero = go.GetComponent<PlayerActor>()!;
        hero.CreateRoleId(PlayerActor.HeroRoleId);
        hero.SetPos(new Vector3(x, y, 0f));
        Step();
        return hero;
    }

    /// <summary>A monster of <paramref name="roleId"/> from the pool at <paramref name="at"/>, targeting <paramref name="target"/>.</summary>
    public Monster Monster(int roleId, float x, float y, PlayerAction? target = null, bool ready = false)
    {
        var row = Vessaro.Tables.Config.Role_Info.GetData(roleId)!;
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.ROLE, row.Icon.ToString())!;
        go.transform.SetParent(null, false);
        var m = go.GetComponent<Monster>()!;
        m.SetPos(new Vector3(x, y, 0f));
        m.CreateRoleId(roleId);
        m.SetTarget(target);
        if (ready) StepSeconds(1.5f);
        return m;
    }

    /// <summary>
    /// A monster awake at once and without an AI (its staged appearance skipped): a body the test drives.
    /// </summary>
    public Monster Puppet(int roleId, float x, float y, PlayerAction? target = null)
    {
        var m = Monster(roleId, x, y, target);
        m.StopAllCoroutines();
        foreach (var t in new[] { m.mainBodyd, m.body, m._head, m.weapon, m.foot })
            t?.gameObject.SetActive(true);
        m.SetCollide(true);
        m.ActiveRigid(true);
        m.isReady = true;
        m.ChangeSkill(ActorStateType.IDLE, string.Empty);
        return m;
    }

    /// <summary>A solid wall box centred at (x, y).</summary>
    public GameObject Wall(float x, float y, float w, float h, string layer = "wall")
    {
        var go = new GameObject("wall") { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
        return go;
    }

    /// <summary>A room of walls around the rectangle from (x0, y0) to (x1, y1).</summary>
    public void Room(float x0, float y0, float x1, float y1)
    {
        var cx = (x0 + x1) / 2f;
        var cy = (y0 + y1) / 2f;
        Wall(cx, y1 + 0.5f, x1 - x0 + 2f, 1f);
        Wall(cx, y0 - 0.5f, x1 - x0 + 2f, 1f);
        Wall(x0 - 0.5f, cy, 1f, y1 - y0 + 2f);
        Wall(x1 + 0.5f, cy, 1f, y1 - y0 + 2f);
    }

    /// <summary>A skill row to cast in a test: a copy of <paramref name="baseId"/> changed by <paramref name="change"/>.</summary>
    public static T_skilldata Skill(int baseId, Action<T_skilldata>? change = null)
    {
        var s = Vessaro.Tables.Config.skilldata.GetData(baseId)!.Clone();
        change?.Invoke(s);
        return s;
    }

    public void Step(int frames = 1) => Rig.Step(frames);

    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    public void Dispose() => Rig.Dispose();
}
