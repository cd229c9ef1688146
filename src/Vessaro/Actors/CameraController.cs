using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Actors;

/// <summary>
/// The run camera on the scene's orthographic camera: follows the hero after each frame (at home framed
/// between the hub's side markers and clear of the HUD, in a run on its room), zooms for death and for a
/// boss, shows the chapter's background and ground overlay, and switches the blur behind windows and the
/// blind debuff's darkness.
/// </summary>
[TemplateComponent]
public sealed class CameraController : MonoSingleton<CameraController>
{
    public const float ZoomSeconds = 0.2f;
    /// <summary>The chapter backdrops are interface art: they live with the world-map cards.</summary>
    public const string ChapterBgFolder = "UI";

    [NonSerialized] public Transform? focus;
    public float smoothTime = 0.1f;
    [NonSerialized] public Vector3 offset;
    [NonSerialized] public float defaultSmoothTime;

    /// <summary>An extra offset added to the camera position (set by the scene).</summary>
    public Vector3 offsetPos;

    [NonSerialized] public bool readyGame;
    [NonSerialized] public DarkEffect? darkEffect;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public RectTransform? uiRrect;
    [NonSerialized] public Vector2 currCameraPos;
    [NonSerialized] public bool checkMaxHW;
    [NonSerialized] public RectF screenRect;
    [NonSerialized] public Camera? camera;
    [NonSerialized] public float nowSize;
    [NonSerialized] public BlurBackground? blureffect;
    [NonSerialized] public Vector3 checkPos;
    [NonSerialized] public readonly List<Transform> ckprent = new();
    [NonSerialized] public SpriteRenderer? mapbg;
    [NonSerialized] public Transform? map_cao;
    [NonSerialized] public Transform? map_dilao;
    [NonSerialized] public Transform? map_sha;

    [NonSerialized] private bool warnedMarkers;

    /// <summary>Seconds the camera takes to settle on a new room, or back on the hero, after a door.</summary>
    public const float FrameEaseSeconds = 0.25f;

    // In a run the camera frames the hero's room: the frame it framed last, and whether it is still gliding to the new one.
    [NonSerialized] private RectF? framed;
    [NonSerialized] private bool easing, snapNext;
    [NonSerialized] private Vector2 easeVelocity;

    protected override void Awake()
    {
        base.Awake();
        darkEffect = GetComponent<DarkEffect>();
        if (darkEffect != null) darkEffect.enabled = false;
        defaultSmoothTime = smoothTime;
        screenRect = new RectF(1920, 1280, Screen.width, Screen.height);
        camera = GetComponent<Camera>();
        nowSize = camera?.orthographicSize ?? 0f;
        blureffect = GetComponent<BlurBackground>();
        if (blureffect != null) blureffect.enabled = false;
        mapbg = transform.Find("mapbg")?.GetComponent<SpriteRenderer>();
        map_cao = transform.Find("map_cao");
        map_dilao = transform.Find("map_dilao");
        map_sha = transform.Find("map_sha");
        SetActive(map_cao, false);
        SetActive(map_dilao, false);
        SetActive(map_sha, false);
    }

    private static void SetActive(Transform? t, bool on)
    {
        if (t != null && SceneObject.IsAlive(t)) t.gameObject.SetActive(on);
    }

    /// <summary>Starts following <paramref name="target"/>; the first time the camera jumps onto it.</summary>
    public void SetTarget(Transform? target)
    {
        if (target == null || !SceneObject.IsAlive(target)) return;
        focus = target;
        var p = target.position;
        if (offset == Vector3.Zero)
        {
            transform.position = new Vector3(p.X, p.Y, -1f);
            offset = p - transform.position;
        }
        transform.position = p - offset + offsetPos;
        checkPos = transform.position;
        readyGame = true;
        snapNext = true;
        darkEffect?.SetTraget(target);
        uiRrect ??= UIManager.Instance?.canvas?.transform as RectTransform;
    }

    public void SetActiveChecWH(bool on) => checkMaxHW = on;

    /// <summary>
    /// At home, how far below the view's middle the hero stands, in shares of its half-height: the HUD's bar
    /// along the top is deeper than the one along the bottom, so the hub above the hero and its people show
    /// clear of it, with the hero's figure in the middle of the height between them.
    /// </summary>
    public const float HomeLiftShare = 0.13f;

    /// <summary>Screen pixels kept between the hero's figure and a HUD piece beside it at home.</summary>
    public const float HomeHudGap = 8f;

    /// <summary>At home, the meadow beyond a side wall the view shows at least (world units), so the hub reads as open ground.</summary>
    public const float HomeSideMeadow = 1f;

