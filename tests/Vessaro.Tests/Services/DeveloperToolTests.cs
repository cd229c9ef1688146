/*
 * Drives the developer hot keys, the back key and the test shooter in a headless world, one frame
 * at a time, and checks what they leave in the save store, the log and the scene. A test builds a
 * GameRig for one work mode, puts its own Keys source in as the world's input, adds the component
 * under test to a GameObject, then sends key presses or holds the right button while the rig
 * steps. The work mode is the main variable: several tests run the same input in Release and
 * outside it. Config tables and AndroidKey.winOut are static, so a test fills the ones it depends
 * on before any key is pressed.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Physics;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Services;

/// <summary>
/// These tests write to static state such as Config and the installed input source. Sharing one
/// xUnit collection keeps them from running in parallel with other classes in it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DeveloperToolTests
{
    /// <summary>Keys from the synthetic source, plus a right mouse button that can be held.</summary>
    private sealed class Keys : IInputSource
    {
        /// <summary>
        /// Public so that a test can hold a key across many frames instead of going through Press.
        /// </summary>
        public readonly SyntheticInputSource Inner = new();
        public bool RightButton;

        public void KeyDown(KeyCode key) => Inner.KeyDown(key);
        public void KeyUp(KeyCode key) => Inner.KeyUp(key);

        public void Poll(InputSnapshot into)
        {
            // The inner source fills the snapshot first and the button is then or-ed in as bit
            // value 2, so other mouse bits that are already set stay set.
            Inner.Poll(into);
            if (RightButton) into.mouseButtons |= 2;
        }
    }

    /// <summary>
    /// The caller owns the returned rig and has to dispose it, which the tests do with a
    /// discard-style using variable. Input is installed after the rig exists because it needs that
    /// rig's world.
    /// </summary>
    private static (GameRig rig, Keys keys) Rig(AppConst.WorkModeDef mode)
    {
        var rig = GameRig.ForServices(mode);
        var keys = new Keys();
        InputSystem.Install(rig.Host.World, keys);
        return (rig, keys);
    }

    /// <summary>
    /// One full press takes two frames, one with the key down and one with it up. The second frame
    /// matters: without it, two presses of the same key in a row would look like one long hold.
    /// </summary>
    private static void Press(GameRig rig, Keys keys, KeyCode key)
    {
        keys.KeyDown(key);
        rig.Step();
        keys.KeyUp(key);
        rig.Step();
    }

    // ----- the back key -----

    [Fact]
    public void Escape_quits_at_home_and_asks_each_time_in_a_run()
    {
        var (rig, keys) = Rig(AppConst.WorkModeDef.Release);
        using var _ = rig;
        var inRun = false;
        int quits = 0, confirmations = 0;
        // The handler itself sorts calls by the inRun flag at the moment of the call. What is
        // tested of AndroidKey is therefore that it calls winOut once per press, both at home and
        // in a run.
        AndroidKey.winOut = () => { if (inRun) confirmations++; else quits++; };
        new GameObject("AndroidKey").AddComponent<AndroidKey>();
        rig.Step();

        Press(rig, keys, KeyCode.Escape);
        Assert.Equal((1, 0), (quits, confirmations));

        inRun = true;
        Press(rig, keys, KeyCode.Escape);
        Press(rig, keys, KeyCode.Escape);
        keys.KeyDown(KeyCode.Escape);
        rig.Step(10);                                              // held down: one press
        // Three confirmations: two full presses plus one hold of ten frames. The single quit from
        // before the run must not grow.
        Assert.Equal((1, 3), (quits, confirmations));
        keys.KeyUp(KeyCode.Escape);
        Press(rig, keys, KeyCode.Backspace);
        // Backspace must not count as a back key, so both totals stay as they were.
        Assert.Equal((1, 3), (quits, confirmations));
    }

    [Fact]
    public void Escape_before_the_run_manager_is_there_is_only_logged()
    {
        var (rig, keys) = Rig(AppConst.WorkModeDef.Debug);
        using var _ = rig;
        new GameObject("AndroidKey").AddComponent<AndroidKey>();
        // The press must get through without an exception and leave a log entry that mentions the
        // back key.
        Press(rig, keys, KeyCode.Escape);
        Assert.True(rig.Log.Has("back key"));
    }

    // ----- hot keys -----

    private static void Equipment()
    {
        // Replaces the global table with six pieces: rarity 1 for 101, 103 and 105, rarity 2 for
        // 102, rarity 5 for 104 and 106. The F5 and F12 expectations below are computed from
        // exactly this mix, so changing a rarity here changes both.
        Config.equipmentBasic = new T_equipmentBasicMgr();
        foreach (var (id, rarity) in new[] { (101, 1), (102, 2), (103, 1), (104, 5), (105, 1), (106, 5) })
            Config.equipmentBasic.itemData[id] = new T_equipmentBasic { Equipment_id = id, Equipment_rarity = rarity };
    }

    /// <summary>
    /// Keeps the order of the saved list, which the F5 and F12 checks compare element by element.
    /// An entry without equipBaseInfo would throw here rather than be skipped.
    /// </summary>
    private static List<(int item, int level)> Owned() =>
        PlayerSaveData.GetEquipInfoList().Select(e => (e.equipBaseInfo!.itemId, e.equipBaseInfo.level)).ToList();

    [Fact]
    public void F5_adds_seven_of_each_lowest_rarity_piece_with_levels_counting_up()
    {
        var (rig, keys) = Rig(AppConst.WorkModeDef.Debug);
        using var _ = rig;
        Equipment();
        // Starting from an empty list makes the owned pieces exactly those that the key adds.
        rig.Store.SetString("EquipInfo", "[]");
        new GameObject("MyTest").AddComponent<MyTest>();
        Press(rig, keys, KeyCode.F5);
        var owned = Owned();
        // Three pieces of rarity 1 times seven copies give 21 entries. The level runs on from 1 to
        // 21 across pieces and does not restart with the next item.
        Assert.Equal(Enumerable.Range(1, 21), owned.Select(o => o.level));
        // Copies come grouped by item: seven of 101, then seven of 103, then seven of 105.
        Assert.Equal(new[] { 101, 103, 105 }.SelectMany(id => Enumerable.Repeat(id, 7)), owned.Select(o => o.item));
        Assert.True(rig.Log.Has("所有 最低品质装备来 7件"));
    }

    [Fact]
    public void The_F5_levels_go_back_to_one_after_forty_nine()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Debug);
        Config.equipmentBasic = new T_equipmentBasicMgr();
        // Eight pieces times seven copies make 56 entries, enough to pass level 49. The first
        // seven pieces use up levels 1 to 49 and the eighth gets 1 to 7 again.
        for (var id = 1; id <= 8; id++) Config.equipmentBasic.itemData[id] = new T_equipmentBasic { Equipment_id = id, Equipment_rarity = 1 };
        rig.Store.SetString("EquipInfo", "[]");
        // Called directly, so this test needs neither a key source nor a MyTest component.
        MyTest.AddLowestRarityPieces();
        var levels = Owned().Select(o => o.level).ToList();
        Assert.Equal(Enumerable.Range(1, 49).Concat(Enumerable.Range(1, 7)), levels);
    }

    /// <summary>
    /// Outside Release each key listed here must change at least one of the three saved values
    /// compared below. A key that changes something else would fail the Debug half of the test.
    /// </summary>
    public static TheoryData<KeyCode> WipingKeys => new() { KeyCode.F6, KeyCode.F9, KeyCode.F10, KeyCode.F7, KeyCode.F12 };

    [Theory]
    [MemberData(nameof(WipingKeys))]
    public void The_hot_keys_that_change_player_data_do_nothing_in_Release(KeyCode key)
    {
        // The Debug pass shows that the key really alters this seeded data, which gives the
        // unchanged data in Release its meaning. Each pass disposes its own rig before the next
        // one is built.
        foreach (var mode in new[] { AppConst.WorkModeDef.Release, AppConst.WorkModeDef.Debug })
        {
            var (rig, keys) = Rig(mode);
            using var _ = rig;
            Equipment();
            rig.Store.SetString("EquipInfo", "[{\"uid\":1001,\"itemId\":101,\"level\":3,\"isWear\":0,\"isNew\":0}]");
            rig.Store.SetString("GoodsInfo", "[{\"itemId\":5,\"count\":2}]");
            rig.Store.SetString("IdleInfo", "{}");
            // IdleInfo is compared only by whether the key exists, the other two by their full
            // text.
            var before = (rig.Store.GetString("EquipInfo"), rig.Store.GetString("GoodsInfo"), rig.Store.HasKey("IdleInfo"));
            new GameObject("MyTest").AddComponent<MyTest>();
            Press(rig, keys, key);
            var after = (rig.Store.GetString("EquipInfo"), rig.Store.GetString("GoodsInfo"), rig.Store.HasKey("IdleInfo"));
            if (mode == AppConst.WorkModeDef.Release) Assert.Equal(before, after);
            else Assert.NotEqual(before, after);
        }
    }

    [Fact]
    public void Outside_Release_the_wipes_empty_what_they_name_and_F8_is_unbound()
    {
        var (rig, keys) = Rig(AppConst.WorkModeDef.Develop);
        using var _ = rig;
        Equipment();
        rig.Store.SetString("EquipInfo", "[{\"uid\":1001,\"itemId\":101,\"level\":3,\"isWear\":0,\"isNew\":0}]");
        rig.Store.SetString("GoodsInfo", "[{\"itemId\":5,\"count\":2}]");
        rig.Store.SetString("IdleInfo", "{}");
        new GameObject("MyTest").AddComponent<MyTest>();

        Press(rig, keys, KeyCode.F8);
        // The seeded piece is still there, so F8 did nothing to the equipment list.
        Assert.Single(Owned());
        Press(rig, keys, KeyCode.F4);
        // F4 asks the idle window's own controller (here without a window manager, so it says so).
        Assert.True(rig.Log.Has("IdleCtrl: no window manager to open IDLE_VIEW"));

        // The order of the presses matters from here on: F6 has to empty the equipment list before
        // F12 fills it, or the exact list at the end would also hold the seeded piece.
        Press(rig, keys, KeyCode.F6);
        Assert.Empty(Owned());
        Assert.Equal("[]", rig.Store.GetString("EquipInfo"));
        Press(rig, keys, KeyCode.F9);
        Assert.Equal("[]", rig.Store.GetString("GoodsInfo"));
        Press(rig, keys, KeyCode.F10);
        Assert.False(rig.Store.HasKey("IdleInfo"));
        Press(rig, keys, KeyCode.F12);
        // Only the two pieces of rarity 5 are added, once each and at level 50.
        Assert.Equal(new[] { (104, 50), (106, 50) }, Owned());
    }

    // ----- the test shooter -----

    private sealed class Shooter
    {
        public required enemyTest Test;
        public required GameObject Target;
        public required Rigidbody2D Body;
        public required Transform Weapon;
    }

    /// <summary>
    /// Builds Scene &gt; Shooter &gt; weapon &gt; Bullet, with the target on the positive x axis at
    /// the given distance. The target and weapon are assigned before the first step, so the
    /// component has both when its frames start. Bullet sits at z = 2 on purpose, which lets a test
    /// see that fired shots end up at z = 0.
    /// </summary>
    private static Shooter MakeShooter(GameRig rig, float distance)
    {
        var parent = new GameObject("Scene");
        var go = new GameObject("Shooter");
        go.transform.SetParent(parent.transform, false);
        var body = go.AddComponent<Rigidbody2D>();
        var weapon = new GameObject("weapon");
        weapon.transform.SetParent(go.transform, false);
        var bullet = new GameObject("Bullet");
        bullet.transform.SetParent(weapon.transform, false);
        bullet.transform.localPosition = new Vector3(0.3f, 0f, 2f);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(distance, 0f, 0f);
        var test = go.AddComponent<enemyTest>();
        test.target = target.transform;
        test.weapon = weapon.transform;
        rig.Step();
        return new Shooter { Test = test, Target = target, Body = body, Weapon = weapon.transform };
    }

    /// <summary>
    /// Counts fired shots only. The template is named "Bullet" with a capital and hangs under the
    /// weapon, while shots are direct children of Scene named "bullet".
    /// </summary>
    private static GameObject[] Shots() => GameObject.Find("Scene")!.transform.Children.Select(c => c.gameObject).Where(g => g.name == "bullet").ToArray();

    [Theory]
    [InlineData(3.6f, false, false)]  // too far: stands, neither aims nor shoots
    [InlineData(3.5f, true, true)]    // at the edge: approaches, aims, shoots
    [InlineData(2f, false, true)]     // close: stands still but aims and shoots
    public void The_test_shooter_follows_aims_and_fires_by_distance(float distance, bool moves, bool shoots)
    {
        var (rig, input) = Rig(AppConst.WorkModeDef.Debug);
        using var _ = rig;
        var s = MakeShooter(rig, distance);
        input.RightButton = true;
        rig.Step(20);
        // A speed of up to 0.05 still counts as standing, so small leftover motion does not fail
        // the close case.
        Assert.Equal(moves, s.Body.velocity.Length() > 0.05f);
        var shots = Shots();
        Assert.Equal(shoots, shots.Length > 0);
        Assert.All(shots, b => Assert.NotNull(b.GetComponent<BulletFire>()));
        Assert.All(shots, b => Assert.Equal(0f, b.transform.position.Z));
        // The target is to the right, and facing it means a mirrored x scale of -1.
        if (shoots) Assert.Equal(new Vector3(-1f, 1f, 1f), s.Test.transform.localScale);
        if (!shoots) Assert.Equal(0f, s.Body.velocity.Length());
    }

    [Fact]
    public void The_test_shooter_fires_no_faster_than_its_rate_and_not_at_all_in_Release()
    {
        foreach (var mode in new[] { AppConst.WorkModeDef.Debug, AppConst.WorkModeDef.Release })
        {
            var (rig, input) = Rig(mode);
            using var _ = rig;
            MakeShooter(rig, 2.5f);
            input.RightButton = true;
            rig.StepSeconds(2f);
            var shots = Shots().Length;
            if (mode == AppConst.WorkModeDef.Release) Assert.Equal(0, shots);
            else Assert.InRange(shots, 8, 10);                     // one shot per 0.2 s and a bit
        }
    }
}
