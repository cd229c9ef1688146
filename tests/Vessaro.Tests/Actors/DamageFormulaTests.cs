/*
 * Checks the damage arithmetic by calling DamageFormula directly, without creating an actor. A hit
 * takes two calls in order: Deal turns the stats into an outcome, an untruncated damage, a crit
 * factor and an attack, then Land applies invulnerability, dodge, the target's factor and the
 * attacker's multiplier to give the whole health lost. Cases start from the Plain or Bare stats,
 * or from FollowUpOf, and change only the fields they are about.
 */
using Vessaro.Actors;
using Vessaro.Skills;

namespace Vessaro.Tests.Actors;

/// <summary>The damage formula on plain numbers: no scene, no rig, the rolls handed in.</summary>
public sealed class DamageFormulaTests
{
    /// <summary>An attack of 100 with damage factor 1.5 on a target of defence 0.25, nothing else: D = 112.5.</summary>
    private static readonly HitStats Plain = new()
    {
        AtkHp = 100, Ctr = 1f, HurtRDW = 1.5f, SkillAttr = (int)SkillAttrType.PHY,
        RaisedAtk = 100, MultipliedAtk = 100f, Def = 0.25f,
    };

    /// <summary>An attack of 101 with factor 1 on no defence, so each bonus shows on its own: D = 101 x up.</summary>
    private static readonly HitStats Bare = Plain with { AtkHp = 101, RaisedAtk = 101, MultipliedAtk = 101f, HurtRDW = 1f, Def = 0f };

    /// <summary>
    /// A row holds the stats, the target's factor, the attacker's multiplier and the health lost.
    /// Fractions are cut off, not rounded: 100 x 1.5 x 0.75 x 3 = 337.5 gives 337. The mixed row
    /// fits 101 x 1.2 x 0.55 = 66.66, the reductions being summed before they multiply. Plain and
    /// Bare must stay declared above this field, since static initializers run in textual order,
    /// and a repeated key would silently replace the earlier row.
    /// </summary>
    private static readonly Dictionary<string, (HitStats Stats, float F, int Multiplier, int Hp)> Hits = new()
    {
        ["the plain hit: trunc(100 x 1.5 x 1 x 0.75)"] = (Plain, 1f, 1, 112),
        ["a crit doubles it"] = (Plain with { Ctr = 2f }, 1f, 1, 225),
        ["the attacker's multiplier of 3 triples it"] = (Plain, 1f, 3, 337),
        ["the target's one-shot factor halves it"] = (Plain, 0.5f, 1, 56),
        ["the skill's flat damage adds after the factors"] = (Plain with { FixedHp = 10 }, 1f, 1, 122),
        ["a flat reduction takes off after the factors"] = (Plain with { FixedMinusHp = 12.5f }, 1f, 1, 100),
        ["a flat reduction larger than the damage takes nothing and heals nothing"] = (Plain with { FixedMinusHp = 200f }, 1f, 1, 0),
        ["a follow-up hit is its damage times the crit, with no bonus and no defence"] =
            (HitStats.FollowUpOf(100, 2f) with { Def = 0.25f, FixedMinusHp = 50f, HurtUpBuffs = 50 }, 1f, 1, 200),
        ["the full-health power at full health adds its add_hurt"] =
            (Bare with { Power = SkillEffectType2.full_hp_add_hurt, AtFullHp = true, PowerAddHurt = 50 }, 1f, 1, 151),
        ["the full-health power below full health adds nothing"] =
            (Bare with { Power = SkillEffectType2.full_hp_add_hurt, AtFullHp = false, PowerAddHurt = 50 }, 1f, 1, 101),
        ["the fire-range power adds its add_hurt to a base skill"] =
            (Bare with { Power = SkillEffectType2.change_fire_range, BaseSkill = true, PowerAddHurt = 50 }, 1f, 1, 151),
        ["the fire-range power adds nothing to another skill"] =
            (Bare with { Power = SkillEffectType2.change_fire_range, PowerAddHurt = 50 }, 1f, 1, 101),
        ["the unhurt power adds its add_hurt only after its delay"] =
            (Bare with { Power = SkillEffectType2.add_speed_atk_god, Unhurt = true, PowerAddHurt = 50 }, 1f, 1, 151),
        ["another power's add_hurt counts for nothing"] =
            (Bare with { Power = SkillEffectType2.hurt_add_atk_god, AtFullHp = true, Unhurt = true, BaseSkill = true, PowerAddHurt = 50 }, 1f, 1, 101),
        ["base-skill damage buffs count for a base skill"] = (Bare with { BaseSkill = true, BaseSkillHurtUp = 20 }, 1f, 1, 121),
        ["base-skill damage buffs count for nothing else"] = (Bare with { BaseSkillHurtUp = 20 }, 1f, 1, 101),
        ["damage buffs and element passives raise, defence, reducing buffs and passives lower"] =
            (Bare with { HurtUpBuffs = 10, HurtUpPassives = 10, Def = 0.25f, HurtDownBuffs = 10, HurtDownPassives = 10 }, 1f, 1, 66),
        ["the raised and multiplied attack is what the skill factor applies to"] =
            (Plain with { RaisedAtk = 120, MultipliedAtk = 132f }, 1f, 1, 148),
    };

