using System.Text.Json;
using Vessaro.Core;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Profile;

public sealed partial class PlayerSaveData
{
    public const string EquipInfoKey = "EquipInfo";
    public static List<EquipInfo>? equipInfoList;
    public static EquipInfo?[] myWearEquips = new EquipInfo?[3];
    private static readonly DamagedText equipDamage = new("EquipInfo");
    // Pieces of items the tables lack: out of play, but stored again with every save, so a table that
    // brings the item back brings them back too.
    private static List<EquipBaseInfo> equipSetAside = new();

    private const string goodsInfoKey = "GoodsInfo";
    private static List<GoodsInfo>? goodsInfoList;
    private static readonly DamagedText goodsDamage = new("GoodsInfo");

    private static void ResetEquipmentHeld()
    {
        equipInfoList = null;
        slotProblemsLogged = 0;
        uidsExhaustedLogged = false;
        myWearEquips = new EquipInfo?[3];
        equipDamage.Clear();
        equipSetAside = new List<EquipBaseInfo>();
        goodsInfoList = null;
        goodsDamage.Clear();
    }

    // ----- equipment -----

    /// <summary>
    /// The owned equipment, loaded on first use. A new player gets the three default items, worn and
    /// stored at once. Records that cannot be read, or lack one of the five numbers the game writes, are
    /// set aside (logged once with their count), and numbers the game cannot produce are mended: a uid
    /// that is not positive or repeats an earlier one is renumbered, a level is brought within 1 and the
    /// item's limit, a worn or new mark other than 0 reads as 1, and of the pieces worn in one slot only
    /// the last stays worn. A piece of an item the tables lack is set aside: out of play, and stored again
    /// with every save. Where what was set aside may have been worn, or nothing is left, every slot with
    /// nothing worn wears a piece (<see cref="WearInEmptySlots"/>), so the hero always has its attack. The
    /// stored text then stays as it is until the player really changes the equipment.
    /// </summary>
    public static List<EquipInfo> GetEquipInfoList()
    {
        if (equipInfoList != null) return equipInfoList;
        var list = new List<EquipInfo>();
        equipInfoList = list;
        myWearEquips = new EquipInfo?[3];
        var store = Store;
        if (store.HasKey(EquipInfoKey))
        {
            var text = StoredText(EquipInfoKey);
            var records = new List<EquipBaseInfo>();
            // A list that cannot be read, or a record of it, may have held any worn piece.
            var whole = ProfileJson.TryReadList(EquipInfoKey, text, "装备数据加载失败: ", records, out var damaged, ReadEquipRecord);
            var mended = MendEquipment(records, out var wornSetAside);
            if ((!whole || damaged || wornSetAside || records.Count == 0) && WearInEmptySlots(records, whole && records.Count == 0) is { } worn)
                mended = mended == null ? worn : mended + "; " + worn;
            if (mended != null)
            {
                damaged = true;
                ReportDamage(EquipInfoKey, mended);
            }
            foreach (var record in records) list.Add(new EquipInfo(record));
            FillSlots(list);
            if (damaged) equipDamage.Keep(text, EquipText(list));
            return list;
        }

        for (var i = 0; i < 3; i++)
            if (DefaultPiece(i) is { } id)
                list.Add(new EquipInfo(new EquipBaseInfo(1001 + i, id) { isWear = 1, level = 1, isNew = 1 }));
        if (list.Count > 0) SaveEqupInfo();
        return list;
    }

    /// <summary>The item id of slot <paramref name="slot"/>'s default piece; null (logged) when the tables lack it.</summary>
    private static int? DefaultPiece(int slot)
    {
        var id = Cfg(ConfigIds.DefaultEquipSlot1 + slot);
        if (Config.equipmentBasic.HasData(id)) return id;
        Loger.Error("给默认装备失败？？？ : no equipment row " + id + " for slot " + (slot + 1));
        return null;
    }

