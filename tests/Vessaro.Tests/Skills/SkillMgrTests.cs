/*
 * Exercises the skill manager that actors carry: how shots are aimed, counted, targeted, held back
 * and returned to the pool. The constructor builds a fresh arena with a hero at the origin and
 * steps it once, and Dispose tears it down, so no test sees another's shots. A test fires through
 * a pair of transforms on the shooter, then reads the returned shot, the arena's live shots or the
 * turn of the pivot above the pair. Shots fired while isLockCdCtr is set are held in bullefires
 * until a release call lets them go.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

/// <summary>
/// The tests work on shared static state such as Config and CoreMgr.events. Classes in one xUnit
/// collection do not run in parallel, so the other classes of this collection cannot change that
/// state midway.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SkillMgrTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;

    public SkillMgrTests()
    {
        hero = arena.Hero(Vector2.Zero);
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The pivot is the grandparent of the pair's first transform, so the pair must hang at least
    /// two levels deep.
    /// </summary>
    private static float Pivot(Transform[] pair) => pair[0].parent!.parent!.localRotationZ;

    [Fact]
    public void A_shot_turns_its_ports_pivot_and_the_pivot_stays_turned_until_the_next_shot()
    {
        var pair = SkillArena.Pair(hero);
        var skill = Config.skilldata.GetData(1001)!;
        // The fifth argument is the angle. The pivot takes it as its own rotation rather than
        // adding it: 15 turns it to 15, and the later 0 brings it back to 0.
        hero.skillmgr!.FileBullet(pair, skill, null, 1f, 15, 0);
        Assert.Equal(15f, Pivot(pair));
        hero.skillmgr.FileBullet(pair, skill, null, 1f, 0, 0);
        Assert.Equal(0f, Pivot(pair));
    }

    [Fact]
    public void The_aim_point_is_range_times_factor_along_the_way_to_the_marker()
    {
        var mgr = hero.skillmgr!;
        var obj = new GameObject("probe");
        // Only the direction to the marker counts, not its distance: the marker is 3 away, yet the
        // aim point lies 5 * 0.8 = 4 along the way, past it.
        var aim = mgr.GetFilePos(obj, new Vector3(0f, 3f, 0f), 5f, 0.8f);
        Assert.Equal(0f, aim.X, 4);
        Assert.Equal(4f, aim.Y, 4);
        Assert.Equal(0f, obj.transform.rotationZ, 3);
        // The probe is turned as well. Rotation 0 faces up the Y axis, so a marker along +X gives
        // -90.
        mgr.GetFilePos(obj, new Vector3(3f, 0f, 0f), 1f, 1f);
        Assert.Equal(-90f, obj.transform.rotationZ, 3);
    }

    [Fact]
    public void A_gear_shoots_without_a_target_even_when_given_one()
    {
        var gear = arena.Monster(4001, new Vector2(5f, 5f));
        var shot = gear.skillmgr!.FileBullet2(SkillArena.Pair(gear), Config.skilldata.GetData(4101)!, hero, 1f, 0, 0)!;
        Assert.Null(shot.Target);
    }

    /// <summary>
    /// In the second case "5" holds a single number, so that cell fires nothing and the two others
    /// fire at -20 and 20.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0|30" }, new[] { 30 })]
    [InlineData(new[] { "5", "0|-20", "0|20" }, new[] { -20, 20 })]
    public void The_jet_fires_one_shot_per_cell_of_two_numbers_at_its_second_number(string[] cells, int[] angles)
    {
        var skill = arena.Skill(1001, s => s.Bulletparameter = cells);
        var fired = new List<float>();
        var pair = SkillArena.Pair(hero);
        hero.skillmgr!.FileJetBullet(pair, skill, null, 1f, 0, 0);
        // Filtering on the skill row leaves out shots that other skills may have in the arena.
        var shots = arena.LiveShots().Where(b => b.Skill == skill).ToList();
        Assert.Equal(angles.Length, shots.Count);
        // The pivot keeps the last angle.
        Assert.Equal(angles[^1], Pivot(pair));
    }

    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(0, 30, 0)]
    public void The_random_spread_fires_n_shots_within_its_angle(int n, int p, int expected)
    {
        // The second number of the first cell is the count, that of the second cell the angle.
        // With 4 and 0 four shots leave straight ahead; with 0 and 30 none leaves, whatever the
        // angle.
        var skill = arena.Skill(1001, s => s.Bulletparameter = ["0|" + n, "0|" + p]);
        var pair = SkillArena.Pair(hero);
        hero.skillmgr!.FileRandomBullet(pair, skill, null, 1f, 0, 0);
        Assert.Equal(expected, arena.LiveShots().Count(b => b.Skill == skill));
        if (n > 0 && p == 0) Assert.Equal(0f, Pivot(pair));
    }

    [Fact]
    public void A_shot_held_when_the_hero_goes_home_is_forgotten_by_the_next_run_and_its_next_user_keeps_its_flight()
    {
        // The lifetime of 0.5 s lies between the two waits: the shot is 0.3 s old at the hero's
        // release and 0.6 s old at the end. Had the release started its life again, it would last
        // until 0.8 s and still be active at the final check.
        var row = arena.Bullet(6001, b => { b.DurationTime = 0.5f; b.OutTime = 0f; });
        var skill = arena.Skill(1001, s => s.BulletId = row.Id);
        hero.isLockCdCtr = true;
        var held = hero.skillmgr!.FileBullet2(SkillArena.Pair(hero), skill, null, 1f, 0, 0)!;
        hero.isLockCdCtr = false;
        CoreMgr.events!.DispatchEvent(EventMsg.PLAYER_ROOM_CHANGE, -1);
        Assert.False(held.gameObject.activeSelf);
        hero.CreateRoleId(PlayerActor.HeroRoleId);

        var m = arena.Monster(2004, new Vector2(6f, 3f));
        var theirs = m.skillmgr!.FileBullet2(SkillArena.Pair(m), skill, null, 1f, 0, 0)!;
        // The monster must get the very object the hero held, or the hero's release below would
        // prove nothing about a reused shot.
        Assert.Same(held, theirs);
        arena.StepSeconds(0.3f);
        hero.skillmgr.FireBulles();
        arena.StepSeconds(0.3f);
        // It ends on the lifetime its own shooter gave it, not on one a stale release started again.
        Assert.False(theirs.gameObject.activeSelf);
    }

    [Fact]
    public void A_shot_still_held_when_the_hero_is_set_up_again_goes_back_to_the_pool_unfired()
    {
        hero.isLockCdCtr = true;
        var held = hero.skillmgr!.FileBullet2(SkillArena.Pair(hero), Config.skilldata.GetData(1001)!, null, 1f, 0, 0)!;
        hero.isLockCdCtr = false;
        // Setting the role up again empties the held list, switches the shot off and takes it off
        // the weapon, so the pooled object keeps no tie to this hero.
        hero.CreateRoleId(PlayerActor.HeroRoleId);
        Assert.Empty(hero.skillmgr.bullefires);
        Assert.False(held.gameObject.activeSelf);
        Assert.False(held.transform.IsChildOf(hero.weapon!));
    }

    [Fact]
    public void Shots_held_by_a_charge_stay_on_the_weapon_and_leave_in_order_when_released()
    {
        var pair = SkillArena.Pair(hero);
        var skill = Config.skilldata.GetData(1001)!;
        hero.isLockCdCtr = true;
        var a = hero.skillmgr!.FileBullet2(pair, skill, null, 1f, 0, 0)!;
        var b = hero.skillmgr.FileBullet2(pair, skill, null, 1f, 0, 0)!;
        hero.isLockCdCtr = false;
        // The flag is already down here and both shots are still held: it matters at the moment of
        // firing, and lowering it releases nothing.
        Assert.Equal(new[] { a, b }, hero.skillmgr.bullefires);
        Assert.True(a.transform.IsChildOf(hero.weapon!));
        var at = a.transform.position;
        arena.StepSeconds(0.5f);
        Assert.Equal(at, a.transform.position);
        Assert.True(a.gameObject.activeSelf);

        // Passing false leaves both shots waiting; only true empties the list and lets them fly.
        hero.skillmgr.SetAddBulleFires(false);
        Assert.Equal(2, hero.skillmgr.bullefires.Count);
        hero.skillmgr.SetAddBulleFires(true);
        Assert.Empty(hero.skillmgr.bullefires);
        Assert.False(a.transform.IsChildOf(hero.weapon!));
        arena.StepSeconds(0.2f);
        Assert.NotEqual(at, a.transform.position);
    }

    [Fact]
    public void A_hero_base_shot_that_traces_picks_another_visible_monster_and_keeps_its_target_without_one()
    {
        var m1 = arena.Monster(2004, new Vector2(3f, 0f));
        var skill = arena.Skill(1001, s => s.IsTrace = 1);
        var pair = SkillArena.Pair(hero);
        // With m1 the only monster there is no other to pick, so the shot keeps the target it was
        // given.
        Assert.Same(m1, hero.skillmgr!.FileBullet2(pair, skill, m1, 1f, 0, 0)!.Target);
        var m2 = arena.Monster(2004, new Vector2(0f, 3f));
        Assert.Same(m2, hero.skillmgr.FileBullet2(pair, skill, m1, 1f, 0, 0)!.Target);
        // Without a monster list the shot gets no target even though m1 is passed in, but it is
        // still marked as tracing.
        arena.Run.currRoomMonsters = null;
        var shot = hero.skillmgr.FileBullet2(pair, skill, m1, 1f, 0, 0)!;
        Assert.Null(shot.Target);
        Assert.Equal(1, shot.TraceFlag);
    }

    [Fact]
    public void The_first_pattern_cast_makes_the_emitter_later_casts_reuse_it_and_clearing_without_one_does_nothing()
    {
        var m = arena.Monster(3002, new Vector2(4f, 0f));
        // Clear has to cope with an emitter that was never made, since the first SendSERsSkill
        // call creates it.
        m.skillmgr!.Clear();
        Assert.Null(m.skillmgr.SERSEff);
        m.skillmgr.SendSERsSkill(Config.skilldata.GetData(3201)!);
        var emitter = m.skillmgr.SERSEff;
        Assert.NotNull(emitter);
        m.skillmgr.SendSERsSkill(Config.skilldata.GetData(3201)!);
        Assert.Same(emitter, m.skillmgr.SERSEff);
    }

    [Fact]
    public void A_dead_owner_fires_nothing_and_a_missing_row_spawns_nothing()
    {
        var pair = SkillArena.Pair(hero);
        var missing = arena.Skill(1001, s => s.BulletId = 4242);
        Assert.Null(hero.skillmgr!.FileBullet2(pair, missing, null, 1f, 0, 0));
        Assert.Null(hero.skillmgr.PlayBomb(missing, Vector3.Zero, 10f, false, null));
        // Skill 1001 has a bullet row, so the null below comes from the owner's death and not from
        // a missing row.
        hero.SetCurrHp(0);
        Assert.Null(hero.skillmgr.FileBullet2(pair, Config.skilldata.GetData(1001)!, null, 1f, 0, 0));
        Assert.Empty(arena.LiveShots());
    }
}
