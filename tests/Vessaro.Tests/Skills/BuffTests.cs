/*
 * Checks how an actor's buff manager adds, stacks, ages and ends buffs, and what those buffs do to
 * their carrier. Most tests take a buff row from the arena with a few columns changed, add it to a
 * monster by key, and then read the manager's list or the carrier's state. No test here steps the
 * arena: buff time passes where a test calls BuffUpTime, directly or through Age. xUnit builds a
 * new instance for each test case, so the arena is fresh at the start and disposed at the end.
 */
using System.Numerics;

using Vessaro.Actors;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class BuffTests : IDisposable
{
    private readonly SkillArena arena = new();

    public void Dispose() => arena.Dispose();

    private Monster Target() => arena.Monster(2004, new Vector2(3f, 0f));

    /// <summary>Ages the buffs frame by frame for <paramref name="seconds"/> of game time.</summary>
    private static void Age(PlayerAction a, float seconds)
    {
        // Works in whole frames, so a time that is no multiple of the step is rounded up to the
        // next frame. The small tolerance keeps the rounding error of the summed floats from
        // adding one frame too many.
        for (var t = 0f; t < seconds - 1e-4f; t += Vessaro.Engine.World.FixedStep) a.buffMgr!.BuffUpTime(Vessaro.Engine.World.FixedStep);
    }

    [Theory]
    [InlineData(0, 1, 2, 1)] // NOT_ADD keeps one copy
    [InlineData(1, 3, 4, 3)] // ADD stacks to Add_times
    [InlineData(2, 1, 3, 1)] // Replace keeps its one copy
    [InlineData(3, 2, 5, 2)] // ADDUPBuff stacks to Add_times
    public void Stacking_follows_the_rows_rule(int isAdd, int addTimes, int adds, int kept)
    {
        var row = arena.Buff(3006, b => { b.IsAdd = isAdd; b.Add_times = addTimes; });
        var m = Target();
        // Each case adds at least one copy more than the rule lets stay (2 against 1, 4 against 3,
        // 3 against 1, 5 against 2), so a missing cap would show in the count.
        for (var i = 0; i < adds; i++) m.buffMgr!.AddBuff(row.Key, null, 0);
        Assert.Equal(kept, m.buffMgr!.CheckHasTopBuffid(row.Key));
    }

    [Fact]
    public void An_addup_buff_gives_every_copy_its_time_back_and_a_replace_buff_applies_again()
    {
        var up = arena.Buff(3006, b => { b.IsAdd = 3; b.Add_times = 3; b.Buff_time = 2f; });
        var m = Target();
        m.buffMgr!.AddBuff(up.Key, null, 0);
        Age(m, 1f);
        m.buffMgr.AddBuff(up.Key, null, 0);
        // 2.5 is the row's 2 seconds plus the half second a timed buff gets on top. The first copy
        // had aged to 1.5, so finding 2.5 on both copies shows that the second add refreshed the
        // older one too.
        Assert.All(m.buffMgr.buffitemlist.Where(b => b.key == up.Key), b => Assert.Equal(2.5f, b.ValidTime, 3));

        var replace = arena.Buff(3006, b => { b.IsAdd = 2; b.Buff_time = 5f; });
        m.buffMgr.AddBuff(replace.Key, null, 0);
        // The test does not set this 20. It comes with row 3006, so changing that row in the
        // tables changes the expected number.
        Assert.Equal(20, m.buffMgr.CheckHasBuff(replace.Key)!.param![3]);
        Age(m, 1f);
        // A replacement reports true, unlike a refused buff. The copy is then looked up again, as
        // the one held before may no longer be in the list. It must read 5 + 0.5 seconds instead
        // of the 4.5 that were left, and its value must stay 20, not add up to 40.
        Assert.True(m.buffMgr.AddBuff(replace.Key, null, 0));
        var copy = m.buffMgr.CheckHasBuff(replace.Key)!;
        Assert.Equal(5.5f, copy.ValidTime, 3);
        Assert.Equal(20, copy.param![3]);
    }

    [Fact]
    public void A_periodic_buff_acts_each_period_up_to_its_top_and_an_attribute_buff_grows_with_each_action()
    {
        var tick = arena.Buff(3006, b =>
        {
            // One action a second, three at most. The 10 seconds of Buff_time outlast the third
            // action, so it is Trigger_top and not expiry that stops the ticking.
            b.Buff_affect_type = 1;
            b.Trigger_time = 1f;
            b.Trigger_top = 3;
            b.Buff_time = 10f;
            b.Attr = ["3|10"];
        });
        var m = Target();
        m.buffMgr!.AddBuff(tick.Key, null, 0);
        // The item is held by reference so that its index, the number of actions so far, can be
        // watched. It reads 0 right after the add, as adding a periodic buff does not count as an
        // action.
        var item = m.buffMgr.CheckHasBuff(tick.Key)!;
        Assert.Equal(0, item.index);
        var acted = new List<float>();
        var held = new List<int>();
        var dt = Vessaro.Engine.World.FixedStep;
        for (var frame = 1; frame <= 5 * 45; frame++)
        {
            // A changed index marks the frame on which the buff acted, and frame * dt turns that
            // frame into game time. The loop goes on after the third action, so that a fourth
            // would be caught.
            var before = item.index;
            m.buffMgr.BuffUpTime(dt);
            if (item.index == before) continue;
            acted.Add(frame * dt);
            held.Add(m.buffMgr.GetChangeAtt(3));
        }
        Assert.Equal(3, acted.Count);
        // Each period restarts on the frame it ran out, so every tick may come up to a frame later than the last.
        for (var i = 0; i < 3; i++) Assert.InRange(acted[i], i + 1f - 0.001f, i + 1f + (i + 1) * dt + 0.001f);
        // The row gives 10 points to attribute 3, and each action adds them again: 10, then 20,
        // then 30.
        Assert.Equal(new[] { 10, 20, 30 }, held);
        Assert.Equal(3, item.index);
    }

    [Fact]
    public void A_timed_buff_lasts_its_time_and_half_a_second_more()
    {
        var row = arena.Buff(3006, b => b.Buff_time = 2f);
        var m = Target();
        m.buffMgr!.AddBuff(row.Key, null, 0);
        // The limit is 2 + 0.5 = 2.5 seconds. The first check falls just before it at 2.45, the
        // second just after it at about 2.55.
        Age(m, 2.45f);
        Assert.True(m.buffMgr.CheckHasBuffid(row.Key));
        Age(m, 0.1f);
        Assert.False(m.buffMgr.CheckHasBuffid(row.Key));
    }

    [Fact]
    public void A_low_health_buff_counts_only_at_or_below_its_health_fraction()
    {
        var row = arena.Buff(3006, b => { b.Buff_affect_type = 3; b.Buff_affect_hp = 0.3f; b.Attr = ["3|15"]; });
        var m = Target();
        m.buffMgr!.AddBuff(row.Key, null, 0);
        var max = m.playerData!.MaxHp;
        // The cast rounds down, so one point is added to stay clearly above the 0.3 limit. With a
        // maximum of 100 this gives 32, which does not count, while the 30 set below sits on the
        // limit and does.
        m.currHp = (int)(max * 0.31f) + 1;
        Assert.Equal(0, m.buffMgr.GetChangeAtt(3));
        m.currHp = (int)(max * 0.3f);
        Assert.Equal(15, m.buffMgr.GetChangeAtt(3));
        // Passing false leaves the low-health buff out of the sum, even though the carrier's
        // health still qualifies.
        Assert.Equal(0, m.buffMgr.GetChangeAtt(3, false));
    }

    [Fact]
    public void A_damage_tick_takes_its_share_of_the_given_attack_through_the_carriers_defence_plus_the_skills_flat_damage()
    {
        var row = arena.Buff(3003, b => { b.Buff_value = 50; b.Buff_affect_type = 0; b.Buff_lose_type = 1; });
        var skill = arena.Skill(2501, s => { s.FixedHp = 5; s.SkillAttr = 4; });
        var m = Target();
        m.roleCfg!.DEF = 0.2f;
        var before = m.currHp;
        m.buffMgr!.AddBuff(row.Key, skill, 100);
        // Half of the given attack of 100 is 50, defence of 0.2 takes it to 40, and the skill's
        // flat 5 makes 45. Were the flat part reduced as well, the result would be 44. The loss
        // happens inside AddBuff, so no time has to pass.
        Assert.Equal(45, before - m.currHp);
    }

    [Fact]
    public void A_heal_gives_its_share_of_maximum_health_and_at_least_one_point()
    {
        // One percent of 50 is half a point, which is raised to a whole one: 10 becomes 11.
        var heal = arena.Buff(3002, b => b.Buff_value = 1);
        var m = Target();
        m.roleCfg!.HP = 50;
        m.currHp = 10;
        m.buffMgr!.AddBuff(heal.Key, null, 0);
        Assert.Equal(11, m.currHp);
    }

    [Fact]
    public void A_chained_buff_is_added_on_every_action_of_its_parent()
    {
        // Room for ten copies keeps the child's own limit from hiding a wrong count. The child's
        // time, taken from row 3006, has to outlast the wait, or the copy from the first action
        // would be gone before the count.
        var child = arena.Buff(3006, b => { b.IsAdd = 1; b.Add_times = 10; });
        var parent = arena.Buff(3006, b =>
        {
            b.Buff_affect_type = 1;
            b.Trigger_time = 1f;
            b.Buff_time = 10f;
            b.Trigger_newbuff = [child.Key];
        });
        var m = Target();
        m.buffMgr!.AddBuff(parent.Key, null, 0);
        Age(m, 3.05f);
        Assert.Equal(3, m.buffMgr.CheckHasTopBuffid(child.Key));
    }

    [Fact]
    public void A_frozen_buff_that_runs_out_lets_the_carrier_move_again()
    {
        var m = Target();
        // Added by its table id without changes, so the 2.1 seconds below must cover the time
        // given in row 3005.
        m.buffMgr!.AddBuff(3005, null, 0);
        Assert.True(m.IsStop);
        Age(m, 2.1f);
        Assert.False(m.IsStop);
    }

    [Fact]
    public void The_heros_revive_undoes_protection_stun_darkness_silence_slide_and_slow()
    {
        var hero = arena.Hero(Vector2.Zero);
        var audio = new Vessaro.Engine.GameObject("AudioManager").AddComponent<AudioManager>();
        var kept = audio.SoundVolume;
        // Each of the six types lasts 30 seconds and no buff time passes in this test, so whatever
        // ends must have been ended by RemoveBuffType. ToList creates the rows once, here, instead
        // of during the loop that adds them.
        var lasting = new[] { 5, 3, 6, 7, 8, 9 }
            .Select(type => arena.Buff(3004, b => { b.BuffType = type; b.Buff_value = 40; b.Buff_time = 30f; }).Key)
            .ToList();
        foreach (var id in lasting) Assert.True(hero.buffMgr!.AddBuff(id, null, 0));
        Assert.True(hero.GetIsGod > 0);
        Assert.True(hero.IsStop);
        Assert.True(hero.GetisSlip);
        Assert.True(audio.isStopSound);

        hero.buffMgr!.RemoveBuffType();

        Assert.Empty(hero.buffMgr.buffitemlist);
        Assert.Equal(0, hero.GetIsGod);
        Assert.False(hero.IsStop);
        Assert.False(hero.GetisSlip);
        Assert.False(audio.isStopSound);
        Assert.Equal(kept, audio.SoundVolume);
        Assert.Equal(hero.roleCfg!.SPD, hero.playerData!.Speed, 3);

        // Protected no longer: the next hit lands.
        var hp = hero.currHp;
        hero.CheckHurt(50, 1f, arena.Monster(2004, new Vector2(2f, 0f)), Vector3.Zero, Config.skilldata.GetData(2401), false, false);
        Assert.True(hero.currHp < hp);
    }

    [Fact]
    public void A_replaced_protection_counts_once_and_ends_with_its_buff()
    {
        var m = Target();
        m.buffMgr!.AddBuff(3001, null, 0);
        m.buffMgr.AddBuff(3001, null, 0);
        m.buffMgr.AddBuff(3001, null, 0);
        // The protection is a counter. If a replaced buff did not give its count back, it would
        // read 3 here and stay above 0 once the last copy ran out.
        Assert.Equal(1, m.GetIsGod);
        Age(m, 1.4f);
        Assert.Equal(0, m.GetIsGod);
    }

    [Fact]
    public void The_actors_reset_undoes_what_its_buffs_set()
    {
        var m = Target();
        m.buffMgr!.AddBuff(3004, null, 0);
        m.buffMgr.AddBuff(3005, null, 0);
        Assert.True(m.playerData!.Speed < m.roleCfg!.SPD);
        m.buffMgr.Reset();
        Assert.False(m.IsStop);
        Assert.Equal(m.roleCfg.SPD, m.playerData.Speed, 3);
    }

    [Fact]
    public void A_buff_the_carrier_resists_fully_is_refused()
    {
        var m = Target();
        m.roleCfg!.FrozenResistPB = 1f;
        // Full resistance shows in two ways: AddBuff returns false, and no entry is left behind
        // that could still freeze the carrier later.
        Assert.False(m.buffMgr!.AddBuff(3005, null, 0));
        Assert.False(m.buffMgr.CheckHasBuffid(3005));
    }

    [Fact]
    public void A_buff_id_without_a_row_adds_nothing()
    {
        var m = Target();
        Assert.False(m.buffMgr!.AddBuff(123456, null, 0));
        Assert.Empty(m.buffMgr.buffitemlist);
    }
}
