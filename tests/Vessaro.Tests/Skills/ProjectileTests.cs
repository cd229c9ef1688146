/*
 * Follows single projectiles from launch to end: straight flight, homing, walls, bounces,
 * piercing, splitting, room changes and reuse from the pool. Each test copies a projectile row and
 * a skill row with the numbers it needs, fires from the hero's first port pair, steps the arena
 * and reads the shot's position, aim, flags and active state or the health of the actors it met. A
 * shot that has ended goes inactive and its object can be handed out again, so state such as a
 * foe's health has to be noted before the steps that change it. Distances follow from speed times
 * stepped time, with some slack for whole frames.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

/// <summary>
/// The tables and the pool are reached through statics, so these classes share one xUnit
/// collection, whose tests do not run in parallel with each other. xUnit also builds a new instance
/// for each test, which gives each one its own arena.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ProjectileTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;

    public ProjectileTests()
    {
        hero = arena.Hero(Vector2.Zero);
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The null-forgiving mark means a launch that yields no shot shows up as a null reference in
    /// the test using it, not here. The angle turns the shot away from the port's own direction.
    /// </summary>
    private BulletFire Fire(T_skilldata skill, PlayerAction? target = null, float range = 1f, int angle = 0) =>
        hero.skillmgr!.FileBullet2(SkillArena.Pair(hero), skill, target, range, angle, 0)!;

    private static Vector2 At(BulletFire b) => new(b.transform.position.X, b.transform.position.Y);

    [Fact]
    public void A_straight_shot_flies_at_its_speed_lands_on_its_aim_and_ends_there()
    {
        var row = arena.Bullet(6001, b => { b.Speed = 16f; b.RangeDis = 6f; });
        var shot = Fire(arena.Skill(1001, s => s.BulletId = row.Id));
        var start = At(shot);
        var aim = shot.AimPoint;
        Assert.Equal(start.X + 6f, aim.X, 3);
        arena.StepSeconds(0.25f);
        // At 16 units per second, 0.25 s covers 4 units. The range of 3.6 to 4.1 leaves room for a
        // shot that starts moving a frame late.
        Assert.InRange(At(shot).X - start.X, 16f * 0.25f - 0.4f, 16f * 0.25f + 0.1f);
        Assert.Equal(start.Y, At(shot).Y, 3);
        // 6 units at 16 per second: about 0.375 s, and the last frame's step lands on the point.
        arena.StepSeconds(0.2f);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_shot_whose_lifetime_works_out_to_nothing_lives_a_third_of_a_second()
    {
        // With both times at 0 the row gives no lifetime of its own. Speed 1 moves the shot about
        // a third of a unit before the last check, so it should not end by arriving. Alive at 0.28
        // s and gone at 0.33 s brackets the fallback.
        var row = arena.Bullet(6001, b => { b.Speed = 1f; b.DurationTime = 0f; b.OutTime = 0f; });
        var shot = Fire(arena.Skill(1001, s => s.BulletId = row.Id));
        arena.StepSeconds(0.28f);
        Assert.True(shot.gameObject.activeSelf);
        arena.StepSeconds(0.05f);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_shot_flies_straight_for_a_fifth_of_a_second_turns_slowly_then_speeds_up_to_its_target()
    {
        // The target sits well above the line of fire, so any turn shows in the Y velocity: still
        // 0 at 0.15 s, positive at 0.25 s.
        var m = arena.Monster(2004, new Vector2(2f, 6f));
        var row = arena.Bullet(6001, b => { b.Speed = 6f; b.RangeDis = 20f; });
        var shot = Fire(arena.Skill(2301, s => { s.BulletId = row.Id; s.IsTrace = 1; }), m);
        arena.StepSeconds(0.15f);
        Assert.Equal(0f, shot.GetComponent<Vessaro.Engine.Physics.Rigidbody2D>()!.velocity.Y, 3);
        arena.StepSeconds(0.1f);
        var turning = shot.GetComponent<Vessaro.Engine.Physics.Rigidbody2D>()!.velocity;
        // While turning, the shot keeps 0.3 of its speed: 6 times 0.3 is 1.8 units per second.
        Assert.Equal(6f * 0.3f, turning.Length(), 2);
        Assert.True(turning.Y > 0f);
        var hp = m.currHp;
        arena.StepSeconds(3f);
        Assert.True(m.currHp < hp);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_shot_already_heading_at_its_target_stays_whole_through_frames_of_no_time_and_still_hits()
    {
        var row = arena.Bullet(6001, b => { b.Speed = 4f; b.RangeDis = 20f; b.DurationTime = 30f; });
        var muzzle = SkillArena.Pair(hero)[0].position;
        // Dead ahead of the muzzle: when homing starts there is no turn left to make.
        var m = arena.Monster(2004, new Vector2(muzzle.X + 6f, muzzle.Y));
        var shot = Fire(arena.Skill(2301, s => { s.BulletId = row.Id; s.IsTrace = 1; }), m);
        // Past the 0.2 s of straight flight, so homing is active when time is stopped.
        arena.StepSeconds(0.3f);
        // A pick or the options window pauses the fight by frames of no time.
        arena.Rig.timeScale = 0f;
        arena.Step(3);
        arena.Rig.timeScale = 1f;
        // One frame of normal time lets whatever the paused frames left in the shot reach its
        // position and rotation.
        arena.Step();
        // Dividing by a turn of zero or a frame of zero seconds could yield NaN, which spreads
        // through later sums and keeps the shot from reaching anything. Hence the finite checks
        // first, then proof that it still hits.
        Assert.True(float.IsFinite(shot.transform.rotationZ), $"rotation {shot.transform.rotationZ}");
        Assert.True(float.IsFinite(At(shot).X) && float.IsFinite(At(shot).Y), $"position {At(shot)}");
        var hp = m.currHp;
        arena.StepSeconds(2f);
        Assert.True(m.currHp < hp);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_shot_whose_target_dies_flies_ten_units_on()
    {
        var m = arena.Monster(2004, new Vector2(8f, 0f));
        var row = arena.Bullet(6001, b => { b.Speed = 2f; b.RangeDis = 20f; b.DurationTime = 30f; });
        var shot = Fire(arena.Skill(2301, s => { s.BulletId = row.Id; s.IsTrace = 1; }), m);
        // At speed 2 the shot has covered about one unit of the way to 8, so it is still in flight
        // when the target dies.
        arena.StepSeconds(0.5f);
        m.SetHurt(100000, false, null);
        // The shot drops its target and takes a new aim during this frame. It also moves a little,
        // which is why the distance is checked as a range around 10.
        arena.Step();
        Assert.Null(shot.Target);
        var pos = At(shot);
        Assert.InRange(shot.AimPoint.X - pos.X, 9.8f, 10.1f);
    }

    [Fact]
    public void A_shot_that_meets_a_wall_stops_there_with_its_hit_effect_and_stays_for_its_linger_time()
    {
        // The wall is 0.5 wide around X 3, so its near face is at 2.75; the stopping range of 2.3
        // to 2.9 allows for the shot's own size and one frame's travel.
        arena.Wall(new Vector2(3f, 0.35f), new Vector2(0.5f, 4f));
        var row = arena.Bullet(6001, b => { b.Speed = 10f; b.OutTime = 0.5f; });
        var shot = Fire(arena.Skill(1001, s => { s.BulletId = row.Id; s.HitEffect = 5001; }));
        arena.StepSeconds(0.35f);
        Assert.False(shot.IsFlying);
        var stopped = At(shot);
        Assert.InRange(stopped.X, 2.3f, 2.9f);
        Assert.Contains(arena.Pool.GetComponentsInChildren<EffectPlay>(), fx => fx.effcfg?.Id == 5001);
        Assert.True(shot.gameObject.activeSelf);
        // The shot meets the wall after roughly 0.25 s and lingers 0.5 s, so it is still there at
        // 0.35 s and must be gone by 0.95 s.
        arena.StepSeconds(0.6f);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_bouncing_shot_turns_off_a_wall_and_ends_half_a_second_later()
    {
        // The wall is 20 high so that a shot climbing at an angle meets its face instead of
        // passing over it.
        arena.Wall(new Vector2(3f, 0.35f), new Vector2(0.5f, 20f));
        var row = arena.Bullet(6001, b => { b.Speed = 6f; b.RangeDis = 20f; b.DurationTime = 10f; });
        var skill = arena.Skill(1001, s => { s.BulletId = row.Id; s.IsReflect = 1; });
        var shot = Fire(skill, angle: 30);
        arena.Step();
        var climbing = shot.GetComponent<Vessaro.Engine.Physics.Rigidbody2D>()!.velocity.Y;
        // Guards the sign comparison below: with no climb, both signs could be 0 and match without
        // proving anything.
        Assert.NotEqual(0f, climbing, 2);
        arena.StepSeconds(0.75f);
        Assert.True(shot.HasBounced);
        // The offset of the shooter's sector sends it back from the wall, still climbing the way it went.
        Assert.True(shot.AimPoint.X < At(shot).X);
        Assert.Equal(MathF.Sign(climbing), MathF.Sign(shot.AimPoint.Y - At(shot).Y));
        // The bounce came somewhere within the steps above, so 0.55 s more is past the half second
        // the shot has left after it.
        arena.StepSeconds(0.55f);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_bounce_straight_on_backs_off_from_where_the_shot_is_not_toward_the_world_origin()
    {
        // Straight up from the hero's own point: the direction lies on a sector edge.
        arena.Wall(new Vector2(20f, 44f), new Vector2(6f, 0.5f));
        // Far from the world origin on purpose: an aim wrongly taken near (0, 0) would miss the
        // expected point by tens of units.
        hero.SetPos(new Vector3(20f, 40f, 0f));
        arena.Step();
        var row = arena.Bullet(6001, b => { b.Speed = 6f; b.RangeDis = 20f; b.DurationTime = 10f; });
        var skill = arena.Skill(1001, s => { s.BulletId = row.Id; s.IsReflect = 1; });
        // Spawned and armed by hand instead of through Fire, because a port pair would shift the
        // start sideways. Here start and aim share X 20, so the heading is exactly vertical.
        var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.BULLET, row.Ico)!;
        obj.transform.position = new Vector3(20f, 41f, 0f);
        obj.transform.rotationZ = 0f;
        var shot = obj.GetComponent<BulletFire>()!;
        shot.SetTaget(skill, row, new Vector3(20f, 60f, 0f), hero, null, false, 1f);
        // Stops on the very frame of the bounce. Further frames would move the shot away from the
        // meeting point that the aim is measured from. The 45 frames are a limit in case it never
        // bounces.
        for (var f = 0; f < 45 && !shot.HasBounced; f++) arena.Step();
        Assert.True(shot.HasBounced);
        var at = shot.transform.position;
        // Backed off 0.3 and one unit along its heading from where it met the wall.
        Assert.Equal(20f, shot.AimPoint.X, 2);
        // One unit on less 0.3 back leaves 0.7 above the meeting point.
        Assert.Equal(at.Y + 0.7f, shot.AimPoint.Y, 2);
    }

    [Fact]
    public void A_piercing_shot_hurts_each_foe_in_its_way_and_flies_on()
    {
        var a = arena.Monster(2004, new Vector2(2f, 0f));
        var b = arena.Monster(2004, new Vector2(4f, 0f));
        // At speed 10 the shot travels about 5.5 units in 0.55 s, past both foes but short of its
        // range of 8, so it must still be flying.
        var row = arena.Bullet(6001, r => { r.Speed = 10f; r.RangeDis = 8f; });
        var shot = Fire(arena.Skill(1001, s => { s.BulletId = row.Id; s.IsPenetrate = 1; }));
        int ha = a.currHp, hb = b.currHp;
        arena.StepSeconds(0.55f);
        Assert.True(a.currHp < ha);
        Assert.True(b.currHp < hb);
        Assert.True(shot.IsFlying);
        Assert.True(shot.transform.position.X > 4.5f);
    }

    [Fact]
    public void A_shot_that_neither_bounces_nor_pierces_ends_at_the_first_foe()
    {
        var a = arena.Monster(2004, new Vector2(2f, 0f));
        var b = arena.Monster(2004, new Vector2(4f, 0f));
        int ha = a.currHp, hb = b.currHp;
        // No linger: a shot that has hit stays where it ended rather than flying on through the next foe.
        var row = arena.Bullet(6001, r => r.OutTime = 0f);
        var shot = Fire(arena.Skill(1001, s => s.BulletId = row.Id));
        arena.StepSeconds(0.6f);
        Assert.True(a.currHp < ha);
        // The second foe stands two units behind the first on the same line; its untouched health
        // shows that the shot really ended.
        Assert.Equal(hb, b.currHp);
        Assert.False(shot.IsFlying);
    }

    [Fact]
    public void A_monsters_shot_passes_through_other_monsters_and_hurts_the_hero()
    {
        // The second monster stands halfway between shooter and hero, so the shot has to cross it
        // to reach the hero.
        var shooter = arena.Monster(2003, new Vector2(6f, 0f));
        var between = arena.Monster(2004, new Vector2(3f, 0f));
        arena.Step();
        var row = arena.Bullet(6005, r => { r.Speed = 8f; r.RangeDis = 10f; });
        var skill = arena.Skill(2301, s => s.BulletId = row.Id);
        var pair = SkillArena.Pair(shooter);
        int hm = between.currHp, hh = hero.currHp;
        var shot = shooter.skillmgr!.FileBullet2(pair, skill, hero, 1f, 0, 0)!;
        // Checks the setup: the shot must head left, or the monster in between would stay unhurt
        // simply because nothing flew at it.
        Assert.True(shot.AimPoint.X < shooter.transform.position.X);
        arena.StepSeconds(1.2f);
        Assert.Equal(hm, between.currHp);
        Assert.True(hero.currHp < hh);
    }

    [Fact]
    public void A_split_shot_leaves_its_hit_projectile_which_never_touches_the_foe_the_first_one_hit()
    {
        var m = arena.Monster(2004, new Vector2(2f, 0f));
        // Speed 0 keeps the child where the first shot hit, on top of the foe, and its 1 s life
        // outlasts the 0.5 s in which the foe's health is watched.
        var child = arena.Bullet(6006, r => { r.Speed = 0f; r.DurationTime = 1f; });
        var hit = arena.Skill(2301, s => s.BulletId = child.Id);
        var shot = Fire(arena.Skill(1001, s => s.HitbulletID = hit.Id));
        arena.StepSeconds(0.4f);
        Assert.False(shot.gameObject.activeSelf);
        var left = arena.LiveShots().Single(b => b.Skill?.Id == hit.Id);
        Assert.Equal(m, left.NoActor);
        // Read after the first shot's damage, so any further loss could come only from the child.
        var hp = m.currHp;
        arena.StepSeconds(0.5f);
        Assert.Equal(hp, m.currHp);
    }

    [Fact]
    public void Returning_home_ends_every_live_shot_and_other_room_changes_do_not()
    {
        // Slow, with a 30 s life, so that neither arriving nor ageing ends a shot before the
        // events do.
        var row = arena.Bullet(6001, b => { b.Speed = 1f; b.DurationTime = 30f; b.OutTime = 0f; });
        var skill = arena.Skill(1001, s => s.BulletId = row.Id);
        var a = Fire(skill);
        var b = Fire(skill, angle: 90);
        // Room 1 stands for an ordinary change and -1 for home. No frame runs between dispatch and
        // check, so the shots must end inside the event itself.
        CoreMgr.events!.DispatchEvent(EventMsg.PLAYER_ROOM_CHANGE, 1);
        Assert.True(a.gameObject.activeSelf);
        CoreMgr.events.DispatchEvent(EventMsg.PLAYER_ROOM_CHANGE, -1);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void Under_the_first_charge_power_a_launched_shot_lives_ten_seconds_and_ends_without_its_hit_effect()
    {
        hero.skillPassiveMgr!.AddNewPassiveSkill(20);
        // The row's own life of 1 s must give way to the ten seconds. At speed 0.1 the shot moves
        // about one unit in that time, which keeps arrival from ending it early.
        var row = arena.Bullet(6001, b => { b.Speed = 0.1f; b.DurationTime = 1f; });
        var shot = Fire(arena.Skill(1001, s => { s.BulletId = row.Id; s.HitEffect = 5001; }));
        arena.StepSeconds(9.8f);
        Assert.True(shot.gameObject.activeSelf);
        // Ten seconds, then its linger time.
        arena.StepSeconds(0.5f);
        Assert.False(shot.gameObject.activeSelf);
        // The skill does name effect 5001, so its absence shows that this ending skips the effect
        // and not that there was none to play.
        Assert.DoesNotContain(arena.Pool.GetComponentsInChildren<EffectPlay>(), fx => fx.effcfg?.Id == 5001);
    }

    [Fact]
    public void A_pooled_shot_is_armed_from_scratch_on_reuse()
    {
        var row = arena.Bullet(6001, b => { b.Speed = 30f; b.RangeDis = 2f; });
        var skill = arena.Skill(1001, s => { s.BulletId = row.Id; s.IsPenetrate = 1; });
        var first = Fire(skill);
        // Two units at speed 30 take under a tenth of a second, so the first shot is back in the
        // pool well before the next launch.
        arena.StepSeconds(0.5f);
        Assert.False(first.gameObject.activeSelf);
        var plain = arena.Skill(1001, s => s.BulletId = row.Id);
        var second = Fire(plain);
        // Without this the checks below would pass trivially on a new object. The first shot
        // pierced, so a PenetrateFlag of 0 shows that arming cleared it.
        Assert.Same(first, second);
        Assert.Equal(0, second.PenetrateFlag);
        Assert.False(second.HasBounced);
        Assert.Null(second.NoActor);
    }
}
