using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Input;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Tables;

namespace Vessaro.Boot;

/// <summary>
/// What a copy of the game started while another copy owns the data folder shows instead of the game:
/// the title's backdrop and the game's message box saying that the game is already running, with one
/// button. The button, Escape and Enter close it. It reads only the packaged tips table and bundles, so
/// it neither writes to nor depends on the data folder the other copy is playing from.
/// </summary>
public sealed class AlreadyRunningScreen : Component
{
    public const T_tips.UID TitleId = T_tips.UID.tips_already_running_title;
    public const T_tips.UID TextId = T_tips.UID.tips_already_running;
    public const T_tips.UID ButtonId = T_tips.UID.tips_general_btn1;

    private const string TemplateFolder = "ui/prefab/tips";
    private const string TemplateName = "MessageBoxWindow";
    private static readonly Color Night = new(0.063f, 0.055f, 0.086f, 1f);

    private Action? close;

    /// <summary>The message box's button; null when the template could not be read.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The text shown.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>Builds the screen in the current world; <paramref name="close"/> runs once, when the player closes it.</summary>
    public static AlreadyRunningScreen Build(string folder, Action close)
    {
        var tips = PackagedTips();
        string Tip(T_tips.UID id, string fallback) => tips.TryGetValue(id, out var t) && t.Length > 0 ? t : fallback;

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 0, -1);
        camera.AddComponent<Camera>().backgroundColor = Night;
        var canvas = GameObject.CreateRect("AlreadyRunningCanvas");
        // Over anything else the world holds.
        canvas.AddComponent<Canvas>().sortingOrder = 1000;

        var library = new AssetLibrary(Path.Combine(DataFolder.Packaged, AssetLibrary.BundlesFolderName));
        if (library.LoadSprite("ui", "title_bg") is { } backdropArt)
        {
            var backdrop = GameObject.CreateRect("Backdrop");
            backdrop.transform.SetParent(canvas.transform, false);
            Stretch(backdrop);
            var image = backdrop.AddComponent<Image>();
            image.sprite = backdropArt;
            image.raycastTarget = false;
        }

        var screen = canvas.AddComponent<AlreadyRunningScreen>();
        screen.close = close;
        screen.Message = Tip(TextId, "The game is already running in another window, playing from {0}. Close this window; nothing is changed.")
            .Replace("{0}", folder, StringComparison.Ordinal);
        var template = library.LoadTemplate(TemplateFolder, TemplateName);
        if (template == null)
        {
            // Without the box the message is still said, in plain text; any key or click closes it.
            Loger.Error("====the message box template " + TemplateFolder + "/" + TemplateName + " could not be read; the message is shown as plain text");
            var label = GameObject.CreateRect("Message");
            label.transform.SetParent(canvas.transform, false);
            Stretch(label);
            var text = label.AddComponent<Text>();
            text.text = screen.Message;
            text.fontSize = 40;
            text.alignment = TextAnchor.MiddleCenter;
            return screen;
        }
        var box = SceneObject.Instantiate(template, canvas.transform);
        box.name = "AlreadyRunning";
        SetText(box, "Body/Title", Tip(TitleId, "Already running"));
        SetText(box, "Body/Text", screen.Message);
        SetText(box, "Body/BtnList/OkBtn/Text", Tip(ButtonId, "OK"));
        box.transform.Find("Body/BtnList/NotBtn")?.gameObject.SetActive(false);
        if (box.transform.Find("Body/BtnList/OkBtn") is { } ok)
        {
            // The one button stands in the middle.
            ok.GetComponent<RectTransform>()!.anchoredPosition = Vector2.Zero;
            screen.CloseButton = ok.GetComponent<Button>();
            screen.CloseButton?.onClick.AddListener(screen.Close);
        }
        return screen;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return)) Close();
        else if (CloseButton == null && Input.GetMouseButtonDown(0)) Close();
    }

    /// <summary>Closes the screen as its button does.</summary>
    public void Close()
    {
        var then = close;
        close = null;
        then?.Invoke();
    }

    protected override void OnDestroy() => CloseButton?.onClick.RemoveListener(Close);

    private static void SetText(GameObject root, string path, string text)
    {
        if (root.transform.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private static void Stretch(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>()!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }

    // Only the packaged table: a copy in the data folder belongs to the copy of the game that owns it.
    private static Dictionary<T_tips.UID, string> PackagedTips()
    {
        var texts = new Dictionary<T_tips.UID, string>();
        var table = TableCatalog.Find(nameof(T_tips));
        var path = table == null ? null : DataFolder.Combine(DataFolder.Packaged, table.RelativePath);
        if (table == null || path == null || !File.Exists(path)) return texts;
        try
        {
            var mgr = table.CreateManager();
            mgr.ReadBytes(File.ReadAllBytes(path), path);
            foreach (var row in mgr.Rows.OfType<T_tips>()) texts[row.Uid] = row.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loger.Error("====tips table " + path + " could not be read: " + e.Message);
        }
        return texts;
    }
}