    /// <summary>
    /// Only the names are passed as test data, so a failing case shows up by its sentence; the test
    /// looks the numbers up again in Hits.
    /// </summary>
    public static TheoryData<string> HitNames => new(Hits.Keys);

    [Theory]
    [MemberData(nameof(HitNames))]
    public void A_landed_hit_takes_the_health_the_formula_gives(string name)
    {
        var (stats, f, multiplier, hp) = Hits[name];
        var hit = DamageFormula.Land(DamageFormula.Deal(stats), f, invulnerable: false, dodged: false, multiplier);
        // The outcome is Hit even in the row where a flat reduction leaves 0, so zero health lost
        // does not by itself mean a block or a dodge.
        Assert.Equal(HitOutcome.Hit, hit.Outcome);
        Assert.Equal(hp, hit.Hp);
    }

    [Fact]
    public void A_hit_reports_its_raised_attack_for_the_hit_buffs_and_a_follow_up_reports_none()
    {
        // The reported attack is the raised 120, before the multiplier that makes it 132, although
        // the damage is worked out from the 132.
        Assert.Equal(120, DamageFormula.Deal(Plain with { RaisedAtk = 120, MultipliedAtk = 132f }).Attack);
        Assert.Equal(0, DamageFormula.Deal(HitStats.FollowUpOf(100, 1f)).Attack);
    }

    [Theory]
    [InlineData(1f, true, (int)SkillAttrType.FIRE, false, true)]
    [InlineData(2f, true, (int)SkillAttrType.FIRE, false, false)]    // already a crit
    [InlineData(1f, false, (int)SkillAttrType.FIRE, false, false)]   // not burning
    [InlineData(1f, true, (int)SkillAttrType.CRYSTAL, false, false)] // not fire
    [InlineData(1f, true, (int)SkillAttrType.FIRE, true, false)]     // a follow-up hit
    public void Only_an_uncritical_fire_hit_on_a_burning_target_rolls_its_crit_again(float ctr, bool burning, int element, bool followUp, bool rerolls)
    {
        // The outer with-expression applies to both kinds of stats, so the follow-up row meets the
        // burning and fire conditions too and is refused only for being a follow-up.
        var stats = (followUp ? HitStats.FollowUpOf(100, ctr) : Plain with { Ctr = ctr }) with
        {
            TargetBurning = burning, SkillAttr = element, AttackerCritFactor = 2f,
        };
        Assert.Equal(rerolls, DamageFormula.RerollsCrit(stats));
        // The checks below describe the result of the second roll, which exists only for the one
        // row that rerolls.
        if (!rerolls) return;
        Assert.Equal(2f, DamageFormula.Deal(stats, fireCrit: true).Ctr);
        // A won roll replaces the crit factor of 1 with the attacker's 2: 100 x 1.5 x 0.75 x 2 =
        // 225.
        Assert.Equal(225, DamageFormula.Land(DamageFormula.Deal(stats, fireCrit: true), 1f, false, false, 1).Hp);
        Assert.Equal(1f, DamageFormula.Deal(stats, fireCrit: false).Ctr);
    }

    [Fact]
    public void An_invulnerable_target_blocks_whatever_the_dodge_and_a_dodge_keeps_the_crit_for_the_report()
    {
        var crit = DamageFormula.Deal(Plain with { Ctr = 2f });

        var blocked = DamageFormula.Land(crit, 1f, invulnerable: true, dodged: true, multiplier: 3);
        // A block overwrites the crit factor with -1, which lets a listener tell it from a dodge,
        // where the health is also 0 but the crit of 2 survives.
        Assert.Equal((HitOutcome.Blocked, 0, -1f), (blocked.Outcome, blocked.Hp, blocked.Ctr));

        var dodged = DamageFormula.Land(crit, 1f, invulnerable: false, dodged: true, multiplier: 3);
        Assert.Equal((HitOutcome.Dodged, 0, 2f), (dodged.Outcome, dodged.Hp, dodged.Ctr));
    }

    [Fact]
    public void Under_the_explosion_power_the_damage_goes_to_the_bomb_and_the_hit_lands_nothing()
    {
        var dealt = DamageFormula.Deal(Plain with { Explodes = true });
        Assert.Equal(HitOutcome.Exploded, dealt.Outcome);
        // The damage stays available as a fraction for the bomb, and Land must pass the Exploded
        // outcome through unchanged.
        Assert.Equal(112.5f, dealt.Damage);
        Assert.Equal(HitOutcome.Exploded, DamageFormula.Land(dealt, 1f, false, false, 1).Outcome);
        // A follow-up is not diverted to the bomb, even with the same flag set.
        Assert.Equal(HitOutcome.Hit, DamageFormula.Deal(HitStats.FollowUpOf(100, 1f) with { Explodes = true }).Outcome);
    }

    [Theory]
    [InlineData(49.9f, 49)]
    [InlineData(0.5f, 0)]
    [InlineData(100f, 100)] // a sure dodge: the roll succeeds without a draw
    public void The_dodge_rolls_with_the_whole_percent_of_the_rate(float rate, int chance) =>
        Assert.Equal(chance, DamageFormula.DodgeChance(rate));
}
