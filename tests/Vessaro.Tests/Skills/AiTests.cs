/*
 * Checks the monster AI in two halves: how AiBase draws skills by weight and cooldown, and how its
 * states hand over to each other. Each test gets its own arena with a hero at the origin, and
 * WithAi builds a monster that targets him. Tests of the draw call SetSkill and GetSkill on the AI
 * directly, while tests of the states call Run and then step the arena. Many of them force a state
 * with ChangeState, and its result can be checked before any step because the change happens
 * inside the call.
 */
using System.Numerics;
using Vessaro.AI;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class AiTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;

    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees a monster, clock or error list
    /// left by another.
    /// </summary>
    public AiTests()
    {
        hero = arena.Hero(new Vector2(0f, 0f));
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>A monster whose AI holds <paramref name="skills"/> ("id|weight" cells), not stepping until told.</summary>
    private Monster WithAi(int roleId, Vector2 at, string[]? skills = null, string[]? skills2 = null)
    {
        var m = arena.Monster(roleId, at);
        // A null array leaves the skills already in roleCfg. The AI has no drawn skill until Run
        // or the test itself calls SetSkill.
        if (skills != null) m.roleCfg!.Skill = skills;
        if (skills2 != null) m.roleCfg!.Skill2 = skills2;
        m.SetAi(hero);
        m.SetTarget(hero);
        return m;
    }

    private static void Run(Monster m)
    {
        // The skills are loaded before the AI is switched on, so it has something to draw. With
        // the hero in reach the monster is already in ATTACK when Run returns, without a step.
        m.SetSkill();
        m.isAiRun = true;
    }

    // ----- the core -----

    [Fact]
    public void A_new_ai_has_no_state_and_a_state_is_entered_once()
    {
        var ai = new AiBase(arena.Monster(2004, new Vector2(5f, 0f)));
        // A new AI does not take LOOKTO as its first state, so currState stays null. STAND is
        // accepted right after.
        ai.ChangeState(AiBase.EVENTS.LOOKTO);
        Assert.Null(ai.currState);
        Assert.False(ai.isReady);
        ai.ChangeState(AiBase.EVENTS.STAND);
        var stand = (AiStand)ai.states[AiBase.EVENTS.STAND];
        // The 5 is a marker: entering STAND a second time would set the time anew and lose it.
        stand.standTime = 5f;
        ai.ChangeState(AiBase.EVENTS.STAND);
        Assert.Same(stand, ai.currState);
        Assert.Equal(5f, stand.standTime);
    }

    [Fact]
    public void A_state_the_ai_has_no_object_for_is_logged_and_the_ai_stays_where_it_was()
    {
        var ai = new AiBase(arena.Monster(2004, new Vector2(5f, 0f)));
        ai.ChangeState(AiBase.EVENTS.STAND);
        ai.states.Remove(AiBase.EVENTS.BACK);
        // The errors logged so far are counted first, so that Skip leaves only those caused by the
        // change below.
        var errors = arena.Errors.Count();

        ai.ChangeState(AiBase.EVENTS.BACK);

        Assert.Equal(AiBase.EVENTS.STAND, ai.currStateEvents);
        Assert.Contains(arena.Errors.Skip(errors), e => e.Contains("no state object for BACK", StringComparison.Ordinal));
    }

    [Fact]
    public void A_single_skill_is_cast_every_time_whatever_its_cooldown()
    {
        // No time passes between the three draws, so the skill is well inside its 100 s cooldown
        // each time. With a single entry the cooldown is not looked at.
        var skill = arena.Skill(2401, s => s.Skill_cd = 100f);
        var m = WithAi(2004, new Vector2(5f, 0f), [skill.Id + "|10"]);
        var ai = m.ai!;
        ai.SetSkill(m.roleCfg!.Skill, []);
        for (var i = 0; i < 3; i++) Assert.Same(skill, ai.GetSkill(ai.skills));
    }

    [Fact]
    public void Cooldowns_count_whole_seconds_of_the_unscaled_clock_and_a_wall_clock_moved_back_changes_nothing()
    {
        var slow = arena.Skill(2401, s => s.Skill_cd = 2.5f);
        // A second entry is needed because a lone skill ignores its cooldown. Its weight of 0
        // keeps it from being drawn, so the first draw is sure to return slow.
        var other = arena.Skill(2401, s => s.Skill_cd = 1000f);
        var m = WithAi(2004, new Vector2(5f, 0f), [slow.Id + "|10", other.Id + "|0"]);
        var ai = m.ai!;
        ai.SetSkill(m.roleCfg!.Skill, []);
        Assert.Same(slow, ai.GetSkill(ai.skills));
        var stamp = ai.skillsTime[0];
        // The wall clock goes back six hours while the unscaled clock stands still. A cooldown
        // measured by the wall clock would be thrown far off.
        arena.Rig.Utc.Advance(TimeSpan.FromHours(-6));
        // These waits add up to 0.2, 1.2 and 2.2 s, all short of the 2.5 s cooldown. The last
        // second below makes 3.2 s, so slow is drawn properly again and gets a new stamp.
        foreach (var wait in new[] { 0.2, 1.0, 1.0 })
        {
            arena.Rig.Real.Advance(wait);
            // On cooldown the draw falls back to the first entry, without a new stamp.
            Assert.Same(slow, ai.GetSkill(ai.skills));
            Assert.Equal(stamp, ai.skillsTime[0]);
        }
        arena.Rig.Real.Advance(1.0);
        Assert.Same(slow, ai.GetSkill(ai.skills));
        Assert.NotEqual(stamp, ai.skillsTime[0]);
    }

    [Fact]
    public void With_every_skill_on_cooldown_the_first_is_cast_without_a_new_stamp_and_without_an_error()
    {
        var a = arena.Skill(2401, s => s.Skill_cd = 60f);
        var b = arena.Skill(2401, s => s.Skill_cd = 60f);
        var m = WithAi(2004, new Vector2(5f, 0f), [a.Id + "|5", b.Id + "|5"]);
        var ai = m.ai!;
        ai.SetSkill(m.roleCfg!.Skill, []);
        // The first draw puts one skill on cooldown and leaves only the other for the second, so
        // two draws stamp both whichever comes first.
        ai.GetSkill(ai.skills);
        ai.GetSkill(ai.skills);
        var stamps = ai.skillsTime.ToArray();
        Assert.All(stamps, t => Assert.NotEqual(0, t));
        var errors = arena.Errors.Count();
        Assert.Same(a, ai.GetSkill(ai.skills));
        Assert.Equal(stamps, ai.skillsTime);
        Assert.Equal(errors, arena.Errors.Count());
    }

    [Fact]
    public void Skill_weights_adding_up_past_the_integer_range_are_drawn_by_their_weights()
    {
        var a = arena.Skill(2401, s => s.Skill_cd = 0f);
        var b = arena.Skill(2401, s => s.Skill_cd = 0f);
        // The two weights add up to 4294967294, which wraps to -2 in a 32-bit int. A draw against
        // such a total could not follow the weights.
        var m = WithAi(2004, new Vector2(5f, 0f), [a.Id + "|2147483647", b.Id + "|2147483647"]);
        var ai = m.ai!;
        ai.SetSkill(m.roleCfg!.Skill, []);

        // The cooldown is 0, so both stay in each draw at even odds. Missing one of them in 60
        // draws is practically impossible.
        var drawn = Enumerable.Range(0, 60).Select(_ => ai.GetSkill(ai.skills)).ToList();

        Assert.Contains(a, drawn);
        Assert.Contains(b, drawn);
    }

    [Fact]
    public void A_boss_at_half_health_switches_to_its_second_set_shows_its_aura_once_and_opens_with_the_sets_first_skill()
    {
        var golem = WithAi(3001, new Vector2(5f, 0f));
        golem.IsBoss = true;
        var ai = golem.ai!;
        ai.SetSkill(golem.roleCfg!.Skill, golem.roleCfg.Skill2);
        ai.SetSpecialSkill(0, golem.roleCfg.Skill2_first);
        // The switch comes at half health or below: with a MaxHp of 1000, 501 keeps the first set
        // and 500 changes to the second.
        golem.currHp = golem.playerData!.MaxHp / 2 + 1;
        ai.SetActiveSkill2();
        Assert.False(ai.isSkillActive);
        golem.currHp = golem.playerData.MaxHp / 2;
        ai.SetActiveSkill2();
        Assert.True(ai.isSkillActive);
        var aura = ai.BossEffectPlay;
        Assert.NotNull(aura);
        // Calling again at the same health must change nothing. A second aura would replace the
        // reference kept above and leave the first one without an owner.
        ai.SetActiveSkill2();
        Assert.Same(aura, ai.BossEffectPlay);
        // The opening skill was set by SetSpecialSkill and comes ahead of any weighted draw.
        Assert.Equal(golem.roleCfg.Skill2_first, ai.GetSkill(ai.skills)!.Id);
        Assert.Equal(golem.roleCfg.Skill2.Length, ai.skills.Count);
        ai.RemoveBossEff();
        Assert.False(aura!.gameObject.activeSelf);
    }

    // ----- the states -----

    [Fact]
    public void An_attack_warns_for_its_ready_time_casts_on_the_next_frame_faces_its_target_for_the_stun_then_looks()
    {
        var skill = arena.Skill(2401, s => { s.Skill_ready = 1f; s.Skill_stun = 2f; s.Skill_stun_walk = 0f; s.Skill_cd = 0f; });
        var m = WithAi(2004, new Vector2(1.2f, 0f), [skill.Id + "|10"]);
        var warnings = new List<bool>();
        var show = m.checkWarn;
        // The monster's own warning handler is kept and called after the recording, so the attack
        // runs as it normally does.
        m.checkWarn = on => { warnings.Add(on); show?.Invoke(on); };
        Run(m);
        Assert.Equal(AiBase.EVENTS.ATTACK, m.ai!.currStateEvents);
        Assert.Equal(new[] { true }, warnings);
        // The steps bracket the 1 s ready time: at 0.95 s the warning is still on, and at 1.05 s
        // it has been switched off.
        arena.StepSeconds(0.95f);
        Assert.Equal(new[] { true }, warnings);
        arena.StepSeconds(0.1f);
        Assert.Equal(new[] { true, false }, warnings);
        // The strike lands at the attack clip's strike moment.
        arena.StepSeconds(0.3f);
        Assert.Same(skill, m.currSkillCfg);
        // This makes 2.85 s in all, still inside the stun that follows the cast at about 1 s and
        // lasts 2 s. The next 0.3 s reach 3.15 s, past its end.
        arena.StepSeconds(1.5f);
        Assert.Equal(AiBase.EVENTS.ATTACK, m.ai.currStateEvents);
        arena.StepSeconds(0.3f);
        Assert.Equal(AiBase.EVENTS.LOOKTO, m.ai.currStateEvents);
    }

    [Fact]
    public void A_combo_follows_on_the_next_attack_without_a_draw()
    {
        // The combo is created first because the opener needs its Id. It is not among the
        // monster's skill cells, so it can only be reached through nextSkill.
        var combo = arena.Skill(2401, s => { s.Skill_ready = 0f; s.Skill_stun = 0.2f; });
        var opener = arena.Skill(2401, s => { s.Skill_ready = 0f; s.Skill_stun = 0.2f; s.Skill_combo = combo.Id; });
        var m = WithAi(2004, new Vector2(1.2f, 0f), [opener.Id + "|10"]);
        Run(m);
        Assert.Same(opener, m.ai!.currSkill);
        Assert.Same(combo, m.ai.nextSkill);
        // The detour through STAND is needed because a change to the state already running does
        // nothing.
        m.ai.ChangeState(AiBase.EVENTS.STAND);
        m.ai.ChangeState(AiBase.EVENTS.ATTACK);
        Assert.Same(combo, m.ai.currSkill);
    }

    [Fact]
    public void A_chase_that_never_reaches_attack_range_gives_up_to_a_patrol_after_three_seconds()
    {
        var m = WithAi(2004, new Vector2(6f, 0f), ["2401|10"]);
        // At this speed the monster stays out of attack range, and the wide FollowDis keeps the
        // hero from counting as too far away. Only the time limit can then end the chase.
        m.roleCfg!.SPD = 0.01f;
        m.roleCfg.FollowDis = 50f;
        Run(m);
        m.ai!.ChangeState(AiBase.EVENTS.MOVE);
        arena.StepSeconds(2.9f);
        Assert.Equal(AiBase.EVENTS.MOVE, m.ai.currStateEvents);
        arena.StepSeconds(0.2f);
        Assert.Equal(AiBase.EVENTS.PATROL, m.ai.currStateEvents);
    }

    [Fact]
    public void A_target_that_dies_mid_chase_leaves_the_monster_standing_or_patrolling_without_a_fault()
    {
        arena.Room(new Vector2(-6f, -6f), new Vector2(12f, 6f));
        var m = WithAi(2004, new Vector2(4f, 0f), ["2401|10"]);
        m.roleCfg!.SPD = 0.3f;
        Run(m);
        m.ai!.ChangeState(AiBase.EVENTS.STAND);
        m.ai.ChangeState(AiBase.EVENTS.MOVE);
        arena.Step();
        hero.SetHurt(100000, false, null);
        var errors = arena.Errors.Count();
        // This outlasts the three seconds after which a chase gives up, so both ways out of it
        // have had time to show.
        arena.StepSeconds(3.2f);
        Assert.Equal(errors, arena.Errors.Count());
        Assert.Contains(m.ai.currStateEvents, new[] { AiBase.EVENTS.STAND, AiBase.EVENTS.PATROL });
        // Standing down from a dead target in reach clears the target and ends that frame's step.
        var move = (AiMove)m.ai.states[AiBase.EVENTS.MOVE];
        m.ai.ChangeState(AiBase.EVENTS.MOVE);
        move.target = hero;
        // The hero is dead by now, and a reach of 100 covers him wherever the monster has walked.
        move.attackDis = 100f;
        arena.Step();
        Assert.Null(move.target);
        Assert.Equal(errors, arena.Errors.Count());
    }

    [Fact]
    public void A_patrol_walks_two_seconds_stands_a_fifth_and_stands_down()
    {
        arena.Room(new Vector2(-30f, -6f), new Vector2(-18f, 6f));
        // The hero is moved far from the walled room so that he does not draw the monster out of
        // its patrol.
        hero.SetPos(new Vector3(60f, 60f, 0f));
        var m = WithAi(2004, new Vector2(-24f, 0f), ["2401|10"]);
        Run(m);
        var patrol = (AiPatrol)m.ai!.states[AiBase.EVENTS.PATROL];
        patrol.IdelwallTime = 100f;
        m.ai.ChangeState(AiBase.EVENTS.PATROL);
        Assert.NotEmpty(patrol.filterDir);
        var start = m.transform.position;
        // Two seconds of walking and 0.2 s of standing end at 2.2 s. The checks at 1.5 s and 2.3 s
        // lie on either side.
        arena.StepSeconds(1.5f);
        Assert.Equal(AiBase.EVENTS.PATROL, m.ai.currStateEvents);
        Assert.True(Vector3.Distance(start, m.transform.position) > 0.3f);
        arena.StepSeconds(0.8f);
        Assert.Equal(AiBase.EVENTS.STAND, m.ai.currStateEvents);
    }

    [Fact]
    public void A_patrol_boxed_in_on_every_side_chases_instead()
    {
        var m = WithAi(2004, new Vector2(30f, 30f), ["2401|10"]);
        // The walls are laid around the body's position, 0.65 to each side, because the room has
        // to close in on the body to block each direction.
        var body = m.getBody.position;
        arena.Room(new Vector2(body.X - 0.65f, body.Y - 0.65f), new Vector2(body.X + 0.65f, body.Y + 0.65f), thickness: 0.1f);
        Run(m);
        m.ai!.ChangeState(AiBase.EVENTS.PATROL);
        Assert.Equal(AiBase.EVENTS.MOVE, m.ai.currStateEvents);
    }

    [Fact]
    public void A_standing_monster_without_a_target_keeps_standing()
    {
        var m = WithAi(2004, new Vector2(5f, 0f), ["2401|10"]);
        m.SetTarget(null);
        Run(m);
        m.ai!.ChangeState(AiBase.EVENTS.STAND);
        arena.StepSeconds(3f);
        Assert.Equal(AiBase.EVENTS.STAND, m.ai.currStateEvents);
    }

    [Fact]
    public void A_wall_mechanism_goes_to_attack_whenever_it_would_chase_or_patrol()
    {
        var gear = WithAi(4001, new Vector2(4f, 4f));
        Run(gear);
        foreach (var state in new[] { AiBase.EVENTS.MOVE, AiBase.EVENTS.PATROL })
        {
            // Standing first makes each change a real one, since the gear is left in ATTACK by the
            // turn before.
            gear.ai!.ChangeState(AiBase.EVENTS.STAND);
            gear.ai.ChangeState(state);
            Assert.Equal(AiBase.EVENTS.ATTACK, gear.ai.currStateEvents);
        }
    }

    [Theory]
    [InlineData(2004, AiBase.EVENTS.PATROL)]
    [InlineData(2003, AiBase.EVENTS.MOVE)]
    public void Water_hides_the_hero_from_a_warrior_but_not_from_a_ranged_kind(int roleId, AiBase.EVENTS after)
    {
        arena.Wall(new Vector2(3f, 0.5f), new Vector2(0.6f, 4f), "Water2");
        var m = WithAi(roleId, new Vector2(6f, 0f), [(roleId == 2004 ? "2401" : "2301") + "|10"]);
        m.roleCfg!.FollowDis = 20f;
        // The hero is 6 away, inside FollowDis and outside AttackDis, so only the water between
        // them can decide whether the chase goes on.
        m.roleCfg.AttackDis = 0.1f;
        Run(m);
        m.ai!.ChangeState(AiBase.EVENTS.STAND);
        m.ai.ChangeState(AiBase.EVENTS.MOVE);
        arena.Step();
        Assert.Equal(after, m.ai.currStateEvents);
    }
}
