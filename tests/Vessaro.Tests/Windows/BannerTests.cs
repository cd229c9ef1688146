/*
 * Checks three timed banner windows by advancing simulated time and reading opacity, position and
 * open state at chosen moments. Each test builds a disposable rig, opens a window through its
 * controller's static Instance and steps the rig past the moments of interest. A closed window
 * shows up as a null mainView on the controller. Because controllers and tables are static,
 * settings such as the banner time and the boss id are written before the window opens.
 */
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with others in it, which
/// matters because they all write to the same static controllers and tables.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class BannerTests
{
    private static float Alpha(UIBaseWindow view) => view.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// With 5 seconds the checks fall at 0.5 (fading in), 3.95 (end of the hold), 4.9 (still open)
    /// and 5.1 (closed). With 2 or 1 they fall at 0.5, 0.95, 1.9 and 2.1, so a setting of 1 still
    /// leaves room for both one-second fades.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    [InlineData(1)]
    public void The_depth_banner_fades_in_for_a_second_holds_fades_out_and_closes_at_the_banner_time(int seconds)
    {
        using var rig = new RunScreenRig(chapter: 2, depth: 7);
        GameRig.SetConfig(ConfigIds.BannerSeconds, seconds);
        // Fixes the chapter's maximum depth in the table so that the "10" expected below comes
        // from the test itself.
        Vessaro.Tables.Config.Chapter.GetData(2)!.Deepth_max = 10;
        LevelStartCtrl.Instance.OpenWindow();
        var view = LevelStartCtrl.Instance.mainView!;
        Assert.Equal(("Ember Halls", "7", "10"), (view.ChapterName!.text, view.ChapterdeepthText!.text, view.Chapterdeepth_MAX!.text));
        // The two fades use 2 seconds, and only the rest is hold: 5 gives 3, 2 gives 0, and 1 is
        // clamped to 0 instead of going negative.
        var hold = Math.Max(0, seconds - 2);
        rig.StepSeconds(0.5f);
        Assert.InRange(Alpha(view), 0.2f, 0.95f);
        rig.StepSeconds(0.45f + hold);
        Assert.InRange(Alpha(view), 0.9f, 1f);
        rig.StepSeconds(0.95f);
        Assert.True(view.isShow);
        rig.StepSeconds(0.2f);
        Assert.Null(LevelStartCtrl.Instance.mainView);
        Assert.True(!rig.Log.Errors.Any(), string.Join(" / ", rig.Log.Errors));
    }

    /// <summary>
    /// With no chapter selected the window has nothing to show, so within two frames it must be
    /// gone and an error must name LevelStartView.
    /// </summary>
    [Fact]
    public void A_depth_banner_without_a_chapter_logs_and_closes()
    {
        using var rig = WindowRig.ForWindows();
        GameMapCtrl.Instance.selChapterCfg = null;
        LevelStartCtrl.Instance.OpenWindow();
        rig.Step(2);
        Assert.Null(LevelStartCtrl.Instance.mainView);
        Assert.Contains(rig.Log.Errors, e => e.Contains("LevelStartView"));
    }

    [Fact]
    public void The_room_cleared_banner_runs_its_callback_fades_in_holds_and_closes_two_seconds_after_it_opens()
    {
        // Both settings are checked at the same times, 0.25, 0.75, 1.85 and 2.1 seconds, which
        // shows that this banner's length does not follow BannerSeconds.
        foreach (var seconds in new[] { 2, 5 })
        {
            using var rig = WindowRig.ForWindows();
            GameRig.SetConfig(ConfigIds.BannerSeconds, seconds);
            MonsterClearCtrl.Instance.OpenWindow();
            var view = MonsterClearCtrl.Instance.mainView!;
            var calls = 0;
            // Set after the window is already open, the callback must still run by the first
            // check, and closing must not run it again.
            MonsterClearCtrl.Instance.SetCallBack(() => calls++);
            rig.StepSeconds(0.25f);
            Assert.Equal(1, calls);
            Assert.InRange(Alpha(view), 0.2f, 0.95f);
            rig.StepSeconds(0.5f);
            Assert.Equal(1f, Alpha(view), 3);
            rig.StepSeconds(1.1f);
            Assert.True(view.isShow);
            rig.StepSeconds(0.25f);
            Assert.Null(MonsterClearCtrl.Instance.mainView);
            Assert.Equal(1, calls);
            Assert.Empty(rig.Log.Errors);
        }
    }

    [Fact]
    public void The_boss_introduction_holds_fades_and_hands_control_back_once_at_the_banner_time()
    {
        using var rig = WindowRig.ForWindows();
        GameRig.SetConfig(ConfigIds.BannerSeconds, 5);
        var ctrl = BossShowCtrl.Instance;
        var calls = 0;
        ctrl.ESCSelFun = () => calls++;
        ctrl.SetData(3001);
        ctrl.OpenWindow();
        var view = ctrl.mainView!;
        Assert.Equal("Stone Golem", view.Boss_name!.text);
        Assert.NotNull(view.rloeCamera);

        // With a 5 second banner the checks fall at 3.95 (fully opaque), 4.45 (part faded,
        // callback not yet run) and 5.05 (closed, callback run once).
        rig.StepSeconds(3.95f);
        Assert.Equal(1f, Alpha(view), 3);
        rig.StepSeconds(0.5f);
        Assert.InRange(Alpha(view), 0.1f, 0.9f);
        Assert.Equal(0, calls);
        rig.StepSeconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Null(ctrl.mainView);
        Assert.Empty(rig.Log.Errors);

        // Shown again without a new callback: it closes with none.
        ctrl.OpenWindow();
        rig.StepSeconds(5.2f);
        Assert.Equal(1, calls);
        Assert.Null(ctrl.mainView);
    }

    [Fact]
    public void The_boss_and_its_name_slide_back_to_their_places_in_one_point_two_seconds()
    {
        using var rig = WindowRig.ForWindows();
        BossShowCtrl.Instance.SetData(3002);
        BossShowCtrl.Instance.OpenWindow();
        var view = BossShowCtrl.Instance.mainView!;
        var name = view.Boss_name!.transform;
        var box = view.BossModelContainer!.transform;
        // Where the template puts them.
        var nameHome = new System.Numerics.Vector3(0, -326, 0);
        var boxHome = new System.Numerics.Vector3(0, 80, 0);
        // One frame runs before the starting places are read. The frame must then be above 80 +
        // 500 = 580, and the name left of 0 - 1000 = -1000.
        rig.Step();
        Assert.True(box.localPosition.Y > boxHome.Y + 500f, "the frame starts above the screen");
        Assert.True(name.localPosition.X < nameHome.X - 1000f, "the name starts left of the screen");
        rig.StepSeconds(0.6f);
        // The comparison is exact, so a slide has to finish on the home position itself. The frame
        // is home after 0.6 seconds while the name is still over 500 units away; by 1.3 seconds
        // the name is home too.
        Assert.Equal(boxHome, box.localPosition);
        Assert.True(name.localPosition.X < nameHome.X - 500f, "the name waits for the frame");
        rig.StepSeconds(0.7f);
        Assert.Equal(nameHome, name.localPosition);
    }

    [Fact]
    public void A_boss_introduction_taken_away_early_still_hands_control_back_once()
    {
        using var rig = WindowRig.ForWindows();
        var ctrl = BossShowCtrl.Instance;
        var calls = 0;
        ctrl.ESCSelFun = () => calls++;
        ctrl.SetData(3001);
        ctrl.OpenWindow();
        rig.StepSeconds(0.5f);
        // Another window of the run replaces it, as the room-cleared banner would.
        MonsterClearCtrl.Instance.OpenWindow();
        // One frame is enough for the replaced window to close and run its callback. The four
        // seconds that follow would expose a leftover timer calling it a second time.
        rig.Step();
        Assert.Null(ctrl.mainView);
        Assert.Equal(1, calls);
        rig.StepSeconds(4f);
        Assert.Equal(1, calls);
        // The role camera must disappear with the window that was cut short.
        Assert.Null(Vessaro.Engine.GameObject.FindObjectOfType<RoleCamara>());
    }
}
