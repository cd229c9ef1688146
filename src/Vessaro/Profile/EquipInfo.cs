using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Profile;

/// <summary>The stored part of one owned equipment item.</summary>
public sealed class EquipBaseInfo
{
    public int uid { get; set; }
    public int itemId { get; set; } = 10101;
    public int level { get; set; } = 1;
    public int isWear { get; set; }
    public int isNew { get; set; } = 1;

    public EquipBaseInfo() { }

    public EquipBaseInfo(int _uid, int _itemId)
    {
        uid = _uid;
        itemId = _itemId;
    }
}

/// <summary>The attribute ids of the equipment upgrade rows.</summary>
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

/// <summary>
/// One owned item at run time: the stored record (shared, never copied) plus its table rows, looked
/// up again only when the numbers they hang on change. A row that is missing is remembered as
/// missing, so a removed item does not log a miss on every read.
/// </summary>
public sealed class EquipInfo
{
    public EquipBaseInfo? equipBaseInfo;

    private List<(int id, int value)>? attributeList;
    private int oldattributeListId;
    private T_equipmentBasic? basicConfig;
    private int missedBasicId;
    private T_equipmentUpgrade? upgradeConfig;
    private int old;
    private int missedUpgradeId;
    private T_skilldata? skilldata;

    public EquipInfo() { }

    public EquipInfo(EquipBaseInfo record) => equipBaseInfo = record;

    public int uid
    {
        get => equipBaseInfo?.uid ?? 0;
        set { if (equipBaseInfo != null) equipBaseInfo.uid = value; }
    }

    public int itemId
    {
        get => equipBaseInfo?.itemId ?? 0;
        set { if (equipBaseInfo != null) equipBaseInfo.itemId = value; }
    }

    public int isWear
    {
        get => equipBaseInfo?.isWear ?? 0;
        set { if (equipBaseInfo != null) equipBaseInfo.isWear = value; }
    }

    public int level
    {
        get => equipBaseInfo?.level ?? 0;
        set { if (equipBaseInfo != null) equipBaseInfo.level = value; }
    }

    public int isNew
    {
        get => equipBaseInfo?.isNew ?? 0;
        set { if (equipBaseInfo != null) equipBaseInfo.isNew = value; }
    }

    public T_equipmentBasic? BasicConfig
    {
        get
        {
            var id = itemId;
            if (basicConfig != null && basicConfig.Equipment_id == id) return basicConfig;
            if (missedBasicId == id && id != 0) return null;
            basicConfig = Config.equipmentBasic.GetData(id);
            missedBasicId = basicConfig == null ? id : 0;
            return basicConfig;
        }
    }

    public int rarity => BasicConfig?.Equipment_rarity ?? 0;

    public bool isMaxLevel => BasicConfig is { } row && level >= row.Equipment_levellimit;

    public int GetUpgradeConfigId() => level + (BasicConfig?.Equipment_attribute_group ?? 0) * 100;

    public T_equipmentUpgrade? UpgradeConfig
    {
        get
        {
            var basic = BasicConfig;
            if (basic == null) return null;
            var id = GetUpgradeConfigId();
            if (upgradeConfig != null && old == id) return upgradeConfig;
            if (missedUpgradeId == id) return null;
            var rows = Config.equipmentUpgrade.GetData(basic.Equipment_attribute_group, level);
            if (rows == null || rows.Count == 0)
            {
                missedUpgradeId = id;
                return null;
            }
            upgradeConfig = rows[0];
            old = id;
            missedUpgradeId = 0;
            return upgradeConfig;
        }
    }

    /// <summary>The (attribute id, value) pairs of the current upgrade row whose value is above 0, in column order.</summary>
    public List<(int id, int value)> AttributeList
    {
        get
        {
            var up = UpgradeConfig;
            if (up == null) return attributeList = new List<(int id, int value)>();
            if (attributeList != null && up.Equipment_attribute_key == oldattributeListId) return attributeList;
            oldattributeListId = up.Equipment_attribute_key;
            attributeList = new List<(int id, int value)>();
            Add(up.Attribute_id_1, up.Attribute_num_1);
            Add(up.Attribute_id_2, up.Attribute_num_2);
            Add(up.Attribute_id_3, up.Attribute_num_3);
            Add(up.Attribute_id_4, up.Attribute_num_4);
            Add(up.Attribute_id_5, up.Attribute_num_5);
            return attributeList;

            void Add(int id, int value)
            {
                if (value > 0) attributeList!.Add((id, value));
            }
        }
    }

    public T_skilldata? SkillData
    {
        get
        {
            var basic = BasicConfig;
            if (basic == null) return null;
            if (skilldata != null && skilldata.Id == basic.Skill_id) return skilldata;
            skilldata = Config.skilldata.GetData(basic.Skill_id);
            return skilldata;
        }
    }

    /// <summary>The upgrade hint: below the level limit and every upgrade cost held.</summary>
    public bool isRed
    {
        get
        {
            if (BasicConfig == null || isMaxLevel) return false;
            var up = UpgradeConfig;
            if (up == null) return false;
            var ids = up.Equipment_upgrade_cost_id;
            var nums = up.Equipment_upgrade_cost_num;
            for (var i = 0; i < ids.Length; i++)
            {
                var need = i < nums.Length ? nums[i] : 0;
                if (UIUtil.GetGoodsCountByItemId(ids[i]) < need) return false;
            }
            return true;
        }
    }
}

/// <summary>The stored part of one stack of goods; also one request (item, count) of the list operations.</summary>
public sealed class GoodsBaseInfo
{
    public int itemId;
    public int count;

    public GoodsBaseInfo() { }

    public GoodsBaseInfo(int _itemId, int _count)
    {
        itemId = _itemId;
        count = _count;
    }
}

/// <summary>One owned stack at run time.</summary>
public sealed class GoodsInfo
{
    public GoodsBaseInfo? goodsBaseInfo;

    private T_Item? itemConfig;
    private bool looked;

    public GoodsInfo() { }

    public GoodsInfo(GoodsBaseInfo record) => goodsBaseInfo = record;

    public int itemid
    {
        get => goodsBaseInfo?.itemId ?? 0;
        set { if (goodsBaseInfo != null) goodsBaseInfo.itemId = value; }
    }

    public int count
    {
        get => goodsBaseInfo?.count ?? 0;
        set { if (goodsBaseInfo != null) goodsBaseInfo.count = value; }
    }

    public T_Item? BasicConfig
    {
        get
        {
            if (looked) return itemConfig;
            looked = true;
            itemConfig = Config.Item.GetData(itemid);
            return itemConfig;
        }
    }

    public string name => BasicConfig?.ItemName ?? string.Empty;
    public string describe => BasicConfig?.ItemDesc ?? string.Empty;
    public string icon => BasicConfig?.ItemIcon ?? string.Empty;
    public T_Item.ITEMTYPE type => BasicConfig?.ItemType ?? T_Item.ITEMTYPE.NONE;
}

/// <summary>One prize of a chest draw or an idle roll; never stored.</summary>
public sealed class ExtractGainItem
{
    public T_chest.CHEST_TYPE ItemType { get; set; }
    public int ItemID { get; set; }
    public int ItemNum { get; set; }
    public int ItemRarity { get; set; }
    public int ItemLevel { get; set; }

    public ExtractGainItem(T_chest.CHEST_TYPE _ItemType, int _ItemID, int _ItemNum, int _ItemRarity, int _ItemLevel)
    {
        ItemType = _ItemType;
        ItemID = _ItemID;
        ItemNum = _ItemNum;
        ItemRarity = _ItemRarity;
        ItemLevel = _ItemLevel;
    }
}
