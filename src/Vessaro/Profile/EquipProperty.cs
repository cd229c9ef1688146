namespace Vessaro.Profile;

/// <summary>The attribute ids of the equipment upgrade rows.</summary>
// Keys T_equipmentUpgrade's Attribute_id columns (named by T_Attribute); buffs key their own set, BuffMgr.ChangeAtt (T_Buff.Attr): the same names and numbers at 1-14 and 16-20, apart at 15 and from 21.
public enum EquipProperty
{
    MAXHP = 1,
    MAX_MAGIC = 2,
    ATK = 3,
    CTR = 4,
    CTR_VALUE = 5,
    SPEED = 6,
    WEIGHT = 7,
    DEF = 8,
    BURN_RESISTR = 9,
    SPEED_RESISTR = 10,
    FROZEN_RESIST = 11,
    ABLEPSIA_RESIST = 12,
    SLIP_RESIST = 13,
    DEAF_RESIST = 14,
    MagicReg_Add = 15,
    ADD_HP_PB = 16,
    MINUS_CD_PB = 17,
    MINUS_MAGIC_Consume = 18,
    ADD_EXP_PB = 19,
    ADD_Drop_ITEM_PB = 20,
    ADD_ATK = 21,
    ADD_HP = 22,
    MISS_PB = 23,
}
