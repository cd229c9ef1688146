using System.Text.Json;

namespace Vessaro;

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
            shopBuyTimesLoaded = true;
            LoadCounters(ShopBuyTimesKey, shopBuyTimesTimes, shopDamage, ReadShop, () => ProfileJson.Write(shopBuyTimesTimes));
            counter = CheckHasShopIndexExt(shopBuyTimesTimes, goods.Goods_id);
        }
        if (counter == null)
        {
            counter = new ShopBuyTimes(0, goods.Goods_id, goods.Buy_limit_parameter);
            shopBuyTimesTimes.Add(counter);
        }
        DayUpdateShopBuyTimes(counter, goods);
        return counter;
    }

    /// <summary>Renews a daily offer's counter on the first lookup after the UTC date changed.</summary>
    public static void DayUpdateShopBuyTimes(ShopBuyTimes exT, T_shopgoods goods)
    {
        if (goods.Buy_limit != 2) return;
        var last = TimeTool.GetDateTimeFromStr(exT.LastBuyTime * 1000L);
        var now = TimeTool.GetServerTime();
        var d = TimeTool.GetSubDays(last, now);
        Loger.Log("DayUpdateShopBuyTimes:" + last + "now:" + now);
        if (d <= 0) return;
        exT.LastBuyNum = goods.Buy_limit_parameter;
        exT.LastBuyTime = 0;
        SaveShopBuyTimes();
    }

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
            equipmentExtractTimesLoaded = true;
            LoadCounters(EquipmentExtractTimesKey, equipmentExtractTimes, extractDamage, ReadExtract, () => ProfileJson.Write(equipmentExtractTimes));
            counter = CheckHasIndexExt(equipmentExtractTimes, eq.Chest_id);
        }
        if (counter == null)
        {
            counter = new EquipmentExtractTimes(eq.Chest_id, 0, eq.Daily_limit_count);
            equipmentExtractTimes.Add(counter);
        }
        DayUpdateEquipMentExtractTimes(counter, eq);
        return counter;
    }

    /// <summary>Renews a chest's counter at the UTC date change, unless the chest's limit is for all time.</summary>
    public static void DayUpdateEquipMentExtractTimes(EquipmentExtractTimes exT, T_equipmentExtract eq)
    {
        if (eq.Buy_limit == 1) return;
        var last = TimeTool.GetDateTimeFromStr(exT.LastExtractTime * 1000L);
        var d = TimeTool.GetSubDays(last, TimeTool.GetServerTime());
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

    /// <summary>Appends the stored counters in stored order; one that lacks a key is logged and skipped, and a new one is made for it.</summary>
    private static void LoadCounters<T>(string key, List<T> into, DamagedText damage, Func<JsonElement, T?> read, Func<string> readable) where T : class
    {
        var store = Store;
        if (!store.HasKey(key)) return;
        var text = store.GetString(key, string.Empty);
        if (text.Length == 0) return;
        ProfileJson.TryReadList(key, text, "====buy counters not readable: ", into, out var damaged, read);
        if (damaged) damage.Keep(text, readable());
    }
}
