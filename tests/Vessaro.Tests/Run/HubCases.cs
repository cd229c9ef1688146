using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Storage;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// The hub's placement cases, each played as its test plays it, up to the framings that hold a character's
/// place: the arrival home at each window shape and after a run, the states the tutorial passes through
/// (<see cref="HubOverlayTests"/>), and the walk up to each character under the checklist
/// (<see cref="Vessaro.Tests.Windows.Guide.ChecklistPlacementTests"/>). The tests play them so, and so does the finder of a place every case accepts
/// (<see cref="HubPlaceFinder"/>), in a hub of its own (<see cref="HubLayout"/>): the two cannot disagree.
/// </summary>
internal static class HubCases
{
    /// <summary>Where on the way to a character the hub is looked at too: its mark in sight, the hero not yet there.</summary>
    public const float NearDistance = 3.5f;

    /// <summary>The arrivals home: after a new player's start at three window shapes, and after a run.</summary>
    public static readonly (string After, int Width, int Height)[] Arrivals =
    [
        ("a new player's start", 1280, 720), ("a new player's start", 1920, 1080), ("a new player's start", 1024, 768), ("a run", 1280, 720),
    ];

    /// <summary>
    /// A session arrived home as the case says, the hub's copy of <paramref name="layout"/> in its data folder;
    /// <paramref name="watch"/> is called once the window has its shape, before the way home is stepped.
    /// </summary>
    public static AutoplaySession Arrive(string after, int width, int height, HubLayout? layout = null, Action<AutoplaySession>? watch = null)
    {
        if (after == "a run")
        {
            var back = HomeAfterARun(layout);
            watch?.Invoke(back);
            return back;
        }
        var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        layout?.WriteInto(session.DataFolderPath);
        using (var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName)))
        {
            store.SetInt("isFirst", 1);
            store.Save();
        }
        session.Boot();
        session.Host.SetScreenSize(width, height);
        session.Input.screenWidth = width;
        session.Input.screenHeight = height;
        watch?.Invoke(session);
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 20f), "the start-up did not finish");
        session.StepSeconds(1.2f);
        UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
        Assert.True(session.StepUntil(() => GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true } && HubLooks.HubInView(), 10f), "the checklist did not come");
        session.StepSeconds(1f);
        return session;
    }

    /// <summary>What the home HUD covers where the hero arrives: the framing must be clear by itself, nothing there needs to give way.</summary>
    public static List<string> ArrivalFaults(string after, Dictionary<string, (string first, int frames)> strays, HubPlaces places) =>
        HubLooks.HudFaults("on arrival after " + after, true, strays, places).ToList();

    /// <summary>A returning player back home from a run given up, the loading overlay gone.</summary>
    private static AutoplaySession HomeAfterARun(HubLayout? layout)
    {
        var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        layout?.WriteInto(session.DataFolderPath);
        Autoplayer.SeedProfile(session);
        session.Boot();
        var driver = new Vessaro.Drive.StateDriver(Vessaro.Drive.StateDriver.Goal.Runs, session.Input);
        var away = false;
        Assert.True(session.StepUntil(() =>
        {
            driver.Act();
            away |= MainGameMgr.Current is { isHome: false };
            return away && MainGameMgr.Current is { isHome: true, isGameReady: true } && LoadingUI.Instance is not { isShow: true };
        }, 120f), $"no way home from a run: {driver.stage}, {driver.LastStep}");
        driver.Detach();
        return session;
    }

    /// <summary>A new player who has closed the first-run help, started from the title and standing at home, in this hub.</summary>
    public static AutoplaySession NewPlayerAtHome(HubLayout? layout = null) =>
        Vessaro.Tests.Windows.Guide.TutorialFlowTests.NewPlayerAtHome(layout == null ? null : layout.WriteInto);

    /// <summary>The window shapes the checklist's walk up to each character is played at.</summary>
    public static readonly (int Width, int Height)[] ChecklistShapes = [(1280, 720), (1024, 768), (2560, 1080)];

    /// <summary>A returning player standing at home, in this hub.</summary>
    public static RunRig ReturningPlayerAtHome(HubLayout? layout = null)
    {
        var rig = new RunRig(boot: false);
        layout?.WriteInto(rig.Session.DataFolderPath);
        rig.Boot();
        return rig;
    }

    /// <summary>The characters in the order the checklist's walk visits them: the first ones as it always has, then any other.</summary>
    private static readonly string[] ChecklistOrder = ["equipment_extract", "shop", "equipment_upgrade", "equipment_compose", "idle_manner", "ADlauncher", "start_circle"];

    /// <summary>
    /// With the tutorial's checklist up, the hero walks up to each character in turn at a window of this
    /// shape: what the checklist hides of it there (the view following the hero, holding still near the
    /// hub's edges), and a character that gave no greeting.
    /// </summary>
    public static List<string> ChecklistWalk(RunRig rig, int w, int h)
    {
        rig.Session.Host.SetScreenSize(w, h);
        rig.Session.Input.screenWidth = w;
        rig.Session.Input.screenHeight = h;
        PlayerSaveData.Instance.guideIndex = 1;
        GuideCtrl.Instance.OpenWindow();
        Assert.True(rig.StepUntil(() => GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true }, 5f), "the checklist did not come up");
        var checklist = GuideCtrl.Instance.mainView!;
        var list = ((RectTransform)checklist.SidePanel!.transform).WorldBounds();
        var hud = MainFightCtrl.Instance.mainView!;
        // The greeting bubbles are the HUD's: the HUD draws after the list, over it.
        Assert.Same(hud.transform.parent, checklist.transform.parent);
        Assert.True(hud.transform.GetSiblingIndex() > checklist.transform.GetSiblingIndex(), "the checklist lies over the HUD and its greetings");
        var home = rig.Run.homeMap!;
        var pilot = new Pilot(rig.Session, 0, 1);
        var cam = Camera.main!;
        var problems = new List<string>();
        var where = $"walking up to each character at {w}x{h}";
        var order = ChecklistOrder.Concat(HomeInteractions.All.Select(i => i.Name).Where(n => !ChecklistOrder.Contains(n)));

        foreach (var character in order)
        {
            var role = HomeInteractions.Find(character)!.Role;
            var goal = RunRig.Flat(home.transform.Find("NPC/" + character + "/InteractObject")!.position);
            // On foot, so the camera follows as it does for a player, holding still near the hub's edges.
            var met = rig.StepUntil(() =>
            {
                pilot.WalkTo(goal);
                return hud.collideName == character;
            }, 30f);
            pilot.Halt();
            Assert.True(met, "the hero did not reach " + character);
            rig.StepSeconds(0.5f);

            var art = home.transform.Find("NpcRole/" + role + "/Art")!.GetComponent<SpriteRenderer>()!;
            var q = art.WorldCorners();
            var m = cam.WorldToTargetMatrix(w, h);
            var a = Vector2.Transform(q.BL, m);
            var b = Vector2.Transform(q.TR, m);
            var figure = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            if (Overlap(figure, list)) problems.Add($"{where}: {role} {figure} under the checklist {list}");
            if (!hud.dialogBox!.activeInHierarchy) problems.Add($"{where}: {role} gave no greeting");
            if (character == "start_circle")
            {
                var pad = home.transform.Find("NPC/start_circle/Pad")!.GetComponent<SpriteRenderer>()!.WorldCorners();
                var p0 = Vector2.Transform(pad.BL, m);
                var p1 = Vector2.Transform(pad.TR, m);
                if (Overlap(new RectF(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y), list)) problems.Add($"{where}: the teleporter pad under the checklist");
            }
            // Off again, so the next walk starts from open ground.
            rig.StepUntil(() =>
            {
                pilot.WalkTo(RunRig.Flat(home.getBorn!.position));
                return hud.collideName == "";
            }, 10f);
            pilot.Halt();
        }
        pilot.Detach();
        return problems;
    }

    private static bool Overlap(RectF a, RectF b) => RectF.Intersect(a, b) is { Width: > 1f, Height: > 1f };

    /// <summary>
    /// The tutorial's walk through the hub, from the arrival to each character it sends the hero to, and what
    /// its overlays cover on arrival, on the way to each character and there; the framings go into <paramref name="places"/>.
    /// </summary>
    public static List<string> Tutorial(AutoplaySession session, HubPlaces places)
    {
        Assert.True(GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true }, "the checklist did not come");
        var faults = new List<string>(HubLooks.Faults("on arrival", places));
        var pilot = new Pilot(session, 0, 5, 1);
        var hud = MainFightCtrl.Instance.mainView!;
        for (var step = 1; step <= 6; step++)
        {
            var row = Config.guide.GetData(step)!;
            var kind = (GameHome.NpcType)GuideNpc.KindOf(row.Npc_role_id);
            var target = HomeInteractions.All.First(i => i.Character == kind);
            var goal = MainGameMgr.Current!.homeMap!.transform.Find(target.TriggerPath)!.position;
            var near = false;
            Assert.True(session.StepUntil(() =>
            {
                if (hud.collideName == target.Name) return true;
                var at = MainGameMgr.Current.Player!.transform.position;
                if (!near && Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(goal.X, goal.Y)) < NearDistance)
                {
                    near = true;
                    faults.AddRange(HubLooks.Faults("on the way to " + target.Name, places, target.Role));
                }
                pilot.WalkTo(new Vector2(goal.X, goal.Y));
                return false;
            }, 40f), "the hero did not reach " + target.Name);
            pilot.Halt();
            session.StepSeconds(0.8f);
            faults.AddRange(HubLooks.Faults("at " + target.Name, places, target.Role));
            if (step == 6) break;
            if (row.Force_guide_prefab == GuideFlow.ChestGuide)
            {
                var guide = GuideBoxCtrl.Instance.mainView!;
                UiTap.Tap(session, guide.transform.Find("step_1/BtnTouch")!.gameObject);
                session.StepSeconds(0.3f);
                UiTap.Tap(session, guide.transform.Find("step_2/BtnTouch")!.gameObject);
                session.StepSeconds(0.3f);
            }
            else
            {
                UiTap.Tap(session, hud.npcTouchBtn!);
                session.StepSeconds(0.3f);
            }
            foreach (var w in UIManager.Instance!.UIList.Where(w => w.isShow && w is not MainFightView and not GuideView and not TipsLogView).ToList()) w.OnClose();
            session.StepSeconds(0.5f);
            Assert.Equal(step + 1, PlayerSaveData.Instance.guideIndex);
        }
        pilot.Detach();
        return faults;
    }
}
