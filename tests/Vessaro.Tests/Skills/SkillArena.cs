using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Physics;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.UI;
using Vessaro.UI;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Skills;

/// <summary>
/// A small fight world for the skill tests: the shipped tables, bus and timers, the pool over the shipped
/// bundles, a run manager whose current room holds the monsters made here, and actors built on a rig of
/// the names the actor code looks up. Rows added through <see cref="Skill"/> and <see cref="Bullet"/> are
/// copies of shipped rows with the test's changes, so each case states only what it is about.
/// </summary>
internal sealed class SkillArena : IDisposable
{
    public readonly GameRig Rig;
    public readonly GameObjectPool Pool;
    public readonly MainGameMgr Run;
    public readonly List<Monster> Monsters = new();
    private int nextId = 90000;

    public SkillArena(bool profile = true)
    {
        Rig = new GameRig().WithTables().WithBus();
        if (profile) Rig.WithProfile();
        // The interface root and its layers, where the monsters' bars and the damage numbers go.
        Rig.WithWindows();
        _ = UIManager.Instance!.Parent;
        GameWiring.WireSkills();
        GameWiring.WireFight();
        Pool = GameObjectPool.instance;
        Run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        // The run manager without its start-up (windows, the first load): an arena is no run.
        Run.enabled = false;
        Run.currRoomMonsters = Monsters;
        Logger.EnableLog = true;
    }

    public World World => Rig.World;
    public LogCapture Log => Rig.Log;
    public IEnumerable<string> Errors => Rig.Log.Errors;

    public void Step(int frames = 1) => Rig.Step(frames);
    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    // ----- actors -----

    /// <summary>The hero of role 1000 at <paramref name="at"/>, facing right, ready to take hits and cast.</summary>
    public PlayerActor Hero(Vector2 at)
    {
        var template = CoreMgr.assetBundle.LoadGameObject("Role", "1000")!;
        var hero = SceneObject.Instantiate(template).GetComponent<PlayerActor>()!;
        hero.CreateRoleId(PlayerActor.HeroRoleId);
        hero.SetPos(new Vector3(at, 0f));
        hero.isReady = true;
        Face(hero, Vector2.UnitX);
        Run.Player = hero;
        return hero;
    }

    /// <summary>A monster of <paramref name="roleId"/> from the pool in the current room, facing left; with <paramref name="ready"/> it is awake without its staged appearance.</summary>
    public Monster Monster(int roleId, Vector2 at, bool ready = true)
    {
        var row = Config.Role_Info.GetData(roleId)!;
        var go = Pool.CreateObject(GameObjectPool.RESTYPE.ROLE, SkillFx.NameOf(row.Icon))!;
        go.transform.SetParent(null, false);
        var m = go.GetComponent<Monster>()!;
        m.SetPos(new Vector3(at, 0f));
        m.CreateRoleId(roleId);
        Monsters.Add(m);
        if (ready)
        {
            Wake(m);
            Face(m, -Vector2.UnitX);
        }
        return m;
    }

    /// <summary>Turns an actor by the facing rule: its fire ports then aim along <paramref name="dir"/>.</summary>
    public static void Face(PlayerAction act, Vector2 dir) =>
        act.FaceDirection(dir.X, dir.Y, act.team == PlayerAction.TEAM.PLAYER ? act.bodySize : 1f);

    /// <summary>Ends a monster's staged appearance at once: parts shown, body and colliders on, no AI yet.</summary>
    public static void Wake(Monster m)
    {
        m.StopAllCoroutines();
        foreach (var part in new[] { m.mainBodyd, m.body, m._head, m.weapon, m.foot })
            part?.gameObject.SetActive(true);
        m.isReady = true;
        m.SetCollide(true);
        m.ActiveRigid(true);
        // The health bar the staged appearance would have taken from the run manager's overlays.
        if (m.IsFighter) m.flowHPanel ??= MainGameMgr.Current?.AddGameHpPanel(m.transform);
    }

    /// <summary>A solid block of scenery on <paramref name="layer"/>.</summary>
    public GameObject Wall(Vector2 center, Vector2 size, string layer = "wall")
    {
        var go = new GameObject("wall");
        go.layer = LayerMask.NameToLayer(layer);
        go.transform.position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return go;
    }

    /// <summary>Walls round the rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Room(Vector2 min, Vector2 max, float thickness = 1f)
    {
        var c = (min + max) / 2f;
        var size = max - min;
        Wall(new Vector2(c.X, max.Y + thickness / 2f), new Vector2(size.X + 2f * thickness, thickness));
        Wall(new Vector2(c.X, min.Y - thickness / 2f), new Vector2(size.X + 2f * thickness, thickness));
        Wall(new Vector2(min.X - thickness / 2f, c.Y), new Vector2(thickness, size.Y + 2f * thickness));
        Wall(new Vector2(max.X + thickness / 2f, c.Y), new Vector2(thickness, size.Y + 2f * thickness));
    }

    // ----- rows -----

    /// <summary>A new skill row: a copy of <paramref name="from"/> with the test's changes, under a fresh id.</summary>
    public T_skilldata Skill(int from, Action<T_skilldata>? edit = null)
    {
        var row = Config.skilldata.GetData(from)!.Clone();
        row.Id = nextId++;
        edit?.Invoke(row);
        Config.skilldata.itemData[row.Id] = row;
        return row;
    }

    /// <summary>A new projectile row: a copy of <paramref name="from"/> with the test's changes, under a fresh id.</summary>
    public T_BulletEffect Bullet(int from, Action<T_BulletEffect>? edit = null)
    {
        var row = Config.BulletEffect.GetData(from)!.Clone();
        row.Id = nextId++;
        edit?.Invoke(row);
        Config.BulletEffect.itemData[row.Id] = row;
        return row;
    }

    public T_Buff Buff(int from, Action<T_Buff>? edit = null)
    {
        var row = Config.Buff.GetData(from)!.Clone();
        row.Key = nextId++;
        edit?.Invoke(row);
        Config.Buff.itemData[row.Key] = row;
        return row;
    }

    public T_skillpassive Passive(int from, Action<T_skillpassive>? edit = null)
    {
        var row = Config.skillpassive.GetData(from)!.Clone();
        row.PassiveID = nextId++;
        edit?.Invoke(row);
        Config.skillpassive.itemData[row.PassiveID] = row;
        return row;
    }

    /// <summary>The live projectiles of the pool, in the pool's order.</summary>
    public List<BulletFire> LiveShots() => Pool.GetComponentsInChildren<BulletFire>().ToList();

    /// <summary>The first port pair of layout 1 of an actor.</summary>
    public static Transform[] Pair(PlayerAction act) => act.firePortList[1][0];

    public void Dispose() => Rig.Dispose();
}
