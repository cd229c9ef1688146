/*
 * Runs the boot scene on a headless host in each work mode and checks how far it gets and what it
 * leaves behind. A test builds the scene, steps frames until an event or flag shows up, then
 * inspects static managers and world objects. The event bus does not exist until the first frame
 * has run, so listeners are attached after one step. The editor test also swaps in a source
 * folder, which is static state and has to be put back.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class BootTests
{
    [Fact]
    public void The_boot_scene_comes_up_to_game_ready_and_the_overlay_follows_the_loading_reports()
    {
        using var fx = GameRig.ForBoot();
        using var log = new LogCapture();
        var boot = BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Develop, 1));
        var reports = new List<string>();
        var overlay = LoadingUI.Instance!;
        var host = fx.Host;

        // Exactly one step: before it there is no bus to listen on, and listening much later would
        // miss the first report, 30.
        host.Step();
        var bus = CoreMgr.events!;
        Assert.NotNull(bus);
        // Each entry pairs the reported value with the overlay's state at that moment, as in
        // "30@True". A GameReady without data is kept as "GameReady:none", the text awaited below.
        bus.AddEventListener(EventMsg.LOADING, (e, d) => reports.Add(d + "@" + overlay.isShow));
        bus.AddEventListener(EventMsg.GameReady, (e, d) => reports.Add("GameReady:" + (d ?? "none")));

        Assert.True(host.StepUntil(() => reports.Contains("GameReady:none"), 45 * 10));
        // This packaged folder has no tables, so the start-up screen says so and stays up to be read.
        Assert.True(host.StepUntil(() => LoginCtrl.Instance.isArmed, 45 * (10 + (int)LoadingUI.NoticeReadingSeconds)));

        // With the GameReady entry taken out, the list must match in full, so a skipped, repeated
        // or reordered report fails. The last one, "100@True", shows the overlay still up when
        // loading is done.
        var loads = reports.Where(r => !r.StartsWith("GameReady", StringComparison.Ordinal)).ToList();
        Assert.Equal(["30@True", "40@True", "50@True", "60@True", "70@True", "80@True", "100@True"], loads);
        Assert.True(reports.IndexOf("30@True") < reports.IndexOf("GameReady:none"));
        Assert.True(boot.isGameReady);

        // The overlay ran its completion once and now wears its later look.
        Assert.False(overlay.gameObject.activeSelf);
        Assert.False(overlay.StartScreen!.activeSelf);
        Assert.True(overlay.Battle_loading!.activeSelf);
        Assert.Equal(1f, overlay.fillAmount, 3);
        Assert.Equal(1f, overlay.alpha, 3);
        Assert.Null(overlay.ESCSelFun);
        Assert.False(overlay.isShow);

        // The persistent managers exist once, the splash is gone, the run manager sits on "MainMgr".
        foreach (var name in new[] { "EventMgr", "TimerManager", "UIManager", "AudioManager", "GameObjectPool", "TimeNotificatorTool", "AndroidKey" })
            Assert.Single(host.World.Objects, o => o.name == name);
        // The splash is checked through its static Instance, which has to be cleared as well.
        Assert.Null(StartOver.Instance);
        Assert.NotNull(GameObject.Find("MainMgr")!.GetComponent<MainGameMgr>());
        Assert.NotNull(GameObject.Find("System/Config")!.GetComponent<global::Vessaro.Tables.Config>());
        Assert.Equal(AppConst.WorkModeDef.Develop, AppConst.WorkMode);
        // Any value but 0 will do: the check is only that boot has set the clock.
        Assert.NotEqual(0, TimeTool.serverTime);
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("version", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_set_up_creates_nothing()
    {
        using var fx = GameRig.ForBoot();
        CoreMgr.InitMgr();
        // Counted after the first set-up, so the comparison covers only what the second call adds.
        // The bus must also be the same object, or listeners already attached to it would be lost.
        var count = fx.Host.World.Objects.Count;
        var bus = CoreMgr.events;
        CoreMgr.InitMgr();
        Assert.Equal(count, fx.Host.World.Objects.Count);
        Assert.Same(bus, CoreMgr.events);
    }

    [Fact]
    public void A_system_object_that_already_carries_the_table_loader_stops_the_first_frame()
    {
        using var fx = GameRig.ForBoot();
        BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Debug, 1));
        // Added after Build but before any frame runs. In a normal boot the loader sits on the
        // child "System/Config"; finding one on "System" itself ends the first frame before the
        // managers are made, so even ten steps leave the bus null.
        GameObject.Find("System")!.AddComponent<global::Vessaro.Tables.Config>();
        fx.Host.Step(10);
        Assert.Null(CoreMgr.events);
        Assert.DoesNotContain(fx.Host.World.Objects, o => o.name == "TimerManager");
    }

    [Fact]
    public void Release_turns_the_gated_log_levels_off_and_the_boot_debug_button_does_nothing()
    {
        // Over the shipped content, which holds the log console's template.
        using var fx = new GameRig();
        var boot = BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Release, 1));
        // Build alone switches logging off; no frame has been stepped yet.
        Assert.False(Logger.EnableLog);
        boot.CallOpenDebug();
        Assert.False(Logger.EnableLog);
        Assert.False(boot.isDebugShown);

        // The options window's debug button works in every mode and keeps logging on.
        boot.OpenDebug(true);
        // Unlike CallOpenDebug, this call takes effect in release mode too and sets the logging
        // flag back to true.
        Assert.True(Logger.EnableLog);
        Assert.True(boot.isDebugShown);
    }
}

[Collection(WorldCollection.Name)]
public sealed class EditorModeTests
{
    [Fact]
    public void Editor_mode_runs_on_the_source_content_folder_without_an_index()
    {
        // The packaged folder holds only the "role" bundle, so finding "map" below proves that the
        // content came from the source folder.
        using var fx = GameRig.ForBoot(withIndex: false);
        var source = Path.Combine(fx.Root, "source-content");
        Directory.CreateDirectory(Path.Combine(source, "bundles", "map"));
        File.WriteAllText(Path.Combine(source, "bundles", "map", "home.json"), "{\"name\":\"home\"}");
        // The override outlives the test unless the finally block clears it with null; later tests
        // would otherwise read from this folder.
        MyUtil.SetSourceContentForTests(source);
        try
        {
            var ready = false;
            BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Editor, 1));
            fx.Host.Step();
            CoreMgr.events!.AddEventListener(EventMsg.GameReady, (e, d) => ready = true);
            Assert.True(fx.Host.StepUntil(() => ready, 45 * 10));

            Assert.Equal(source + "/", MyUtil.DataPath);
            Assert.Contains("map", CoreMgr.assetBundle.manifest!.Bundles);
            Assert.NotNull(CoreMgr.assetBundle.LoadGameObject("map", "home"));
            // The bundle list is worked out without writing a version file into the source folder.
            Assert.False(File.Exists(Path.Combine(source, ABManifest.VersionFileName)));
        }
        finally { MyUtil.SetSourceContentForTests(null); }
    }
}
