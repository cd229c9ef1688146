/*
 * Checks the state an actor is in after it is set up from a role id: team, health, layer, rig and
 * fire ports. Each test builds its own ActorRig, which makes the hero from its template and takes
 * monsters from the pool, and disposes it at the end. The hero comes back after one frame and is
 * expected to be ready, whereas the monster test calls SetReady and steps time before it looks.
 * The later tests cover repeated set-up, the health limit and the trigger flag of flying roles.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class ActorSetupTests
{
    [Fact]
    public void The_hero_is_built_from_its_role_with_full_health_and_magic_on_its_own_layer()
    {
        using var a = new ActorRig();
        var hero = a.Hero();

        Assert.Equal(PlayerAction.TEAM.PLAYER, hero.team);
        Assert.Equal(hero.playerData!.MaxHp, hero.currHp);
        Assert.Equal(hero.playerData.MaxMagic, hero.currMagic);
        Assert.True(hero.isReady);
        Assert.Equal("Player", hero.tag);
        Assert.Equal("player", LayerMask.LayerToName(hero.gameObject.layer));
        Assert.Equal(ActorStateType.IDLE, hero.getNowStateType());
        Assert.NotNull(hero.wuqiIco);
        Assert.NotNull(hero.headIco);
        Assert.NotNull(hero.bodyCollide);
        Assert.True(hero.Rigid!.simulated);
        Assert.Equal(PlayerActor.HeroMass, hero.Rigid.mass);
        Assert.Empty(a.Log.Errors);
    }

    [Theory]
    [InlineData(2001)]
    [InlineData(2002)]
    [InlineData(2006)]
    [InlineData(3001)]
    [InlineData(4001)]
    [InlineData(4002)]
    [InlineData(4003)]
    public void Every_role_template_becomes_its_actor_with_its_rig_and_two_or_more_fire_layouts(int role)
    {
        using var a = new ActorRig();
        var m = a.Monster(role, 0, 0);
        m.SetReady();
        a.StepSeconds(2f);

        Assert.Equal(PlayerAction.TEAM.MONSTER, m.team);
        Assert.Equal(role, m.getRoleId);
        Assert.NotNull(m.body);
        Assert.NotNull(m.weapon);
        Assert.NotNull(m.Bullet);
        Assert.True(m.firePortList.Count >= 2, "layouts: " + m.firePortList.Count);
        Assert.All(m.firePortList.Values, l => Assert.NotEmpty(l));
        Assert.True(m.isReady);
        // The layer follows the role's kind number, with "enemy" for the kinds not listed.
        var expected = m.RoleoType switch { 5 => "wall", 6 => "Pitfall", 7 => "Box", _ => "enemy" };
        Assert.Equal(expected, LayerMask.LayerToName(m.gameObject.layer));
        Assert.Empty(a.Log.Errors);
    }

    [Fact]
    public void A_second_set_up_changes_nothing_and_a_new_role_replaces_the_fire_ports()
    {
        using var a = new ActorRig();
        var m = a.Monster(2001, 0, 0);
        // Kept from before the second set-up, to prove below that the same buff manager and states
        // are still in use.
        var buffs = m.buffMgr;
        var states = m._actorState.Values.ToList();

        m.SetInit();
        m.CreateRoleId(2004);
        m.CreateRoleId(2003);
        a.Step();

        Assert.Same(buffs, m.buffMgr);
        Assert.Equal(states, m._actorState.Values.ToList());
        Assert.Equal(10, m._actorState.Count);
        // Three roles were set in turn, yet one living set of ports may remain; destroyed ones are
        // not counted.
        Assert.Equal(1, m.Bullet!.Children.Count(c => c.name == PlayerAction.FirePortName && SceneObject.IsAlive(c)));
        Assert.Equal(2003, m.getRoleId);
        Assert.Equal(m.playerData!.MaxHp, m.currHp);
        Assert.Equal(Vector3.One, m.transform.localScale);
    }

    [Fact]
    public void Health_stored_above_the_maximum_is_lowered_when_read_but_death_reads_the_stored_value()
    {
        using var a = new ActorRig();
        var m = a.Monster(2001, 0, 0);
        m._currHp = m.playerData!.MaxHp + 50;

        // The order matters, because reading currHp also writes the lowered value back. With a
        // maximum of 100, 150 is stored, currHp reads 100, and _currHp is 100 from then on.
        Assert.False(m.IsDeath());
        Assert.Equal(m.playerData.MaxHp, m.currHp);
        Assert.Equal(m.playerData.MaxHp, m._currHp);
        m._currHp = 0;
        Assert.True(m.IsDeath());
    }

    [Fact]
    public void A_flying_role_keeps_a_trigger_capsule()
    {
        using var a = new ActorRig();
        var bat = a.Monster(2002, 0, 0);

        // Asks for a solid capsule, which the flying role must ignore. Role 2001 gets the same
        // call below and does turn solid, so the difference comes from the role.
        bat.SetTriggerIsTrue(false);

        Assert.True(bat.collide!.isTrigger);
        var slime = a.Monster(2001, 3, 0);
        slime.SetTriggerIsTrue(false);
        Assert.False(slime.collide!.isTrigger);
    }
}
