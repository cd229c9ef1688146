namespace Vessaro.Skills;

/// <summary>
/// Keys of a passive's <c>Parameter</c> cells below 1001 ("key|value"). These are parameter keys, not
/// effect kinds: 1 here is a skill id, while <see cref="SkillEffectType1"/> 1 is the bounce effect.
/// </summary>
public enum SkillParameter1
{
    /// <summary>A <c>T_skilldata</c> id whose buffs or bomb the passive uses.</summary>
    skillID = 1,
    continue_time = 4,
    together_time = 5,
    kill_add_hp_pb = 8,
    add_ctr = 12,
    add_ctr_pb = 13,
    add_max_hp = 14,
    add_atk_pb = 15,
    add_max_magic = 16,
    add_buff = 17,
    fire_add_value = 18,
    fire_reduce_value = 19,
    burn_resist_pb = 20,
    blind_resist_pb = 21,
    frozen_add_hurt_pb = 22,
    frozen_reduce_hurt_pb = 23,
    slow_down_speed_resist_pb = 24,
    slip_resist_pb = 25,
    arcane_add_hurt_pb = 26,
    arcane_reduce_hurt_pb = 27,
    weight_value = 28,
    speed_pb = 30,
    minus_hurt_pb = 31,
    sp_add_atk_multip = 34,
    minus_radom_angle = 35,
    N_TIME = 36,
    /// <summary>Size of a base-skill bomb in percent of its template (the bomb-radius passive).</summary>
    Bomb_radius = 37,
    /// <summary>Damage multiplier of the first hit of an attack run (the first-strike passive).</summary>
    N_HURT = 38,
    Add_max_HP_PB = 39,
}
