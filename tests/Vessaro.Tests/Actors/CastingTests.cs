/*
 * Checks how a cast turns into projectiles, costs and side effects, using skills adjusted from
 * table rows and actors placed by ActorRig. Most tests cast through UserSkilAttack or PlaySkill,
 * step the world, and count with Shots the active projectiles whose firing actor is the caster.
 * Volley supplies a skill without a wind-up, so its first shot needs no waiting unless a test
 * gives it an action again.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class CastingTests
{
    /// <summary>Projectiles in flight that <paramref name="shooter"/> fired.</summary>
    private static List<BulletFire> Shots(ActorRig a, PlayerAction shooter) =>
        a.World.Objects.Where(o => o.activeInHierarchy).Select(o => o.GetComponent<BulletFire>())
            .Where(b => b != null && b.GetFireAct == shooter).Select(b => b!).ToList();

    /// <summary>The skeleton's bone shot, cast at once (no attack clip), with the given volley.</summary>
    private static T_skilldata Volley(int shots = 1, float gap = 0f, Action<T_skilldata>? more = null) => ActorRig.Skill(2301, s =>
    {
        // Without an action there is no strike moment to wait for, so the first shot leaves in the
        // frame of the cast.
        s.Action_id = 0;
        s.Continuous = shots;
        s.ContinuousCD = gap;
        s.EffectId = 0;
        // Runs last, so a test can override any of the values set above, the action included.
        more?.Invoke(s);
    });

    [Fact]
    public void A_volley_fires_its_shots_the_gap_apart_the_first_in_the_frame_of_the_cast()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);
        var seen = new HashSet<BulletFire>();
        var times = new List<int>();

        m.UserSkilAttack(Volley(3, 0.2f), 0, true);
        // Shots are counted before each Step, so frame 0 is the cast itself. A gap of 0.2 s is 9
        // frames at 45 a second. The set keeps a projectile that flies for many frames from being
        // counted again.
        for (var frame = 0; frame <= 30; frame++)
        {
            foreach (var s in Shots(a, m))
                if (seen.Add(s)) times.Add(frame);
            a.Step();
        }

        // Frames of 1/45 s: 0, 0.2 and 0.4 s.
        Assert.Equal([0, 9, 18], times);
    }

    [Fact]
    public void A_second_cast_before_the_strike_replaces_the_pending_one()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);
        Vessaro.Tables.Config.action.GetData(20001)!.Attacktimepoint = 0.4f;
        var skill = Volley(more: s => s.Action_id = 20001);
        var firsts = new List<float>();

        m.UserSkilAttack(skill, 0, true);
        a.StepSeconds(0.2f);
        m.UserSkilAttack(skill, 0, true);
        // Time is counted from the second cast, made 0.2 s after the first. If the first were
        // still pending, its shot would show at about 0.2 instead of 0.4.
        for (var t = 0f; t < 1f; t += World.FixedStep)
        {
            if (firsts.Count == 0 && Shots(a, m).Count > 0) firsts.Add(t);
            a.Step();
        }

        Assert.Single(firsts);
        Assert.InRange(firsts[0], 0.38f, 0.44f);
        Assert.Single(Shots(a, m));
    }

    /// <summary>
    /// Covers an id of 0 and an id with no row. Half a second is long enough for all three shots,
    /// due at 0, 0.1 and 0.2 s, to have been tried.
    /// </summary>
    [Theory]
    [InlineData(0, "==BulletId ID=0   == Skill ")]
    [InlineData(9999, "==T_BulletEffect= 空 == Skill ")]
    public void A_shot_without_its_projectile_row_is_logged_and_fires_nothing(int bulletId, string log)
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);

        m.UserSkilAttack(Volley(3, 0.1f, s => s.BulletId = bulletId), 0, true);
        a.StepSeconds(0.5f);

        Assert.Empty(Shots(a, m));
        Assert.True(a.Log.Has(log));
    }

    /// <summary>
    /// The upper bound is applied first and the lower one wins: key 4 of 3 layouts gives 2, while
    /// key 5 of 1 layout is cut to 0 and then raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(1, 3, 1)]
    public void A_layout_key_stays_within_one_and_one_below_the_layout_count(int key, int layouts, int used)
    {
        Assert.Equal(used, PlayerAction.ClampLayoutKey(key, layouts));
    }

    /// <summary>
    /// The clamped key is written back to the actor, not just used for this shot. The expected
    /// layouts - 1 agrees with the clamp only for an actor with at least two layouts.
    /// </summary>
    [Fact]
    public void A_together_fire_beyond_the_layouts_fires_from_the_one_below_the_last_and_keeps_that_key()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);
        var layouts = m.firePortList.Count;
        m.togetherFireNum = layouts + 1;

        m.SendBulletFile(1f, Volley());

        Assert.Equal(layouts - 1, m.togetherFireNum);
        Assert.Equal(m.firePortList[layouts - 1].Count, Shots(a, m).Count);
    }

    [Fact]
    public void A_monster_casting_the_whole_room_buff_does_nothing_and_skips_the_closing_steps()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);
        // Set beforehand as a marker: the closing steps of a cast would clear it, so finding it
        // still set shows they were not reached.
        m.isLockCdCtr = true;

        m.PlaySkill(0, ActorRig.Skill(2301, s => s.SkillAimType = (int)SkillAimType.FullScreenHit));

        Assert.True(m.isLockCdCtr);
    }

    [Fact]
    public void Paying_more_magic_than_held_leaves_none_and_the_cast_still_happens()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        // Holding 3 against a cost of 50 must end at 0, not at -47, and must not block the shot.
        hero.currMagic = 3f;

        hero.UserSkilAttack(Volley(more: s => { s.Skill_MagicReduce = 50; s.BulletId = 6001; s.Skill_type = (int)SkillType.BreakOut; }), 0, true);

        Assert.Equal(0f, hero.currMagic);
        Assert.Single(Shots(a, hero));
    }

    [Fact]
    public void Death_in_the_middle_of_a_volley_stops_its_remaining_shots()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2003, 0, 0);

        // Shots are due at 0, 0.2, 0.4 and 0.6 s. Death at 0.3 leaves two fired, and the later
        // wait runs past the times of the other two.
        m.UserSkilAttack(Volley(4, 0.2f), 0, true);
        a.StepSeconds(0.3f);
        m.SetHurt(PlayerAction.InstantKill, false, null);
        a.StepSeconds(0.6f);

        Assert.True(Shots(a, m).Count <= 2);
    }

    [Fact]
    public void The_blood_spray_power_hurts_its_holder_only_while_that_leaves_it_alive()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        hero.skillPassiveMgr!.currSkillType = SkillEffectType2.squirt_blood;
        hero.skillPassiveMgr.specialPowParm = new Dictionary<int, int> { [1018] = 50, [1024] = 0 };
        var special = ActorRig.Skill(1003, s => { s.SkillAimType = (int)SkillAimType.Special; s.SpecialSkill = 0; s.Skill_type = (int)SkillType.Sub; });
        var max = hero.playerData!.MaxHp;

        // The 50 in the parameters costs half of the maximum health. With a maximum of 100 the
        // first cast leaves 50; a second would leave 0, so it takes nothing.
        hero.PlaySkill(0, special);
        var afterFirst = hero.currHp;
        hero.PlaySkill(0, special);
        var afterSecond = hero.currHp;

        Assert.Equal(max - (int)(0.5f * max), afterFirst);
        Assert.Equal(afterFirst, afterSecond);
    }
}
