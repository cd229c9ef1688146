using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Storage;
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
/// The home hub and what is drawn over it. As a new player walks the tutorial through it at 1280x720, on
/// arrival and at each character it sends the hero to, the tutorial's overlays (the checklist, the greeting
/// bubble, the hero's arrow, the characters' marks, the chest guide's pieces) hide no character, not the hero
/// and not one another. Over a walk of the whole hub, in every frame, no piece of the home HUD (banner,
/// currency bar, buttons, joystick, hearts and bars, the checklist) hides a third of the hero or of a
/// character: the hero stays clear of them all, and a piece over a character gives way to it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HubOverlayTests
{
    /// <summary>Where on the way to a character the hub is looked at too: its mark in sight, the hero not yet there.</summary>
    private const float NearDistance = 3.5f;

    // The chest guide rings the action button: it is meant to lie over it.
    private const string ActionRing = "the chest guide's ring";

    /// <summary>The window, in screen pixels.</summary>
    private static RectF Screen => new(0, 0, Vessaro.Engine.Screen.width, Vessaro.Engine.Screen.height);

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

    /// <summary>The hub's characters as drawn now, on the screen or off it, each box as <paramref name="box"/> takes it of its art.</summary>
    private static List<Piece> Characters(Func<SpriteRenderer, RectF> box)
    {
        var list = new List<Piece>();
        foreach (var role in MainGameMgr.Current!.homeMap!.transform.Find("NpcRole")!.Children)
            if (role.Find("Art")?.GetComponent<SpriteRenderer>() is { sprite: not null } art && Shown(art.gameObject))
                list.Add(new Piece(role.name, box(art)));
        return list;
    }

    /// <summary>Screen pixels to a unit of the world, as the camera draws now.</summary>
    private static float PixelsPerUnit()
    {
        var cam = Camera.main!;
        return cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f)).X - cam.WorldToScreenPoint(Vector3.Zero).X;
    }

    private static Vector2 PlaceOf(string character)
    {
        var at = MainGameMgr.Current!.homeMap!.transform.Find("NpcRole/" + character)!.position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>Where each covered character could stand instead, for the failure's message.</summary>
    private static string AdviceOf(HubPlaces places) => string.Concat(places.Advice(Walkable(), PlaceOf).Select(a => "\n" + a));

    /// <summary>The figures and the hero as drawn now, those on the screen only.</summary>
    private static List<Piece> People()
    {
        var run = MainGameMgr.Current!;
        var list = Characters(OnScreen);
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

    /// <summary>The HUD's own pieces at home shown now, which the tutorial's overlays must leave in sight too: each drawn image of them.</summary>
    private static List<Piece> Hud()
    {
        var hud = MainFightCtrl.Instance.mainView!;
        var list = new List<Piece>();
        foreach (var piece in MainFightView.HomePieces)
            if (hud.transform.Find(piece.Path) is { } node && Shown(node.gameObject))
                foreach (var image in node.GetComponentsInChildren<Image>(false))
                    if (Shown(image.gameObject) && image.enabled && image.sprite != null && image.color.a > 0.05f)
                        list.Add(new Piece($"the HUD's {piece.Path}/{image.name} ({piece.Name})", image.rectTransform.WorldBounds()));
        return list;
    }

    /// <summary>A rectangle as the eye reads a screenshot: left, top (from the screen's top), size.</summary>
    private static string Fmt(RectF r) => $"({r.X:0},{Screen.Height - r.Y - r.Height:0} {r.Width:0}x{r.Height:0})";

    /// <summary>
    /// What the tutorial's overlays cover now; each character's framing goes into <paramref name="places"/>, but
    /// for <paramref name="followed"/>'s, whom the view follows here.
    /// </summary>
    private static IEnumerable<string> Faults(string state, HubPlaces places, string? followed = null)
    {
        var people = People();
        var overlays = Overlays();
        var hud = Hud();
        var ppu = PixelsPerUnit();
        foreach (var c in Characters(OnScreen).Where(c => c.Name != followed))
            places.Note(c.Name, c.At, overlays.Where(o => o.Name != c.Name + "'s mark").Select(o => o.At), ppu);
        foreach (var o in overlays)
        {
            foreach (var p in people)
                if (Meet(o.At, p.At) && !(o.Name == p.Name + "'s mark"))
                {
                    places.Covered(p.Name);
                    yield return $"{state}: {o.Name} {Fmt(o.At)} covers {p.Name} {Fmt(p.At)}";
                }
            foreach (var other in overlays)
                if (string.CompareOrdinal(o.Name, other.Name) < 0 && Meet(o.At, other.At))
                    yield return $"{state}: {o.Name} {Fmt(o.At)} meets {other.Name} {Fmt(other.At)}";
            foreach (var control in hud)
                if (Meet(o.At, control.At) && !(o.Name == ActionRing && control.Name.StartsWith("the HUD's NpcTouch", StringComparison.Ordinal)))
                    yield return $"{state}: {o.Name} {Fmt(o.At)} covers {control.Name} {Fmt(control.At)}";
        }
    }

    // ----- the home HUD over the hub -----

    /// <summary>The share of a figure a HUD piece may hide; from it on the figure is hidden.</summary>
    private const float HiddenShare = 1f / 3f;

    /// <summary>Where the hero arrives, no piece lies over a character at all: a sliver at an edge of its figure aside.</summary>
    private const float Sliver = 0.05f;

    /// <summary>A piece drawn at this opacity or less has given way: what is under it shows through.</summary>
    private const float GivenWay = 0.5f;

    private sealed record HudPiece(string Name, RectF At, float Opacity);

    private static float Share(RectF figure, RectF piece)
    {
        var r = RectF.Intersect(figure, piece);
        var area = figure.Width * figure.Height;
        return area > 0f && r.Width > 0f && r.Height > 0f ? r.Width * r.Height / area : 0f;
    }

    /// <summary>The opacity a node is drawn with: its groups' alphas down to it.</summary>
    private static float Opacity(Transform node)
    {
        var alpha = 1f;
        for (var t = node; t != null; t = t.parent)
            foreach (var g in t.GetComponents<CanvasGroup>())
                if (g.enabled) alpha *= g.alpha;
        return alpha;
    }

    private static bool Drawn(Image image) => Shown(image.gameObject) && image.enabled && image.sprite != null && image.color.a > 0.05f;

    /// <summary>The home HUD's pieces shown now: the box of each one's drawn images and its opacity.</summary>
    private static List<HudPiece> HomeHud(out List<string> strays)
    {
        var hud = MainFightCtrl.Instance.mainView!;
        var list = new List<HudPiece>();
        var nodes = new List<Transform>();
        foreach (var piece in MainFightView.HomePieces)
        {
            if (hud.transform.Find(piece.Path) is not { } node) continue;
            nodes.Add(node);
            var images = Shown(node.gameObject) ? node.GetComponentsInChildren<Image>(false).Where(Drawn).ToList() : [];
            if (images.Count > 0) list.Add(new HudPiece($"{piece.Name} (\"{piece.Path}\")", Union(images.Select(i => i.rectTransform.WorldBounds())), Opacity(node)));
        }
        if (GuideCtrl.Instance.mainView?.SidePanel is { } checklist && Shown(checklist) && checklist.GetComponent<RectTransform>() is { } rt)
            list.Add(new HudPiece("the checklist", rt.WorldBounds(), Opacity(checklist.transform)));
        // A drawn image of the HUD under none of the pieces would be a piece the give-way does not know.
        strays = hud.GetComponentsInChildren<Image>(false).Where(Drawn)
            .Where(i => !nodes.Any(n => IsUnder(i.transform, n)) && !IsUnder(i.transform, hud.transform.Find("DialogBox")!) && !IsUnder(i.transform, hud.transform.Find("GuideLayer")!))
            .Select(i => PathUnder(i.transform, hud.transform)).ToList();
        return list;
    }

    private static string PathUnder(Transform t, Transform root)
    {
        var names = new List<string>();
        for (Transform? at = t; at != null && at != root; at = at.parent) names.Insert(0, at.name);
        return string.Join("/", names);
    }

    private static bool IsUnder(Transform t, Transform node)
    {
        for (Transform? at = t; at != null; at = at.parent)
            if (at == node) return true;
        return false;
    }

    private static readonly Dictionary<string, StbImageSharp.ImageResult> Images = new();
    private static readonly Dictionary<(string, RectI), (float u0, float v0, float u1, float v1)> Opaque = new();

    /// <summary>
    /// The part of a sprite's image its figure fills (pixels at least a sixth opaque), as shares of the image
    /// across from its left and up from its bottom; the whole image when its pixels cannot be read.
    /// </summary>
    private static (float u0, float v0, float u1, float v1) OpaquePart(Sprite sprite)
    {
        var path = sprite.Texture.SourcePath;
        if (path == null) return (0, 0, 1, 1);
        if (Opaque.TryGetValue((path, sprite.Rect), out var part)) return part;
        if (!Images.TryGetValue(path, out var image))
            Images[path] = image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var r = sprite.Rect;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++)
                if (image.Data[((r.Y + y) * image.Width + r.X + x) * 4 + 3] >= 43)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x + 1);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y + 1);
                }
        // Rows are counted from the image's top; the quad's shares go up from its bottom.
        part = x1 < 0 ? (0, 0, 0, 0) : ((float)x0 / r.Width, 1f - (float)y1 / r.Height, (float)x1 / r.Width, 1f - (float)y0 / r.Height);
        Opaque[(path, sprite.Rect)] = part;
        return part;
    }

    /// <summary>The screen box of what a sprite draws of its figure.</summary>
    private static RectF FigureOnScreen(SpriteRenderer r)
    {
        var cam = Camera.main!;
        var q = r.WorldCorners();
        var (u0, v0, u1, v1) = OpaquePart(r.sprite!);
        Vector2 At(float u, float v) => q.BL + u * (q.BR - q.BL) + v * (q.TL - q.BL);
        var pts = new[] { At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1) }.Select(p => cam.WorldToScreenPoint(new Vector3(p, 0))).ToList();
        var x = pts.Min(p => p.X);
        var y = pts.Min(p => p.Y);
        return new RectF(x, y, pts.Max(p => p.X) - x, pts.Max(p => p.Y) - y);
    }

    /// <summary>The hub's characters as drawn now (what their images fill), and the hero's figure.</summary>
    private static (List<Piece> characters, Piece hero) Figures()
    {
        var run = MainGameMgr.Current!;
        var characters = Characters(FigureOnScreen);
        var body = run.Player!.transform.Find("Body")!.GetComponentsInChildren<SpriteRenderer>(false).Where(r => r.sprite != null && Shown(r.gameObject));
        return (characters, new Piece("the hero", Union(body.Select(FigureOnScreen))));
    }

    /// <summary>
    /// What the home HUD hides now. The hero: a third by any piece, seen through or not (the camera keeps it
    /// clear). A character: a third by a piece drawn over it that has not given way; on a framing that must be
    /// clean by itself (<paramref name="clean"/>, the arrivals), more than a sliver by any piece. A drawn image
    /// under no piece goes into <paramref name="strays"/> instead, with the first place it was seen and the
    /// frames it was drawn in, so that a piece missing from the list is one line however long the walk. A clean
    /// framing goes into <paramref name="places"/>.
    /// </summary>
    private static IEnumerable<string> HudFaults(string where, bool clean, Dictionary<string, (string first, int frames)> strays, HubPlaces? places = null)
    {
        var pieces = HomeHud(out var drawn);
        foreach (var stray in drawn)
            strays[stray] = strays.TryGetValue(stray, out var seen) ? (seen.first, seen.frames + 1) : (where, 1);
        var (characters, hero) = Figures();
        if (clean && places != null)
            foreach (var c in characters) places.Note(c.Name, c.At, pieces.Select(p => p.At), PixelsPerUnit());
        foreach (var piece in pieces)
        {
            var share = Share(hero.At, piece.At);
            if (share >= HiddenShare) yield return $"{where}: {piece.Name} {Fmt(piece.At)} hides {share:P0} of the hero {Fmt(hero.At)}";
            foreach (var c in characters)
            {
                share = Share(c.At, piece.At);
                if (!(clean ? share > Sliver : share >= HiddenShare && piece.Opacity > GivenWay)) continue;
                if (clean) places?.Covered(c.Name);
                yield return $"{where}: {piece.Name} {Fmt(piece.At)} at opacity {piece.Opacity:0.00} hides {share:P0} of {c.Name} {Fmt(c.At)}";
            }
        }
    }

    /// <summary>The hub is what the player looks at: home, the loading overlay and the title gone, no screen over it (the tutorial's own overlays aside).</summary>
    private static bool HubInView() =>
        MainGameMgr.Current is { isHome: true, homeMap.gameObject.activeInHierarchy: true }
        && LoadingUI.Instance is not { gameObject.activeInHierarchy: true, alpha: >= 1f }
        && LoginCtrl.Instance.mainView is not { isShow: true }
        && UIManager.Instance!.UIList.All(w => !w.isShow || !w.gameObject.activeInHierarchy || w is MainFightView or GuideView or GuideBoxView or TipsLogView);

    /// <summary>The hub's walkable rectangle, inside its four walls.</summary>
    private static RectF Walkable()
    {
        var bounds = MainGameMgr.Current!.homeMap!.transform.Find("Bounds")!;
        RectF Wall(string name)
        {
            var t = bounds.Find(name)!;
            var box = t.GetComponent<BoxCollider2D>()!;
            var p = t.position;
            return new RectF(p.X + box.offset.X - box.size.X / 2, p.Y + box.offset.Y - box.size.Y / 2, box.size.X, box.size.Y);
        }
        var (west, east, south, north) = (Wall("West"), Wall("East"), Wall("South"), Wall("North"));
        return new RectF(west.XMax, south.YMax, east.X - west.XMax, north.Y - south.YMax);
    }

    /// <summary>
    /// Walks the whole hub: along every row a unit apart from the fence to the south wall, each from wall to
    /// wall, then to each character's place. A point the hero cannot reach (a prop stands on it) is left after a while.
    /// </summary>
    private static int WalkTheHub(AutoplaySession session, Pilot pilot, out int points)
    {
        var area = Walkable();
        var goals = new List<Vector2>();
        var row = 0;
        for (var y = area.YMax - 0.3f; y >= area.Y + 0.3f; y -= 1f, row++)
        {
            var (from, to) = row % 2 == 0 ? (area.X + 0.3f, area.XMax - 0.3f) : (area.XMax - 0.3f, area.X + 0.3f);
            goals.Add(new Vector2(from, y));
            goals.Add(new Vector2(to, y));
        }
        var hub = MainGameMgr.Current!.homeMap!.transform;
        foreach (var i in HomeInteractions.All)
        {
            var p = hub.Find(i.TriggerPath)!.position;
            goals.Add(new Vector2(p.X, p.Y));
        }
        var reached = 0;
        foreach (var goal in goals)
        {
            var last = Vector2.Zero;
            var still = 0f;
            if (session.StepUntil(() =>
            {
                var at = MainGameMgr.Current!.Player!.transform.position;
                var here = new Vector2(at.X, at.Y);
                if (Vector2.Distance(here, goal) < 0.35f) return true;
                still = Vector2.Distance(here, last) < 0.02f ? still + World.FixedStep : 0f;
                last = here;
                if (still > 2f) return true;
                pilot.WalkTo(goal);
                return false;
            }, 40f) && Vector2.Distance(HeroAt(), goal) < 0.35f) reached++;
        }
        pilot.Halt();
        points = goals.Count;
        return reached;
    }

    private static Vector2 HeroAt()
    {
        var at = MainGameMgr.Current!.Player!.transform.position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>A returning player back home from a run given up, the loading overlay gone.</summary>
    private static AutoplaySession HomeAfterARun()
    {
        var session = new AutoplaySession(packaged: RunRig.PackagedContent);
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

    public static TheoryData<string, int, int> Arrivals => new()
    {
        { "a new player's start", 1280, 720 }, { "a new player's start", 1920, 1080 }, { "a new player's start", 1024, 768 }, { "a run", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Over_a_walk_of_the_whole_hub_the_home_hud_hides_a_third_of_no_character_and_of_the_hero_in_any_frame(string after, int width, int height)
    {
        var faults = new List<string>();
        var strays = new Dictionary<string, (string first, int frames)>();
        var frames = 0;
        var where = "arriving";
        void Watch(AutoplaySession s)
        {
            // Looked at where the window draws: after the frame's every step, laid out as drawn.
            s.Host.CaptureFrames = true;
            var build = s.World.Draw!;
            s.World.Draw = () =>
            {
                build();
                if (!HubInView()) return;
                frames++;
                faults.AddRange(HudFaults($"{where}, frame {s.Frame}", false, strays));
            };
        }
        AutoplaySession session;
        if (after == "a run")
        {
            session = HomeAfterARun();
            Watch(session);
        }
        else
        {
            session = new AutoplaySession(packaged: RunRig.PackagedContent);
            using (var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName)))
            {
                store.SetInt("isFirst", 1);
                store.Save();
            }
            session.Boot();
            session.Host.SetScreenSize(width, height);
            session.Input.screenWidth = width;
            session.Input.screenHeight = height;
            Watch(session);
            Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 20f), "the start-up did not finish");
            session.StepSeconds(1.2f);
            UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
            Assert.True(session.StepUntil(() => GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true } && HubInView(), 10f), "the checklist did not come");
            session.StepSeconds(1f);
        }
        using (session)
        {
            // Where the hero arrives the framing itself is clear: nothing there needs to give way.
            var places = new HubPlaces();
            faults.AddRange(HudFaults("on arrival after " + after, true, strays, places));
            var advice = AdviceOf(places);
            where = "walking the hub";
            var pilot = new Pilot(session, 0, 5, 1);
            var reached = WalkTheHub(session, pilot, out var points);
            pilot.Detach();
            Assert.True(reached >= points * 9 / 10, $"the walk reached only {reached} of its {points} points");
            Assert.True(frames > 1000, $"only {frames} frames of the hub were looked at");
            Assert.True(strays.Count == 0, string.Join("\n", strays.Select(kv =>
                $"the HUD draws \"{kv.Key}\", which is under no piece of the home HUD, in {kv.Value.frames} frames (the first {kv.Value.first}): name its piece in MainFightView.HomePieces")));
            Assert.True(faults.Count == 0, $"{faults.Count} faults in {frames} frames at {width}x{height}:\n" + string.Join("\n", faults.Take(40)) + advice);
            Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
        }
    }

    [Fact]
    public void The_tutorial_s_overlays_hide_no_character_the_hero_or_one_another_in_any_state_it_passes_through()
    {
        using var session = Vessaro.Tests.Windows.Guide.TutorialFlowTests.NewPlayerAtHome();
        Assert.True(GuideCtrl.Instance.mainView is { SidePanel.activeInHierarchy: true }, "the checklist did not come");

        var places = new HubPlaces();
        var faults = new List<string>(Faults("on arrival", places));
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
                    faults.AddRange(Faults("on the way to " + target.Name, places, target.Role));
                }
                pilot.WalkTo(new Vector2(goal.X, goal.Y));
                return false;
            }, 40f), "the hero did not reach " + target.Name);
            pilot.Halt();
            session.StepSeconds(0.8f);
            faults.AddRange(Faults("at " + target.Name, places, target.Role));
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
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)) + AdviceOf(places));
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
