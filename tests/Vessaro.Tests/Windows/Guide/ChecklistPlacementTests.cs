using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows.Guide;

/// <summary>
/// The tutorial's checklist at home hides none of the characters it sends the player to: walking up to each
/// one, the character is drawn clear of the list and its greeting over it, in the window shapes the game
/// scales to.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class ChecklistPlacementTests
{
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1024, 768 }, { 2560, 1080 } };

    private static bool Overlap(RectF a, RectF b) => RectF.Intersect(a, b) is { Width: > 1f, Height: > 1f };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Walking_up_to_each_character_shows_it_clear_of_the_checklist_and_its_greeting_over_it(int w, int h)
    {
        using var rig = new RunRig();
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

        foreach (var (character, role) in new[] { ("equipment_extract", "npc_bx"), ("shop", "npc_shop"), ("equipment_upgrade", "npc_sj"),
                     ("equipment_compose", "npc_hc"), ("idle_manner", "npc_kq"), ("ADlauncher", "npc_jt"), ("start_circle", "npc_cs") })
        {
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
            if (Overlap(figure, list)) problems.Add($"{role} {figure} under the checklist {list}");
            if (!hud.dialogBox!.activeInHierarchy) problems.Add($"{role} gave no greeting");
            if (character == "start_circle")
            {
                var pad = home.transform.Find("NPC/start_circle/Pad")!.GetComponent<SpriteRenderer>()!.WorldCorners();
                var p0 = Vector2.Transform(pad.BL, m);
                var p1 = Vector2.Transform(pad.TR, m);
                if (Overlap(new RectF(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y), list)) problems.Add("the teleporter pad under the checklist");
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
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Empty(rig.Problems);
    }
}
