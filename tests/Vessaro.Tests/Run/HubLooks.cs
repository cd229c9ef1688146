using System.Numerics;
using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// What is drawn over the home hub, as the hub's tests look at it: the characters' and the hero's screen
/// boxes, the tutorial's overlays, the home HUD's pieces, and the faults each framing shows. The overlay
/// tests and the finder of a place every case accepts (<see cref="HubPlaceFinder"/>) look through it alike.
/// </summary>
internal static class HubLooks
{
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

    public static Vector2 PlaceOf(string character)
    {
        var at = MainGameMgr.Current!.homeMap!.transform.Find("NpcRole/" + character)!.position;
        return new Vector2(at.X, at.Y);
    }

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
        // The bubble stands over the character the hero touches, and moves with it.
        var greeted = HomeInteractions.Find(hud.collideName)?.Role;
        if (Shown(hud.dialogBox) && hud.dialogGroup is not { alpha: < 0.5f }) Ui(greeted == null ? "the greeting bubble" : greeted + "'s greeting bubble", hud.dialogBg?.gameObject);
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
    public static IEnumerable<string> Faults(string state, HubPlaces places, string? followed = null)
    {
        var people = People();
        var overlays = Overlays();
        var hud = Hud();
        var ppu = PixelsPerUnit();
        foreach (var c in Characters(OnScreen).Where(c => c.Name != followed))
            places.Note(c.Name, c.At, overlays.Where(o => !OwnedBy(o, c.Name)).Select(o => o.At), ppu);
        foreach (var o in overlays)
        {
            foreach (var p in people)
                if (Meet(o.At, p.At) && o.Name != p.Name + "'s mark")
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
    public static IEnumerable<string> HudFaults(string where, bool clean, Dictionary<string, (string first, int frames)> strays, HubPlaces? places = null)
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
    public static bool HubInView() =>
        MainGameMgr.Current is { isHome: true, homeMap.gameObject.activeInHierarchy: true }
        && LoadingUI.Instance is not { gameObject.activeInHierarchy: true, alpha: >= 1f }
        && LoginCtrl.Instance.mainView is not { isShow: true }
        && UIManager.Instance!.UIList.All(w => !w.isShow || !w.gameObject.activeInHierarchy || w is MainFightView or GuideView or GuideBoxView or TipsLogView);

    /// <summary>The hub's walkable rectangle, inside its four walls.</summary>
    public static RectF Walkable()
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

    /// <summary>A mark or a bubble of <paramref name="character"/>'s own, which moves with it.</summary>
    private static bool OwnedBy(Piece overlay, string character) =>
        overlay.Name == character + "'s mark" || overlay.Name == character + "'s greeting bubble";
}
