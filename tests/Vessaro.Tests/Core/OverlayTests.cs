/*
 * Drives the loading overlay and the start-up splash on a headless host, where time moves only by
 * the seconds a test steps. NewScene builds the overlay's object tree, sets ESCSelFun to count
 * completions and shows it; a test then sends progress through Scene.Load and checks bar, alpha
 * and count at chosen moments. The step lengths bracket the overlay's timings, so changing a
 * duration there can break several tests at once. The splash test builds its own rig and runs
 * StartOver as a coroutine.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because progress goes
/// through the static CoreMgr.events.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// Null until a test builds it. xUnit creates a new instance of the class for each test and
    /// disposes it afterwards, so a rig does not outlive its test.
    /// </summary>
    private GameRig? rig;

    public void Dispose() => rig?.Dispose();

    private sealed class Scene
    {
        /// <summary>
        /// Host and Overlay are filled by NewScene before the scene is handed out, hence the
        /// null-forgiving defaults.
        /// </summary>
        public HeadlessHost Host = null!;
        public LoadingUI Overlay = null!;
        /// <summary>
        /// Counts the runs of ESCSelFun, so tests can tell "once" from "at least once".
        /// </summary>
        public int Completions;
        public void Load(int p) => CoreMgr.events!.DispatchEvent(EventMsg.LOADING, p);
    }

    private Scene NewScene()
    {
        // Lets a test ask for a second scene without leaving the first rig behind.
        rig?.Dispose();
        rig = new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)).WithBus();
        var s = new Scene { Host = rig.Host };
        // The children are named and parented before LoadingUI is added, and the completion step
        // is set before Show, so the overlay starts with its whole tree and a step to run.
        var overlay = GameObject.CreateRect("LoadingUI");
        var start = GameObject.CreateRect("Start");
        start.transform.SetParent(overlay.transform, false);
        var load = GameObject.CreateRect("Load");
        load.transform.SetParent(start.transform, false);
        GameObject.CreateRect("ImageLoad").transform.SetParent(load.transform, false);
        GameObject.CreateRect("Battle_loading").transform.SetParent(overlay.transform, false);
        s.Overlay = overlay.AddComponent<LoadingUI>();
        s.Overlay.ESCSelFun = () => s.Completions++;
        s.Overlay.Show();
        return s;
    }

    [Fact]
    public void The_bar_restarts_from_where_it_stands_and_ignores_the_nineties()
    {
        var s = NewScene();
        // Show leaves the bar at a small start value instead of zero, at full alpha.
        Assert.Equal(0.007f, s.Overlay.fillAmount, 4);
        Assert.Equal(1f, s.Overlay.alpha);

        var fills = new List<float>();
        // Three values come 0.3 seconds apart, sooner than the bar is required to settle. The
        // fills need only rise, which shows that a new value carries on from the present fill and
        // does not jump back.
        foreach (var p in new[] { 30, 40, 50 })
        {
            s.Load(p);
            s.Host.StepSeconds(0.3f);
            fills.Add(s.Overlay.fillAmount);
        }
        Assert.True(fills[0] < fills[1] && fills[1] < fills[2], string.Join(",", fills));
        // With no newer value the bar comes to rest at the last one sent, 50 of 100.
        s.Host.StepSeconds(3.1f);
        Assert.Equal(0.5f, s.Overlay.fillAmount, 3);

        s.Load(85);
        s.Host.StepSeconds(0.5f);
        // 95 arrives while the bar is still on its way from 0.5 to 0.85. It stops the bar where it
        // stands, and the exact comparison three seconds later shows that it neither goes on to
        // 0.85 nor sets off for 0.95.
        s.Load(95);
        var stopped = s.Overlay.fillAmount;
        s.Host.StepSeconds(3f);
        Assert.Equal(stopped, s.Overlay.fillAmount);
        Assert.InRange(stopped, 0.5f, 0.85f);
        Assert.True(s.Overlay.gameObject.activeSelf);
    }

    [Fact]
    public void Completion_runs_once_after_the_last_hundred_and_the_fade()
    {
        var s = NewScene();
        s.Load(100);
        s.Host.StepSeconds(0.5f);
        // The second 100 starts the wait again. After 1.9 more seconds, 2.4 since the first,
        // nothing has completed; at 2.2 seconds after the second, the step has run.
        s.Load(100);
        s.Host.StepSeconds(1.9f);
        Assert.Equal(0, s.Completions);
        s.Host.StepSeconds(0.3f);

        Assert.Equal(1, s.Completions);
        // On completion the overlay is hidden, the start-up look has given way to the battle look,
        // and alpha is back at 1, ready for the next Show.
        Assert.False(s.Overlay.gameObject.activeSelf);
        Assert.False(s.Overlay.StartScreen!.activeSelf);
        Assert.True(s.Overlay.Battle_loading!.activeSelf);
        Assert.Equal(1f, s.Overlay.alpha);

        // Hidden, it no longer listens; the step was cleared after it ran.
        s.Load(100);
        s.Host.StepSeconds(3f);
        Assert.Equal(1, s.Completions);
        Assert.False(CoreMgr.events!.HasListener(EventMsg.LOADING));
    }

    [Fact]
    public void A_start_up_screen_with_a_notice_stays_up_to_be_read_and_later_loads_do_not_wait()
    {
        var s = NewScene();
        s.Overlay.ShowNotice("Damaged game data: T_tips.bytes in /data/Config.");
        s.Load(100);
        // Without a notice, completion falls between 1.9 and 2.2 seconds after 100. Here it falls
        // between 1.8 and 2.3 seconds plus NoticeReadingSeconds, so the notice adds its reading
        // time to the usual wait.
        s.Host.StepSeconds(1f + LoadingUI.NoticeReadingSeconds + 0.8f);
        Assert.Equal(0, s.Completions);
        Assert.True(s.Overlay.StartScreen!.activeSelf);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(1, s.Completions);

        // A depth's loading shows the battle look; the notice said at start-up holds it no longer.
        s.Overlay.ESCSelFun = () => s.Completions++;
        s.Overlay.Show();
        s.Load(100);
        // 2.3 seconds are enough this time, with no reading time added.
        s.Host.StepSeconds(2.3f);
        Assert.Equal(2, s.Completions);
    }

    [Fact]
    public void A_notice_said_while_the_start_up_screen_fades_brings_it_back_for_the_reading_time()
    {
        var s = NewScene();
        s.Load(100);
        // 1.5 seconds after 100 the fade is under way, which the alpha range confirms before the
        // notice arrives.
        s.Host.StepSeconds(1.5f);
        Assert.InRange(s.Overlay.alpha, 0.05f, 0.95f);

        s.Overlay.ShowNotice("Progress is not being saved: /data cannot be written.");
        Assert.Equal(1f, s.Overlay.alpha);
        // Stops 0.2 seconds short of the reading time: the screen must still be fully visible and
        // the step not yet run. The next 1.5 seconds cover that rest and a new fade.
        s.Host.StepSeconds(LoadingUI.NoticeReadingSeconds - 0.2f);
        Assert.Equal(1f, s.Overlay.alpha);
        Assert.Equal(0, s.Completions);
        s.Host.StepSeconds(1.5f);

        Assert.Equal(1, s.Completions);
        Assert.False(s.Overlay.StartScreen!.activeSelf);
    }

    [Fact]
    public void A_lower_value_during_the_fade_stops_it_part_way()
    {
        var s = NewScene();
        s.Load(100);
        s.Host.StepSeconds(1.5f);
        // Alpha is read right after the lower value and compared exactly four seconds later, so
        // the fade must stop at once, without finishing or turning back.
        s.Load(60);
        var alpha = s.Overlay.alpha;
        s.Host.StepSeconds(4f);

        Assert.InRange(alpha, 0.05f, 0.95f);
        Assert.Equal(alpha, s.Overlay.alpha);
        Assert.True(s.Overlay.gameObject.activeSelf);
        Assert.Equal(0, s.Completions);

        // The step is still pending after the stopped fade, and a new 100 completes it within the
        // usual time.
        s.Load(100);
        s.Host.StepSeconds(2.2f);
        Assert.Equal(1, s.Completions);
    }

    [Fact]
    public void Showing_again_during_the_fade_restarts_and_keeps_the_pending_step()
    {
        var s = NewScene();
        s.Load(100);
        s.Host.StepSeconds(1.5f);
        s.Overlay.Show();
        Assert.Equal(1f, s.Overlay.alpha);
        Assert.Equal(0.007f, s.Overlay.fillAmount, 4);
        // Three seconds are longer than a full completion takes, so a fade left over from before
        // the second Show would be caught here.
        s.Host.StepSeconds(3f);
        Assert.Equal(0, s.Completions);

        // ESCSelFun is not set again, so the count of 1 shows that the step given before the
        // second Show was kept.
        s.Load(100);
        s.Host.StepSeconds(2.2f);
        Assert.Equal(1, s.Completions);
        // Show ran twice but a single hide must leave no listener, so a doubled subscription would
        // be noticed.
        Assert.False(CoreMgr.events!.HasListener(EventMsg.LOADING));
    }

    [Fact]
    public void The_splash_fades_in_zooms_in_and_removes_itself_after_its_time()
    {
        // Built without WithBus, as no progress event is sent in this test.
        rig = new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var host = rig.Host;
        var splashObject = GameObject.CreateRect("StartOver");
        GameObject.CreateRect("ImgShow1").transform.SetParent(splashObject.transform, false);
        var img2 = GameObject.CreateRect("ImgShow2");
        img2.transform.SetParent(splashObject.transform, false);
        var splash = splashObject.AddComponent<StartOver>();
        Assert.Equal(0f, img2.transform.localScale.X);
        // The routine is started on an object of its own. The splash object is gone by the end,
        // and the step that sets done still has to run after that.
        var runner = new GameObject("runner").AddComponent<RoutineOwner>();
        var done = false;
        runner.StartCoroutine(RunAndMark(splash, () => done = true));

        // Checkpoints on one running clock: at 1.75 seconds the first image is almost opaque and
        // the second still has no size, and at 1.9 the second is larger than its final size. By
        // 2.9 it has settled at 1 with the routine still running, and by 3.3 the routine has ended
        // and the object is destroyed.
        host.StepSeconds(1.75f);
        Assert.InRange(splash.imgShow1Alpha, 0.9f, 1f);
        Assert.Equal(0f, img2.transform.localScale.X);
        host.StepSeconds(0.15f);
        Assert.InRange(img2.transform.localScale.X, 1.01f, 4.99f);
        host.StepSeconds(1.0f);
        Assert.Equal(1f, img2.transform.localScale.X, 2);
        Assert.False(done);
        host.StepSeconds(0.4f);
        Assert.True(done);
        Assert.False(SceneObject.IsAlive(splashObject));
    }

    private sealed class RoutineOwner : Component { }

    /// <summary>
    /// Waits for the splash's own routine before calling done, so the flag marks its end and not
    /// its start.
    /// </summary>
    private static System.Collections.IEnumerator RunAndMark(StartOver splash, Action done)
    {
        yield return splash.Run();
        done();
    }
}
