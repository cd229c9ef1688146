using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Windows;

namespace Vessaro.Tests.CrashSafety;

/// <summary>What the profile's clock drives, used as a player would in the game that is running: the daily offers and chests, an idle worker, stamina.</summary>
internal static class ClockedParts
{
    public static readonly int[] DailyOffers = [2001, 2002, 3001, 4001];
    public static readonly int[] DailyChests = [11, 12, 13];

    /// <summary>The uses left of the daily offers, then of the daily chests.</summary>
    public static string Left() =>
        string.Join(",", DailyOffers.Select(id => PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(id)).LastBuyNum)) + " / "
        + string.Join(",", DailyChests.Select(id => PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(id)).LastExtractNum));

    /// <summary>What <see cref="Left"/> reads with every limit used up.</summary>
    public const string UsedUp = "0,0,0,0 / 0,0,0";

    /// <summary>What <see cref="Left"/> reads with every limit whole.</summary>
    public static string Full() =>
        string.Join(",", DailyOffers.Select(id => GameRig.ShopRow(id).Buy_limit_parameter)) + " / "
        + string.Join(",", DailyChests.Select(id => GameRig.ChestRow(id).Daily_limit_count));

    /// <summary>Watches every video the daily offers have left and draws every chest left; the gold and diamonds the videos paid.</summary>
    public static (int Gold, int Diamonds) UseUp()
    {
        var (gold, diamonds) = (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds());
        var now = TimeTool.GetServerTimeStamp();
        foreach (var id in DailyOffers)
        {
            var row = GameRig.ShopRow(id);
            var counter = PlayerSaveData.GetShopBuyTimes(row);
            while (counter.LastBuyNum > 0) ShopGoodsRules.TakeVideoReward(row, counter, now);
        }
        foreach (var id in DailyChests)
        {
            var row = GameRig.ChestRow(id);
            var counter = PlayerSaveData.GetEquipMentExtractTimes(row);
            while (counter.LastExtractNum > 0) ChestOfferRules.CountPurchase(row, counter, now);
        }
        PlayerSaveData.SaveEquipmentExtractTimes();
        return (PlayerSaveData.GetGolds() - gold, PlayerSaveData.GetDiamonds() - diamonds);
    }

    /// <summary>Progress that earns idle workers, one placed on the gold post (its clock starts), and stamina spent down to 10.</summary>
    public static void StartIdleAndSpendStamina()
    {
        var profile = PlayerSaveData.Instance;
        profile.unlockChapter = 2;
        profile.unlockChapterDepth = 3;
        var idle = profile.idleInfo2;
        profile.idleItemInfoList[0].AllotWorkerCount(idle.AllotWorkerCount());
        idle.AffirmWorkerCount();
        foreach (var post in profile.idleItemInfoList) post.AffirmWorkerCount();
        idle.UpdateTimer();
        profile.SavedleInfo2();
        profile.SaveIdleItemInfo();
        profile.SubStamina(profile.pow - 10);
    }
}
