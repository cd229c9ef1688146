/*
 * Checks the object pool's contract: reuse, delayed give-back, trimming of idle objects, and
 * loading by type from bundles. Each test starts with NewPool, which builds a fresh world, a
 * hand-driven UTC clock, fake bundles and a pool component. Delayed give-backs are driven by
 * stepping the world, idle times by advancing the UTC clock. The rig is kept in a field so that
 * Dispose can tear it down when the test ends.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;
using static Vessaro.Core.GameObjectPool;

namespace Vessaro.Tests.Core;

/// <summary>
/// Tests of one collection do not run side by side, which these need because NewPool replaces the
/// bundle source held by the static CoreMgr.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Disposes the rig of an earlier call first, so one test never holds two. The bundles returned
    /// are empty until the test adds templates, and they are put in place before Initialize runs.
    /// The year only matters to the trimming cases that start in 2040.
    /// </summary>
    private (World world, ManualUtcClock utc, GameObjectPool pool, FakeBundles bundles) NewPool(int year = 2026)
    {
        rig?.Dispose();
        rig = new GameRig(new DateTime(year, 2, 1, 8, 0, 0));
        var (world, utc) = (rig.World, rig.Utc);
        var bundles = new FakeBundles();
        CoreMgr.assetBundle.source = bundles;
        CoreMgr.assetBundle.Initialize();
        var pool = new GameObject("GameObjectPool").AddComponent<GameObjectPool>();
        return (world, utc, pool, bundles);
    }

    [Fact]
    public void A_given_back_object_is_handed_out_again_reset_and_active()
    {
        var (_, _, pool, _) = NewPool();
        // With a template passed in, nothing has to be loaded: the fake bundles are empty here.
        // The object then keeps the plain name, without the type prefix that a bundle load gives.
        var template = GameObject.CreateTemplate("HpPanel");
        var a = pool.CreateObject(RESTYPE.Prefab, "HpPanel", template)!;
        var b = pool.CreateObject(RESTYPE.Prefab, "HpPanel", template)!;
        Assert.NotSame(a, b);
        Assert.Equal("HpPanel", a.name);

        // Position, scale and rotation are all moved off their defaults, so the checks after reuse
        // can tell a reset object from an untouched one. They look only after the hand-out, which
        // leaves open when the reset happens.
        a.transform.localPosition = new Vector3(3, 4, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        a.transform.localRotationZ = 45;
        pool.CollectObject(a, true);
        Assert.False(a.activeSelf);
        Assert.Same(pool.transform, a.transform.parent);

        var again = pool.CreateObject(RESTYPE.Prefab, "HpPanel", template)!;
        Assert.Same(a, again);
        Assert.True(again.activeSelf);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(0f, again.transform.localRotationZ);
        // The count covers objects in use as well as free ones: a and b make two, and handing a
        // out again adds no third.
        Assert.Equal(2, pool.CountOf(RESTYPE.Prefab, "HpPanel"));
    }

    [Fact]
    public void An_object_its_owner_deactivated_counts_as_free()
    {
        var (_, _, pool, _) = NewPool();
        var template = GameObject.CreateTemplate("spark");
        var a = pool.CreateObject(RESTYPE.EFFECT, "spark", template)!;
        // CollectObject is not called here, so the pool has to recognise a free object by its
        // inactive state alone.
        a.SetActive(false);
        Assert.Same(a, pool.CreateObject(RESTYPE.EFFECT, "spark", template));
    }

    [Fact]
    public void Delayed_give_back_happens_after_the_scaled_delay()
    {
        var (world, _, pool, _) = NewPool();
        var a = pool.CreateObject(RESTYPE.BULLET, "6001", GameObject.CreateTemplate("6001"))!;
        pool.CollectObject(a, 0.5f);

        world.Step(20);
        Assert.True(a.activeSelf);
        // The 100 steps at time scale 0 must not count towards the delay. The 20 steps before them
        // fall short of 0.5 s, and the 5 after bring the running time past it.
        world.Time.timeScale = 0f;
        world.Step(100);
        Assert.True(a.activeSelf);
        world.Time.timeScale = 1f;
        world.Step(5);
        Assert.False(a.activeSelf);
        Assert.Same(pool.transform, a.transform.parent);
    }

    [Fact]
    public void A_delayed_give_back_is_called_off_when_the_object_is_handed_out_again_first()
    {
        var (world, _, pool, _) = NewPool();
        var template = GameObject.CreateTemplate("6001");
        var a = pool.CreateObject(RESTYPE.BULLET, "6001", template)!;
        pool.CollectObject(a, 0.5f);
        // Its owner frees it early and the next shot takes it while the give-back still waits.
        a.SetActive(false);
        var reused = pool.CreateObject(RESTYPE.BULLET, "6001", template)!;
        Assert.Same(a, reused);

        // 45 steps go well past the 0.5 s of the first give-back, so an object still active shows
        // that the hand-out cancelled it.
        world.Step(45);
        Assert.True(reused.activeSelf);

        pool.CollectObject(reused, 0.5f);
        // The later call replaces the waiting one: after 45 steps the 0.5 s has passed and the
        // object is still out, and after 95 steps in all the 2 s has passed and it is back.
        pool.CollectObject(reused, 2f);
        world.Step(45);
        Assert.True(reused.activeSelf);
        world.Step(50);
        Assert.False(reused.activeSelf);
    }

    [Theory]
    [InlineData(RESTYPE.EFFECT, 30)]
    [InlineData(RESTYPE.BULLET, 30)]
    [InlineData(RESTYPE.Prefab, 30)]
    [InlineData(RESTYPE.ROLE, 60)]
    [InlineData(RESTYPE.MAP, 60)]
    [InlineData(RESTYPE.MAGIC, 60)]
    // Past 2038, where a 32-bit second count ends, idle times still run.
    [InlineData(RESTYPE.EFFECT, 30, 2040)]
    [InlineData(RESTYPE.ROLE, 60, 2040)]
    public void Trimming_destroys_free_objects_idle_past_their_type_limit(RESTYPE type, int limit, int year = 2026)
    {
        var (world, utc, pool, _) = NewPool(year);
        var template = GameObject.CreateTemplate("thing");
        var inUse = pool.CreateObject(type, "thing", template)!;
        var reused = pool.CreateObject(type, "thing", template)!;
        var idle = pool.CreateObject(type, "thing", template)!;
        pool.CollectObject(reused);
        pool.CollectObject(idle);

        // A second later the first free one is handed out and given back again: its idle time starts anew.
        utc.Advance(TimeSpan.FromSeconds(1));
        Assert.Same(reused, pool.CreateObject(type, "thing", template));
        pool.CollectObject(reused);

        // With a limit of 30, idle has now been free for 31 s and goes, while reused has been free
        // for exactly 30 s and stays. The limit must be exceeded, not just reached.
        utc.Advance(TimeSpan.FromSeconds(limit));
        // The pool holds three objects, fewer than the 5 passed here, so idle time alone is enough
        // to have one destroyed.
        pool.ClearAllMaxCount(5);
        world.Step();

        Assert.False(SceneObject.IsAlive(idle));
        Assert.True(SceneObject.IsAlive(reused));
        Assert.True(SceneObject.IsAlive(inUse));
        Assert.Equal(2, pool.CountOf(type, "thing"));

        // One more second takes reused past the limit too, while inUse stays however long it has
        // been out.
        utc.Advance(TimeSpan.FromSeconds(1));
        pool.ClearAllMaxCount(5);
        world.Step();
        Assert.False(SceneObject.IsAlive(reused));
        Assert.True(SceneObject.IsAlive(inUse));
    }

    [Fact]
    public void Trimming_never_destroys_active_objects_and_drops_entries_destroyed_elsewhere()
    {
        var (world, utc, pool, _) = NewPool();
        var template = GameObject.CreateTemplate("orb");
        var active = pool.CreateObject(RESTYPE.EFFECT, "orb", template)!;
        var gone = pool.CreateObject(RESTYPE.EFFECT, "orb", template)!;
        // Destroyed behind the pool's back, so its entry now refers to a dead object. Trimming
        // must drop that entry and leave a count of 1.
        SceneObject.DestroyImmediate(gone);

        utc.Advance(TimeSpan.FromHours(5));
        pool.ClearAllMaxCount(5);
        world.Step();

        Assert.True(SceneObject.IsAlive(active));
        Assert.Equal(1, pool.CountOf(RESTYPE.EFFECT, "orb"));
    }

    [Fact]
    public void Loading_by_type_uses_the_type_bundle_and_prefix()
    {
        var (_, _, pool, bundles) = NewPool();
        bundles.WithTemplate("role", "1001").WithTemplate("effect", "5001").WithTemplate("prefab/fightui", "HpPanel");

        // The last argument names another bundle, yet the role comes from "role": for this type
        // the bundle follows from the type. For Prefab the argument does choose the bundle, and
        // "Prefab/FightUI" finds "prefab/fightui".
        var role = pool.CreateObject(RESTYPE.ROLE, "1001", null, "Effect")!;
        var effect = pool.CreateObject(RESTYPE.EFFECT, "5001", null, "")!;
        var panel = pool.CreateObject(RESTYPE.Prefab, "HpPanel", null, "Prefab/FightUI")!;

        Assert.Equal("role_1001", role.name);
        Assert.Equal("effect_5001", effect.name);
        Assert.Equal("prefab_HpPanel", panel.name);
        Assert.Same(pool.transform, role.transform.parent);
        Assert.Equal(LayerMask.NameToLayer("effect"), effect.layer);
        Assert.Contains("role", bundles.Opened);
    }

    [Fact]
    public void A_missing_template_gives_nothing_and_leaves_the_pool_unchanged()
    {
        var (_, _, pool, _) = NewPool();
        using var log = new LogCapture();
        Assert.Null(pool.CreateObject(RESTYPE.ROLE, "9999"));
        // A failed load must leave no entry behind, or a later request could meet an empty one.
        Assert.Equal(0, pool.CountOf(RESTYPE.ROLE, "9999"));
        Assert.True(log.Has("=====找不到资源======abname:role assetname:9999"));
        Assert.True(log.Has("===assetbundle null  == Role"));
    }
}
