namespace Vessaro.Skills;

/// <summary>
/// The special powers (<c>T_skillpassive.Passive_effect</c> from 1001); an actor has at most one active
/// (<see cref="PassiveSkillMgr.currSkillType"/>), with no 0 and skillup -1 for none.
/// </summary>
public enum SkillEffectType2
{
    skillup = -1,
    no = 0,
    change_fire_range = 1001,
    skill_special_pow1 = 1002,
    skill_special_pow2 = 1003,
    change_bullet_continue_fire = 1004,
    kill_target_surprise = 1005,
    elede_bullet_surprise = 1006,
    squirt_blood = 1007,
    bcr_hurt = 1008,
    hit_zoomout = 1009,
    full_hp_add_hurt = 1010,
    hurt_add_atk_god = 1011,
    add_speed_atk_god = 1012,
    add_buff_value = 1013,
    hit_target_explode = 1014,
}