    /// <summary>One stored piece: its five numbers, each read as the settings store reads integers; null when one is missing or holds none.</summary>
    private static EquipBaseInfo? ReadEquipRecord(JsonElement e) =>
        ProfileJson.TryInt(e, "uid", out var uid) && ProfileJson.TryInt(e, "itemId", out var itemId) && ProfileJson.TryInt(e, "level", out var level)
        && ProfileJson.TryInt(e, "isWear", out var isWear) && ProfileJson.TryInt(e, "isNew", out var isNew)
            ? new EquipBaseInfo(uid, itemId) { level = level, isWear = isWear, isNew = isNew }
            : null;

    /// <summary>
    /// Mends the numbers of stored records the game cannot produce; what was mended, or null when nothing.
    /// <paramref name="wornSetAside"/>: a piece set aside for an item the tables lack was marked worn.
    /// </summary>
    private static string? MendEquipment(List<EquipBaseInfo> records, out bool wornSetAside)
    {
        var used = new HashSet<int>();
        var renumber = new List<EquipBaseInfo>();
        int levels = 0, marks = 0, worn = 0;
        foreach (var record in records)
        {
            if (record.uid <= 0 || !used.Add(record.uid)) renumber.Add(record);
            var limit = Config.equipmentBasic.GetData(record.itemId)?.Equipment_levellimit ?? int.MaxValue;
            var level = Math.Clamp(record.level, 1, Math.Max(1, limit));
            if (level != record.level)
            {
                levels++;
                record.level = level;
            }
            if (record.isWear is not (0 or 1) || record.isNew is not (0 or 1))
            {
                marks++;
                record.isWear = Mark(record.isWear);
                record.isNew = Mark(record.isNew);
            }
        }
        using var free = FreeUids(used).GetEnumerator();
        foreach (var record in renumber)
        {
            free.MoveNext();
            used.Add(record.uid = free.Current);
        }
        // Without tables nothing can be told about the items.
        var wornUnknown = false;
        var unknown = Config.equipmentBasic.itemData.Count == 0 ? 0 : records.RemoveAll(r =>
        {
            if (Config.equipmentBasic.HasData(r.itemId)) return false;
            equipSetAside.Add(r);
            wornUnknown |= r.isWear == 1;
            return true;
        });
        wornSetAside = wornUnknown;
        // The last worn piece of a slot is the one the slot shows.
        var slots = new HashSet<int>();
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var record = records[i];
            if (record.isWear != 1) continue;
            var type = SlotType(record);
            if (type < 1 || type > myWearEquips.Length || slots.Add(type)) continue;
            record.isWear = 0;
            worn++;
        }
        if (renumber.Count == 0 && levels == 0 && marks == 0 && unknown == 0 && worn == 0) return null;
        return "held what the game cannot produce: " + renumber.Count + " uid(s) repeated or not positive, renumbered; "
               + levels + " level(s) outside 1 and the item's limit, brought within; " + marks + " worn or new mark(s) other than 0 or 1, read as 1; "
               + worn + " piece(s) worn in a slot another worn piece fills, read as not worn; "
               + unknown + " piece(s) of an item the tables lack" + (unknown > 0 ? " (the first " + equipSetAside[0].itemId + ")" : "") + ", set aside and kept stored";
    }

    /// <summary>A stored mark (worn, new) as the game reads it, as the continue record reads its open mark: 0 is unset, anything else set.</summary>
    private static int Mark(int stored) => stored == 0 ? 0 : 1;

    private static int SlotType(EquipBaseInfo record) => Config.equipmentBasic.itemData.GetValueOrDefault(record.itemId)?.Equipment_type ?? 0;

    /// <summary>
    /// Puts a piece on every slot with nothing worn, after a reading that set aside what may have been worn
    /// there or left no piece at all: the owned piece of the slot's kind the bag lists first (the rarest,
    /// then the highest level, then the highest item id, then the lowest uid), else a new default piece of
    /// the slot on the next free uid. What was put on, or null when every slot was worn already.
    /// </summary>
    private static string? WearInEmptySlots(List<EquipBaseInfo> records, bool nothingHeld)
    {
        if (Config.equipmentBasic.itemData.Count == 0) return null;
        var worn = new bool[myWearEquips.Length];
        foreach (var record in records)
            if (record.isWear == 1 && SlotType(record) is var type && type >= 1 && type <= worn.Length)
                worn[type - 1] = true;
        var used = new HashSet<int>();
        foreach (var record in records) used.Add(record.uid);
        foreach (var record in equipSetAside) used.Add(record.uid);
        using var free = FreeUids(used).GetEnumerator();
        var put = new List<string>();
        for (var slot = 0; slot < worn.Length; slot++)
        {
            if (worn[slot]) continue;
            var owned = records.Where(r => SlotType(r) == slot + 1).OrderByDescending(Rarity).ThenByDescending(r => r.level)
                .ThenByDescending(r => r.itemId).ThenBy(r => r.uid).FirstOrDefault();
            if (owned != null)
            {
                owned.isWear = 1;
                put.Add("slot " + (slot + 1) + " wears the owned uid " + owned.uid + " (item " + owned.itemId + ")");
                continue;
            }
            if (DefaultPiece(slot) is not { } id) continue;
            free.MoveNext();
            var piece = new EquipBaseInfo(free.Current, id) { isWear = 1, level = 1, isNew = 1 };
            records.Add(piece);
            put.Add("slot " + (slot + 1) + " wears a new default piece (uid " + piece.uid + ", item " + id + ")");
        }
        if (put.Count == 0) return null;
        return (nothingHeld ? "held no piece" : "may have lost worn pieces to what was set aside") + "; so that no slot is left bare by it, " + string.Join(", ", put);

        static int Rarity(EquipBaseInfo r) => Config.equipmentBasic.itemData.GetValueOrDefault(r.itemId)?.Equipment_rarity ?? 0;
    }

    /// <summary>
    /// Uids not in <paramref name="used"/>: counting up from one above the largest (at least 1001),
    /// and once that reaches the largest integer, the free numbers from 1001 up; never wrapping.
    /// </summary>
    private static IEnumerable<int> FreeUids(HashSet<int> used)
    {
        var max = 1000;
        foreach (var uid in used)
            if (uid > max) max = uid;
        for (long next = max + 1L; next <= int.MaxValue; next++) yield return (int)next;
        if (!uidsExhaustedLogged)
        {
            uidsExhaustedLogged = true;
            Loger.Warn("====equipment uids reached the largest number; new items take the free numbers from 1001====");
        }
        for (var next = 1001; next < int.MaxValue; next++)
            if (!used.Contains(next)) yield return next;
    }

    private static bool uidsExhaustedLogged;
    private static int slotProblemsLogged;

    /// <summary>Puts the worn items in their slots (the last worn item of a type wins); items that fill none are logged once per count.</summary>
    private static void FillSlots(List<EquipInfo> list)
    {
        myWearEquips = new EquipInfo?[3];
        var problems = 0;
        string? first = null;
        foreach (var item in list)
        {
            if (item?.equipBaseInfo == null || item.isWear != 1) continue;
            if (PutInSlot(item) is { } problem)
            {
                problems++;
                first ??= problem;
            }
        }
        if (problems == 0 || problems == slotProblemsLogged) return;
        slotProblemsLogged = problems;
        Loger.Error("====" + problems + " worn equipment item(s) fill no slot; the first: " + first + "====");
    }

    private static string? PutInSlot(EquipInfo item)
    {
        var basic = item.BasicConfig;
        if (basic == null) return "uid " + item.uid + " (id " + item.itemId + ") has no table row";
        var slot = basic.Equipment_type - 1;
        if (slot < 0 || slot >= myWearEquips.Length) return "uid " + item.uid + " has type " + basic.Equipment_type;
        myWearEquips[slot] = item;
        return null;
    }

    private static string EquipText(List<EquipInfo> list)
    {
        var records = new List<EquipBaseInfo>(list.Count + equipSetAside.Count);
        foreach (var item in list)
            if (item?.equipBaseInfo != null) records.Add(item.equipBaseInfo);
        records.AddRange(equipSetAside);
        return ProfileJson.Write(records);
    }

    /// <summary>Rebuilds the worn slots (the last worn item of a type wins) and the bag's red dot, and stores the list.</summary>
    public static void SaveEqupInfo()
    {
        var list = GetEquipInfoList();
        FillSlots(list);
        var anyNew = list.Exists(item => item?.equipBaseInfo != null && item.isNew == 1);
        MainFightCtrl.Instance.SetBagRed(anyNew);
        var text = EquipText(list);
        if (equipDamage.ShouldWrite(text)) StoreText(EquipInfoKey, text);
    }

    public static void UpdateEquipInfoEvents() => Dispatch(EventMsg.UPDATE_EQUIPINFO);

    /// <summary>One above the largest uid owned (at least 1001); once that is the largest integer, the lowest free one from 1001.</summary>
    public static int GetNewEquipUid()
    {
        var max = 1000;
        foreach (var item in GetEquipInfoList())
            if (item != null && item.uid > max) max = item.uid;
        var used = UsedUids();
        if (max < int.MaxValue && !used.Contains(max + 1)) return max + 1;
        return FreeUids(used).First();
    }

    private static HashSet<int> UsedUids()
    {
        var used = new HashSet<int>();
        foreach (var item in GetEquipInfoList())
            if (item?.equipBaseInfo != null) used.Add(item.uid);
        foreach (var record in equipSetAside) used.Add(record.uid);
        return used;
    }

    public static void AddOneEquipInfo(int equipItmeId, int level)
    {
        var record = new EquipBaseInfo(GetNewEquipUid(), equipItmeId) { level = level };
        GetEquipInfoList().Add(new EquipInfo(record));
        SaveEqupInfo();
        UpdateEquipInfoEvents();
    }

    /// <summary>Appends the records with new uids in list order, then stores once and announces once, however many there are.</summary>
    public static void AddMultitermEquipInfo(List<EquipBaseInfo> equipBaseInfos)
    {
        if (equipBaseInfos == null) return;
        var list = GetEquipInfoList();
        var used = UsedUids();
        using var free = FreeUids(used).GetEnumerator();
        foreach (var record in equipBaseInfos)
        {
            if (record == null) continue;
            free.MoveNext();
            used.Add(record.uid = free.Current);
            list.Add(new EquipInfo(record));
        }
        SaveEqupInfo();
        UpdateEquipInfoEvents();
    }

    public static void SubEquipInfo(EquipInfo equipInfo)
    {
        var list = GetEquipInfoList();
        var index = list.FindIndex(e => ReferenceEquals(e, equipInfo));
        if (index >= 0) list.RemoveAt(index);
        SaveEqupInfo();
        UpdateEquipInfoEvents();
    }

    public static void UpdateOneEquipInfo(EquipInfo? equipInfo, int temId, int isWear, int level)
    {
        if (equipInfo == null) return;
        equipInfo.itemId = temId;
        equipInfo.isWear = isWear;
        equipInfo.level = level;
        SaveEqupInfo();
        UpdateEquipInfoEvents();
    }

    /// <summary>The sum of one attribute over the worn items; 0 for monsters.</summary>
    public static int GetMyEquipProperty(EquipProperty equipProperty, bool empty)
    {
        if (empty) return 0;
        GetEquipInfoList();
        var total = 0;
        foreach (var item in myWearEquips)
        {
            if (item == null) continue;
            foreach (var (id, value) in item.AttributeList)
                if (id == (int)equipProperty) total += value;
        }
        return total;
    }

    public static string[] GetAllPlqyerWearEquipIconName()
    {
        GetEquipInfoList();
        var icons = new string[3];
        for (var i = 0; i < 3; i++)
        {
            var worn = myWearEquips[i]?.BasicConfig;
            icons[i] = worn?.Equipment_icon
                       ?? Config.equipmentBasic.GetData(Cfg(ConfigIds.DefaultEquipSlot1 + i))?.Equipment_icon
                       ?? string.Empty;
        }
        return icons;
    }

    public static int[] GetPlayerWerEquipSkillId()
    {
        GetEquipInfoList();
        var ids = new int[3];
        for (var i = 0; i < 3; i++) ids[i] = myWearEquips[i]?.BasicConfig?.Skill_id ?? 0;
        return ids;
    }

    // ----- goods -----

    /// <summary>
    /// The owned stacks, loaded on first use; unreadable records are handled as for the equipment, and
    /// so are stacks the game cannot hold: one of no or a negative count is set aside, and stacks of an
    /// item already held are merged into its first. A stack of an item the tables lack stays where it is
    /// stored, out of play (only materials are shown and counted), and is named; one of a currency (gold,
    /// diamonds, stamina) is added to that currency, and the goods are stored at once, so it is paid once.
    /// </summary>
    public static List<GoodsInfo> GetGoodsInfoList()
    {
        if (goodsInfoList != null) return goodsInfoList;
        var list = new List<GoodsInfo>();
        goodsInfoList = list;
        var text = StoredText(goodsInfoKey);
        if (text.Length == 0) return list;
        var records = new List<GoodsBaseInfo>();
        ProfileJson.TryReadList(goodsInfoKey, text, "道具加载失败： ", records, out var damaged);
        var currencies = new List<GoodsBaseInfo>();
        if (MendGoods(records, currencies) is { } mended)
        {
            damaged = true;
            ReportDamage(goodsInfoKey, mended);
        }
        foreach (var record in records) list.Add(new GoodsInfo(record));
        if (currencies.Count == 0)
        {
            if (damaged) goodsDamage.Keep(text, GoodsText(list));
            return list;
        }
        // Paid and taken off in one save; what was set aside stays in the log.
        foreach (var stack in currencies)
            switch (Config.Item.GetData(stack.itemId)!.ItemType)
            {
                case T_Item.ITEMTYPE.GOLD: OnlyAddGolds(stack.count); break;
                case T_Item.ITEMTYPE.DIAMOND: OnlyAddDiamonds(stack.count); break;
                default: Instance.OnlyAddStamina(stack.count); break;
            }
        goodsDamage.Keep(text, null);
        SaveGoodsInfo();
        return list;
    }

    private static string? MendGoods(List<GoodsBaseInfo> records, List<GoodsBaseInfo> currencies)
    {
        var first = new Dictionary<int, GoodsBaseInfo>();
        int empty = 0, merged = 0, unknown = 0;
        var tables = Config.Item.itemData.Count > 0;
        records.RemoveAll(record =>
        {
            if (record.count < 1)
            {
                empty++;
                return true;
            }
            var row = tables ? Config.Item.itemData.GetValueOrDefault(record.itemId) : null;
            if (tables && row == null) unknown++;
            if (row?.ItemType is T_Item.ITEMTYPE.GOLD or T_Item.ITEMTYPE.DIAMOND or T_Item.ITEMTYPE.STAMINA)
            {
                currencies.Add(record);
                return true;
            }
            if (!first.TryGetValue(record.itemId, out var stack))
            {
                first[record.itemId] = record;
                return false;
            }
            stack.count = Saturated((long)stack.count + record.count);
            merged++;
            return true;
        });
        if (empty == 0 && merged == 0 && unknown == 0 && currencies.Count == 0) return null;
        return "held stacks the game cannot hold: " + empty + " of no or a negative count, set aside; " + merged + " repeating an item, merged into its first; "
               + unknown + " of an item the tables lack, kept stored out of play; "
               + currencies.Count + " of a currency" + (currencies.Count > 0 ? " (" + string.Join(", ", currencies.Select(c => c.count + " of item " + c.itemId)) + ")" : "") + ", added to it";
    }

    private static string GoodsText(List<GoodsInfo> list)
    {
        var records = new List<GoodsBaseInfo>(list.Count);
        foreach (var stack in list)
            if (stack?.goodsBaseInfo != null) records.Add(stack.goodsBaseInfo);
        return ProfileJson.Write(records);
    }

    public static void SaveGoodsInfo()
    {
        var text = GoodsText(GetGoodsInfoList());
        if (goodsDamage.ShouldWrite(text)) StoreText(goodsInfoKey, text);
    }

    public static void UpdateGoodsInfoEvents() => Dispatch(EventMsg.UPDAT_EGOODSNFO);

    private static GoodsInfo? FirstStack(int itemId) => GetGoodsInfoList().Find(g => g?.goodsBaseInfo != null && g.itemid == itemId);

    /// <summary>Grants one item by its type: gold, diamonds, stamina or a material stack.</summary>
    public static void AddGoodsInfo(int itemId, int count)
    {
        var row = Config.Item.GetData(itemId);
        if (row == null) return;
        switch (row.ItemType)
        {
            case T_Item.ITEMTYPE.GOLD: AddGolds(count); return;
            case T_Item.ITEMTYPE.DIAMOND: AddDiamonds(count); return;
            case T_Item.ITEMTYPE.STAMINA: Instance.AddStamina(count); return;
            case T_Item.ITEMTYPE.MATERIAL: break;
            default: return;
        }
        if (!ApplyMaterial(itemId, count)) return;
        UpdateGoodsInfoEvents();
        SaveGoodsInfo();
    }

    private static bool ApplyMaterial(int itemId, int count)
    {
        var stack = FirstStack(itemId);
        if (stack != null)
        {
            var total = (long)stack.count + count;
            if (total < 0) return false;
            if (total == 0) GetGoodsInfoList().Remove(stack);
            else stack.count = Saturated(total);
            return true;
        }
        if (count < 1) return false;
        GetGoodsInfoList().Add(new GoodsInfo(new GoodsBaseInfo(itemId, count)));
        return true;
    }

    /// <summary>
    /// Grants several items. Every request is checked first, with the requests for one material summed:
    /// an unknown item, a material that would fall below zero, or a new stack that would not be positive
    /// refuses the whole grant, so a bad request changes nothing. Then currencies and stamina go through
    /// their own operations, and the goods are announced and stored once.
    /// </summary>
    public static void AddGoodsInfo(List<GoodsBaseInfo> goodsBaseInfos)
    {
        if (goodsBaseInfos == null) return;
        var materialTotals = new Dictionary<int, long>();
        foreach (var request in goodsBaseInfos)
        {
            if (request == null) continue;
            var row = Config.Item.GetData(request.itemId);
            if (row == null)
            {
                Loger.Error("====goods grant refused: item " + request.itemId + " has no row====");
                return;
            }
            if (row.ItemType != T_Item.ITEMTYPE.MATERIAL) continue;
            materialTotals[request.itemId] = materialTotals.GetValueOrDefault(request.itemId) + request.count;
        }
        foreach (var (itemId, sum) in materialTotals)
        {
            var stack = FirstStack(itemId);
            var total = (stack?.count ?? 0) + sum;
            if (total < 0)
            {
                Loger.Error("====goods grant refused: item " + itemId + " would hold " + total + "====");
                return;
            }
        }

        foreach (var request in goodsBaseInfos)
        {
            if (request == null) continue;
            switch (Config.Item.GetData(request.itemId)!.ItemType)
            {
                case T_Item.ITEMTYPE.GOLD: AddGolds(request.count); break;
                case T_Item.ITEMTYPE.DIAMOND: AddDiamonds(request.count); break;
                case T_Item.ITEMTYPE.STAMINA: Instance.AddStamina(request.count); break;
            }
        }
        foreach (var (itemId, sum) in materialTotals)
        {
            var stack = FirstStack(itemId);
            var total = Saturated((stack?.count ?? 0) + sum);
            if (stack == null)
            {
                if (total > 0) GetGoodsInfoList().Add(new GoodsInfo(new GoodsBaseInfo(itemId, total)));
            }
            else if (total == 0) GetGoodsInfoList().Remove(stack);
            else stack.count = total;
        }
        UpdateGoodsInfoEvents();
        SaveGoodsInfo();
    }

    /// <summary>Takes <paramref name="count"/> of a material; false and no change when it is not held, short, or the count is negative.</summary>
    public static bool SubGoodsInfo(int itemId, int count)
    {
        if (count < 0) return false;
        var stack = FirstStack(itemId);
        if (stack == null || stack.count - count < 0) return false;
        if (stack.count == count) GetGoodsInfoList().Remove(stack);
        else stack.count -= count;
        UpdateGoodsInfoEvents();
        SaveGoodsInfo();
        return true;
    }

    /// <summary>Takes several materials, all or nothing; requests for the same item are summed before the check.</summary>
    public static bool SubGoodsInfo(List<GoodsBaseInfo> goodsBaseInfos)
    {
        if (goodsBaseInfos == null) return false;
        var totals = new Dictionary<int, long>();
        foreach (var request in goodsBaseInfos)
        {
            if (request == null) continue;
            if (request.count < 0) return false;
            totals[request.itemId] = totals.GetValueOrDefault(request.itemId) + request.count;
        }
        foreach (var (itemId, sum) in totals)
        {
            var stack = FirstStack(itemId);
            if (stack == null || stack.count < sum) return false;
        }
        foreach (var (itemId, sum) in totals)
        {
            var stack = FirstStack(itemId)!;
            stack.count -= (int)sum;
            if (stack.count < 1) GetGoodsInfoList().Remove(stack);
        }
        UpdateGoodsInfoEvents();
        SaveGoodsInfo();
        return true;
    }

    /// <summary>Grants a draw's prizes: gold and diamonds as they come, then all equipment, then all goods.</summary>
    public static void SaveExtractToPlayer(List<ExtractGainItem> listGainItems)
    {
        if (listGainItems == null) return;
        var equips = new List<EquipBaseInfo>();
        var goods = new List<GoodsBaseInfo>();
        foreach (var prize in listGainItems)
        {
            if (prize == null) continue;
            switch (prize.ItemType)
            {
                case T_chest.CHEST_TYPE.ITEM when prize.ItemID == 101: AddGolds(prize.ItemNum); break;
                case T_chest.CHEST_TYPE.ITEM when prize.ItemID == 102: AddDiamonds(prize.ItemNum); break;
                case T_chest.CHEST_TYPE.ITEM: goods.Add(new GoodsBaseInfo(prize.ItemID, prize.ItemNum)); break;
                case T_chest.CHEST_TYPE.EQUIP:
                    for (var i = 0; i < prize.ItemNum; i++) equips.Add(new EquipBaseInfo(0, prize.ItemID) { level = prize.ItemLevel });
                    break;
            }
        }
        if (equips.Count == 1) AddOneEquipInfo(equips[0].itemId, equips[0].level);
        else if (equips.Count > 1) AddMultitermEquipInfo(equips);
        if (goods.Count == 1) AddGoodsInfo(goods[0].itemId, goods[0].count);
        else if (goods.Count > 1) AddGoodsInfo(goods);
    }
}