    /// <summary>Takes the children of <paramref name="parent"/> as the home hub's side markers, its west and east walls: the first and the last.</summary>
    public void SetCheckCamerInShow(Transform? parent)
    {
        ckprent.Clear();
        warnedMarkers = false;
        if (parent == null) return;
        for (var i = 0; i < parent.childCount; i++) ckprent.Add(parent.GetChild(i));
    }

    public void SetCamerSize(float size)
    {
        nowSize = size;
        if (camera != null) camera.orthographicSize = size;
    }

    public void BackOldCamear()
    {
        if (camera != null) camera.orthographicSize = nowSize;
    }

    /// <summary>The death zoom: half the current size.</summary>
    public void ShowDie() => Zoom((camera?.orthographicSize ?? nowSize) * 0.5f);

    /// <summary>The boss fight's view size.</summary>
    public void ShowBoss() => Zoom(Config.GetConfigValue(ConfigIds.BossCameraSizeHundredths, 0) * 0.01f);

    private void Zoom(float size)
    {
        var cam = camera;
        if (cam == null || !(size > 0f)) return;
        Tweener.Of(gameObject.world!).To(() => cam.orthographicSize, v => cam.orthographicSize = v, size, ZoomSeconds).SetTarget(cam);
    }

    public void ShowMapBg(bool show, string bgName = "")
    {
        if (mapbg == null) return;
        if (show) mapbg.sprite = CoreMgr.assetBundle.LoadSprite(ChapterBgFolder, bgName);
        mapbg.gameObject.SetActive(show);
    }

    public void ShowMapEffect(bool show, T_Chapter.CHAPTEREFFECT effect)
    {
        if (!show)
        {
            SetActive(map_cao, false);
            SetActive(map_sha, false);
            SetActive(map_dilao, false);
            return;
        }
        switch (effect)
        {
            case T_Chapter.CHAPTEREFFECT.map_cao: SetActive(map_cao, true); break;
            case T_Chapter.CHAPTEREFFECT.map_sha: SetActive(map_sha, true); break;
            case T_Chapter.CHAPTEREFFECT.map_dilao: SetActive(map_dilao, true); break;
        }
    }

    /// <summary>The blurred background behind windows; it goes off only when no shown window still asks for it.</summary>
    public void SetShowBlueEffect(bool on)
    {
        if (!on && !BlurMayClose()) return;
        ShowMonsterBars(!on);
        ShowHud(!on);
        if (blureffect != null) blureffect.enabled = on;
        if (!PlayerSaveData.Instance.CheckIsMaxGuide()) ShowGuide(!on);
    }

    /// <summary>The blind debuff's darkness around the hero.</summary>
    public void SetTrargeMask(bool on)
    {
        if (darkEffect != null)
        {
            darkEffect.enabled = on;
            darkEffect.IsActive(on);
        }
        smoothTime = on ? 20f : defaultSmoothTime;
    }

    protected override void LateUpdate()
    {
        if (!readyGame || focus == null || !SceneObject.IsAlive(focus)) return;
        var f = focus.position;
        checkPos = f - offset + offsetPos;
        if (checkMaxHW) checkPos = HomeFramed(checkPos);
        var frame = checkMaxHW ? null : MainGameMgr.Current?.RoomFrameAt(f);
        if (frame is { } room) checkPos = Framed(checkPos, room);
        transform.position = new Vector3(Lead(new Vector2(checkPos.X, checkPos.Y), frame), -1f);
        FitBackdrop();
    }

    /// <summary>The chapter backdrop covers the whole view, whatever its size (a zoom, the run's size, the window's shape).</summary>
    private void FitBackdrop()
    {
        if (mapbg == null || mapbg.sprite == null || camera == null || !mapbg.gameObject.activeInHierarchy) return;
        var size = mapbg.sprite.WorldSize;
        if (!(size.X > 0f) || !(size.Y > 0f)) return;
        var halfH = camera.orthographicSize;
        var k = MathF.Max(2 * halfH * camera.aspect / size.X, 2 * halfH / size.Y);
        var scale = new Vector3(k, k, 1f);
        if (mapbg.transform.localScale != scale) mapbg.transform.localScale = scale;
    }

