using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;

namespace Vessaro.UI;

public static partial class UIUtil
{
    /// <summary>
    /// The bundle folder of every interface sprite: icons of skills, equipment, items and passives and
    /// the rarity frames all live in the atlases of "ui" (the content check holds the tables to it).
    /// </summary>
    public const string SpriteFolder = ContentValidator.InterfaceFolder;

    public const string SkillIconFolder = SpriteFolder;
    public const string EquipIconFolder = SpriteFolder;
    public const string ItemIconFolder = SpriteFolder;
    public const string FrameFolder = SpriteFolder;
    public const string PassiveIconFolder = SpriteFolder;

    // ----- equipment and goods of the profile -----

    /// <summary>The profile's own equipment list (sorted in place by the screens), not a copy.</summary>
    public static List<EquipInfo> GetEquipInfoList() => PlayerSaveData.GetEquipInfoList();

    /// <summary>Clears the new mark of every owned item and saves the list once.</summary>
    public static void SetEquipNotNew()
    {
        foreach (var item in GetEquipInfoList()) item.isNew = 0;
        PlayerSaveData.SaveEqupInfo();
    }

    /// <summary>Worn first, then higher rarity, higher level, higher item id, lower uid.</summary>
    public static void EquipInfoListsSort(List<EquipInfo>? list)
    {
        if (list == null || list.Count < 2) return;
        list.Sort(CompareEquip);
    }

