using System.Text.Json;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Profile;

public sealed partial class PlayerSaveData
{
    public const string EquipmentExtractTimesKey = "EquipmentExtractTimes";
    private static List<EquipmentExtractTimes> equipmentExtractTimes = new();
    private static bool equipmentExtractTimesLoaded;
    private static readonly DamagedText extractDamage = new("EquipmentExtractTimes");

    public const string ShopBuyTimesKey = "ShopBuyTimes";
    private static List<ShopBuyTimes> shopBuyTimesTimes = new();
    private static bool shopBuyTimesLoaded;
    private static readonly DamagedText shopDamage = new("ShopBuyTimes");

    private static void ResetCountersHeld()
    {
        equipmentExtractTimes = new List<EquipmentExtractTimes>();
        equipmentExtractTimesLoaded = false;
        extractDamage.Clear();
        shopBuyTimesTimes = new List<ShopBuyTimes>();
        shopBuyTimesLoaded = false;
        shopDamage.Clear();
    }

    // ----- shop offers -----

    /// <summary>The counter of an offer, found, loaded or made, after the daily renewal; never null.</summary>
    public static ShopBuyTimes GetShopBuyTimes(T_shopgoods goods)
    {
        var counter = CheckHasShopIndexExt(shopBuyTimesTimes, goods.Goods_id);
        if (counter == null && !shopBuyTimesLoaded)
        {
            LoadShopCounters();
            counter = CheckHasShopIndexExt(shopBuyTimesTimes, goods.Goods_id);
        }
        if (counter == null)
        {
            counter = new ShopBuyTimes(0, goods.Goods_id, goods.Buy_limit_parameter);
            shopBuyTimesTimes.Add(counter);
        }
        else if (goods.Buy_limit is 1 or 2 && counter.LastBuyNum > goods.Buy_limit_parameter)
        {
            ReportDamage(ShopBuyTimesKey, "holds " + counter.LastBuyNum + " uses left of offer " + goods.Goods_id + ", which has " + goods.Buy_limit_parameter + "; read as " + goods.Buy_limit_parameter);
            counter.LastBuyNum = goods.Buy_limit_parameter;
        }
        DayUpdateShopBuyTimes(counter, goods);
        return counter;
    }

    private static void LoadShopCounters()
    {
        if (shopBuyTimesLoaded) return;
        shopBuyTimesLoaded = true;
        LoadCounters(ShopBuyTimesKey, shopBuyTimesTimes, shopDamage, ReadShop, () => ProfileJson.Write(shopBuyTimesTimes));
    }

    /// <summary>
    /// Renews a daily offer's counter on the first lookup after the UTC date changed. The date counts
    /// only forward: the profile clock never starts behind what the profile has seen, and the counter's
    /// own stamp is the earliest "now", so a clock set back across midnight renews nothing.
    /// </summary>
    public static void DayUpdateShopBuyTimes(ShopBuyTimes exT, T_shopgoods goods)
    {
        if (goods.Buy_limit != 2) return;
        var last = TimeTool.GetDateTimeFromStr(exT.LastBuyTime * 1000L);
        var now = ForwardNow(exT.LastBuyTime);
        var d = TimeTool.GetSubDays(last, now);
        Loger.Log("DayUpdateShopBuyTimes:" + last + "now:" + now);
        if (d <= 0) return;
        exT.LastBuyNum = goods.Buy_limit_parameter;
        exT.LastBuyTime = 0;
        SaveShopBuyTimes();
    }

    /// <summary>Now for a daily renewal: never before the counter's last use.</summary>
    private static DateTime ForwardNow(int lastUse) => TimeTool.GetDateTimeFromStr(Math.Max(TimeTool.GetServerTimeStamp(), lastUse) * 1000L);

    public static void SaveShopBuyTimes()
    {
        var text = ProfileJson.Write(shopBuyTimesTimes);
        if (shopDamage.ShouldWrite(text)) StoreText(ShopBuyTimesKey, text);
    }

    private static ShopBuyTimes? CheckHasShopIndexExt(List<ShopBuyTimes> list, int index) => list.Find(c => c.ItemID == index);

    private static ShopBuyTimes? ReadShop(JsonElement e) =>
        ProfileJson.TryInt(e, "LastBuyTime", out var time) && ProfileJson.TryInt(e, "ItemID", out var id) && ProfileJson.TryInt(e, "LastBuyNum", out var num)
            ? new ShopBuyTimes(time, id, num)
            : null;

    // ----- chests -----

