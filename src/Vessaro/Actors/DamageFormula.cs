using Vessaro.Skills;

namespace Vessaro.Actors;

/// <summary>
/// The arithmetic of a hit, with nothing read from the scene and no draw of its own: the hit reads the
/// numbers (<see cref="HitStats"/>), draws its rolls from the game's seeded source when this says they
/// are due, and hands them in. <see cref="Deal"/> gives the damage D; the hit then runs the target's
/// dodge-surprise buffs, and <see cref="Land"/> settles invulnerability, dodge and the health taken:
/// trunc(((A2 x HurtRDW x up x down) + FixedHp - FixedMinusHp) x ctr x f x multiplier).
/// </summary>
public static class DamageFormula
{
    /// <summary>The fire re-roll is due: an uncritical fire hit on a burning target rolls its crit again.</summary>
    public static bool RerollsCrit(in HitStats s) =>
        !s.FollowUp && s.Ctr == 1f && s.TargetBurning && s.SkillAttr == (int)SkillAttrType.FIRE;

    /// <summary>
    /// D and A1 of a hit; <paramref name="fireCrit"/> is the fire re-roll's draw, read only when
    /// <see cref="RerollsCrit"/>. Under the attacker's explosion power the outcome is <see cref="HitOutcome.Exploded"/>.
    /// </summary>
    public static HitResult Deal(in HitStats s, bool fireCrit = false)
    {
        if (s.FollowUp) return new HitResult { Outcome = HitOutcome.Hit, Damage = s.AtkHp, Attack = 0, Ctr = s.Ctr };
        var b = PowerBonus(s) ? s.PowerAddHurt * 0.01f : 0f;
        if (s.BaseSkill) b += s.BaseSkillHurtUp * 0.01f;
        var up = (b + 1f) + s.HurtUpBuffs * 0.01f + s.HurtUpPassives * 0.01f;
        var down = (1f - s.Def) - s.HurtDownBuffs * 0.01f - s.HurtDownPassives * 0.01f;
        var baseDamage = (s.MultipliedAtk * s.HurtRDW) * up * down;
        var ctr = RerollsCrit(s) ? (fireCrit ? s.AttackerCritFactor : 1f) : s.Ctr;
        var d = baseDamage + s.FixedHp - s.FixedMinusHp;
        return new HitResult { Outcome = s.Explodes ? HitOutcome.Exploded : HitOutcome.Hit, Damage = d, Attack = s.RaisedAtk, Ctr = ctr };
    }

    /// <summary>The whole percent a dodge rate rolls with: 49.9 rolls with 49.</summary>
    public static int DodgeChance(float dodgeRate) => (int)dodgeRate;

    /// <summary>
    /// The end of a dealt hit: blocked while the target is invulnerable, dodged on a successful dodge roll,
    /// else the health taken with the target's one-shot factor <paramref name="f"/> and the attacker's
    /// multiplier of its next hit.
    /// </summary>
    public static HitResult Land(in HitResult dealt, float f, bool invulnerable, bool dodged, int multiplier)
    {
        if (dealt.Outcome != HitOutcome.Hit) return dealt;
        if (invulnerable) return dealt with { Outcome = HitOutcome.Blocked, Ctr = -1f, Hp = 0 };
        if (dodged) return dealt with { Outcome = HitOutcome.Dodged, Hp = 0 };
        var x = dealt.Damage * dealt.Ctr * f * multiplier;
        return dealt with { Hp = Math.Max(0, (int)x) };
    }

    // b's power part: the full-health power at full health, the fire-range power on a base skill, the unhurt power after its delay.
    private static bool PowerBonus(in HitStats s) =>
        (s.Power == SkillEffectType2.full_hp_add_hurt && s.AtFullHp)
        || (s.Power == SkillEffectType2.change_fire_range && s.BaseSkill)
        || (s.Power == SkillEffectType2.add_speed_atk_god && s.Unhurt);
}
