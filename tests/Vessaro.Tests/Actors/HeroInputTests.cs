/*
 * Drives a hero through skill presses, sliding and level-up in a simulated world, and checks which
 * skill is cast, how long the cooldown locks and how the counters move. The skill tests write rows
 * into the shared skill table or build a skill directly, then send UserSkill a run of Tick presses
 * for holding and a Tap for letting go. The outcome is read from the hero itself: currSkillCfg
 * names the skill that was cast, and lockCd tells whether the cooldown still runs. Role table
 * values are changed before the hero is created, and time passes only when the test steps the rig.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class HeroInputTests
{
    /// <summary>
    /// One UserSkill call with Tick stands for one charge step of a held button; Tap is the
    /// release, and also serves as a plain press with no hold before it.
    /// </summary>
    private const int Tick = (int)BtnCtrCdType.LongPress3;
    private const int Tap = (int)BtnCtrCdType.Normal;

    /// <summary>A skill row put into the table under <paramref name="id"/>: a buff on the hero, so casting it shows in currSkillCfg at once.</summary>
    private static T_skilldata Row(int id, Action<T_skilldata>? change = null)
    {
        // The row's Id must equal its table key, because the tests tell which row was cast by
        // reading currSkillCfg.Id. The caller's change runs after these defaults and so can
        // override them.
        var s = ActorRig.Skill(1901, r =>
        {
            r.Id = id;
            r.Action_id = 0;
            r.EffectId = 0;
            r.HitBuffid = [0];
            r.SkillAimType = (int)SkillAimType.Self;
            r.Skill_type = (int)SkillType.BreakOut;
            r.Skill_cd = 2f;
            r.ChargeSkill = [];
            r.Chargeeffect = [];
        });
        change?.Invoke(s);
        Vessaro.Tables.Config.skilldata.itemData[id] = s;
        return s;
    }

    private static T_skilldata Charged(int entries) => Row(99000, s =>
    {
        s.User_type = 1;
        // With three entries the ids are 99001, 99002 and 99003, beside 99000 for the skill
        // itself. Only the ids are listed here, so the caller has to add a row for each entry that
        // a charge can reach. Chargeeffect gets the same length.
        s.ChargeSkill = Enumerable.Range(0, entries).Select(i => 99001 + i).ToArray();
        s.Chargeeffect = new int[entries];
    });

    [Theory]
    [InlineData(3, 1, 99000)]   // one tick: the skill itself
    [InlineData(3, 2, 99002)]   // two ticks with three entries: the entry the last tick chose
    [InlineData(3, 5, 99003)]   // more ticks reach the last entry and stay on it
    [InlineData(2, 4, 99000)]   // two entries: the charge never passes level 1, the skill itself
    public void A_held_skill_released_casts_what_its_charge_reached(int entries, int ticks, int cast)
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        var skill = Charged(entries);
        for (var i = 0; i < entries; i++) Row(99001 + i);

        for (var i = 0; i < ticks; i++) hero.UserSkill(skill, Tick, 0);
        // Holding alone must cast nothing; without this check a skill cast on a tick could pass
        // for the one cast by the release.
        Assert.Null(hero.currSkillCfg);
        hero.UserSkill(skill, Tap, 0);

        Assert.Equal(cast, hero.currSkillCfg!.Id);
        Assert.Equal(0, hero.runIndex);
        Assert.True(hero.lockCd);
    }

    [Fact]
    public void A_release_while_cooling_down_casts_nothing_and_leaves_the_cooldown_running()
    {
        using var a = new ActorRig();
        Vessaro.Tables.Config.Role_Info.GetData(1000)!.SkillCDR = 0.25f;
        var hero = a.Hero();
        var skill = Charged(3);
        Row(99001);
        Row(99002);
        Row(99003);
        hero.UserSkill(skill, Tick, 0);
        hero.UserSkill(skill, Tap, 0);
        // The first release left its skill here. Clearing it means that a value found after the
        // second release could only come from that release.
        hero.currSkillCfg = null;

        a.StepSeconds(1f);
        hero.UserSkill(skill, Tick, 0);
        hero.UserSkill(skill, Tick, 0);
        hero.UserSkill(skill, Tap, 0);

        Assert.Null(hero.currSkillCfg);
        Assert.Equal(0, hero.runIndex);
        // Skill_cd 2 less 25 %: free again 1.5 s after the first release.
        a.StepSeconds(0.45f);
        // At 1.45 s the lock still holds and at 1.55 s it is gone, so the refused release at 1 s
        // neither restarted nor ended the cooldown.
        Assert.True(hero.lockCd);
        a.StepSeconds(0.1f);
        Assert.False(hero.lockCd);
    }

    [Fact]
    public void Under_the_continuous_fire_power_the_cooldown_is_shortened_by_its_parameter()
    {
        using var a = new ActorRig();
        Vessaro.Tables.Config.Role_Info.GetData(1000)!.SkillCDR = 0.25f;
        var hero = a.Hero();
        hero.skillPassiveMgr!.currSkillType = SkillEffectType2.change_bullet_continue_fire;
        // The reductions add up: 25 % from SkillCDR and 25 % from entry 1012 leave half of the 2
        // s, so the lock ends between 0.95 s and 1.05 s. Taken one after the other they would
        // leave 1.125 s and fail the last check.
        hero.skillPassiveMgr.specialPowParm = new Dictionary<int, int> { [1012] = 25, [1011] = -10 };
        var skill = Charged(3);
        Row(99001);

        hero.UserSkill(skill, Tap, 0);
        a.StepSeconds(0.95f);
        Assert.True(hero.lockCd);
        a.StepSeconds(0.1f);
        Assert.False(hero.lockCd);
    }

    [Fact]
    public void Basic_attacks_count_one_two_three_and_the_count_starts_over_after_a_revive()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        var basic = Row(99100, s => s.Skill_type = (int)SkillType.Basics);
        var counts = new List<int>();

        // Five presses end on a count of 2. Without the reset the press after the revive would
        // give 3, so the final 1 proves that the count started over.
        for (var i = 0; i < 5; i++)
        {
            hero.UserSkill(basic, Tap, 0);
            counts.Add(hero.atktop);
        }
        hero.SetHurt(PlayerAction.InstantKill, false, null);
        hero.Revive();
        hero.UserSkill(basic, Tap, 0);
        counts.Add(hero.atktop);

        Assert.Equal([1, 2, 3, 1, 2, 1], counts);
    }

    [Fact]
    public void Under_a_charge_power_each_tick_parks_one_shot_and_launches_the_last_and_a_tap_releases_them()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        hero.skillPassiveMgr!.currSkillType = SkillEffectType2.skill_special_pow1;
        hero.skillPassiveMgr.specialPowParm = new Dictionary<int, int>();
        var shot = ActorRig.Skill(1001, s => { s.Action_id = 0; s.EffectId = 0; });

        hero.UserSkill(shot, Tick, 0);
        Assert.Single(hero.skillmgr!.bullefires);
        Assert.False(hero.isLockCdCtr);
        // Keeping the first shot makes it possible to show that the second tick launches it and
        // parks a different one in its place, rather than adding to the list.
        var first = hero.skillmgr.bullefires[0];
        hero.UserSkill(shot, Tick, 0);
        Assert.Single(hero.skillmgr.bullefires);
        Assert.NotSame(first, hero.skillmgr.bullefires[0]);
        Assert.True(first.IsFlying);

        // Set by hand so that the false read after the tap shows that the tap cleared it.
        hero.isLockCdCtr = true;
        hero.UserSkill(shot, Tap, 0);
        Assert.Empty(hero.skillmgr.bullefires);
        Assert.False(hero.isLockCdCtr);
    }

    [Fact]
    public void Sliding_jitters_each_step_direction_by_a_tenth_to_three_tenths()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        hero.SetIsSlip(true);
        // The requested direction is zero, so endpos shows the jitter alone.
        hero.MovePos(Vector3.Zero, 0f);

        // Repeating also rules out a sum: twenty offsets of at least 0.1 would reach 2 and leave
        // the range.
        for (var i = 0; i < 20; i++)
        {
            hero.Move(World.FixedStep);
            Assert.InRange(hero.endpos.X, 0.1f, 0.3f);
            Assert.InRange(hero.endpos.Y, 0.1f, 0.3f);
        }
    }

    [Fact]
    public void Level_up_magic_fills_on_zero_and_stops_at_the_maximum()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        var max = hero.playerData!.MaxMagic;
        var hp = hero.currHp;

        hero.currMagic = 0f;
        hero.LevelUpFullHPMp(0);
        Assert.Equal(max, hero.currMagic);
        // Adding 5 here would overshoot the maximum by 3, so the result shows the clamp; the
        // argument 0 above fills from empty instead.
        hero.currMagic = max - 2f;
        hero.LevelUpFullHPMp(5);
        Assert.Equal(max, hero.currMagic);
        Assert.Equal(hp, hero.currHp);
    }
}