    /// <summary>The counter of a chest, found, loaded or made, after the daily renewal; never null.</summary>
    public static EquipmentExtractTimes GetEquipMentExtractTimes(T_equipmentExtract eq)
    {
        var counter = CheckHasIndexExt(equipmentExtractTimes, eq.Chest_id);
        if (counter == null && !equipmentExtractTimesLoaded)
        {
            LoadChestCounters();
            counter = CheckHasIndexExt(equipmentExtractTimes, eq.Chest_id);
        }
        if (counter == null)
        {
            counter = new EquipmentExtractTimes(eq.Chest_id, 0, eq.Daily_limit_count);
            equipmentExtractTimes.Add(counter);
        }
        else if (eq.Buy_limit != 0 && counter.LastExtractNum > eq.Daily_limit_count)
        {
            ReportDamage(EquipmentExtractTimesKey, "holds " + counter.LastExtractNum + " draws left of chest " + eq.Chest_id + ", which has " + eq.Daily_limit_count + "; read as " + eq.Daily_limit_count);
            counter.LastExtractNum = eq.Daily_limit_count;
        }
        DayUpdateEquipMentExtractTimes(counter, eq);
        return counter;
    }

    private static void LoadChestCounters()
    {
        if (equipmentExtractTimesLoaded) return;
        equipmentExtractTimesLoaded = true;
        LoadCounters(EquipmentExtractTimesKey, equipmentExtractTimes, extractDamage, ReadExtract, () => ProfileJson.Write(equipmentExtractTimes));
    }

    /// <summary>Renews a chest's counter at the UTC date change, unless the chest's limit is for all time; only forward, as for the shop.</summary>
    public static void DayUpdateEquipMentExtractTimes(EquipmentExtractTimes exT, T_equipmentExtract eq)
    {
        if (eq.Buy_limit == 1) return;
        var last = TimeTool.GetDateTimeFromStr(exT.LastExtractTime * 1000L);
        var d = TimeTool.GetSubDays(last, ForwardNow(exT.LastExtractTime));
        if (d <= 0) return;
        exT.LastExtractNum = eq.Daily_limit_count;
        exT.LastExtractTime = 0;
        SaveEquipmentExtractTimes();
    }

    public static void SaveEquipmentExtractTimes()
    {
        var text = ProfileJson.Write(equipmentExtractTimes);
        if (extractDamage.ShouldWrite(text)) StoreText(EquipmentExtractTimesKey, text);
    }

    private static EquipmentExtractTimes? CheckHasIndexExt(List<EquipmentExtractTimes> list, int index) => list.Find(c => c.ExtractID == index);

    private static EquipmentExtractTimes? ReadExtract(JsonElement e) =>
        ProfileJson.TryInt(e, "LastExtractTime", out var time) && ProfileJson.TryInt(e, "ExtractID", out var id) && ProfileJson.TryInt(e, "LastExtractNum", out var num)
            ? new EquipmentExtractTimes(id, time, num)
            : null;

    /// <summary>
    /// Appends the stored counters in stored order; one that lacks a key is logged and skipped, and a
    /// new one is made for it. Numbers the game cannot produce are mended: a second counter of an id
    /// is set aside (the first is the one the game reads), a negative stamp or count reads as 0, and a
    /// stamp still ahead of the clock (set back before the profile kept its clock mark, or ahead of the
    /// mark itself; the start-up has moved those a clock far behind the mark left) reads as now and is
    /// stored so at once: a stamp left ahead would read as "now" on every later day, and a used-up
    /// counter, never written again, would never renew.
    /// </summary>
    private static void LoadCounters<T>(string key, List<T> into, DamagedText damage, Func<JsonElement, T?> read, Func<string> readable)
        where T : class, IBuyCounter
    {
        var text = StoredText(key);
        if (text.Length == 0) return;
        var records = new List<T>();
        ProfileJson.TryReadList(key, text, "====buy counters not readable: ", records, out var damaged, read);
        var seen = new HashSet<int>();
        int repeated = 0, negative = 0, ahead = 0;
        var now = TimeTool.GetServerTimeStamp();
        foreach (var record in records)
        {
            if (!seen.Add(record.Id))
            {
                repeated++;
                continue;
            }
            if (record.Stamp < 0 || record.Left < 0)
            {
                negative++;
                record.Stamp = Math.Max(0, record.Stamp);
                record.Left = Math.Max(0, record.Left);
            }
            if (TimeTool.serverTime != 0 && record.Stamp > now)
            {
                ahead++;
                record.Stamp = now;
            }
            into.Add(record);
        }
        if (ahead > 0) Loger.Warn("====" + key + ": " + ahead + " counter stamp(s) ahead of the clock " + now + "; read as now====");
        if (repeated > 0 || negative > 0)
        {
            damaged = true;
            ReportDamage(key, "held numbers the game cannot produce: " + repeated + " counter(s) repeating an id, set aside; " + negative + " with a negative stamp or count, read as 0");
        }
        if (ahead > 0)
        {
            // Anything set aside is logged whole by this replacement.
            if (damaged) damage.Keep(text, null);
            var mended = readable();
            if (damage.ShouldWrite(mended)) StoreText(key, mended);
            return;
        }
        if (damaged) damage.Keep(text, readable());
    }
}
