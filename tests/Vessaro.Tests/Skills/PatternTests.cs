/*
 * Exercises turrets that fire volleys and the sweeps, streams and bursts that turn a monster's
 * bullet rig. Each test starts from a fresh arena with a hero as target and a witch as caster,
 * edits copied table rows, casts through the witch's skill manager and then steps frames. Results
 * come from the turret's Fired count, the rig's local rotation, the live shots or the error log.
 * Game time moves when the arena is stepped, so a check placed straight after a cast sees what the
 * cast did at once.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class PatternTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;
    private readonly Monster witch;

    public PatternTests()
    {
        hero = arena.Hero(new Vector2(-20f, 0f));
        witch = arena.Monster(3002, new Vector2(0f, 0f));
        witch.SetTarget(hero);
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Works because every arena row gets a fresh id: two copies of the same shipped skill are
    /// still counted apart.
    /// </summary>
    private int Shots(T_skilldata skill) => arena.LiveShots().Count(b => b.Skill?.Id == skill.Id);

    // ----- turrets -----

    private T_skilldata Totem(float start, float life, int volleys)
    {
        var seed = arena.Bullet(6104, b => { b.StartTime = start; b.DurationTime = life; b.Speed = 0f; });
        var bolts = arena.Skill(3206, s => { s.Continuous = volleys; s.FlySkillcd = 0.4f; });
        return arena.Skill(3204, s => { s.BulletId = seed.Id; s.FlySkillid = bolts.Id; s.ContinuousCD = 0f; });
    }

    /// <summary>
    /// Single throws unless exactly one turret found in the pool has a Caster, so a second Drop in
    /// a test relies on the earlier turret having been put away first.
    /// </summary>
    private FlySkillEffect Drop(T_skilldata skill)
    {
        witch.skillmgr!.FileBullet2(SkillArena.Pair(witch), skill, hero, 1f, 0, 0);
        return arena.Pool.GetComponentsInChildren<FlySkillEffect>().Single(t => t.Caster != null);
    }

    [Fact]
    public void A_turret_fires_after_its_start_time_every_muzzle_every_volley_and_is_gone_at_its_end()
    {
        var skill = Totem(start: 0.5f, life: 3f, volleys: 4);
        var turret = Drop(skill);
        arena.StepSeconds(0.45f);
        Assert.Equal(0, turret.Fired);
        arena.StepSeconds(0.1f);
        Assert.Equal(4, turret.Fired);
        // Now about 2.05 s in: 4 muzzles times 4 volleys make 16. The next second passes the 3 s
        // life.
        arena.StepSeconds(1.5f);
        Assert.Equal(16, turret.Fired);
        arena.StepSeconds(1f);
        Assert.False(turret.gameObject.activeSelf);
    }

    [Fact]
    public void A_turret_put_away_before_its_start_time_fires_nothing_even_when_its_object_is_reused()
    {
        var skill = Totem(start: 0.5f, life: 3f, volleys: 4);
        var turret = Drop(skill);
        turret.Exit();
        // The second turret starts at 5 s, so in the one second stepped below any shot could come
        // only from the first turret's 0.5 s start surviving its Exit.
        var other = Totem(start: 5f, life: 10f, volleys: 1);
        var again = Drop(other);
        arena.StepSeconds(1f);
        Assert.Equal(0, again.Fired);
        Assert.Equal(0, turret.Fired);
    }

    [Fact]
    public void A_turret_touching_a_wall_explodes_and_fires_no_more()
    {
        var skill = Totem(start: 0.5f, life: 3f, volleys: 4);
        var turret = Drop(skill);
        arena.Wall(new Vector2(turret.transform.position.X, turret.transform.position.Y), new Vector2(0.4f, 0.4f));
        arena.Step(2);
        Assert.False(turret.gameObject.activeSelf);
        arena.StepSeconds(1f);
        Assert.Equal(0, turret.Fired);
    }

    // ----- patterns -----

    private List<float> SweepAngles(T_skilldata skill, int steps)
    {
        // Samples the rig on frames where the step counter moved, which gives one angle per step
        // whatever the frame rate. The limit of ten frames per step ends the loop if the pattern
        // stalls; the list then comes back short.
        var rig = witch.Bullet!;
        var angles = new List<float>();
        witch.skillmgr!.SendSERsSkill(skill);
        for (var f = 0; f < steps * 10 && angles.Count < steps; f++)
        {
            var before = witch.skillmgr.SERSEff!.Steps;
            arena.Step();
            if (witch.skillmgr.SERSEff.Steps != before) angles.Add(rig.localRotationZ);
        }
        return angles;
    }

    [Fact]
    public void A_sweep_steps_from_its_start_offset_and_puts_the_rig_back_after_its_last_step()
    {
        var skill = arena.Skill(3201, s => { s.Bulletparameter = ["1|15", "2|-45"]; s.Continuous = 6; s.ContinuousCD = 0.1f; });
        witch.Bullet!.localRotationZ = 0f;
        var angles = SweepAngles(skill, 5);
        // Start offset -45 plus one step of 15 gives -30, the first angle sampled; four more steps
        // reach 30.
        Assert.Equal(new[] { -30f, -15f, 0f, 15f, 30f }, angles);
        arena.StepSeconds(0.3f);
        Assert.Equal(0f, witch.Bullet.localRotationZ);
    }

    [Fact]
    public void A_sweep_with_a_back_count_swings_three_forward_then_three_back_then_two_forward()
    {
        var skill = arena.Skill(3201, s => { s.Bulletparameter = ["1|10", "3|2"]; s.Continuous = 17; s.ContinuousCD = 0.05f; });
        witch.Bullet!.localRotationZ = 0f;
        var angles = SweepAngles(skill, 16);
        var signs = new List<int>();
        var last = 0f;
        foreach (var a in angles)
        {
            signs.Add(MathF.Sign(a - last));
            last = a;
        }
        // Three forward and three back, then two forward and three back repeated. Signs are taken
        // against the previous angle, so the size of a step is not checked.
        Assert.Equal(new[] { 1, 1, 1, -1, -1, -1, 1, 1, -1, -1, -1, 1, 1, -1, -1, -1 }, signs);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0f, 90f)]
    [InlineData(-1f, -90f)]
    public void A_fixed_stream_turns_to_the_side_of_the_last_move(float moveX, float expected)
    {
        // A moveX of 0 becomes a move straight up, so that case has a real direction with no
        // sideways part, and expects the same 90 as a move to the right.
        witch.LastMoverPosDirection = new Vector3(moveX, moveX == 0f ? 1f : 0f, 0f);
        var skill = arena.Skill(3207, s => { s.Continuous = 3; s.ContinuousCD = 0.1f; });
        var angles = SweepAngles(skill, 2);
        Assert.All(angles, a => Assert.Equal(expected, a));
    }

    [Fact]
    public void A_burst_spreads_its_shots_within_its_angle_less_the_passive_reduction_then_fires_the_order_volley()
    {
        var less = arena.Passive(1, p => { p.Passive_effect = 25; p.Passive_target = [1]; p.Parameter = ["35|10"]; });
        witch.skillPassiveMgr!.AddNewPassiveSkill(less.PassiveID);
        var skill = arena.Skill(3101, s => { s.Bulletparameter = ["9|200", "10|30"]; s.Skill_type = 1; });
        witch.skillmgr!.SendSERsSkill(skill);
        // No frame has run since the cast, so all 200 shots must leave within the cast itself.
        Assert.Equal(200, Shots(skill));
        var rotations = arena.LiveShots().Where(b => b.Skill?.Id == skill.Id).Select(b => b.transform.rotationZ).ToList();
        var spread = rotations.Max() - rotations.Min();
        // The bounds fit 30 less the passive's 10 as a limit of 20 to either side, 40 in all.
        // Without the reduction the spread could reach 60.
        Assert.InRange(spread, 30f, 40f);
    }

    [Fact]
    public void A_second_pattern_cast_stops_the_first_where_it_stands()
    {
        var sweep = arena.Skill(3201, s => { s.Bulletparameter = ["1|20"]; s.Continuous = 10; s.ContinuousCD = 0.1f; });
        witch.Bullet!.localRotationZ = 0f;
        witch.skillmgr!.SendSERsSkill(sweep);
        arena.StepSeconds(0.25f);
        var stood = witch.Bullet.localRotationZ;
        // Two steps of 20 fit into 0.25 s at 0.1 s apart. The rig must later still read 40: the
        // stopped sweep neither steps on nor puts the rig back.
        Assert.Equal(40f, stood);
        var stream = arena.Skill(3207, s => { s.Bulletparameter = ["4|1"]; s.Continuous = 2; s.ContinuousCD = 0.1f; });
        witch.skillmgr.SendSERsSkill(stream);
        arena.StepSeconds(0.5f);
        Assert.Equal(stood, witch.Bullet.localRotationZ);
    }

    /// <summary>
    /// Angles within a turn come back as given, negative ones included. Above it whole turns drop
    /// out, so 370 gives 10 and 720 gives 0, while -400 gives 0 and not the remainder -40.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(720f, 0f)]
    [InlineData(-400f, 0f)]
    [InlineData(-45f, -45f)]
    [InlineData(359f, 359f)]
    public void Angles_wrap_once_past_a_turn(float angle, float wrapped) =>
        Assert.Equal(wrapped, new SERSEffect().Get360(angle));

    [Fact]
    public void Patterns_without_parameters_or_of_an_unknown_kind_fire_nothing()
    {
        var none = arena.Skill(3201, s => s.Bulletparameter = ["5"]);
        var odd = arena.Skill(3201, s => s.Bullettype = 3);
        witch.skillmgr!.SendSERsSkill(none);
        witch.skillmgr.SendSERsSkill(odd);
        // Half a second is stepped so that a delayed shot would be counted too, not just one fired
        // by the cast.
        arena.StepSeconds(0.5f);
        Assert.Equal(0, Shots(none) + Shots(odd));
        Assert.Contains(arena.Errors, e => e.Contains("==散弹参数不足=="));
        Assert.Contains(arena.Errors, e => e.Contains("====不支持参数类型==="));
    }
}
