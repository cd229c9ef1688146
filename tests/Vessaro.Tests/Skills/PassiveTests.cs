/*
 * Checks an actor's passive skill manager: how many copies it holds, which special power is
 * active, what its queries answer, and which skills it opens to buttons and rewards. Tests prepare
 * a passive row, often through Row, add it by PassiveID and then ask the manager or read its
 * holder. Parameters are texts of the form "id|value". Results are mostly read straight after the
 * calls; the unhurt power is the one test that steps the arena, and the prestige test ages its
 * buffs by hand.
 */
using System.Numerics;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Skills;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here, as
/// the chain test writes into the static Config tables.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PassiveTests : IDisposable
{
    private readonly SkillArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Targets come as one text split at semicolons, so "1;1" gives two entries, and an empty text
    /// would make int.Parse throw. A limit of 5 leaves room, so tests about effects are not stopped
    /// by the copy limit.
    /// </summary>
    private T_skillpassive Row(int effect, string target, params string[] parameter) => arena.Passive(1, p =>
    {
        p.Passive_effect = effect;
        p.Passive_target = target.Split(';').Select(int.Parse).ToArray();
        p.Parameter = parameter;
        p.Overlying = 5;
    });

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Copies_stop_at_the_rows_limit_and_a_refused_copy_changes_nothing(int overlying, int held)
    {
        var row = arena.Passive(1, p => p.Overlying = overlying);
        var m = arena.Monster(2004, Vector2.Zero);
        var upgrades = 0;
        // Counts the calls to the holder's upgrade callback. Of four adds, a limit of 3 accepts
        // three and a limit of 1 accepts one, and a limit of 0 still lets one in. A refused add
        // must not raise the count.
        m.checkSkillUp = () => upgrades++;
        for (var i = 0; i < 4; i++) m.skillPassiveMgr!.AddNewPassiveSkill(row.PassiveID);
        Assert.Equal(held, m.skillPassiveMgr!.CheckTopSkill(row.PassiveID));
        Assert.Equal(held, upgrades);
    }

    [Theory]
    [InlineData(100, 80, 20, 120, 96, 16)]
    [InlineData(100, 100, 20, 120, 120, 20)]
    // Picked at 583 of 809: the health keeps its share and the number shows the 72 gained, not the 655 reached.
    [InlineData(809, 583, 100, 909, 655, 72)]
    // A share that stays at the same whole health gains nothing, and nothing is shown.
    [InlineData(1000, 1, 1, 1001, 1, 0)]
    public void More_maximum_health_keeps_the_share_of_health_the_holder_had_and_shows_what_it_gained(int most, int hp, int add, int newMost, int newHp, int shown)
    {
        // A monster, so worn equipment does not add to the hero's health.
        var hero = arena.Monster(2004, Vector2.Zero);
        // Maximum and current health are set before the passive arrives, as its result depends on
        // their ratio. In the first case 80 of 100 is four fifths, which is 96 of 120, and the
        // number shown is 96 - 80 = 16.
        hero.roleCfg!.HP = most;
        hero.currHp = hp;
        var numbers = new List<(int value, int kind)>();
        hero.chekcHurtInfo = (value, _, kind) => numbers.Add((value, kind));
        var row = Row(10, "6", "14|" + add);
        hero.skillPassiveMgr!.AddNewPassiveSkill(row.PassiveID);
        Assert.Equal((newMost, newHp), (hero.playerData!.MaxHp, hero.currHp));
        // With nothing gained the list must be empty; an entry showing 0 would fail.
        Assert.Equal(shown > 0 ? [(shown, HurtMessPlay.Heal)] : [], numbers);
    }

    [Fact]
    public void Queries_match_targets_by_their_own_rule()
    {
        var mgr = arena.Monster(2004, Vector2.Zero).skillPassiveMgr!;
        var trace = Row(33, "1;2");
        mgr.AddNewPassiveSkill(trace.PassiveID);
        // One matching entry is enough: the targets are 1 and 2, and the query asks for 1.
        Assert.NotNull(mgr.GetSelSkill(33, 1));
        mgr.ClearAll();
        mgr.AddNewPassiveSkill(Row(33, "6").PassiveID);
        // A passive aimed at 6 does not answer a query for 1 here, while GetBulletDisPB below does
        // accept target 6 when asked for 2. ClearAll had to come first, or the earlier passive
        // would still have answered.
        Assert.Null(mgr.GetSelSkill(33, 1));

        mgr.AddNewPassiveSkill(Row(11, "6", "1001|25").PassiveID);
        Assert.Equal(25, mgr.GetBulletDisPB(2));

        // Attack percent applies once per matching target entry: two entries of kind 1 give 1.1 x 1.1.
        mgr.ClearAll();
        mgr.AddNewPassiveSkill(Row(11, "1;1", "15|10").PassiveID);
        // 100 becomes 110 and then 121. Kind 2 matches neither entry and stays at 100.
        Assert.Equal(121, mgr.GetAddAtkPB(100, 1));
        Assert.Equal(100, mgr.GetAddAtkPB(100, 2));

        // A percentage gain below one point still adds one.
        mgr.AddNewPassiveSkill(Row(10, "6", "39|1").PassiveID);
        // One percent of 50 is 0.5, which is raised to 1 and gives 51.
        Assert.Equal(51f, mgr.GetAddMaxHpPB(50f));
    }

    [Fact]
    public void The_later_special_power_is_the_active_one()
    {
        var mgr = arena.Monster(2004, Vector2.Zero).skillPassiveMgr!;
        mgr.AddNewPassiveSkill(Row(1001, "1", "1001|2").PassiveID);
        mgr.AddNewPassiveSkill(Row(1009, "1", "1019|30").PassiveID);
        // SpecialParam reads from the active power, so 1019 gives the later passive's 30. The
        // earlier passive is not removed, as the count of two shows.
        Assert.Equal(SkillEffectType2.hit_zoomout, mgr.currSkillType);
        Assert.Equal(30, mgr.SpecialParam(1019));
        Assert.Equal(2, mgr.passiveList.Count);
    }

    /// <summary>
    /// Built from the enum itself, so a value added there is tested without a change here and is
    /// expected to become the active power.
    /// </summary>
    public static TheoryData<SkillEffectType2> Powers => new(Enum.GetValues<SkillEffectType2>().Where(p => p is not (SkillEffectType2.no or SkillEffectType2.skillup)));

    [Theory]
    [MemberData(nameof(Powers))]
    public void Every_special_power_becomes_the_active_one_but_the_two_that_act_on_their_own(SkillEffectType2 power)
    {
        var mgr = arena.Monster(2004, Vector2.Zero).skillPassiveMgr!;
        mgr.AddNewPassiveSkill(Row((int)power, "1", "1001|2").PassiveID);
        // These two leave currSkillType at no, and the parameter then reads 0 although the passive
        // was added with a 2.
        var own = power is SkillEffectType2.elede_bullet_surprise or SkillEffectType2.add_buff_value;
        Assert.Equal(own ? SkillEffectType2.no : power, mgr.currSkillType);
        Assert.Equal(own ? 0 : 2, mgr.SpecialParam(1001));
    }

    [Fact]
    public void A_pending_exit_bomb_is_given_once()
    {
        var mgr = arena.Monster(2004, Vector2.Zero).skillPassiveMgr!;
        mgr._tempHurtSkillId = 1905;
        // Reading the id also clears it, so the second call gives 0 and the same bomb cannot be
        // handed out twice.
        Assert.Equal(1905, mgr.CheckTempHurtSkill());
        Assert.Equal(0, mgr.CheckTempHurtSkill());
    }

    [Fact]
    public void A_new_prestige_class_replaces_the_held_one_and_the_buffs_of_its_trigger_skill_run_out()
    {
        var guard = arena.Buff(3006, b => b.Buff_time = 30f);
        // The link runs from the first class, whose parameter 1024 names this skill, to the buff
        // the skill carries. Replacing the class has to follow that link to end the buff.
        var trigger = arena.Skill(1903, s => s.HitBuffid = [guard.Key]);
        var first = arena.Passive(21, p => p.Parameter = ["1013|0", "1024|" + trigger.Id]);
        var second = arena.Passive(19, _ => { });
        var hero = arena.Hero(Vector2.Zero);
        hero.buffMgr!.AddBuff(guard.Key, trigger, 0);
        hero.skillPassiveMgr!.AddNewPassiveSkill(first.PassiveID);
        hero.skillPassiveMgr.AddNewPassiveSkill(second.PassiveID);
        Assert.Equal(0, hero.skillPassiveMgr.CheckTopSkill(first.PassiveID));
        Assert.Equal(1, hero.skillPassiveMgr.CheckTopSkill(second.PassiveID));
        // A single step is enough for the buff to go. Its own 30 seconds have hardly begun, so its
        // end comes from the replaced class.
        hero.buffMgr.BuffUpTime(Vessaro.Engine.World.FixedStep);
        Assert.False(hero.buffMgr.CheckHasBuffid(guard.Key));
    }

    [Fact]
    public void A_button_takes_the_first_skill_of_its_chain_whose_needs_are_met()
    {
        var needed = arena.Passive(1, p => p.Overlying = 5);
        var chain = 777;
        // Listed out of order on purpose of the check: entries are tried by Index, not by place.
        // Index 1 needs two copies of the passive, index 2 needs one, and index 3 needs nothing
        // and serves as the fallback. With 0, 1 and 2 copies held, the button therefore gets 1002,
        // 1011 and 1012.
        Config.skillpassivelist.itemData[chain] =
        [
            new T_skillpassivelist { Key = chain, Index = 3, Skillid = 1002 },
            new T_skillpassivelist { Key = chain, Index = 1, Passive_requirements = [needed.PassiveID + "|2"], Skillid = 1012 },
            new T_skillpassivelist { Key = chain, Index = 2, Passive_requirements = [needed.PassiveID + "|1"], Skillid = 1011 },
        ];
        var button = new Vessaro.Engine.GameObject("button").AddComponent<SkillBtnView>();
        button.SetSkill(arena.Skill(1001, s => s.Index_passive_id = chain), false);
        var mgr = arena.Hero(Vector2.Zero).skillPassiveMgr!;

        mgr.CheckSkillGroup(button);
        Assert.Equal(1002, button.skill!.Id);

        // CheckSkillGroup has replaced the button's skill, so the starting skill with its chain is
        // put back before each new check.
        button.SetSkill(arena.Skill(1001, s => s.Index_passive_id = chain), false);
        mgr.AddNewPassiveSkill(needed.PassiveID);
        mgr.CheckSkillGroup(button);
        Assert.Equal(1011, button.skill!.Id);

        button.SetSkill(arena.Skill(1001, s => s.Index_passive_id = chain), false);
        mgr.AddNewPassiveSkill(needed.PassiveID);
        mgr.CheckSkillGroup(button);
        Assert.Equal(1012, button.skill!.Id);
    }

    [Fact]
    public void A_reward_entry_is_closed_at_its_top_or_without_its_requirements()
    {
        var mgr = arena.Monster(2004, Vector2.Zero).skillPassiveMgr!;
        // Closed while passive 1 is missing, open with one copy of it, and closed again once two
        // copies of passive 12 reach Top_number.
        var entry = new T_skillList { Passive_id = 12, Top_number = 2, Skill_requirements = ["1|1"] };
        Assert.False(mgr.CheckWeightPassive(entry));
        mgr.AddNewPassiveSkill(1);
        Assert.True(mgr.CheckWeightPassive(entry));
        mgr.AddNewPassiveSkill(12);
        mgr.AddNewPassiveSkill(12);
        Assert.False(mgr.CheckWeightPassive(entry));
    }

    [Fact]
    public void The_unhurt_power_gives_its_speed_only_after_its_delay_without_a_hit()
    {
        var m = arena.Monster(2004, Vector2.Zero);
        var mgr = m.skillPassiveMgr!;
        mgr.AddNewPassiveSkill(Row(1012, "6", "1023|1", "1022|1", "30|50").PassiveID);
        // Read after the passive is added, so the later rise is due to the time without a hit and
        // not to the add itself.
        var slow = m.playerData!.Speed;
        arena.StepSeconds(0.5f);
        mgr.RunCheckHurt();
        arena.StepSeconds(0.7f);
        // 1.2 seconds have passed since the passive was added but just 0.7 since the hit, so a
        // false here shows that the hit restarted the wait. After another 0.4 it is 1.1 since the
        // hit, and the speed is given.
        Assert.False(mgr.noHurtTimeAdd);
        arena.StepSeconds(0.4f);
        Assert.True(mgr.noHurtTimeAdd);
        Assert.True(m.playerData.Speed > slow);
    }
}
