using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Boot;

/// <summary>
/// The boot scene's in-game log console: a panel over the top of the screen, above every window, with the
/// newest lines of <see cref="LogBuffer.Shared"/> (errors red, warnings amber, the log texts' colour tags
/// as colours), scrolled by wheel and drag, and a close button. It follows the newest line unless the
/// player scrolled up. One text cell per kept line; when the buffer is full the oldest cell takes the new
/// line. While closed its object is inactive: nothing is laid out, read or formatted.
/// </summary>
public sealed class LogConsole : UIViewBase
{
    public const string TemplateFolder = "ui/prefab/boot";
    public const string TemplateName = "LogConsole";

    /// <summary>Characters of one line that are shown; a longer line (a dumped file) is cut with an ellipsis.</summary>
    public const int MaxShownChars = 1500;

    public static readonly Color InfoColor = new(0.91f, 0.89f, 0.82f, 1f);
    public static readonly Color WarningColor = new(0.96f, 0.74f, 0.3f, 1f);
    public static readonly Color ErrorColor = new(1f, 0.33f, 0.3f, 1f);
    private const string TimeTag = "<color=#8c93a3>";

    // Scrolled up by less than this (reference units) still counts as reading the newest line.
    private const float StickSlack = 4f;

    [NonSerialized] public GameObject? closeBtn;
    [NonSerialized] public ScrollRect? scroll;
    [NonSerialized] public RectTransform? content, viewport;
    [NonSerialized] private GameObject? linePrototype;
    [NonSerialized] private float spacing, padding;

    // The width lines were fitted to: a line that fits is laid out once, unwrapped; only a longer one is wrapped.
    [NonSerialized] private float fittedWidth = -1f;

    // The cells in screen order, oldest line first; never more than the buffer keeps.
    [NonSerialized] private readonly List<Text> cells = new();
    [NonSerialized] private long shownUpTo;
    [NonSerialized] private LogBuffer source = LogBuffer.Shared;

    public bool isShown => SceneObject.IsAlive(this) && gameObject.activeSelf;

    /// <summary>The lines on screen, oldest first (for tests and tools).</summary>
    public IReadOnlyList<Text> Lines => cells;

    /// <summary>
    /// The console made from its template under <paramref name="parent"/> (the boot scene's interface root),
    /// closed; null, logged, when the template or the parent is missing.
    /// </summary>
    public static LogConsole? Create(Transform? parent, LogBuffer? lines = null)
    {
        if (parent == null || !SceneObject.IsAlive(parent))
        {
            Loger.Error("=====log console: the boot scene has no interface root=====");
            return null;
        }
        var template = Vessaro.Engine.Assets.AssetLibrary.Shared.LoadTemplate(TemplateFolder, TemplateName);
        if (template == null)
        {
            Loger.Error("=====log console: no template " + TemplateFolder + ":" + TemplateName + "=====");
            return null;
        }
        var go = SceneObject.Instantiate(template, parent);
        go.name = TemplateName;
        go.SetActive(false);
        var console = go.GetComponent<LogConsole>() ?? go.AddComponent<LogConsole>();
        if (lines != null) console.source = lines;
        console.OnShow();
        return console;
    }

    public override void OnShow()
    {
        base.OnShow();
        closeBtn = SwapChild("Body/CloseBtn");
        scroll = SwapChild("Body/Scroll View")?.GetComponent<ScrollRect>();
        viewport = SwapRectTransform("Body/Scroll View");
        content = SwapRectTransform("Body/Scroll View/Content");
        linePrototype = SwapChild("Body/Line");
        var group = content?.GetComponent<VerticalLayoutGroup>();
        spacing = group?.spacing ?? 0f;
        padding = group?.padding.horizontal ?? 0f;
        AddBtnClickListener(closeBtn, _ => Close());
    }

    /// <summary>Opens the console over everything else, at the newest line.</summary>
    public override void Show()
    {
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        Refresh(toNewest: true);
    }

    public void Close() => gameObject.SetActive(false);

    protected override void Update()
    {
        if (source.Written != shownUpTo || LineWidth() != fittedWidth) Refresh(toNewest: false);
    }

    private float LineWidth() => content == null ? 0f : MathF.Max(0f, content.rect.Width - padding);

    /// <summary>The window changed size: every line is fitted to the new width.</summary>
    private void Refit()
    {
        fittedWidth = LineWidth();
        foreach (var cell in cells) Fit(cell);
    }

    private void Fit(Text cell)
    {
        // Measuring where to wrap costs a measure per character; a line that fits needs one.
        cell.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (cell.preferredWidth > fittedWidth) cell.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// Takes the lines written since the last look, reusing the oldest cells once every kept line has one,
    /// and fits every line again when the width changed.
    /// </summary>
    private void Refresh(bool toNewest)
    {
        if (content == null || linePrototype == null) return;
        var written = source.Written;
        if (written < shownUpTo)
        {
            // The buffer was emptied: start over.
            foreach (var cell in cells) SceneObject.Destroy(cell.gameObject);
            cells.Clear();
            shownUpTo = 0;
        }
        if (LineWidth() != fittedWidth) Refit();
        var stick = toNewest || AtNewest();
        var dropped = 0f;
        for (var serial = Math.Max(shownUpTo, source.Oldest); serial < written; serial++)
        {
            if (!source.TryGet(serial, out var entry)) continue;
            Text cell;
            if (cells.Count < source.Capacity) cell = NewCell();
            else
            {
                cell = cells[0];
                cells.RemoveAt(0);
                dropped += cell.rectTransform.rect.Height + spacing;
                cell.transform.SetAsLastSibling();
            }
            Fill(cell, entry);
            Fit(cell);
            cells.Add(cell);
        }
        shownUpTo = written;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (scroll == null || scroll.isDragging) return;
        if (stick)
        {
            scroll.StopMovement();
            scroll.verticalNormalizedPosition = 0f;
        }
        // Reading older lines: the ones dropped above must not move what is read (as far as lines are left above it).
        else if (dropped > 0f)
        {
            var at = content.anchoredPosition;
            content.anchoredPosition = at with { Y = MathF.Max(0f, at.Y - dropped) };
        }
    }

    /// <summary>True while the newest line is in view (or everything fits).</summary>
    private bool AtNewest()
    {
        if (content == null || viewport == null) return true;
        var below = content.rect.Height - viewport.rect.Height - content.anchoredPosition.Y;
        return below <= StickSlack;
    }

    private Text NewCell()
    {
        var go = SceneObject.Instantiate(linePrototype!, content);
        go.name = "Line";
        go.SetActive(true);
        return go.GetComponent<Text>() ?? go.AddComponent<Text>();
    }

    private static void Fill(Text cell, in LogEntry entry)
    {
        var text = entry.Text;
        if (text.Length > MaxShownChars) text = string.Concat(text.AsSpan(0, MaxShownChars), " …");
        cell.text = TimeTag + entry.UtcTime.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "</color>  " + text;
        cell.color = entry.Level switch
        {
            LogLevel.Error => ErrorColor,
            LogLevel.Warning => WarningColor,
            _ => InfoColor,
        };
    }
}
