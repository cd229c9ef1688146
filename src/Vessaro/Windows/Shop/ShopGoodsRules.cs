using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The rules behind a shop offer, apart from its drawing: which row an offer group shows, its price,
/// its limit and video cool-down, and buying, which checks everything before it pays anything and
/// then pays and grants in one go.
/// </summary>
public static class ShopGoodsRules
{
    /// <summary>How a purchase with a currency price ended.</summary>
    public enum BuyResult
    {
        Bought,
        /// <summary>Refused without a word (too little gold, no potions, an unknown price or a chest that gives nothing).</summary>
        Refused,
        /// <summary>Too few diamonds: the shop shows its diamond tab.</summary>
        NeedDiamonds,
    }

    /// <summary>
    /// The row an offer group shows: in date, unlocked, not priced in potions the player lacks; the
    /// smallest priority wins and a later row wins a tie. Each candidate's counter is read, which
    /// renews a daily one.
    /// </summary>
    public static T_shopgoods? GetGoods(IReadOnlyList<T_shopgoods>? rows, int group)
    {
        if (rows == null) return null;
        var unlocked = PlayerSaveData.Instance.unlockChapter;
        T_shopgoods? chosen = null;
        foreach (var row in rows)
        {
            if (row.ShopGroup != group) continue;
            if (!TimeTool.CheckToDayIsInDays(row.Unlock_day, row.Lock_day)) continue;
            if (row.Unlock_chapter != -1 && row.Unlock_chapter > unlocked) continue;
            var item = PriceItem(row, out _);
            if (item != null && item.ItemType == T_Item.ITEMTYPE.POTION && UIUtil.GetGoodsCountByItemId(item.ItemID) <= 0) continue;
            PlayerSaveData.GetShopBuyTimes(row);
            if (chosen == null || chosen.ShopPriority >= row.ShopPriority) chosen = row;
        }
        return chosen;
    }

    /// <summary>The price item and amount: the first <c>Consume_cost</c> entry; null (logged by the lookup) for an unknown item.</summary>
    public static T_Item? PriceItem(T_shopgoods goods, out float price)
    {
        price = 0;
        if (goods.Consume_cost.Length == 0)
        {
            Loger.Error("====shop offer " + goods.Goods_id + " has no price====");
            return null;
        }
        var pair = MyUtil.FormFloatStringList(goods.Consume_cost[0], '|');
        price = pair[1];
        return Config.Item.GetData((int)pair[0]);
    }

    public static T_Item.ITEMTYPE PriceKind(T_Item? item) => item?.ItemType ?? T_Item.ITEMTYPE.NONE;

    /// <summary>Whether the offer counts its uses (lifetime or daily).</summary>
    public static bool IsLimited(T_shopgoods goods) => goods.Buy_limit is 1 or 2;

    /// <summary>A limited offer with no use left.</summary>
    public static bool IsUsedUp(T_shopgoods goods, ShopBuyTimes times) => IsLimited(goods) && times.LastBuyNum < 1;

    /// <summary>A lifetime offer with no use left: it never comes back, so it shows no countdown.</summary>
    public static bool IsSoldOut(T_shopgoods goods, ShopBuyTimes times) => goods.Buy_limit == 1 && times.LastBuyNum <= 0;

    /// <summary>A video offer is ready with a use left, once its cool-down has run, or at the first use of a period.</summary>
    public static bool IsVideoReady(T_shopgoods goods, ShopBuyTimes times, int now) =>
        times.LastBuyNum > 0
        && ((long)now - times.LastBuyTime >= (long)goods.Free_goods_CD * 60 || times.LastBuyNum == goods.Buy_limit_parameter);

    /// <summary>What a waiting video offer shows: the time to the day change when used up, else the rest of the cool-down.</summary>
    public static string VideoWaitText(T_shopgoods goods, ShopBuyTimes times, int now) =>
        times.LastBuyNum <= 0
            ? TimeTool.GetOddTimeToNextDay()
            : TimeTool.GetOddTimeByRest(Math.Max(0, (long)goods.Free_goods_CD * 60 - ((long)now - times.LastBuyTime)));

    /// <summary>Whether the player holds at least the price in the price item.</summary>
    public static bool CanAfford(T_Item? item, float price) => PriceKind(item) switch
    {
        T_Item.ITEMTYPE.GOLD => PlayerSaveData.GetGolds() >= price,
        T_Item.ITEMTYPE.DIAMOND => PlayerSaveData.GetDiamonds() >= price,
        T_Item.ITEMTYPE.POTION => UIUtil.GetGoodsCountByItemId(item!.ItemID) >= price && UIUtil.GetGoodsCountByItemId(item.ItemID) > 0,
        _ => false,
    };

