using System.Text.Json;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using System.Numerics;

namespace Vessaro.Boot;

/// <summary>
/// The boot scene: the objects the start-up relies on, built in the current world, with the work mode
/// read from the content file "boot.json". Returns the boot component, which takes over on its creation
/// and first frame.
/// </summary>
public static class BootScene
{
    public const string SettingsFile = "boot.json";

    /// <summary>The scene's settings: its work mode and game selection.</summary>
    public sealed record Settings(AppConst.WorkModeDef WorkMode, int SelGame);

    /// <summary>Reads the packaged "boot.json"; a missing or unreadable file gives Release (logged).</summary>
    public static Settings ReadSettings(string? contentRoot = null)
    {
        var path = Path.Combine(contentRoot ?? DataFolder.Packaged, SettingsFile);
        var fallback = new Settings(AppConst.WorkModeDef.Release, 1);
        try
        {
            if (!File.Exists(path))
            {
                Loger.Error("=====boot scene settings missing, running as Release: " + path);
                return fallback;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var mode = fallback.WorkMode;
            if (root.TryGetProperty("workMode", out var m) && m.ValueKind == JsonValueKind.String
                && !Enum.TryParse(m.GetString(), ignoreCase: false, out mode))
            {
                Loger.Error("=====boot scene work mode not known, running as Release: " + m.GetString());
                mode = fallback.WorkMode;
            }
            var sel = root.TryGetProperty("selGame", out var s) && s.TryGetInt32(out var v) ? v : 1;
            return new Settings(mode, sel);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Loger.Error("=====boot scene settings not readable, running as Release: " + e.Message);
            return fallback;
        }
    }

    /// <summary>The player's start: the game's random source seeded from the clock, then the boot scene with the packaged settings.</summary>
    public static StartLogic Load()
    {
        // The log console shows every line from the very start, the settings' own complaints included.
        LogBuffer.Capture();
        // Each start of the player's game plays differently; seeded runs (the autoplayer, tests) seed it themselves.
        MyUtil.SeedRandom(ClockSeed(World.Current.Time.utcNow));
        return Build(ReadSettings());
    }

    /// <summary>A seed from a moment of the wall clock.</summary>
    private static int ClockSeed(DateTime utc) => unchecked((int)utc.Ticks ^ (int)(utc.Ticks >> 32));

    private static readonly Color Night = new(0.063f, 0.055f, 0.086f, 1f);
    private static readonly Color Parchment = new(0.93f, 0.89f, 0.78f, 1f);
    private static readonly Color Teal = new(0.18f, 0.62f, 0.6f, 1f);
    private static readonly Color Warning = new(0.98f, 0.72f, 0.36f, 1f);

    public static StartLogic Build(Settings settings)
    {
        LogBuffer.Capture();
        // The run camera and the boss zoom need the camera in headless worlds too, so the game makes it.
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -1);
        cameraObject.AddComponent<Camera>().backgroundColor = Night;
        // Found by name later: the table loader's parent, the run manager's object and the hero's parent.
        new GameObject("System");
        new GameObject("MainMgr");
        new GameObject("Player");
        var canvas = GameObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>().sortingOrder = 100;

        BuildSplash(canvas);
        BuildOverlay(canvas);
        var debugBtn = BuildDebugButton(canvas, settings.WorkMode);

        // The boot component's settings must be in place before its creation step runs.
        var bootObject = new GameObject("StartLogic");
        bootObject.SetActive(false);
        var boot = bootObject.AddComponent<StartLogic>();
        boot.ShowWorkMode = settings.WorkMode;
        boot.SelGame = settings.SelGame;
        boot.debugBtn = debugBtn;
        bootObject.SetActive(true);
        return boot;
    }

