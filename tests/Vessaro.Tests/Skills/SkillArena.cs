using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Physics;
using Vessaro.Tests.Core;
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
        GameWiring.WireSkills();
        CoreMgr.assetBundle.source = new LayeredSource(ActorParts(),
            new AssetLibrarySource(new AssetLibrary(Path.Combine(TableKit.ShippedContent, "bundles"))));
        CoreMgr.assetBundle.Initialize();
        Pool = new GameObject("GameObjectPool").AddComponent<GameObjectPool>();
        Run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        Run.currRoomMonsters = Monsters;
        Logger.EnableLog = true;
    }

    public World World => Rig.World;
    public LogCapture Log => Rig.Log;
    public IEnumerable<string> Errors => Rig.Log.Errors;

    public void Step(int frames = 1) => Rig.Step(frames);
    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    // ----- actors -----

    /// <summary>The hero of role 1000 at <paramref name="at"/>, ready to take hits and cast.</summary>
    public PlayerActor Hero(Vector2 at)
    {
        var hero = Make<PlayerActor>("hero", at, PlayerActor.HeroRoleId);
        Run.Player = hero;
        return hero;
    }

    /// <summary>A monster of <paramref name="roleId"/> in the current room; with <paramref name="ready"/> it is awake without its staged appearance.</summary>
    public Monster Monster(int roleId, Vector2 at, bool ready = true)
    {
        var m = Make<Monster>("monster" + roleId, at, roleId);
        Monsters.Add(m);
        if (ready)
        {
            m.isReady = true;
            m.SetCollide(true);
            m.ActiveRigid(true);
        }
        return m;
    }

    private T Make<T>(string name, Vector2 at, int roleId) where T : PlayerAction, new()
    {
        var go = new GameObject(name);
        var body = Child(go.transform, "Body", Vector2.Zero);
        Child(body, "body", new Vector2(0f, 0.3f));
        Child(body, "head", new Vector2(0f, 0.7f));
        Child(body, "foot", Vector2.Zero);
        var weapon = Child(body, "weapon", new Vector2(0f, 0.35f));
        Child(weapon, "Bullet", Vector2.Zero);
        Child(weapon, "sword", new Vector2(0.4f, 0f));
        Child(weapon, "middle", Vector2.Zero);
        go.AddComponent<Rigidbody2D>();
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.6f, 0.8f);
        capsule.offset = new Vector2(0f, 0.4f);
        go.transform.position = new Vector3(at, 0f);
        var act = go.AddComponent<T>();
        act.CreateRoleId(roleId);
        act.transform.position = new Vector3(at, 0f);
        act.isReady = true;
        return act;
    }

    private static Transform Child(Transform parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at, 0f);
        return go.transform;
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

    // ----- what the actor templates would bring -----

    /// <summary>Fire ports (two layouts, one and two pairs), eight patrol probes and a shadow.</summary>
    private static FakeBundles ActorParts()
    {
        var ports = GameObject.CreateTemplate("FirePort");
        Layout(ports.transform, "layout_1", 0f);
        Layout(ports.transform, "layout_2", -0.15f, 0.15f);
        Layout(ports.transform, "layout_3", -0.3f, 0f, 0.3f);
        var probes = GameObject.CreateTemplate("Direction");
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var p = GameObject.CreateTemplate("dir" + i);
            p.transform.SetParent(probes.transform, false);
            p.transform.localPosition = new Vector3(MathF.Cos(a) * 2.5f, MathF.Sin(a) * 2.5f, 0f);
        }
        return new FakeBundles()
            .With("prefab", "FirePort", ports)
            .With("prefab", "FireSersPort", ports)
            .With("prefab", "Direction", probes)
            .With("role", "Shadow", GameObject.CreateTemplate("Shadow"));
    }

    // A layout's pivot holds one pair per offset: the muzzle ahead of the pivot, the aim marker one unit beyond, along +x.
    private static void Layout(Transform root, string name, params float[] offsets)
    {
        var layout = GameObject.CreateTemplate(name);
        layout.transform.SetParent(root, false);
        for (var i = 0; i < offsets.Length; i++)
        {
            var pair = GameObject.CreateTemplate("pair_" + (i + 1));
            pair.transform.SetParent(layout.transform, false);
            var muzzle = GameObject.CreateTemplate("muzzle");
            muzzle.transform.SetParent(pair.transform, false);
            muzzle.transform.localPosition = new Vector3(0.3f, offsets[i], 0f);
            var aim = GameObject.CreateTemplate("aim");
            aim.transform.SetParent(pair.transform, false);
            aim.transform.localPosition = new Vector3(1.3f, offsets[i], 0f);
        }
    }

    /// <summary>The fakes first, then the shipped bundles.</summary>
    private sealed class LayeredSource(IBundleSource first, IBundleSource then) : IBundleSource
    {
        public IAssetBundle? Open(string bundleName, out string where)
        {
            var a = first.Open(bundleName, out where);
            var b = then.Open(bundleName, out var whereB);
            if (a == null) { where = whereB; return b; }
            return b == null ? a : new Both(a, b);
        }

        private sealed class Both(IAssetBundle a, IAssetBundle b) : IAssetBundle
        {
            public object? LoadAsset(string assetName, Type kind) => a.LoadAsset(assetName, kind) ?? b.LoadAsset(assetName, kind);
        }
    }
}
