/*
 * Holds one text under an enum id. Read takes the id as a short and then the text, Write emits
 * them the same way, and T_tipsMgr keys the row by the id. The enum fixes which number in the data
 * belongs to which name.
 */
namespace Vessaro;

public sealed class T_tips : ByteBase
{
    /// <summary>
    /// Numbers run from 0 to 111 without a gap. Stored rows carry the number, so inserting a name
    /// in the middle and renumbering would attach existing texts to other names; a new name can
    /// take the next free number, 112.
    /// </summary>
    public enum UID
    {
        NONE = 0,
        tips_idle_modify_num = 1,
        tips_idle_close = 2,
        tips_general_no_diamond = 3,
        /// <summary>
        /// The seven achievement texts are consecutive, each at its own number plus 3:
        /// tips_achievement_7 is 10.
        /// </summary>
        tips_achievement_1 = 4,
        tips_achievement_2 = 5,
        tips_achievement_3 = 6,
        tips_achievement_4 = 7,
        tips_achievement_5 = 8,
        tips_achievement_6 = 9,
        tips_achievement_7 = 10,
        tips_game_finish = 11,
        tips_game_die = 12,
        tips_game_give_up = 13,
        tips_game_check = 14,
        tips_idle_no_people = 15,
        tips_shop_wrong_time = 16,
        tips_shop_wrong_ad = 17,
        tips_shop_purchase_success = 18,
        tips_shop_stamina_recover = 19,
        tips_continue_game = 20,
        hint_equipment_main = 21,
        hint_equipment_sup = 22,
        hint_equipment_supp = 23,
        hint_equipment_material = 24,
        /// <summary>
        /// The two button texts stand apart from tips_continue_game, which is 20, so they cannot be
        /// found by counting on from it.
        /// </summary>
        tips_continue_game_btn1 = 25,
        tips_continue_game_btn2 = 26,
        tips_general_btn1 = 27,
        tips_general_btn2 = 28,
        tips_chapter_lock = 29,
        /// <summary>
        /// Six consecutive entries, each at its own number plus 29: tips_equipment_6 is 35.
        /// </summary>
        tips_equipment_1 = 30,
        tips_equipment_2 = 31,
        tips_equipment_3 = 32,
        tips_equipment_4 = 33,
        tips_equipment_5 = 34,
        tips_equipment_6 = 35,
        tips_funciton_unfinish = 36,
        tips_shop_free = 37,
        tips_shop_purchase_num = 38,
        tips_shop_gift_tap = 39,
        tips_shop_gold_tap = 40,
        tips_shop_diamond_tap = 41,
        tips_shop_energy_tap = 42,
        tips_title_equipment_compose = 43,
        tips_title_equipment_Upgrade = 44,
        tips_title_idle = 45,
        tips_title_equipment_extract = 46,
        tips_title_shop = 47,
        tips_title_equipment_check = 48,
        tips_title_pause_1 = 49,
        tips_title_pause_2 = 50,
        tips_guide_hint_joystick = 51,
        tips_guide_hint_MiniMap = 52,
        tips_guide_hint_Support = 53,
        tips_guide_hint_Burst = 54,
        tips_guide_hint_Ordinary = 55,
        tips_guide_hint_HP = 56,
        tips_guide_hint_MP = 57,
        tips_guide_hint_Level = 58,
        tips_game_start = 59,
        tips_game_close = 60,
        tips_game_continue = 61,
        tips_game_level_start_hint = 62,
        tips_shop_free_limit = 63,
        tips_fight_backhome = 64,
        tips_event_upgrade = 65,
        tips_general_title = 66,
        tips_event_btn_1 = 67,
        tips_event_btn_2 = 68,
        tips_event_btn_3 = 69,
        tips_event_btn_4 = 70,
        tips_ad_empty = 71,
        tips_ad_other_error = 72,
        tips_event_tvshow = 73,
        tips_idle_time_too_short = 74,
        tips_fight_manalow = 75,
        /// <summary>
        /// The order differs from T_guide.NPC_ROLE_ID, so no fixed offset links them: npc_cs is 6
        /// there and 76 here, while npc_bx is 1 there and 80 here.
        /// </summary>
        tips_npc_cs = 76,
        tips_npc_sj = 77,
        tips_npc_hc = 78,
        tips_npc_shop = 79,
        tips_npc_bx = 80,
        tips_npc_kq = 81,
        tips_npc_jt = 82,
        tips_enermy_coming_1 = 83,
        tips_enermy_coming_2 = 84,
        tips_event_restroom_tv = 85,
        tips_event_magic_room = 86,
        tips_chapter_select = 87,
        tips_chapter_challenge = 88,
        tips_idle_redeploy = 89,
        tips_idle_redeploy_hint = 90,
        tips_idle_reset_btn = 91,
        tips_idle_reset_free_btn = 92,
        tips_idle_cancel_hint = 93,
        tips_idle_collect = 94,
        tips_idle_deploy = 95,
        tips_idle_no_worker = 96,
        tips_idle_continue_time = 97,
        tips_npc_kq_lock = 98,
        tips_idle_deploy_btn = 99,
        tips_guide_title_start = 100,
        tips_guide_title_finish = 101,
        tips_guide_side_title = 102,
        /// <summary>
        /// Side hints 1 to 6 are consecutive at their number plus 102, ending at 108.
        /// </summary>
        tips_guide_side_hint_1 = 103,
        tips_guide_side_hint_2 = 104,
        tips_guide_side_hint_3 = 105,
        tips_guide_side_hint_4 = 106,
        tips_guide_side_hint_5 = 107,
        tips_guide_side_hint_6 = 108,
        tips_guide_bx_interact_hint = 109,
        tips_guide_bx_btn_hint = 110,
        tips_progress_not_saved = 111,
    }

    /// <summary>
    /// A new row starts at NONE, the zero value, until Read or a caller sets it.
    /// </summary>
    public UID Uid;
    public string Text = string.Empty;

    public T_tips() { }

    public override void Read()
    {
        // An id outside the enum passes the cast unchanged and keeps its number.
        Uid = (UID)ReadShort();
        Text = ReadString();
    }

    public override void Write()
    {
        WriteShort((short)Uid);
        WriteExcelString(Text);
    }

    public T_tips Clone() => (T_tips)MemberwiseClone();
}
