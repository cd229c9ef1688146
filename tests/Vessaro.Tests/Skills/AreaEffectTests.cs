/*
 * Checks the skills that act on an area: black holes, bombs, the spray and the sword hit box. Each
 * test has its own arena with a hero at the origin, creates the effect through an actor's
 * skillmgr, then steps time and watches health, position and whether the object is still active.
 * Effect objects can be put away and used again, so several tests check what an object keeps or
 * loses between uses. Damage is read as a drop in currHp, which makes the moment of each health
 * snapshot part of the test.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class AreaEffectTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;

    public AreaEffectTests()
    {
        hero = arena.Hero(Vector2.Zero);
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Drops Z, so that distances are measured in the plane the actors move in.
    /// </summary>
    private static Vector2 At(Component c) => new(c.transform.position.X, c.transform.position.Y);

    // ----- black hole -----

    [Fact]
    public void A_black_hole_stops_short_of_a_wall_and_otherwise_lands_on_its_aim()
    {
        var wall = arena.Wall(new Vector2(2.55f, 0.35f), new Vector2(0.5f, 4f));
        var skill = Config.skilldata.GetData(3209)!;
        var hole = hero.skillmgr!.SendBlackHoleEffect(skill, SkillArena.Pair(hero))!;
        // The distance is measured from the fire port, not from the hero's own position, and
        // without a wall the hole lands 4 units along X from there.
        var start = hero.firePortList[1][0][0].position;
        Assert.InRange(At(hole).X - start.X, 1.6f, 1.8f);
        hole.Exit();
        // The wall has to be gone before the second cast, so it is destroyed at once and a frame
        // is stepped before the hole looks for obstacles again.
        SceneObject.DestroyImmediate(wall);
        arena.Step();
        var again = hero.skillmgr.SendBlackHoleEffect(skill, SkillArena.Pair(hero))!;
        Assert.Equal(start.X + 4f, again.transform.position.X, 2);
    }

    [Fact]
    public void A_black_hole_catches_pulls_hurts_each_second_and_lets_everyone_go_when_it_ends()
    {
        var m = arena.Monster(2004, new Vector2(4f, 2f));
        var skill = Config.skilldata.GetData(3209)!;
        var hole = hero.skillmgr!.SendBlackHoleEffect(skill, SkillArena.Pair(hero))!;
        var hp = m.currHp;
        arena.StepSeconds(0.35f);
        Assert.Contains(m, hole.ckHoleActList);
        Assert.True(m.GetIsCathcUp());
        // At 1.85 s in all, at least one of the hurts that come each second has landed and the
        // pull has had time to bring the monster closer.
        arena.StepSeconds(1.5f);
        Assert.True(m.currHp < hp);
        Assert.True(Vector2.Distance(At(m), At(hole)) < 1.5f);
        // At 3.85 s the hole has ended. Its list must be empty and the monster's caught flag
        // cleared, or the monster would stay held by a hole that no longer runs.
        arena.StepSeconds(2f);
        Assert.False(hole.IsRunning);
        Assert.False(m.GetIsCathcUp());
        Assert.Empty(hole.ckHoleActList);
    }

    [Fact]
    public void A_caught_actor_knocked_out_of_reach_is_let_go_and_the_periodic_hurt_touches_only_those_still_caught()
    {
        var near = arena.Monster(2004, new Vector2(4.3f, 0.6f));
        var far = arena.Monster(2004, new Vector2(4.2f, 0f));
        var skill = Config.skilldata.GetData(3209)!;
        var hole = hero.skillmgr!.SendBlackHoleEffect(skill, SkillArena.Pair(hero))!;
        arena.StepSeconds(0.35f);
        Assert.Equal(2, hole.ckHoleActList.Count);
        // Knocked out of reach during the pull: the next check lets it go.
        far.SetPos(new Vector3(30f, 30f, 0f));
        arena.StepSeconds(0.35f);
        Assert.DoesNotContain(far, hole.ckHoleActList);
        Assert.Contains(near, hole.ckHoleActList);
        Assert.False(far.GetIsCathcUp());
        // Health is read only after the release, so hurts taken while still caught do not count
        // against the check below.
        var hp = far.currHp;
        var nearHp = near.currHp;
        arena.StepSeconds(2.5f);
        Assert.Equal(hp, far.currHp);
        Assert.True(near.currHp < nearHp, "the actor still caught takes the periodic hurt");
    }

    // ----- bombs -----

    private T_skilldata Bomb(float start = 0.2f, float life = 0.5f, float linger = 1f) =>
        arena.Skill(1905, s => s.BulletId = arena.Bullet(6105, b => { b.StartTime = start; b.DurationTime = life; b.OutTime = linger; }).Id);

    [Fact]
    public void Two_bombs_of_one_template_each_keep_their_own_object_until_they_go_off()
    {
        var skill = Bomb();
        var a = hero.skillmgr!.PlayBomb(skill, new Vector3(5f, 0f, 0f), 20f, false, null)!;
        // The first bomb is still waiting out its 0.2 s start time, so its object must not be
        // handed out again. Different places and damages would show any mix-up between the two.
        var b = hero.skillmgr.PlayBomb(skill, new Vector3(-5f, 0f, 0f), 30f, false, null)!;
        Assert.NotSame(a, b);
        Assert.True(a.IsPending);
        Assert.Equal(5f, a.transform.position.X);
        arena.StepSeconds(0.25f);
        Assert.False(a.IsPending);
        Assert.Equal(20f, a.Damage);
        Assert.Equal(30f, b.Damage);
        Assert.Equal(-5f, b.transform.position.X);
    }

    [Fact]
    public void A_bomb_hurts_what_is_inside_when_it_goes_off_and_what_enters_until_it_is_put_away()
    {
        var inside = arena.Monster(2004, new Vector2(5f, 0f));
        var hp = inside.currHp;
        var skill = Bomb(life: 0.5f, linger: 1f);
        // This bomb goes off at 0.2 s, runs for 0.5 s, lingers for 1 s and is put away at 1.7 s.
        // The checks fall at 0.1 s before the blast, 0.3 s after it, 1.4 s while lingering and 1.9
        // s when it is gone.
        var bomb = hero.skillmgr!.PlayBomb(skill, new Vector3(5f, 0f, 0f), 25f, false, null)!;
        arena.StepSeconds(0.1f);
        Assert.Equal(hp, inside.currHp);
        arena.StepSeconds(0.2f);
        Assert.True(inside.currHp < hp);
        var late = arena.Monster(2004, new Vector2(12f, 0f));
        arena.StepSeconds(1f);
        // The monster enters at 1.3 s, after the running time but before the bomb is put away, and
        // is still hurt.
        late.SetPos(new Vector3(5f, 0f, 0f));
        var lateHp = late.currHp;
        arena.StepSeconds(0.1f);
        Assert.True(late.currHp < lateHp);
        arena.StepSeconds(0.5f);
        Assert.False(bomb.gameObject.activeSelf);
    }

    [Fact]
    public void Returning_home_calls_off_a_bomb_still_waiting()
    {
        var skill = Bomb(start: 1f);
        var a = hero.skillmgr!.PlayBomb(skill, new Vector3(5f, 0f, 0f), 25f, false, null)!;
        // A room change to -1 is the return home. The bomb is put away inside the dispatch, before
        // any step.
        CoreMgr.events!.DispatchEvent(EventMsg.PLAYER_ROOM_CHANGE, -1);
        Assert.False(a.gameObject.activeSelf);
        // This runs past the 1 s start time, so a timer left behind would switch the bomb on again
        // and fail the check.
        arena.StepSeconds(1.5f);
        Assert.False(a.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("lives on", true)]
    [InlineData("dies", false)]
    [InlineData("is put away and its body set up again", false)]
    public void A_monsters_bomb_still_waiting_goes_off_only_while_the_monster_is_what_it_was(string what, bool goesOff)
    {
        var m = arena.Monster(2004, new Vector2(6f, 3f));
        // The bomb lies where the hero stands, so his health alone tells whether it went off.
        var bomb = m.skillmgr!.PlayBomb(Bomb(start: 1f), hero.transform.position, 25f, false, null)!;
        switch (what)
        {
            case "dies":
                m.SetHurt(100000, false, null);
                break;
            case "is put away and its body set up again":
                m.gameObject.SetActive(false);
                // The arena hands back the same object for the new monster. Comparing references
                // is therefore not enough for the bomb to know that its owner is gone.
                Assert.Same(m, arena.Monster(2004, new Vector2(6f, 3f)));
                break;
        }
        var hp = hero.currHp;
        arena.StepSeconds(1.2f);
        Assert.Equal(goesOff, hero.currHp < hp);
        if (!goesOff) Assert.False(bomb.gameObject.activeSelf);
    }

    [Fact]
    public void A_base_skill_bomb_of_a_holder_of_the_radius_passive_grows_and_is_back_to_size_when_reused()
    {
        var radius = arena.Passive(1, p => { p.Passive_effect = 32; p.Passive_target = [1]; p.Parameter = ["37|150"]; });
        hero.skillPassiveMgr!.AddNewPassiveSkill(radius.PassiveID);
        var skill = Bomb(start: 0f, life: 0.2f, linger: 0f);
        var bomb = hero.skillmgr!.PlayBomb(skill, new Vector3(5f, 0f, 0f), 25f, false, null)!;
        arena.Step(2);
        // The 150 in the passive's Parameter is a percentage: a scale of 1 becomes 1.5.
        Assert.Equal(1.5f, bomb.transform.localScale.X, 3);
        // With no start time and no linger the bomb is put away after 0.2 s, so by 0.3 s it is
        // free for reuse.
        arena.StepSeconds(0.3f);
        hero.skillPassiveMgr.ClearAll();
        var again = hero.skillmgr.PlayBomb(skill, new Vector3(5f, 0f, 0f), 25f, false, null)!;
        // Getting the same object back is what gives the size check its meaning: a scale that was
        // not reset would still be 1.5.
        Assert.Same(bomb, again);
        arena.Step(2);
        Assert.Equal(1f, again.transform.localScale.X, 3);
    }

    // ----- spray -----

    [Fact]
    public void A_spray_hurts_a_foe_it_keeps_touching_at_most_every_quarter_second_and_a_swept_one_ends_after_four_seconds()
    {
        var m = arena.Monster(2004, new Vector2(2f, 0f));
        // Health is raised far above what the spray can take, so the foe lives through the whole
        // count.
        m.roleCfg!.HP = 100000;
        m.currHp = 100000;
        var hits = 0;
        var last = m.currHp;
        var plain = arena.Skill(2502, s => s.HitBuffid = [0]);
        var spray = hero.skillmgr!.SendEjectEffect(plain.Id, 1, null)!;
        for (var f = 0; f < 45 * 3; f++)
        {
            arena.Step();
            // A hit is seen as a drop in health between two frames, so several hits in one frame
            // would count once.
            if (m.currHp < last) hits++;
            last = m.currHp;
        }
        // Three seconds hold 12 quarters, and with the hit at the start that allows 13 at most.
        Assert.InRange(hits, 2, 13);
        Assert.True(spray.gameObject.activeSelf);
        // Three seconds and 1.1 more make 4.1 s, just past the spray's four-second life.
        arena.StepSeconds(1.1f);
        Assert.False(spray.gameObject.activeSelf);
    }

    // ----- sword hit box -----

    [Fact]
    public void A_hit_box_that_touches_a_wall_first_still_hurts_the_first_foe_it_touches_and_then_nothing_more()
    {
        // The hero is moved away first so that the hit box meets the wall before it meets him.
        hero.SetPos(new Vector3(10f, 10f, 0f));
        var goblin = arena.Monster(2004, new Vector2(0f, 0f));
        arena.Step();
        var box = goblin.skillmgr!.SendCollisionEffHurt(2401, goblin.sword!)!;
        var capsule = box.GetComponent<Vessaro.Engine.Physics.CapsuleCollider2D>()!;
        // This is the world position of the hit box's centre, used to place first the wall and
        // later the hero exactly on it.
        var reach = capsule.transform.TransformPoint(capsule.offset);
        arena.Wall(reach, new Vector2(0.2f, 0.2f));
        arena.Step(2);
        // Touching the wall must not use up the box's single hit.
        Assert.False(box.HasHit);
        var feet = hero.collide!.offset;
        var hp = hero.currHp;
        // The collider's offset is taken off so that the hero's collider, not his origin, lands on
        // the box. With reach at (1, 0.5) and an offset of (0, 0.3) he is put at (1, 0.2).
        hero.SetPos(new Vector3(reach.X - feet.X, reach.Y - feet.Y, 0f));
        arena.Step(2);
        Assert.True(box.HasHit);
        var after = hero.currHp;
        Assert.True(after < hp);
        // Leaving and coming back makes a new contact with the same box, which must not hurt him a
        // second time.
        hero.SetPos(new Vector3(10f, 10f, 0f));
        arena.Step(2);
        hero.SetPos(new Vector3(reach.X - feet.X, reach.Y - feet.Y, 0f));
        arena.Step(2);
        Assert.True(hero.currHp >= after);
    }
}
