using Vessaro.Skills;

namespace Vessaro.Actors;

/// <summary>
/// What the damage formula reads of one hit: the attack as launched, the skill's numbers, and those
/// statistics, buffs and passives of the attacker and the target that count, read by the hit itself
/// (<see cref="PlayerAction.CheckHurt(int, float, PlayerAction, System.Numerics.Vector3, Tables.T_skilldata, bool, bool)"/>).
/// Percentages are whole numbers, scaled by 0.01 by the formula.
/// </summary>
public readonly struct HitStats
{
    /// <summary>The attacker's attack copied at launch, or the final damage of a follow-up hit.</summary>
    public int AtkHp { get; init; }

    /// <summary>1, or the attacker's crit factor when the deliverer's crit roll succeeded.</summary>
    public float Ctr { get; init; }

    /// <summary>A follow-up hit (bomb, explosion): <see cref="AtkHp"/> is already the damage.</summary>
    public bool FollowUp { get; init; }

    // ----- the skill -----

    /// <summary>The skill is a base skill (<see cref="SkillType.Basics"/>).</summary>
    public bool BaseSkill { get; init; }

    /// <summary>The element of the damage (<see cref="SkillAttrType"/>).</summary>
    public int SkillAttr { get; init; }

    /// <summary>The skill's damage factor on the attack.</summary>
    public float HurtRDW { get; init; }

    /// <summary>Flat damage the skill adds.</summary>
    public int FixedHp { get; init; }

    // ----- the attacker -----

    /// <summary>The attacker's active special power.</summary>
    public SkillEffectType2 Power { get; init; }

    /// <summary>The attacker's health is at its maximum (read only under <see cref="SkillEffectType2.full_hp_add_hurt"/>).</summary>
    public bool AtFullHp { get; init; }

    /// <summary>The attacker has gone unhurt long enough for <see cref="SkillEffectType2.add_speed_atk_god"/>.</summary>
    public bool Unhurt { get; init; }

    /// <summary>The power's <see cref="SkillParameter2.add_hurt"/> percentage.</summary>
    public int PowerAddHurt { get; init; }

    /// <summary>A1: the attack raised by the attacker's attack passives (a whole number).</summary>
    public int RaisedAtk { get; init; }

    /// <summary>A2: <see cref="RaisedAtk"/> multiplied by the attacker's multiplier passives and, for a base skill, its base-skill multiplier buffs.</summary>
    public float MultipliedAtk { get; init; }

    /// <summary>The attacker's base-skill damage buffs (<see cref="BuffMgr.ChangeAtt.ADD_SKILL1_ATK"/>), counted for a base skill.</summary>
    public int BaseSkillHurtUp { get; init; }

    /// <summary>The attacker's damage buffs (<see cref="BuffMgr.ChangeAtt.ADD_HP_PB"/>).</summary>
    public int HurtUpBuffs { get; init; }

    /// <summary>The attacker's passives raising damage of the skill's element.</summary>
    public int HurtUpPassives { get; init; }

    /// <summary>The attacker holds its explosion power for this skill's kind: the hit becomes a bomb.</summary>
    public bool Explodes { get; init; }

    /// <summary>The attacker's crit factor, read only for the fire re-roll (<see cref="DamageFormula.RerollsCrit"/>).</summary>
    public float AttackerCritFactor { get; init; }

    // ----- the target -----

    /// <summary>The target's defence fraction.</summary>
    public float Def { get; init; }

    /// <summary>The target's damage-reducing buffs (<see cref="BuffMgr.ChangeAtt.MINUS_HP_PB"/>).</summary>
    public int HurtDownBuffs { get; init; }

    /// <summary>The target's passives reducing damage of the skill's element.</summary>
    public int HurtDownPassives { get; init; }

    /// <summary>Flat damage the target takes off every hit.</summary>
    public float FixedMinusHp { get; init; }

    /// <summary>The target carries a firing buff (<see cref="BuffMgr.BuffType.enemy_firing_hurt"/>).</summary>
    public bool TargetBurning { get; init; }

    /// <summary>A follow-up hit: the damage is the attack as given, with no bonus and no defence.</summary>
    public static HitStats FollowUpOf(int damage, float ctr) => new() { AtkHp = damage, Ctr = ctr, FollowUp = true };
}
