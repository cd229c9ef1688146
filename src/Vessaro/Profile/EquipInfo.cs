/*
 * Answers questions about one owned item by joining its stored record with the config tables.
 * Reads run in a chain: itemId picks BasicConfig, its attribute group and the level pick
 * UpgradeConfig, and that row feeds AttributeList and isRed. Cached rows are checked against the
 * current numbers on each read, so the setters only write the record and clear nothing. Without a
 * record the numbers read as 0 and writes are dropped.
 */
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Profile;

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
    /// <summary>
    /// Item id whose last lookup found no row, or 0 when no miss is remembered.
    /// </summary>
    private int missedBasicId;
    private T_equipmentUpgrade? upgradeConfig;
    /// <summary>
    /// The GetUpgradeConfigId value under which upgradeConfig was fetched.
    /// </summary>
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
            // As 0 stands for no remembered miss, an item id of 0 goes on to the table.
            if (missedBasicId == id && id != 0) return null;
            basicConfig = Config.equipmentBasic.GetData(id);
            missedBasicId = basicConfig == null ? id : 0;
            return basicConfig;
        }
    }

    public int rarity => BasicConfig?.Equipment_rarity ?? 0;

    /// <summary>
    /// Levels past the limit count as max too; without a basic row the answer is false.
    /// </summary>
    public bool isMaxLevel => BasicConfig is { } row && level >= row.Equipment_levellimit;

    /// <summary>
    /// Level 7 in group 3 gives 307. UpgradeConfig uses this as its cache key, which tells groups
    /// apart as long as levels stay within 0 to 99.
    /// </summary>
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
                // The last good row stays cached under its own key, so going back to that level
                // needs no new lookup.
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
            // The same list is handed out while the row's key is unchanged, so a caller that edits
            // it alters later reads.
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
                // Values of 5, 0 and 3 leave two pairs, so a position in the list is not a column
                // number.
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
            // The cached row is checked by its own Id, so a changed item with the same skill keeps
            // it.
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
            // Costs are checked one by one and the first shortfall ends the loop; an empty cost
            // list passes.
            for (var i = 0; i < ids.Length; i++)
            {
                // A cost id with no number beside it needs 0: ids of two goods with the single
                // number 50 ask 50 of the first and nothing of the second.
                var need = i < nums.Length ? nums[i] : 0;
                if (UIUtil.GetGoodsCountByItemId(ids[i]) < need) return false;
            }
            return true;
        }
    }
}
