using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

/// <summary>
/// The shop and the idle posts in the real game: booted headless as a returning player who has cleared
/// chapter 1, past the title, each screen opened by its home character as the action button does.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HomeScreensFlowTests
{
    private static readonly DateTime Morning = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private static void SeedReturningPlayer(AutoplaySession session)
    {
        using var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName));
        store.SetInt("isFirst", 1);
        store.SetInt("guideIndex", 7);
        store.SetInt("chapter", 2);
        store.SetInt("ChapterDepth", 3);
        store.SetInt("TotalDiamonds", 100);
        store.Save();
    }

    private static void BootHome(AutoplaySession session, DateTime at)
    {
        session.Boot(at);
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 20f), "the start-up did not finish");
        session.StepSeconds(1.2f);
        UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
        session.StepSeconds(0.3f);
        Assert.Null(LoginCtrl.Instance.mainView);
    }

    private static void Use(AutoplaySession session, string character)
    {
        CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, character);
        session.StepSeconds(0.4f);
    }

    [Fact]
    public void At_home_the_shop_sells_and_the_idle_posts_gather_while_the_game_is_closed()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        SeedReturningPlayer(session);
        BootHome(session, Morning);

        // The shop: the merchant opens it on the diamonds; the gold tab's bag of gold costs 20 diamonds.
        Use(session, "shop");
        var shop = ShopCtrl.Instance.mainView!;
        Assert.True(shop.isShow);
        Assert.Equal(ShopView.DiamondTab, shop.index);
        UiTap.Tap(session, shop.items[ShopView.GoldTab].gameObject);
        session.StepSeconds(0.4f);
        UiTap.Tap(session, shop.Gold!.items[1].Button!);
        session.Step();
        var gold = PlayerSaveData.GetGolds();
        UiTap.Tap(session, shop.Gold.GoodsObject!.BtnBuy!);
        session.StepSeconds(2f);
        Assert.Equal((gold + 1000, 80), (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds()));
        UiTap.Tap(session, shop.GeneralMoneypanel!.CloseBtn!);
        session.Step();
        Assert.False(shop.isShow);

        // The idle posts: the foreman sends two workers to the mine.
        Use(session, "idle_manner");
        var idle = IdleCtrl.Instance.mainView!;
        foreach (var button in new[] { idle.go_allotBtn!, idle.idleItemList[0].gameObject, idle.idleItemList[0].gameObject, idle.go_affirmBtn! })
        {
            UiTap.Tap(session, button);
            session.Step();
        }
        Assert.Equal(2, PlayerSaveData.Instance.idleInfo2.workerCount1);
        session.Shutdown();

        // Three hours later the game starts again: the window makes the rolls of the time away.
        BootHome(session, Morning.AddHours(3).AddMinutes(1));
        Use(session, "idle_manner");
        idle = IdleCtrl.Instance.mainView!;
        Assert.Equal(3, PlayerSaveData.Instance.idleInfo2.exchangeCount);
        var pending = PlayerSaveData.GetIdleAwardList().Single(a => a.itemID == 101).itemNum;
        Assert.InRange(pending, 2 * 3 * Idle.IdleRolls.MineGold.Min, 2 * 3 * Idle.IdleRolls.MineGold.Max);
        gold = PlayerSaveData.GetGolds();
        UiTap.Tap(session, idle.go_get!);
        session.Step();
        Assert.Equal(gold + pending, PlayerSaveData.GetGolds());
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
