/*
 * Checks the actors' states by entering them through ChangeSkill and watching what they do and
 * what they leave behind: the dash, the teleport, the attack and the move. The skill row goes into
 * currSkillCfg before the state is entered, because the state takes its distance from it. Some
 * effects are read at once, such as the aimed point or the body turning solid, and others only
 * after stepping the rig, such as the timers and the return to IDLE. Dasher sets up the monster
 * and hero that the dash tests share.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class StateTests
{
    /// <summary>A beetle without an AI, aiming a dash of <paramref name="dis"/> at the hero.</summary>
    private static (Monster beetle, PlayerActor hero) Dasher(ActorRig a, float heroX, float dis)
    {
        // The hero is created first because the beetle is given it as its target, and the dash
        // aims at that target.
        var hero = a.Hero(heroX, 0f);
        var beetle = a.Puppet(2006, 0f, 0f, hero);
        beetle.currSkillCfg = ActorRig.Skill(2601, s => { s.CollideDis = dis; s.EffectId = 0; s.HitEffect = 0; });
        return (beetle, hero);
    }

    /// <summary>
    /// The actor keeps its state objects by type in _actorState, so the aimed point can be read
    /// straight after the state is entered, before any step has moved the body.
    /// </summary>
    private static BumpAtkState Dash(PlayerAction actor) => (BumpAtkState)actor._actorState[ActorStateType.DUMPATK];

    [Theory]
    [InlineData(10f, 6f, 0f, 6f)]       // open floor: the full dash toward the target
    [InlineData(10f, 6f, 3f, 2.75f)]    // a wall 3 units away: 0.25 short of it
    public void A_dash_aims_its_distance_toward_the_target_and_stops_short_of_walls(float heroX, float dis, float wallAt, float expected)
    {
        using var a = new ActorRig();
        var (beetle, _) = Dasher(a, heroX, dis);
        // The wall is 1 wide, so its centre lies half a unit beyond its near face: for 3 the
        // centre is at 3.5 and the dash aims at 2.75. A wallAt of 0 means no wall.
        if (wallAt > 0f) a.Wall(wallAt + 0.5f, 0f, 1f, 6f);

        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);

        Assert.Equal(expected, Dash(beetle).nextPos.X, 0.02f);
        Assert.Equal(0f, Dash(beetle).nextPos.Y, 0.02f);
        // The loop ends as soon as the dash does, or after 90 steps, in which case the next
        // assertion fails. The resting place gets a wider tolerance than the aim, 0.6 against
        // 0.02.
        for (var i = 0; i < 90 && beetle.getNowStateType() == ActorStateType.DUMPATK; i++) a.Step();
        Assert.Equal(ActorStateType.IDLE, beetle.getNowStateType());
        Assert.True(MathF.Abs(beetle.transform.position.X - expected) < 0.6f, "stopped at " + beetle.transform.position);
    }

    [Theory]
    [InlineData("wall", 4.7f)]     // 0.3 short of a wall 5 units away
    [InlineData("Water2", 4.7f)]   // murky water blocks the jump like a wall
    [InlineData("Pitfall", 8f)]    // a trap in the way does not
    public void A_teleport_jumps_along_the_facing_and_stops_short_of_what_blocks_it(string layer, float expected)
    {
        using var a = new ActorRig();
        var hero = a.Hero(0f, 0f);
        a.Wall(5.5f, 0f, 1f, 6f, layer);
        // The teleport follows this direction, so it is set by hand; the hero has not moved yet.
        hero.LastMoverPosDirection = new Vector3(1f, 0f, 0f);
        hero.currSkillCfg = ActorRig.Skill(1003, s => { s.FlashDis = 8f; s.HitBuffid = [0]; s.HitEffect = 0; });

        hero.ChangeSkill(ActorStateType.FALSHATK, string.Empty);

        Assert.Equal(expected, hero.transform.position.X, 0.02f);
        // The remembered position has to jump along with the body, not stay at the starting point.
        Assert.Equal(expected, hero.LastMoverPos.X, 0.02f);
        a.StepSeconds(0.35f);
        Assert.Equal(ActorStateType.IDLE, hero.getNowStateType());
    }

    public static TheoryData<string> Interruptions => new() { "move", "idle", "attack", "death" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void However_a_dash_is_left_the_body_is_solid_again_and_contact_hurts_a_second_later(string how)
    {
        using var a = new ActorRig();
        var (beetle, _) = Dasher(a, 10f, 6f);
        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);
        a.Step();
        // Both values are checked during the dash, so that the checks after the interruption show
        // a change and not the resting state.
        Assert.True(beetle.collide!.isTrigger);
        Assert.False(beetle.checkHurtBoss);

        switch (how)
        {
            case "move": beetle.ChangeSkill(ActorStateType.MOVE, string.Empty); break;
            case "idle": beetle.ChangeSkill(ActorStateType.IDLE, string.Empty); break;
            case "attack": beetle.ChangeSkill(ActorStateType.ATTACK, string.Empty); break;
            case "death": beetle.SetHurt(PlayerAction.InstantKill, false, null); break;
        }

        // The body must be solid as soon as the state is left, with no step in between. Contact
        // damage comes back later, by a timer, which is why 1.05 s pass before the last check.
        Assert.False(beetle.collide.isTrigger);
        Assert.False(beetle.IsCheckCollisionNow);
        a.StepSeconds(1.05f);
        Assert.True(beetle.checkHurtBoss);
    }

    [Fact]
    public void A_new_dash_drops_the_guard_timer_of_the_last_one()
    {
        using var a = new ActorRig();
        var (beetle, _) = Dasher(a, 10f, 6f);
        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);
        beetle.ChangeSkill(ActorStateType.IDLE, string.Empty);
        a.StepSeconds(0.6f);

        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);
        // By now 1.2 s have passed since the first dash was left, beyond its one-second guard. If
        // entering the second dash had not dropped that timer, checkHurtBoss would be true in the
        // middle of the dash.
        a.StepSeconds(0.6f);

        // The first dash's guard would have ended now; the second dash is still running.
        Assert.False(beetle.checkHurtBoss);
    }

    [Fact]
    public void A_dashing_monster_whose_target_dies_stops_at_once()
    {
        using var a = new ActorRig();
        var (beetle, hero) = Dasher(a, 10f, 6f);
        beetle.ChangeSkill(ActorStateType.DUMPATK, string.Empty);
        // A few steps put the beetle in mid-dash, so that the IDLE found one step after the kill
        // cannot be the dash's normal end.
        a.Step(3);

        hero.SetHurt(PlayerAction.InstantKill, false, null);
        a.Step();

        Assert.Equal(ActorStateType.IDLE, beetle.getNowStateType());
    }

    [Fact]
    public void A_monsters_attack_end_leaves_a_steering_hero_alone_and_the_heros_own_end_resets_the_touch()
    {
        using var a = new ActorRig();
        // Recording starts before any actor exists, so the empty list below covers the monster's
        // whole attack.
        a.Rig.Record(EventMsg.RESET_TOUCH);
        var hero = a.Hero(-4f, 0f);
        var m = a.Puppet(2001, 3f, 0f, hero);
        hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
        hero.MovePos(new Vector3(1f, 0f, 0f), 1f);

        m.ChangeSkill(ActorStateType.ATTACK, "attack");
        a.StepSeconds(0.6f);

        Assert.Equal(ActorStateType.IDLE, m.getNowStateType());
        Assert.Empty(a.Rig.EventNames);
        Assert.Equal(ActorStateType.MOVE, hero.getNowStateType());
        // The state alone would not show a hero brought to a halt, so the speed along X is checked
        // as well.
        Assert.True(hero.Rigid!.velocity.X > 0.5f);

        hero.ChangeSkill(ActorStateType.ATTACK, "attack");
        a.StepSeconds(0.5f);
        Assert.Equal([EventMsg.RESET_TOUCH], a.Rig.EventNames);
        Assert.Equal(ActorStateType.IDLE, hero.getNowStateType());

        // With a drag in progress, the end of the hero's attack leads back to MOVE instead of
        // IDLE, so the player's steering goes on.
        MainFightCtrl.Instance.SetDrag(true);
        hero.ChangeSkill(ActorStateType.ATTACK, "attack");
        a.StepSeconds(0.5f);
        Assert.Equal(ActorStateType.MOVE, hero.getNowStateType());
    }

    [Fact]
    public void A_clip_named_on_entering_move_is_remembered_and_one_character_names_count_as_none()
    {
        using var a = new ActorRig();
        var hero = a.Hero();

        hero.ChangeSkill(ActorStateType.MOVE, "dash");
        hero.ChangeSkill(ActorStateType.IDLE, string.Empty);
        // The single character is treated as no name, so the hero falls back on the remembered
        // clip "dash" instead of playing "x".
        hero.ChangeSkill(ActorStateType.MOVE, "x");

        Assert.Equal("dash", hero.currAnima);
        // Asking for MOVE again with "skill" must leave the remembered run clip alone.
        hero.ChangeSkill(ActorStateType.MOVE, "skill");
        Assert.Equal("dash", ((MoveState)hero._actorState[ActorStateType.MOVE]).runName);
    }
}
