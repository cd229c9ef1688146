namespace Vessaro.Skills;

/// <summary>
/// Keys of a special power's <c>Parameter</c> cells from 1001. They share numbers with the powers of
/// <see cref="SkillEffectType2"/> without meaning them: key 1012 is a cooldown percentage, power 1012
/// the unhurt speed bonus.
/// </summary>
public enum SkillParameter2
{
    fire_range_value = 1001,
    add_hurt = 1002,
    add_repel_dis = 1003,
    /// <summary>Magic a charge power spends each second a button is held.</summary>
    special_consume_cd = 1007,
    add_special_ctr_pb = 1008,
    add_special_repel_dis = 1009,
    random_range = 1011,
    /// <summary>Percent taken off the cooldowns of the skill buttons while the continue-fire power holds.</summary>
    base_skill_reduce_cd = 1012,
    raward_prob = 1013,
    /// <summary>Percent of the maximum health healed when a room is cleared at full health.</summary>
    change_hp = 1016,
    hurt_max_hp_pb = 1018,
    /// <summary>Percent chance that a hit shrinks the victim (the zoom-out power).</summary>
    zoomout_prob = 1019,
    /// <summary>Percent chance that a shrinking hit kills at once.</summary>
    zoomout_kill_prob = 1020,
    /// <summary>Percent of the hero's maximum health healed when it crushes a shrunk foe.</summary>
    crush_add_hp_pb = 1021,
    change_move = 1022,
    god_time = 1023,
    trigger_skillid = 1024,
}