    /// <summary>The splash: the night scene fades in, then the title logo zooms in.</summary>
    private static void BuildSplash(GameObject canvas)
    {
        var splash = Stretched(canvas, "StartOver");
        var backdropObject = Stretched(splash, "ImgShow1");
        if (!ArtImage(backdropObject, "title_bg"))
        {
            var backdrop = backdropObject.AddComponent<RawImage>();
            backdrop.texture = Gradient("splash", new Color(0.16f, 0.12f, 0.24f, 1f), Night);
            backdrop.raycastTarget = false;
        }
        var title = Centered(splash, "ImgShow2", new Vector2(720, 260));
        title.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 330);
        if (!ArtImage(title, "title_logo")) Label(title, "Vessaro", 140, Parchment);
        splash.AddComponent<StartOver>();
    }

    /// <summary>Shows a sprite of the interface bundle on the node; false when the art is not there.</summary>
    private static bool ArtImage(GameObject go, string spriteName)
    {
        var sprite = Vessaro.Engine.Assets.AssetLibrary.Shared.LoadSprite(ArtFolder, spriteName);
        if (sprite == null) return false;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return true;
    }

    private const string ArtFolder = "ui";

    /// <summary>The loading overlay: the start-up screen with its bar, and the look of later loads.</summary>
    private static void BuildOverlay(GameObject canvas)
    {
        var overlay = Stretched(canvas, "LoadingUI");
        overlay.AddComponent<CanvasGroup>();
        Fill(overlay, Night);

        var start = Stretched(overlay, "Start");
        // The start-up art carries the emblem and the name; without it, a gradient and the name in text.
        if (!ArtImage(start, "splash"))
        {
            var startBackdrop = start.AddComponent<RawImage>();
            startBackdrop.texture = Gradient("start", Night, new Color(0.1f, 0.2f, 0.22f, 1f));
            var title = Centered(start, "Title", new Vector2(900, 200));
            title.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 120);
            Label(title, "Vessaro", 120, Parchment);
        }
        // Said only when the player must know something before playing (progress that cannot be saved,
        // damaged game data or a damaged save): a line each, from the top of the screen down, in the band
        // the start-up art leaves free above the emblem.
        var notice = Centered(start, "Notice", new Vector2(1760, 230));
        notice.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 400);
        Label(notice, string.Empty, 30, Warning);
        var noticeText = notice.GetComponent<Text>()!;
        noticeText.horizontalOverflow = HorizontalWrapMode.Wrap;
        noticeText.alignment = TextAnchor.UpperCenter;

        var load = Centered(start, "Load", new Vector2(960, 28));
        load.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -465);
        Fill(load, new Color(0.2f, 0.18f, 0.26f, 1f));
        var bar = Stretched(load, "ImageLoad").AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        bar.color = Teal;
        bar.fillAmount = 0.007f;

        var later = Stretched(overlay, "Battle_loading");
        Fill(later, Night);
        var text = Centered(later, "Text", new Vector2(600, 80));
        text.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -300);
        Label(text, "Loading", 48, Parchment);

        overlay.AddComponent<LoadingUI>();
    }

    /// <summary>
    /// The developer's button that opens the log console, in the bottom-left corner over every window (no
    /// screen puts anything there). In Release it does nothing, so a player never sees it.
    /// </summary>
    private static Button BuildDebugButton(GameObject canvas, AppConst.WorkModeDef mode)
    {
        var go = GameObject.CreateRect("DebugBtn");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(112, 64);
        rt.anchoredPosition = new Vector2(12, 12);
        var sprite = Vessaro.Engine.Assets.AssetLibrary.Shared.LoadSprite(ArtFolder, "btn_grey");
        var image = go.AddComponent<Image>();
        if (sprite != null)
        {
            image.sprite = sprite;
            image.type = Image.Type.Sliced;
        }
        else image.color = new Color(0.35f, 0.36f, 0.42f, 1f);
        var label = GameObject.CreateRect("Text");
        label.transform.SetParent(go.transform, false);
        var labelRect = label.GetComponent<RectTransform>()!;
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = new Vector2(0, -8);
        labelRect.anchoredPosition = new Vector2(0, 3);
        Label(label, "Log", 28, Parchment);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        go.SetActive(mode != AppConst.WorkModeDef.Release);
        return button;
    }

    private static GameObject Stretched(GameObject parent, string name)
    {
        var go = GameObject.CreateRect(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    private static GameObject Centered(GameObject parent, string name, Vector2 size)
    {
        var go = GameObject.CreateRect(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    private static void Fill(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }

    private static void Label(GameObject go, string text, int size, Color color)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
    }

    /// <summary>A small vertical gradient, stretched over the screen.</summary>
    private static Texture Gradient(string name, Color top, Color bottom)
    {
        const int h = 64;
        var pixels = new byte[h * 4];
        for (var y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(h - 1));
            pixels[y * 4] = (byte)(c.r * 255);
            pixels[y * 4 + 1] = (byte)(c.g * 255);
            pixels[y * 4 + 2] = (byte)(c.b * 255);
            pixels[y * 4 + 3] = 255;
        }
        return new Texture(name, 1, h) { Pixels = pixels };
    }
}