    public static int CompareEquip(EquipInfo? a, EquipInfo? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a == null) return 1;
        if (b == null) return -1;
        var worn = (b.isWear != 0).CompareTo(a.isWear != 0);
        if (worn != 0) return worn;
        var rarity = b.rarity.CompareTo(a.rarity);
        if (rarity != 0) return rarity;
        var level = b.level.CompareTo(a.level);
        if (level != 0) return level;
        var id = b.itemId.CompareTo(a.itemId);
        return id != 0 ? id : a.uid.CompareTo(b.uid);
    }

    /// <summary>The first worn item whose equipment type is <paramref name="type"/>, or null.</summary>
    public static EquipInfo? GetPlqyerWearEquipByType(int type) =>
        GetEquipInfoList().Find(e => e.isWear != 0 && e.BasicConfig?.Equipment_type == type);

    /// <summary>The worn item of each slot (equipment type - 1); a later worn item of a type replaces an earlier one.</summary>
    public static EquipInfo?[] GetAllPlqyerWearEquip()
    {
        var slots = new EquipInfo?[3];
        foreach (var e in GetEquipInfoList())
        {
            if (e.isWear == 0) continue;
            var type = e.BasicConfig?.Equipment_type ?? 0;
            if (type is >= 1 and <= 3) slots[type - 1] = e;
        }
        return slots;
    }

    public static string[] GetAllPlqyerWearEquipIconName() => PlayerSaveData.GetAllPlqyerWearEquipIconName();

    public static EquipInfo? GetEquipInfoByUid(int uid) => GetEquipInfoList().Find(e => e.uid == uid);

    /// <summary>Whether something is worn in the slot of <paramref name="equipInfo"/>'s type.</summary>
    public static bool PlayerIsisWear(EquipInfo? equipInfo)
    {
        var type = equipInfo?.BasicConfig?.Equipment_type ?? 0;
        return type != 0 && GetPlqyerWearEquipByType(type) != null;
    }

    /// <summary>How many of an item the player holds: materials by their stack, gold and diamonds by the balance, anything else 0.</summary>
    public static int GetGoodsCountByItemId(int itemId)
    {
        var row = Config.Item.GetData(itemId);
        if (row == null) return 0;
        return row.ItemType switch
        {
            T_Item.ITEMTYPE.MATERIAL => PlayerSaveData.GetGoodsInfoList().Find(g => g.itemid == itemId)?.count ?? 0,
            T_Item.ITEMTYPE.DIAMOND => PlayerSaveData.GetDiamonds(),
            T_Item.ITEMTYPE.GOLD => PlayerSaveData.GetGolds(),
            _ => 0,
        };
    }

    public static GoodsInfo? GetGoodstByItemId(int itemId) =>
        itemId == 0 ? null : PlayerSaveData.GetGoodsInfoList().Find(g => g.itemid == itemId);

    /// <summary>Pads with blank records (no stored data) to whole rows of four; an empty list gets one row.</summary>
    public static void Supplement(List<EquipInfo>? list) => Pad(list, () => new EquipInfo());

    public static void Supplement2(List<GoodsInfo>? list) => Pad(list, () => new GoodsInfo());

    private static void Pad<T>(List<T>? list, Func<T> blank)
    {
        if (list == null) return;
        if (list.Count == 0) { for (var i = 0; i < 4; i++) list.Add(blank()); return; }
        while (list.Count % 4 != 0) list.Add(blank());
    }

    // ----- display -----

    /// <summary>The text of a message of <c>T_tips</c>; "" after the table's miss log.</summary>
    public static string Tips(T_tips.UID id) => Config.tips.GetData(id)?.Text ?? string.Empty;

    /// <summary>Plays the sound whose id is the value of a <c>T_config</c> row.</summary>
    public static void PlayConfigSound(int configId)
    {
        var id = Config.GetConfigValue(configId, 0);
        var audio = AudioManager.instance;
        if (id != 0 && audio != null && SceneObject.IsAlive(audio)) audio.PlaySound(id);
    }

    /// <summary>The item frame of a rarity: "kang1" to "kang5", "kang1" for anything else.</summary>
    public static string GetRarity(int raritylevel) => raritylevel is >= 1 and <= 5 ? "kang" + raritylevel : "kang1";

    public static string GetRarityMagic(int raritylevel) => raritylevel is >= 1 and <= 5 ? "kangjl" + raritylevel : "kangjl1";

    public static void SetRarityImg(Image? image, int rarity) => SetSprite(image, FrameFolder, GetRarity(rarity));

    public static void SetRarityMagicImg(Image? image, int rarity) => SetSprite(image, FrameFolder, GetRarityMagic(rarity));

    public static void SetMagicIcon(Image? image, string name) => SetSprite(image, SkillIconFolder, name);

    public static void SetEquipIcon(Image? image, string name) => SetSprite(image, EquipIconFolder, name);

    public static void SetGoodsIcon(Image? image, string name) => SetSprite(image, ItemIconFolder, name);

    /// <summary>Sets a sprite of a bundle folder on an image; a missing sprite is logged by the loader and leaves none.</summary>
    public static void SetSprite(Image? image, string folder, string name)
    {
        if (!SceneObject.IsAlive(image)) return;
        image!.sprite = string.IsNullOrEmpty(name) ? null : CoreMgr.assetBundle.LoadSprite(folder, name);
    }

    /// <summary>A passive's icon, name and description on the children of a cell that has them.</summary>
    public static void ShowPassive(T_skillpassive passive, Image? icon, Text? name, Text? description)
    {
        SetSprite(icon, PassiveIconFolder, passive.Passive_icon_id);
        if (name != null) name.text = passive.Passive_name;
        if (description != null) description.text = passive.Passive_desc;
    }

    /// <summary>"{name}:{value}{%}" of an attribute pair.</summary>
    public static string GetProertyString((int id, int value) pair)
    {
        var row = Config.Attribute.GetData(pair.id);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}{2}", row?.Name ?? string.Empty, pair.value, row is { Type: not 0 } ? "%" : string.Empty);
    }

    /// <summary>Clears <paramref name="name"/> and writes "+{value}{%} {name}" into <paramref name="value"/>.</summary>
    public static void SetProerty(Text? name, Text? value, (int id, int value) pair)
    {
        var row = Config.Attribute.GetData(pair.id);
        if (SceneObject.IsAlive(name)) name!.text = string.Empty;
        if (SceneObject.IsAlive(value))
            value!.text = string.Format(CultureInfo.InvariantCulture, "+{0}{1} {2}", pair.value, row is { Type: not 0 } ? "%" : string.Empty, row?.Name ?? string.Empty);
    }

    /// <summary>"have/need" in green when enough is held, else in red.</summary>
    public static string GetColorString(int needValue, int haveValue, out bool isOk)
    {
        isOk = haveValue >= needValue;
        var format = isOk ? "<color=#42bd06>{0}/{1}</color>" : "<color=#dd0000>{0}/{1}</color>";
        return string.Format(CultureInfo.InvariantCulture, format, haveValue, needValue);
    }

    /// <summary>
    /// Fills the upgrade-cost rows "go_needMaterial1" to "go_needMaterial3" of a panel from the item's
    /// upgrade row; true when every shown row is affordable (also when none is shown).
    /// </summary>
    public static bool SetEquipMateria(UIViewBase? panel, EquipInfo? equipInfo)
    {
        if (panel == null || !SceneObject.IsAlive(panel) || equipInfo == null) return false;
        var up = equipInfo.UpgradeConfig;
        var ids = up?.Equipment_upgrade_cost_id ?? Array.Empty<int>();
        var nums = up?.Equipment_upgrade_cost_num ?? Array.Empty<int>();
        var all = true;
        for (var k = 1; k <= 3; k++)
        {
            var path = "go_needMaterial" + k;
            var row = panel.SwapChild(path);
            if (row == null) continue;
            if (ids.Length < k)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            var id = ids[k - 1];
            SetGoodsIcon(panel.SwapImage(path + "/Icon"), Config.Item.GetData(id)?.ItemIcon ?? string.Empty);
            var text = panel.SwapText(path + "/NumObject/Text");
            var need = k - 1 < nums.Length ? nums[k - 1] : 0;
            var label = GetColorString(need, GetGoodsCountByItemId(id), out var ok);
            if (text != null) text.text = label;
            all &= ok;
        }
        return all;
    }
}