    /// <summary>
    /// The camera position at home for a goal on the hero: <see cref="HomeLiftShare"/> above it, and across
    /// as the hero walks, but no farther toward a side marker than keeps <see cref="HomeSideMeadow"/> beyond
    /// that wall in view and lets the hero at the wall stand clear of the HUD's pieces beside its figure (by
    /// <see cref="HomeHudGap"/>). Without two markers it follows the hero across, and says so once.
    /// </summary>
    public Vector3 HomeFramed(Vector3 goal)
    {
        var halfH = camera?.orthographicSize ?? nowSize;
        var halfW = halfH * (camera?.aspect ?? 16f / 9f);
        var y = goal.Y + HomeLiftShare * halfH;
        if (!(halfH > 0f)) return goal;
        if (ckprent.Count < 2 || !SceneObject.IsAlive(ckprent[0]) || !SceneObject.IsAlive(ckprent[^1]))
        {
            if (!warnedMarkers) Loger.Error("====CameraBlock needs its two side markers (west, east), found " + ckprent.Count);
            warnedMarkers = true;
            return new Vector3(goal.X, y, goal.Z);
        }
        var west = ckprent[0].position.X;
        var east = ckprent[^1].position.X;
        var (figure, bottom, top) = HeroFigure();
        var w = Screen.width;
        var ppu = Screen.height / (2f * halfH);
        // The hero's figure, as high on the screen as it stands at every step across the hub.
        var band = (Screen.height / 2f + (goal.Y + bottom - y) * ppu, Screen.height / 2f + (goal.Y + top - y) * ppu);
        var (left, right) = FightHud.Current?.ClearSpan(band.Item1, band.Item2) ?? (0f, w);
        var lo = MathF.Min(west + halfW - HomeSideMeadow, west - figure + (w / 2f - left - HomeHudGap) / ppu);
        var hi = MathF.Max(east - halfW + HomeSideMeadow, east + figure - (right - HomeHudGap - w / 2f) / ppu);
        var x = lo <= hi ? Math.Clamp(goal.X, lo, hi) : (lo + hi) / 2f;
        return new Vector3(x, y, goal.Z);
    }

    /// <summary>The focus's figure: its half-width and its bottom and top above its feet (the hero's <see cref="KeptInSight"/> box).</summary>
    private (float halfWidth, float bottom, float top) HeroFigure()
    {
        var kept = focus?.GetComponent<KeptInSight>();
        if (kept == null) return (0.35f, 0f, 1.1f);
        var s = focus!.lossyScale;
        return (kept.size.X * MathF.Abs(s.X) / 2f, (kept.offset.Y - kept.size.Y / 2f) * s.Y, (kept.offset.Y + kept.size.Y / 2f) * s.Y);
    }

    /// <summary>
    /// The camera position that shows as much of the room as the view holds: on each axis the room is centred
    /// when the view is larger than it, else the view is kept inside it round <paramref name="goal"/>.
    /// </summary>
    public Vector3 Framed(Vector3 goal, RectF room)
    {
        var halfH = camera?.orthographicSize ?? nowSize;
        var halfW = halfH * (camera?.aspect ?? 16f / 9f);
        return new Vector3(Fit(goal.X, room.X, room.XMax, halfW), Fit(goal.Y, room.Y, room.YMax, halfH), goal.Z);
    }

    private static float Fit(float at, float min, float max, float half) =>
        max - min <= 2 * half ? (min + max) * 0.5f : Math.Clamp(at, min + half, max - half);

    /// <summary>Moves with the goal, except just after the framed room changed (a door): then it glides there.</summary>
    private Vector2 Lead(Vector2 goal, RectF? frame)
    {
        if (snapNext || !readyGame)
        {
            snapNext = false;
            easing = false;
        }
        else if (frame != framed) easing = true;
        framed = frame;
        if (!easing) return goal;
        var here = transform.position;
        var dt = gameObject.world?.Time.deltaTime ?? 0f;
        var next = Engine.Physics.Damping.SmoothDamp(new Vector2(here.X, here.Y), goal, ref easeVelocity, FrameEaseSeconds, float.PositiveInfinity, dt);
        if (Vector2.Distance(next, goal) < 0.01f)
        {
            easing = false;
            easeVelocity = Vector2.Zero;
            return goal;
        }
        return next;
    }

    /// <summary>The smooth follow that nothing calls; kept as the camera's alternative step.</summary>
    public void Updatex(float deltaTime)
    {
        if (focus == null) return;
        var goal = focus.position - offset + offsetPos;
        var p = transform.position;
        var cur = new Vector2(p.X, p.Y);
        var v = new Vector2(velocity.X, velocity.Y);
        var next = Engine.Physics.Damping.SmoothDamp(cur, new Vector2(goal.X, goal.Y), ref v, deltaTime * smoothTime, float.PositiveInfinity, deltaTime);
        velocity = new Vector3(v, 0f);
        transform.position = new Vector3(next, -1f);
    }

    // ----- the run and the interface -----

    private static bool BlurMayClose() => UIManager.Instance?.GetBlueNeedClose() ?? true;

    private static void ShowMonsterBars(bool show) => MainGameMgr.Current?.SetShowMonsterHp(show);

    private static void ShowHud(bool show) => FightHud.Current?.SetShow(show);

    private static void ShowGuide(bool show) => FightHud.Current?.SetGuideShow(show);
}