    /// <summary>
    /// Buys an offer priced in gold, diamonds or potions: everything is checked first (the balance,
    /// and that every chest inside gives something), then the price is paid as a whole number and the
    /// contents granted. Either all of it happens or none. Currency purchases never use up a limit.
    /// </summary>
    public static BuyResult Buy(T_shopgoods goods, T_Item? item, float price, out List<ShopGrant> granted)
    {
        granted = new List<ShopGrant>();
        var kind = PriceKind(item);
        if (kind is not (T_Item.ITEMTYPE.GOLD or T_Item.ITEMTYPE.DIAMOND or T_Item.ITEMTYPE.POTION)) return BuyResult.Refused;
        if (!PriceCheck.Payable(price, "shop offer " + goods.Goods_id)) return BuyResult.Refused;
        if (!CanAfford(item, price)) return kind == T_Item.ITEMTYPE.DIAMOND ? BuyResult.NeedDiamonds : BuyResult.Refused;
        if (!DrawContents(goods, out var contents)) return BuyResult.Refused;

        var whole = (int)price;
        switch (kind)
        {
            case T_Item.ITEMTYPE.GOLD: PlayerSaveData.SubGolds(whole); break;
            case T_Item.ITEMTYPE.DIAMOND: PlayerSaveData.SubDiamonds(whole); break;
            default:
                if (!PlayerSaveData.SubGoodsInfo(item!.ItemID, whole)) return BuyResult.Refused;
                break;
        }
        granted = GrantContents(contents);
        return BuyResult.Bought;
    }

    /// <summary>A watched video: a limited offer uses one and starts its cool-down, the counters are saved, the contents granted.</summary>
    public static List<ShopGrant> TakeVideoReward(T_shopgoods goods, ShopBuyTimes times, int now)
    {
        if (IsLimited(goods))
        {
            times.LastBuyNum -= 1;
            times.LastBuyTime = now;
        }
        PlayerSaveData.SaveShopBuyTimes();
        // The video has been watched: a chest that gives nothing is reported, the rest still granted.
        DrawContents(goods, out var contents);
        return GrantContents(contents);
    }

    /// <summary>
    /// The contents to grant, chests drawn in advance. False (logged) when a chest gives nothing or an
    /// entry's count is negative (left out), so a purchase can be refused before anything is paid.
    /// </summary>
    private static bool DrawContents(T_shopgoods goods, out List<ShopGrant> contents)
    {
        contents = new List<ShopGrant>();
        var whole = true;
        foreach (var entry in goods.Goods_contain)
        {
            var pair = MyUtil.FormaStringList(entry, '|');
            var item = Config.Item.GetData(pair[0]);
            if (item == null) continue;
            if (pair[1] < 0)
            {
                // A negative count would take from the player what the offer claims to give.
                Loger.Error("====shop offer " + goods.Goods_id + " gives a negative count " + pair[1] + " of item " + item.ItemID + "====");
                whole = false;
                continue;
            }
            List<ExtractGainItem>? gains = null;
            if (item.ItemType == T_Item.ITEMTYPE.CHEST)
            {
                gains = EquipmentExtractCtrl.Instance.GetExtractGainList(item.ItemID, pair[1]);
                if (gains.Count == 0)
                {
                    Loger.Error("====shop offer " + goods.Goods_id + ": chest " + item.ItemID + " gives nothing====");
                    whole = false;
                }
            }
            contents.Add(new ShopGrant(item, pair[1], gains));
        }
        return whole;
    }

    // Gold, diamonds and stamina are added without announcing; the purchase effects refresh the bars.
    private static List<ShopGrant> GrantContents(List<ShopGrant> contents)
    {
        var granted = new List<ShopGrant>();
        foreach (var content in contents)
        {
            switch (content.Item.ItemType)
            {
                case T_Item.ITEMTYPE.GOLD: PlayerSaveData.OnlyAddGolds(content.Count); break;
                case T_Item.ITEMTYPE.DIAMOND: PlayerSaveData.OnlyAddDiamonds(content.Count); break;
                case T_Item.ITEMTYPE.STAMINA: PlayerSaveData.Instance.OnlyAddStamina(content.Count); break;
                case T_Item.ITEMTYPE.CHEST:
                    if (content.Gains == null || content.Gains.Count == 0) continue;
                    PlayerSaveData.SaveExtractToPlayer(content.Gains);
                    break;
                default: continue;
            }
            granted.Add(content);
        }
        return granted;
    }
}
