/*
 * Drives the world map window on a full run rig and checks which page it opens on, how far arrows
 * and drags may go, and what entering a chapter does to stamina. Each test sets the profile first
 * and then calls Open, because the pages are judged against unlockChapter when the window opens.
 * Chapters count from 1 while view.index counts from 0, so chapter 1 is page 0. The window and its
 * controllers are shared singletons, and the rig supplies the profile, the toasts and the run
 * behind them.
 */
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>The world map: its pages by the unlocked chapter, the arrows and drags, and entering a chapter for stamina.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class WorldMapTests
{
    /// <summary>
    /// Waits up to 3 seconds for the view to exist with its items built, then another 0.6 seconds
    /// before handing it over. A test that touched the view sooner could find items still null.
    /// </summary>
    private static GameMapView Open(RunRig rig)
    {
        GameMapCtrl.Instance.OpenWindow();
        Assert.True(rig.StepUntil(() => GameMapCtrl.Instance.mainView is { items: not null }, 3f), "the world map did not open");
        rig.StepSeconds(0.6f);
        return GameMapCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Null counts as hidden. It reads activeSelf, so an object under an inactive parent still
    /// counts as shown.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    [Fact]
    public void With_the_first_chapter_unlocked_the_map_opens_on_it_and_shows_the_next_one_locked()
    {
        using var rig = new RunRig();
        rig.Profile.unlockChapter = 1;
        var view = Open(rig);
        Assert.Equal(0, view.index);
        Assert.True(Shown(view.EnterBtn) && Shown(view.RightIcon) && !Shown(view.LeftIcon));
        Assert.Equal(Config.Chapter.GetData(1)!.ChapterName, view.ChapterName!.text);
        // These two page objects are kept for the whole test; the reopening check below relies on
        // them still being the live ones.
        var (first, second) = (view.items![0], view.items[1]);
        Assert.True(first.OkClickTrue && !Shown(first.Done) && Shown(first.map_icon) && !Shown(first.Map_icon_not));
        Assert.False(second.OkClickTrue);
        Assert.True(!Shown(second.map_icon) && Shown(second.Map_icon_not) && Shown(second.DescNotText!.gameObject));
        Assert.Equal(MainGameMgr.Tip(T_tips.UID.tips_chapter_challenge), second.BossName!.text);

        // The right arrow leads to the next, locked chapter: no enter button and no farther arrow.
        view.ClickRight(view.RightIcon!);
        rig.StepSeconds(1f);
        Assert.Equal(1, view.index);
        Assert.True(!Shown(view.EnterBtn) && Shown(view.LeftIcon) && !Shown(view.RightIcon));
        // The arrow is hidden by now, but the handler is called directly, which shows that the
        // page limit does not depend on the button being invisible.
        view.ClickRight(view.RightIcon!);
        rig.StepSeconds(1f);
        Assert.Equal(1, view.index);

        // A drag may reach the next locked chapter but no farther; entering the locked one only says so.
        Assert.Equal(1, view.CheckPageChanged(1));
        // The limit is the first locked page: with chapter 1 unlocked that is index 1, so a
        // request for 2 comes back as 1.
        Assert.Equal(1, view.CheckPageChanged(2));
        second.CallBack();
        // The toasts are counted from the start of the test, not just from this CallBack.
        Assert.Equal(2, rig.Toasts.Count(t => t == MainGameMgr.Tip(T_tips.UID.tips_chapter_lock)));
        Assert.True(rig.Run.isHome);

        // Shown again, the pages are re-checked, not built again.
        GameMapCtrl.Instance.Close();
        // The unlock happens while the window is closed, so the second page can learn of it only
        // through the reopening.
        rig.Profile.unlockChapter = 2;
        GameMapCtrl.Instance.OpenWindow();
        rig.StepSeconds(0.6f);
        Assert.Same(view, GameMapCtrl.Instance.mainView);
        Assert.Equal(Config.Chapter.itemData.Count, view.items.Count);
        // Pages built a second time would add active children here, even if the items list still
        // had the right length.
        Assert.Equal(Config.Chapter.itemData.Count, view.scrollBody!.Children.Count(c => c.gameObject.activeSelf));
        Assert.True(second.OkClickTrue);
        Assert.Equal(1, view.index);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void With_the_last_chapter_finished_every_page_is_done_and_the_map_opens_on_the_last()
    {
        using var rig = new RunRig();
        // One past the last chapter stands for having finished them all. No page has that index,
        // so the map has to fall back to the last one.
        rig.Profile.unlockChapter = Config.Chapter.itemData.Count + 1;
        var view = Open(rig);
        Assert.Equal(view.items!.Count - 1, view.index);
        Assert.All(view.items, page => Assert.True(page.OkClickTrue && Shown(page.Done)));
        Assert.True(Shown(view.EnterBtn) && Shown(view.LeftIcon) && !Shown(view.RightIcon));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(-1, false)]
    public void Entering_a_chapter_costs_the_runs_stamina_or_sends_the_player_to_the_stamina_shop(int beyondCost, bool starts)
    {
        // The profile holds the cost plus beyondCost. With 0 the run starts and leaves 0, with 7
        // it leaves 7, and with -1 the player is one short, so nothing is taken.
        using var rig = new RunRig();
        var cost = Config.GetConfigValue(ConfigIds.RunStaminaCost, 0);
        // A free run would make the start and refusal cases meaningless, so the configured cost is
        // checked first.
        Assert.True(cost > 0);
        rig.Profile.unlockChapter = 1;
        rig.Profile.pow = cost + beyondCost;
        var view = Open(rig);
        view.ClickEnter(view.EnterBtn!);
        Assert.Equal(starts ? beyondCost : cost + beyondCost, rig.Profile.pow);
        if (starts)
        {
            rig.WaitDepthReady();
            Assert.Equal(1, GameMapCtrl.Instance.selChapterCfg!.Chapter);
            Assert.False(view.gameObject.activeSelf);
            // The record is read after WaitDepthReady, since entering a chapter takes some frames
            // to build the first depth.
            Assert.Equal((1, 1), (rig.Record.Chapter, rig.Record.Depth));
            return;
        }
        Assert.Contains("No Energy", rig.Toasts);
        Assert.True(rig.Run.isHome);
        // Half a second in, the shop must still be closed; this pins the delay between the refusal
        // message and the shop.
        rig.StepSeconds(0.5f);
        Assert.False(ShopCtrl.Instance.IsOpen);
        // A second later the shop opens on its stamina tab.
        Assert.True(rig.StepUntil(() => ShopCtrl.Instance.IsOpen, 1f));
        rig.Step(3);
        var shop = ShopCtrl.Instance.mainView!;
        Assert.True(shop.Stamina!.gameObject.activeSelf && !shop.Diamond!.gameObject.activeSelf, $"tab {shop.index}");
    }
}
