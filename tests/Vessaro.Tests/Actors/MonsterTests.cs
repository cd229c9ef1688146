/*
 * Follows monsters from spawn to death in a stepped world: the hidden wait, the first AI state,
 * stopping and starting with a room, the limit on damage numbers, and the clean-up on a kill. Each
 * test creates its monsters by role id in its own ActorRig. A spawn takes time, so the tests step
 * the rig until the monster is ready before they act on it, except where the spawn wait itself is
 * measured. Kills go through SetHurt with InstantKill, and what the monster drops is checked both
 * at once and after more steps.
 */
using System.Numerics;
using Vessaro.AI;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class MonsterTests
{
    [Theory]
    [InlineData(100, 1.0f)]
    [InlineData(250, 2.0f)]   // hundredths divided as whole numbers: 250 keeps it hidden 2 s, not 2.5
    public void A_fighter_waits_hidden_under_its_spawn_marker_for_whole_seconds(int hundredths, float hidden)
    {
        using var a = new ActorRig();
        // The wait is configured before the monster is created, so that its spawn already finds
        // the value.
        GameRig.SetConfig(ConfigIds.SpawnMarkerHundredths, hundredths);
        var m = a.Monster(2001, 0, 0);

        // The two checks lie 0.05 s either side of the expected moment. For 250 they fall at 1.95
        // s and 2.05 s, and a wait of 2.5 s would fail the second.
        a.StepSeconds(hidden - 0.05f);
        Assert.False(m.mainBodyd!.gameObject.activeSelf);
        a.StepSeconds(0.1f);
        Assert.True(m.mainBodyd.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(2001, AiBase.EVENTS.PATROL)]   // warrior
    [InlineData(2002, AiBase.EVENTS.MOVE)]     // Telnet
    [InlineData(2003, AiBase.EVENTS.MOVE)]     // Master
    [InlineData(2006, AiBase.EVENTS.PATROL)]   // strike
    public void Each_kind_of_fighter_starts_its_ai_by_chasing_or_patrolling_and_keeps_that_state_until_its_own_rule_moves_it_on(int role, AiBase.EVENTS first)
    {
        using var a = new ActorRig();
        // Patrol probes need walls to measure their free way against.
        a.Room(-9f, -4f, 9f, 4f);
        // In sight but beyond every kind's follow and attack distance, and out of a second's walk of them:
        // nothing a state does of its own moves it on within the second watched below.
        var hero = a.Hero(-8f, 0f);
        var m = a.Monster(role, 6f, 0f, hero);
        // The AI may not exist yet while the spawn runs, hence the null test before isReady. The
        // loop gives up after 120 steps, and the assertion below then reports the logged errors.
        for (var i = 0; i < 120 && !(m.ai != null && m.isReady); i++) a.Step();
        Assert.True(m.isReady, $"role {role}: its AI never started: {string.Join(" / ", a.Log.Errors)}");
        Assert.True(m.isAiRun);
        Assert.True(m.ai!.currStateEvents == first,
            $"role {role} starts its AI in {m.ai.currStateEvents}, not {first}: its kind's arm in Monster.FirstStateOf names the first state. {string.Join(" / ", a.Log.Errors)}");

        // Past the skill's stun time and a look after it: the spawn's skill loading enters ATTACK, whose
        // timers must not outlive the entry of the first state.
        var seen = new List<AiBase.EVENTS> { first };
        for (var t = 0f; t < 1f; t += 1f / 60f)
        {
            a.Step();
            // A state is added only when it differs from the last one seen, so a single entry
            // means that nothing changed, and a longer list gives the failure message the path
            // taken.
            if (m.ai.currStateEvents != seen[^1]) seen.Add(m.ai.currStateEvents);
        }
        Assert.False(a.Log.Errors.Any(), $"role {role}: {string.Join(" / ", a.Log.Errors)}");
        Assert.True(seen.Count == 1,
            $"role {role} started in {first} and then went {string.Join(" > ", seen)} within a second with its target out of reach: "
            + "a timer armed before the spawn entered the first state moved it on");
    }

    [Fact]
    public void Leaving_a_room_stops_a_gear_but_leaves_boxes_and_traps_running_and_entering_starts_a_gear_after_its_delay()
    {
        using var a = new ActorRig();
        var gear = a.Monster(4001, 0, 0);
        var crate = a.Monster(4003, 3, 0);
        var trap = a.Monster(4002, -3, 0);
        foreach (var m in new[] { gear, crate, trap }) m.SetReady();
        a.StepSeconds(2f);

        foreach (var m in new[] { gear, crate, trap }) m.SetPitfallBoxPlay(false);

        // The same call reaches all three objects, but only the gear obeys it; the crate and the
        // trap stay ready and unstopped.
        Assert.True(gear.IsStop);
        Assert.False(gear.isReady);
        Assert.True(crate.isReady && !crate.IsStop);
        Assert.True(trap.isReady && !trap.IsStop);

        // The delay of 0.5 s is bracketed: still stopped 0.4 s after entering, running again at
        // 0.6 s.
        gear.actCd = 0.5f;
        gear.SetPitfallBoxPlay(true);
        a.StepSeconds(0.4f);
        Assert.True(gear.IsStop);
        a.StepSeconds(0.2f);
        Assert.False(gear.IsStop);
        Assert.True(gear.isReady);
    }

    [Fact]
    public void At_most_four_damage_numbers_show_in_any_half_second()
    {
        using var a = new ActorRig();
        var m = a.Monster(2008, 0, 0);
        a.StepSeconds(2f);

        // All five hits land without a step between them, so they share one window and the fifth
        // is not counted. Once the window is over, hurtTop is back at 0 and the next hit counts as
        // 1.
        for (var i = 0; i < 5; i++) m.CheckHurtInfo(3, 1f, 4);
        Assert.Equal(4, m.hurtTop);
        a.StepSeconds(0.55f);
        Assert.Equal(0, m.hurtTop);
        m.CheckHurtInfo(3, 1f, 4);
        Assert.Equal(1, m.hurtTop);
    }

    [Fact]
    public void A_killed_special_target_gets_its_death_look_and_its_mark_goes_with_it()
    {
        using var a = new ActorRig();
        var m = a.Monster(2001, 0, 0);
        a.StepSeconds(2f);
        m.SetSpecialTarget(true);
        // The kill sets targetPanel to null, so the panel must be held here for the check at the
        // end that it was switched off.
        var mark = m.targetPanel;
        Assert.NotNull(mark);

        m.SetHurt(PlayerAction.InstantKill, false, null);

        Assert.Equal(ActorStateType.DIE, m.getNowStateType());
        Assert.Null(m.targetPanel);
        // The mark goes at the moment of the kill, while IsStop is checked only after 1.6 s of the
        // death state.
        a.StepSeconds(1.6f);
        Assert.True(m.IsStop);
        // The mark's panel went back to the pool.
        Assert.False(mark!.gameObject.activeSelf);
    }

    [Fact]
    public void A_dead_monster_clears_its_bars_and_stops_acting()
    {
        using var a = new ActorRig();
        var hero = a.Hero(-4, 0);
        // The hero is passed in as the target, which gives the null target after the kill
        // something to have cleared.
        var m = a.Monster(2001, 2, 0, hero);
        a.StepSeconds(2f);
        Assert.NotNull(m.flowHPanel);
        // The warning is raised on purpose, and both panels are asserted to exist, so that finding
        // them null later shows that the kill removed them.
        m.ShowWarr(true);
        Assert.NotNull(m.warnPanel);

        m.SetHurt(PlayerAction.InstantKill, false, null);

        Assert.Null(m.flowHPanel);
        Assert.Null(m.warnPanel);
        Assert.False(m.isAiRun);
        Assert.False(m.isReady);
        Assert.Null(m.target);
    }
}
