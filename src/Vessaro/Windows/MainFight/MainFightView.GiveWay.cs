using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Run;

namespace Vessaro.Windows;

// The HUD at home and the hub's people under it. The run camera keeps the hero in the part of the screen
// the pieces leave free at its height (ClearSpan). The hub's characters cannot all be kept clear so: as the
// hero walks, they cross the screen's edges, where the pieces sit. There a piece gives way, turning
// see-through as it hides more of a character's figure, and comes back as the figure leaves it.
public sealed partial class MainFightView
{
    /// <summary>
    /// The HUD's pieces at home, the one list of them: the hearts and bars, the banner, the currency bar, the
    /// buttons and the joystick. The give-way and the camera's clear span read it, and so do the hub's overlay
    /// tests (every image the HUD draws at home lies under one of them) and the player's tour. A piece stands
    /// clear of <see cref="GuideLayer.BackNoteArea"/>.
    /// </summary>
    public static readonly HomeHudEntry[] HomePieces =
    [
        new("FightAttPanel/HpPanel", "the hearts"), new("FightAttPanel/magicBg", "the magic bar"), new("FightAttPanel/magicPanel", "the magic bar"),
        new("FightAttPanel/LevelPanel", "the level bar"), new("ShowHome", "the home banner"),
        new("GeneralMoneypanel/GoldObject", "the gold counter"), new("GeneralMoneypanel/DiamondObject", "the diamond counter"),
        new("OptionBtn", "the options button"), new("OptionBtn2", "the options button"), new("HelpBtn", "the info button"),
        new("EquipmentCheckButton", "the bag button"), new("Attack/Attack", "the attack button"), new("Attack/Skill1", "the support skill button"),
        new("Attack/Skill2", "the burst skill button"), new("NpcTouch/BtnTouch", "the action button"), new("joystack", "the joystick"),
    ];

    /// <summary>The opacity a piece gives way to.</summary>
    public const float SeenThroughAlpha = 0.35f;

    /// <summary>The share of a figure a piece hides from which it starts to give way, and from which it is wholly see-through.</summary>
    public const float GiveWayFrom = 0.15f, GivenWayAt = 0.3f;

    [NonSerialized] private readonly List<(GameObject node, Image[] images, CanvasGroup group)> homePieces = new();
    [NonSerialized] private readonly List<RectF> figures = new();

    private void BindHomePieces()
    {
        homePieces.Clear();
        foreach (var piece in HomePieces)
            if (transform.Find(piece.Path) is { } node)
                homePieces.Add((node.gameObject, node.GetComponentsInChildren<Image>(true), GroupOf(node.gameObject)));
    }

    /// <summary>What a piece draws now: the box of its shown images; null while it draws nothing.</summary>
    private static RectF? Drawn(GameObject node, Image[] images)
    {
        if (!SceneObject.IsAlive(node) || !node.activeInHierarchy) return null;
        RectF? box = null;
        foreach (var image in images)
        {
            if (!SceneObject.IsAlive(image) || !image.enabled || image.sprite == null || image.color.a <= 0.05f || !image.gameObject.activeInHierarchy) continue;
            var r = image.rectTransform.WorldBounds();
            box = box is { } b ? RectF.Union(b, r) : r;
        }
        return box;
    }

    private static CanvasGroup GroupOf(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>The tutorial's checklist while it is shown, a piece of the HUD at home too.</summary>
    private static GameObject? Checklist => GuideCtrl.Instance.mainView?.SidePanel is { activeInHierarchy: true } panel ? panel : null;

    /// <summary>
    /// The horizontal span of the screen (pixels from the left) that the HUD's shown pieces leave free between
    /// two heights (pixels from the bottom): a piece left of the middle bounds it on the left, one right of it
    /// on the right. The whole width while nothing there is shown.
    /// </summary>
    public (float left, float right) ClearSpan(float bottom, float top)
    {
        var width = Screen.width;
        var (left, right) = (0f, (float)width);
        void Bound(RectF r)
        {
            if (r.Width <= 0f || r.YMax <= bottom || r.Y >= top) return;
            if (r.X + r.Width / 2 < width / 2f) left = MathF.Max(left, r.XMax);
            else right = MathF.Min(right, r.X);
        }
        foreach (var (node, images, _) in homePieces)
            if (Drawn(node, images) is { } r) Bound(r);
        if (Checklist?.GetComponent<RectTransform>() is { } list) Bound(list.WorldBounds());
        return (left, right);
    }

    /// <summary>After the camera has moved: at home each piece's opacity follows how much of a figure of the hub it hides.</summary>
    private void GiveWayStep()
    {
        var run = MainGameMgr.Current;
        var home = run is { isHome: true, homeMap: { } hub } && hub.gameObject.activeInHierarchy && Camera.main != null;
        if (home) FiguresOnScreen(run!);
        foreach (var (node, images, group) in homePieces)
            if (SceneObject.IsAlive(group)) Fade(group, home ? Drawn(node, images) : null);
        if (Checklist is { } checklist && checklist.GetComponent<RectTransform>() is { } r) Fade(GroupOf(checklist), home ? r.WorldBounds() : null);
    }

    private void Fade(CanvasGroup group, RectF? piece)
    {
        var hidden = 0f;
        if (piece is { } p)
            foreach (var f in figures) hidden = MathF.Max(hidden, Hidden(f, p));
        var t = Math.Clamp((hidden - GiveWayFrom) / (GivenWayAt - GiveWayFrom), 0f, 1f);
        var alpha = 1f - (1f - SeenThroughAlpha) * t * t * (3f - 2f * t);
        if (group.alpha != alpha) group.alpha = alpha;
    }

    private static float Hidden(RectF figure, RectF piece)
    {
        var r = RectF.Intersect(figure, piece);
        var area = figure.Width * figure.Height;
        return area > 0f && r.Width > 0f && r.Height > 0f ? r.Width * r.Height / area : 0f;
    }

    /// <summary>The screen boxes of the hub's characters and the hero: the figures they are kept in sight by.</summary>
    private void FiguresOnScreen(MainGameMgr run)
    {
        figures.Clear();
        var cam = Camera.main!;
        if (run.homeMap!.transform.Find("NpcRole") is { } roles)
            for (var i = 0; i < roles.childCount; i++)
                if (roles.GetChild(i) is { gameObject.activeInHierarchy: true } role && role.GetComponent<KeptInSight>() is { } kept) figures.Add(ScreenBox(cam, kept));
        if (run.Player is { } hero && hero.gameObject.activeInHierarchy && hero.GetComponent<KeptInSight>() is { } own) figures.Add(ScreenBox(cam, own));
    }

    private static RectF ScreenBox(Camera cam, KeptInSight kept)
    {
        var figure = kept.Figure();
        var a = cam.WorldToScreenPoint(new Vector3(figure.X, figure.Y, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(figure.XMax, figure.YMax, 0f));
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
