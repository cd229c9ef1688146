using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// The home hub at 1280x720 as a new player walks the tutorial through it: on arrival and at each
/// character it sends the hero to, the tutorial's overlays (the checklist, the greeting bubble, the
/// hero's arrow, the characters' marks, the chest guide's pieces) hide no character, not the hero and
/// not one another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HubOverlayTests
{
    /// <summary>Where on the way to a character the hub is looked at too: its mark in sight, the hero not yet there.</summary>
    private const float NearDistance = 3.5f;

    // The chest guide rings the action button: it is meant to lie over it.
    private const string ActionRing = "the chest guide's ring";

    /// <summary>The HUD's own controls at home, which the tutorial's overlays must leave in sight too.</summary>
    private static readonly string[] HudPieces =
        ["FightAttPanel", "ShowHome", "GeneralMoneypanel", "OptionBtn", "OptionBtn2", "HelpBtn", "EquipmentCheckButton", "Attack", "NpcTouch", "joystack"];

    private static readonly RectF Screen = new(0, 0, 1280, 720);

    private sealed record Piece(string Name, RectF At);

    private static bool Meet(RectF a, RectF b) => RectF.Intersect(a, b) is { Width: > 1f, Height: > 1f };

    /// <summary>A sprite's drawn rectangle in screen pixels (origin bottom-left).</summary>
    private static RectF OnScreen(SpriteRenderer r)
    {
        var cam = Camera.main!;
        var q = r.WorldCorners();
        var pts = new[] { q.BL, q.BR, q.TR, q.TL }.Select(p => cam.WorldToScreenPoint(new Vector3(p, 0))).ToList();
        var x0 = pts.Min(p => p.X);
        var y0 = pts.Min(p => p.Y);
        return new RectF(x0, y0, pts.Max(p => p.X) - x0, pts.Max(p => p.Y) - y0);
    }

    private static RectF Union(IEnumerable<RectF> rects)
    {
        var list = rects.ToList();
        var x0 = list.Min(r => r.X);
        var y0 = list.Min(r => r.Y);
        return new RectF(x0, y0, list.Max(r => r.X + r.Width) - x0, list.Max(r => r.Y + r.Height) - y0);
    }

    private static bool Shown(GameObject? go) => go != null && SceneObject.IsAlive(go) && go.activeInHierarchy;

    /// <summary>The figures and the hero as drawn now, those on the screen only.</summary>
    private static List<Piece> People()
    {
        var run = MainGameMgr.Current!;
        var list = new List<Piece>();
        foreach (var role in run.homeMap!.transform.Find("NpcRole")!.Children)
            if (role.Find("Art")?.GetComponent<SpriteRenderer>() is { sprite: not null } art && Shown(art.gameObject))
                list.Add(new Piece(role.name, OnScreen(art)));
        var hero = run.Player!;
        var body = hero.transform.Find("Body")!.GetComponentsInChildren<SpriteRenderer>(false).Where(r => r.sprite != null && Shown(r.gameObject));
        list.Add(new Piece("the hero", Union(body.Select(OnScreen))));
        return list.Where(p => Meet(p.At, Screen)).ToList();
    }

    /// <summary>The tutorial's overlays shown now.</summary>
    private static List<Piece> Overlays()
    {
        var run = MainGameMgr.Current!;
        var list = new List<Piece>();
        void Ui(string name, GameObject? go)
        {
            if (Shown(go) && go!.GetComponent<RectTransform>() is { } rt) list.Add(new Piece(name, rt.WorldBounds()));
        }
        void World(string name, Transform? t)
        {
            if (t != null && Shown(t.gameObject) && t.GetComponent<SpriteRenderer>() is { sprite: not null } r) list.Add(new Piece(name, OnScreen(r)));
        }
        Ui("the checklist", GuideCtrl.Instance.mainView?.SidePanel);
        var hud = MainFightCtrl.Instance.mainView!;
        if (Shown(hud.dialogBox) && hud.dialogGroup is not { alpha: < 0.5f }) Ui("the greeting bubble", hud.dialogBg?.gameObject);
        World("the hero's arrow", run.Player!.transform.Find("guide/arrow"));
        foreach (var role in run.homeMap!.transform.Find("NpcRole")!.Children) World(role.name + "'s mark", role.Find("Guid"));
        if (GuideBoxCtrl.Instance.mainView is { isShow: true } box)
        {
            Ui("the chest guide's line", box.transform.Find("step_1/Text")?.gameObject);
            Ui(ActionRing, box.transform.Find("step_1/BtnTouch/Ring")?.gameObject);
        }
        return list;
    }

    /// <summary>The HUD's own controls shown now, each drawn image of them.</summary>
    private static List<Piece> Hud()
    {
        var hud = MainFightCtrl.Instance.mainView!;
        var list = new List<Piece>();
        foreach (var name in HudPieces)
            if (hud.transform.Find(name) is { } node && Shown(node.gameObject))
                foreach (var image in node.GetComponentsInChildren<Image>(false))
                    if (Shown(image.gameObject) && image.enabled && image.sprite != null && image.color.a > 0.05f)
                        list.Add(new Piece("the HUD's " + name + "/" + image.name, image.rectTransform.WorldBounds()));
        return list;
    }

    /// <summary>A rectangle as the eye reads a screenshot: left, top (from the screen's top), size.</summary>
    private static string Fmt(RectF r) => $"({r.X:0},{Screen.Height - r.Y - r.Height:0} {r.Width:0}x{r.Height:0})";

    private static IEnumerable<string> Faults(string state)
    {
        var people = People();
        var overlays = Overlays();
        var hud = Hud();
        foreach (var o in overlays)
        {
            foreach (var p in people)
                if (Meet(o.At, p.At) && !(o.Name == p.Name + "'s mark"))
                    yield return $"{state}: {o.Name} {Fmt(o.At)} covers {p.Name} {Fmt(p.At)}";
            foreach (var other in overlays)
                if (string.CompareOrdinal(o.Name, other.Name) < 0 && Meet(o.At, other.At))
                    yield return $"{state}: {o.Name} {Fmt(o.At)} meets {other.Name} {Fmt(other.At)}";
            foreach (var control in hud)
                if (Meet(o.At, control.At) && !(o.Name == ActionRing && control.Name.StartsWith("the HUD's NpcTouch", StringComparison.Ordinal)))
                    yield return $"{state}: {o.Name} {Fmt(o.At)} covers {control.Name} {Fmt(control.At)}";
        }
    }

    [Fact]
    public void The_tutorial_s_overlays_hide_no_character_the_hero_or_one_another_in_any_state_it_passes_through()
    {
        using var session = Vessaro.Tests.Windows.Guide.TutorialFlowTests.NewPlayerAtHome();
        Assert.True(GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true }, "the checklist did not come");

        var faults = new List<string>(Faults("on arrival"));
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
                    faults.AddRange(Faults("on the way to " + target.Name));
                }
                pilot.WalkTo(new Vector2(goal.X, goal.Y));
                return false;
            }, 40f), "the hero did not reach " + target.Name);
            pilot.Halt();
            session.StepSeconds(0.8f);
            faults.AddRange(Faults("at " + target.Name));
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
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
