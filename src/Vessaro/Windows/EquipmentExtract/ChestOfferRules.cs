using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The rules of one chest offer: which row a chest position offers, how it is paid, whether its
/// counter allows a draw now, and how a draw is counted. The cells change the profile's live
/// counter records in place and save the list, as the profile expects.
/// </summary>
public static class ChestOfferRules
{
    /// <summary>
    /// The offer of a chest position: the last row whose date window holds today and whose counter
    /// still has draws (or is not limited); when none qualifies, the first row marked as the default.
    /// </summary>
    public static T_equipmentExtract? ChooseOffer(int position)
    {
        var rows = Config.equipmentExtract.GetData(position);
        if (rows == null) return null;
        T_equipmentExtract? offer = rows.Find(r => r.ChestPriority == 1);
        foreach (var row in rows)
        {
            if (!TimeTool.CheckToDayIsInDays(row.Chest_open_date, row.Chest_close_date)) continue;
            var counter = PlayerSaveData.GetEquipMentExtractTimes(row);
            if (counter.LastExtractNum <= 0 && row.Buy_limit != 0) continue;
            offer = row;
            Loger.Log("SetEquipmentExtract" + counter.LastExtractNum);
        }
        return offer;
    }

    /// <summary>The offer's price item and price; an item of the video kind makes the offer free.</summary>
    public static ExtractType KindOf(T_equipmentExtract row, out float buyType, out float price)
    {
        var cost = MyUtil.FormFloatStringList(row.Cost, '|');
        buyType = cost[0];
        price = cost[1];
        var item = Config.Item.GetData((int)buyType);
        return item?.ItemType == T_Item.ITEMTYPE.AD ? ExtractType.FREE : ExtractType.PURCHASE;
    }

    /// <summary>A limited offer whose draws are all taken.</summary>
    public static bool IsUsedUp(T_equipmentExtract row, EquipmentExtractTimes counter) =>
        row.Buy_limit != 0 && counter.LastExtractNum <= 0;

    /// <summary>
    /// The lock of a free offer at <paramref name="now"/> and the seconds until it lifts (0 when open
    /// or sold out). While a day's count is whole the offer is free whatever the cool-down; the
    /// cool-down runs only after a counted draw, and is still in force at the very second it ends.
    /// </summary>
    public static ChestLock FreeLock(T_equipmentExtract row, EquipmentExtractTimes counter, int now, out int rest)
    {
        rest = 0;
        if (IsUsedUp(row, counter)) return UsedUpLock(row, now, out rest);
        var elapsed = (long)now - counter.LastExtractTime;
        var cd = (long)row.Free_chest_CD * 60;
        if (cd >= elapsed && counter.LastExtractNum != row.Daily_limit_count)
        {
            rest = (int)(cd - elapsed);
            return ChestLock.CoolingDown;
        }
        return ChestLock.Open;
    }

    /// <summary>The lock of a diamond offer: only its limit can close it.</summary>
    public static ChestLock PurchaseLock(T_equipmentExtract row, EquipmentExtractTimes counter, int now, out int rest)
    {
        rest = 0;
        return IsUsedUp(row, counter) ? UsedUpLock(row, now, out rest) : ChestLock.Open;
    }

    // A lifetime limit never refills, so it shows sold out rather than a countdown to a day that changes nothing.
    private static ChestLock UsedUpLock(T_equipmentExtract row, int now, out int rest)
    {
        if (row.Buy_limit == 1)
        {
            rest = 0;
            return ChestLock.SoldOut;
        }
        rest = Math.Max(0, TimeTool.GetNextDayTimeStamp() - now);
        return ChestLock.UsedUpToday;
    }

    /// <summary>Counts a free draw: only offers with a cool-down are counted. True when the counter changed.</summary>
    public static bool CountFreeDraw(T_equipmentExtract row, EquipmentExtractTimes counter, int now)
    {
        if (row.Free_chest_CD == 0) return false;
        counter.LastExtractTime = now;
        counter.LastExtractNum -= 1;
        return true;
    }

    /// <summary>Counts a diamond draw of a limited offer. True when the counter changed.</summary>
    public static bool CountPurchase(T_equipmentExtract row, EquipmentExtractTimes counter, int now)
    {
        if (row.Buy_limit == 0 || counter.LastExtractNum < 0) return false;
        counter.LastExtractTime = now;
        counter.LastExtractNum -= 1;
        return true;
    }
}
