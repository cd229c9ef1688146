/*
 * Plays hits on live actors through CheckHurt and compares what changes on them: health, the
 * chekcHurtInfo report, the white flash, the attacker's one-shot multiplier and the burn buff.
 * Target edits the role's table row, spawns the monster and steps the world until it can be hit;
 * Plain supplies a skill without side effects. A test then calls CheckHurt and measures the loss
 * as the health before minus the health after.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests read and edit tables reached through the static Config.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamageTests
{
    /// <summary>A plain hit: element PHY, damage factor 1.5, no flat damage, no hit effect or buff, not a base skill.</summary>
    private static T_skilldata Plain(float rdw = 1.5f) => ActorRig.Skill(2301, s =>
    {
        s.HurtRDW = rdw;
        s.FixedHp = 0;
        s.HitEffect = 0;
        s.HitBuffid = [0];
        s.HitBuffidself = [0];
        s.Skill_type = (int)SkillType.BreakOut;
        s.SkillAttr = (int)SkillAttrType.PHY;
    });

    /// <summary>A target of role 2008 with the given defence, a big pool of HP, ready to be hit.</summary>
    private static Monster Target(ActorRig a, float def = 0.25f, int fixedMinus = 0, float dodge = 0f)
    {
        // The row is changed before the monster is spawned, so the actor is built with these
        // values.
        var row = Vessaro.Tables.Config.Role_Info.GetData(2008)!;
        row.DEF = def;
        row.FixedMinusHp = fixedMinus;
        row.DodgeRate = dodge;
        row.HP = 5000;
        var t = a.Monster(2008, 0, 0);
        // Actors that are not ready ignore hits, so the world runs for two seconds first. The AI
        // is switched off afterwards so the target does not act on its own during the test.
        a.StepSeconds(2f);
        t.isAiRun = false;
        return t;
    }

    [Theory]
    [InlineData(100, 1f, false, 0, 112)]   // trunc(100 x 1.5 x 1 x 0.75)
    [InlineData(100, 2f, false, 0, 225)]   // the same as a crit
    [InlineData(100, 2f, true, 0, 200)]    // a follow-up hit skips every bonus and the defence: atkhp x ctr
    [InlineData(100, 1f, false, 200, 0)]   // a fixed reduction above the damage absorbs the hit
    public void A_hit_lowers_health_by_the_damage_formula(int atk, float ctr, bool followUp, int fixedMinus, int lost)
    {
        using var a = new ActorRig();
        var target = Target(a, fixedMinus: fixedMinus);
        var attacker = a.Monster(2001, 3, 0);
        var reports = new List<(int hp, float ctr)>();
        target.chekcHurtInfo += (hp, c, _) => reports.Add((hp, c));
        var before = target.currHp;

        target.CheckHurt(atk, ctr, attacker, attacker.transform.position, Plain(), true, followUp);

        Assert.Equal(lost, before - target.currHp);
        if (lost > 0)
        {
            // The report carries the health really lost together with the crit factor passed in,
            // and a nonzero cdWightTime shows that the flash has started.
            Assert.Equal([(lost, ctr)], reports);
            Assert.NotEqual(0, target.cdWightTime);
        }
        else
        {
            // Absorbed: no heal, no flash, no damage number.
            Assert.Empty(reports);
            Assert.Equal(0, target.cdWightTime);
        }
    }

    [Fact]
    public void An_invulnerable_target_reports_a_block_and_a_sure_dodge_reports_a_miss_and_neither_spends_the_attackers_multiplier()
    {
        using var a = new ActorRig();
        var target = Target(a, dodge: 100f);
        var attacker = a.Monster(2001, 3, 0);
        attacker.playerData!.SetTempDoubleHurt(3);
        var reports = new List<(int hp, float ctr)>();
        target.chekcHurtInfo += (hp, c, _) => reports.Add((hp, c));
        var before = target.currHp;

        target.SetIsGod(1);
        target.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(), true, false);
        target.SetIsGod(-1);
        // Invulnerability is raised and lowered by steps of 1. It must read 0 before the second
        // hit, or that hit would be blocked and never reach the sure dodge.
        target.SetIsGod(-1);
        target.CheckHurt(100, 2f, attacker, Vector3.Zero, Plain(), true, false);

        Assert.Equal(0, target.GetIsGod);
        Assert.Equal(before, target.currHp);
        // The first entry is the block, marked by a crit of -1; the second is the dodge, which
        // keeps the crit of 2 it was dealt with.
        Assert.Equal([(0, -1f), (0, 2f)], reports);
        Assert.Equal(3, attacker.playerData.isTempDoumpAtk);
    }

    [Fact]
    public void The_attackers_multiplier_triples_exactly_one_damaging_hit()
    {
        using var a = new ActorRig();
        var target = Target(a, def: 0f);
        var attacker = a.Monster(2001, 3, 0);
        attacker.playerData!.SetTempDoubleHurt(3);
        var before = target.currHp;

        // With factor 1 and no defence the damage equals the attack, so the multiplier shows
        // directly: 100 x 3 = 300, then 100. After use it goes back to 1, the neutral factor, not
        // to 0.
        target.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(1f), true, false);
        var first = before - target.currHp;
        target.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(1f), true, false);

        Assert.Equal(300, first);
        Assert.Equal(100, before - first - target.currHp);
        Assert.Equal(1, attacker.playerData.isTempDoumpAtk);
    }

    [Fact]
    public void Hits_on_fixed_mechanisms_traps_and_unready_actors_are_ignored()
    {
        using var a = new ActorRig();
        var attacker = a.Monster(2001, 3, 0);
        var gear = a.Monster(4001, 0, 0);
        // The mechanism is made ready on purpose, so it ignores the hit because of its kind and
        // not because it is unready.
        gear.SetReady();
        var unready = a.Monster(2008, 0, 2);
        unready.isReady = false;
        a.StepSeconds(2f);
        // Cleared a second time in case the two seconds of stepping have made the actor ready.
        unready.isReady = false;

        foreach (var t in new PlayerAction[] { gear, unready })
        {
            var hp = t.currHp;
            t.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(), true, false);
            Assert.Equal(hp, t.currHp);
        }
    }

    [Fact]
    public void The_hit_flash_toggles_white_six_times_and_ends_normal()
    {
        using var a = new ActorRig();
        var m = Target(a);
        var sprite = m.body!.GetComponent<Vessaro.Engine.Rendering.SpriteRenderer>()!;
        var seen = new List<bool>();

        m.SetIsWhite(true);
        for (var i = 0; i < 20; i++)
        {
            a.Step();
            // Only changes are recorded, so the list does not depend on how many steps a phase
            // lasts. Seven entries mean six toggles, and the last one must be false or the sprite
            // would be stuck white.
            if (seen.Count == 0 || seen[^1] != sprite.whiteFlash) seen.Add(sprite.whiteFlash);
        }

        Assert.Equal([false, true, false, true, false, true, false], seen);
    }

    [Fact]
    public void The_burn_passive_sets_the_hit_actor_alight_not_the_attacker()
    {
        using var a = new ActorRig();
        var target = Target(a, def: 0f);
        var hero = a.Hero(-3f, 0f);
        var burn = Vessaro.Tables.Config.skilldata.GetData(2501)!;
        // The passive sits on the attacker and its target is SELF_ATT, yet the burn must land on
        // the actor that was hit. Its parameter names skill 2501, whose first hit buff is the one
        // looked for below.
        hero.skillPassiveMgr!.passiveList.Add(new PassiveSkillItem
        {
            id = 1, effectType = (int)SkillEffectType1.hit_target_burn, target = [(int)SkillTarget.SELF_ATT], parameter = { [1] = burn.Id },
        });

        target.CheckHurt(10, 1f, hero, hero.transform.position, Plain(), true, false);

        Assert.True(target.buffMgr!.CheckHasBuffid(burn.HitBuffid[0]));
        Assert.False(hero.buffMgr!.CheckHasBuffid(burn.HitBuffid[0]));
    }
}
