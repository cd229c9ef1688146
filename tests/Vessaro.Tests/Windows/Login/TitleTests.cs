/*
 * Boots a whole session up to the title and checks where its start tap leads. Boot prepares the
 * saved settings and waits for the title, and TapStart taps and steps one frame. The tap counts
 * only once LoginCtrl has become armed. A first launch then enters chapter 1, while later launches
 * stay at home, and in both cases stamina is unchanged.
 */
using Vessaro.Autoplay;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows.Login;

/// <summary>The title over the real boot: what its tap does on a first launch and on later ones.</summary>
[Collection(WorldCollection.Name)]
public sealed class TitleTests
{
    private static AutoplaySession Boot(int isFirst, int guideIndex)
    {
        var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        // The pair (0, 1) stands for a first launch, so nothing is written for it. Other values
        // must be saved, and the store disposed at the end of this block, before Boot runs. The
        // caller owns the returned session and disposes it.
        if (isFirst != 0 || guideIndex != 1)
        {
            using var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName));
            store.SetInt("isFirst", isFirst);
            store.SetInt("guideIndex", guideIndex);
            store.Save();
        }
        session.Boot();
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.mainView != null, 10f), "the title did not open");
        return session;
    }

    private static void TapStart(AutoplaySession session)
    {
        UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
        session.Step();
    }

    [Fact]
    public void On_the_first_launch_a_tap_during_loading_does_nothing_and_the_tap_after_it_enters_chapter_one_without_stamina()
    {
        using var session = Boot(0, 1);
        Assert.False(LoginCtrl.Instance.isArmed);
        // The title is not armed yet, so this tap must leave it open.
        TapStart(session);
        Assert.NotNull(LoginCtrl.Instance.mainView);

        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 15f), "the loading overlay never finished");
        // Read just before the tap that counts, so the later comparison shows that entering the
        // chapter cost nothing.
        var stamina = PlayerSaveData.Instance.pow;
        TapStart(session);
        Assert.Null(LoginCtrl.Instance.mainView);
        Assert.True(session.StepUntil(() => MainGameMgr.Current is { isHome: false, isGameReady: true }, 20f), "chapter 1 did not start");
        Assert.Equal(1, GameMapCtrl.Instance.selChapterCfg!.Chapter);
        Assert.Equal(1, MainGameMgr.Current!.currDepth);
        Assert.Equal(stamina, PlayerSaveData.Instance.pow);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    /// <summary>
    /// At guide step 3 the tutorial is still running and the checklist shows; at step 7 it does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, false)]
    public void On_later_launches_the_tap_leaves_the_player_at_home_with_the_checklist_while_the_tutorial_runs(int step, bool checklist)
    {
        using var session = Boot(1, step);
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 15f), "the loading overlay never finished");
        session.StepSeconds(1.2f);
        var stamina = PlayerSaveData.Instance.pow;
        TapStart(session);
        session.StepSeconds(0.5f);
        Assert.Null(LoginCtrl.Instance.mainView);
        Assert.True(MainGameMgr.Current!.isHome);
        Assert.Equal(stamina, PlayerSaveData.Instance.pow);
        // The pattern is false both for a missing view and for a hidden one, so either passes as
        // no checklist.
        Assert.Equal(checklist, GuideCtrl.Instance.mainView is { isShow: true });
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
