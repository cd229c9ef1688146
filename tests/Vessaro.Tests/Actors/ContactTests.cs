using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class ContactTests
{
    [Fact]
    public void The_hero_sees_its_target_from_inside_its_own_body_flying_or_not_but_not_through_a_wall_or_beyond_five_units()
    {
        using var a = new ActorRig();
        var hero = a.Hero(0f, 0f);
        var bat = a.Puppet(2002, 3f, 0f);
        var far = a.Puppet(2001, 0f, 6f);

        hero.SetTarget(bat);
        Assert.True(hero.CheckTargetHaveTrue());
        hero.SetTarget(far);
        Assert.False(hero.CheckTargetHaveTrue());

        a.Wall(1.5f, 0f, 0.4f, 3f);
        hero.SetTarget(bat);
        Assert.False(hero.CheckTargetHaveTrue());

        bat.SetHurt(PlayerAction.InstantKill, false, null);
        Assert.False(hero.CheckTargetHaveTrue());
        Assert.Null(hero.target);
    }

    [Fact]
    public void An_armed_spike_trap_hurts_the_hero_on_each_entry_and_never_the_monster_on_it()
    {
        using var a = new ActorRig();
        var trap = a.Monster(4002, 0f, 0f);
        trap.SetReady();
        // The slime stands on the trap's far half, out of the hero's way.
        var slime = a.Puppet(2001, 0.3f, 0.3f);
        var hero = a.Hero(-2f, -0.7f);
        a.StepSeconds(2f);
        var slimeHp = slime.currHp;
        var full = hero.currHp;

        Walk(a, hero, 1f, 0.6f);
        var afterFirst = hero.currHp;
        // Back out and in again once the short guard after a hit has run out.
        Walk(a, hero, -1f, 0.6f);
        a.StepSeconds(1.5f);
        Walk(a, hero, 1f, 0.6f);

        Assert.True(afterFirst < full, "the trap did not hurt the hero");
        Assert.True(hero.currHp < afterFirst, "the second entry did not hurt");
        Assert.Equal(slimeHp, slime.currHp);
    }

    /// <summary>Steers the hero along x as the joystick would for <paramref name="seconds"/>.</summary>
    private static void Walk(ActorRig a, PlayerActor hero, float dx, float seconds)
    {
        hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
        hero.MovePos(new Vector3(dx, 0f, 0f), 1f);
        a.StepSeconds(seconds);
        hero.StopMove();
        hero.ChangeSkill(ActorStateType.IDLE, string.Empty);
        a.Step();
    }

    [Fact]
    public void A_dashing_hero_takes_no_bodily_damage_and_a_ramming_monster_deals_only_its_ram()
    {
        using var a = new ActorRig();
        var hero = a.Hero(-3f, 0f);
        var beetle = a.Puppet(2006, 3f, 0f, hero);
        var before = hero.currHp;
        var reports = new List<int>();
        hero.chekcHurtInfo += (hp, _, _) => reports.Add(hp);
        beetle.currSkillCfg = ActorRig.Skill(2601, s => { s.CollideDis = 6f; s.EffectId = 0; s.HitEffect = 0; s.HurtRDW = 1f; });

        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);
        for (var i = 0; i < 60 && reports.Count == 0; i++) a.Step();
        a.StepSeconds(0.3f);

        Assert.Single(reports);
        Assert.Equal(before - reports[0], hero.currHp);
    }

    [Fact]
    public void A_black_hole_pull_ends_at_a_wall()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2001, 0f, 0f);
        var centre = new GameObject("hole");
        centre.transform.position = new Vector3(4f, 0f, 0f);
        a.Wall(1.5f, 0f, 0.4f, 3f);
        m.ActiveRigid(true);
        m.SetMoveReady();

        m.SetCathcUp(centre.transform, true);
        for (var i = 0; i < 90 && m.GetIsCathcUp(); i++) a.Step();

        Assert.False(m.GetIsCathcUp());
        Assert.True(m.transform.position.X < 1.5f);
    }

    /// <summary>
    /// Fliers roam a walled room by their own AI for a minute, starting against its walls, with the hero out of
    /// their reach in the far corner: their trigger capsules used to slip into a wall on a patrol and then, their
    /// rays starting inside it, fly on and out of the room.
    /// </summary>
    [Theory]
    [InlineData(2002, 1)]
    [InlineData(2002, 2)]
    [InlineData(2002, 3)]
    [InlineData(2007, 1)]
    public void A_flying_monster_roaming_by_its_ai_never_leaves_its_walled_room(int role, int seed)
    {
        using var a = new ActorRig();
        MyUtil.SeedRandom(seed);
        const float halfW = 8f, halfH = 3.5f;
        a.Room(-halfW, -halfH, halfW, halfH);
        var hero = a.Hero(7.5f, 3f);
        a.Run.Player = hero;
        var fliers = new List<Monster>();
        a.Run.currRoomMonsters = fliers;
        foreach (var (x, y) in new[] { (-7f, -3.4f), (-6f, -3.4f), (-5f, -3.4f), (-4f, -3.4f), (-3f, -3.4f), (-7.9f, -1f), (-7.9f, 0f), (-7.9f, 1f) })
            fliers.Add(a.Monster(role, x, y, hero));

        var furthest = float.MinValue;
        var travelled = new float[fliers.Count];
        for (var frame = 0; frame < 60 * 45; frame++)
        {
            var before = fliers.Select(m => m.transform.position).ToArray();
            a.Step();
            hero.currHp = hero.playerData!.MaxHp;
            for (var i = 0; i < fliers.Count; i++)
            {
                var p = fliers[i].transform.position;
                travelled[i] += Vector3.Distance(before[i], p);
                furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(p.X) - halfW, MathF.Abs(p.Y) - halfH));
            }
        }

        Assert.True(furthest <= 0f, $"a flier stood {furthest:0.00} beyond the inner face of a wall");
        // Held, not pinned: each one kept flying about the room.
        Assert.All(travelled, t => Assert.True(t > 20f, $"a flier travelled only {t:0.0}"));
    }

    [Theory]
    [InlineData("wall", false)]
    [InlineData("Wall2", true)]
    public void A_flier_driven_at_a_wall_stops_short_of_it_and_one_driven_at_a_low_wall_flies_over(string layer, bool crosses)
    {
        using var a = new ActorRig();
        var bat = a.Puppet(2002, 0f, 0f);
        // Walking as the AI drives it: the state leaves the body free and the push comes every frame.
        bat.ChangeSkill(ActorStateType.WALK, string.Empty);
        a.Wall(2f, 0f, 1f, 4f, layer);

        for (var i = 0; i < 90; i++)
        {
            bat.MoveCharacter(new Vector3(4f, 0f, 0f));
            a.Step();
        }

        var x = bat.transform.position.X;
        if (crosses) Assert.True(x > 2.5f, $"the bat stopped at {x:0.00}");
        else Assert.InRange(x, 1.5f - 0.3f - 0.15f, 1.5f - 0.3f);
    }
}
