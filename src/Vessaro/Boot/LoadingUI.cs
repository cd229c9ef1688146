using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.Boot;

/// <summary>
/// The loading overlay: a bar that follows the "LOADING" percentages and, once 100 is reached and the
/// overlay has faded out, runs its one-shot completion step.
/// </summary>
public sealed class LoadingUI : Component
{
    public delegate void ESCSel();

    private static LoadingUI? _instance;

    public static LoadingUI? Instance => _instance != null && SceneObject.IsAlive(_instance) ? _instance : null;

    /// <summary>The one-shot completion step, set by whoever shows the overlay; cleared after it ran.</summary>
    public ESCSel? ESCSelFun;

    public bool isShow;
    public int pLoad;
    public int MIN_LOAD;
    public int MAX_LOAD;
    public int len;

    /// <summary>The scene object "Start": the start-up screen behind the bar, shown only by the first showing.</summary>
    public GameObject? StartScreen;

    /// <summary>The bar's object, "Start/Load/ImageLoad".</summary>
    public GameObject? ImageLoad;

    /// <summary>The child "Battle_loading": the look of every later showing.</summary>
    public GameObject? Battle_loading;

    /// <summary>The start-up screen's notice line, "Start/Notice": empty unless the player must be told something.</summary>
    public Text? Notice;

    private string noticeText = string.Empty;

    /// <summary>What the notice line says, one notice a line ("" when nothing).</summary>
    public string notice => noticeText;

    private IAlphaTarget gCanvasGroup = new HeldAlpha();
    private IFillTarget bar = new HeldFill();
    private Tween? TweenLoadScrollbar;
    private EventMgr.EventFunc? handler;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float fillAmount => bar.fillAmount;

    /// <summary>The overlay's opacity.</summary>
    public float alpha => gCanvasGroup.alpha;

    public LoadingUI()
    {
        MIN_LOAD = -734;
        MAX_LOAD = 770;
    }

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        handler = UpdateLoading;
        var group = GetComponent<CanvasGroup>();
        if (group != null) gCanvasGroup = new GroupAlpha(group);
        StartScreen ??= transform.Find("Start")?.gameObject ?? GameObject.Find("Start");
        ImageLoad ??= StartScreen?.transform.Find("Load/ImageLoad")?.gameObject;
        var image = ImageLoad?.GetComponent<Image>();
        if (image != null) bar = new ImageFill(image);
        Notice ??= StartScreen?.transform.Find("Notice")?.GetComponent<Text>();
        Battle_loading ??= transform.Find("Battle_loading")?.gameObject;
        Battle_loading?.SetActive(false);
        len = MAX_LOAD - MIN_LOAD;
        gameObject.SetActive(false);
    }

    /// <summary>Shows the overlay at an empty bar and listens to "LOADING".</summary>
    public void Show()
    {
        if (!isShow && handler != null)
        {
            isShow = true;
            CoreMgr.Listen(EventMsg.LOADING, handler);
        }
        bar.fillAmount = 0.007f;
        TweenLoadScrollbar?.Kill(false);
        TweenLoadScrollbar = null;
        fading = false;
        gCanvasGroup.alpha = 1f;
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Adds <paramref name="text"/> to the start-up screen's notice line, under what it says already (a text
    /// said before is not repeated), until the overlay completes.
    /// </summary>
    public void ShowNotice(string text)
    {
        if (string.IsNullOrEmpty(text) || noticeText.Split('\n').Contains(text)) return;
        noticeText = noticeText.Length == 0 ? text : noticeText + "\n" + text;
        if (Notice != null) Notice.text = noticeText;
        KeepUpToBeRead();
    }

    /// <summary>Puts <paramref name="text"/> where <paramref name="old"/> stood on the notice line, or under it when that was not there.</summary>
    public void ReplaceNotice(string? old, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var lines = noticeText.Length == 0 ? new List<string>() : noticeText.Split('\n').ToList();
        var at = old == null ? -1 : lines.IndexOf(old);
        if (at >= 0) lines[at] = text;
        else if (!lines.Contains(text)) lines.Add(text);
        noticeText = string.Join("\n", lines);
        if (Notice != null) Notice.text = noticeText;
        KeepUpToBeRead();
    }

    // A notice said while the start-up screen already fades would go with it unread: the screen comes
    // back and stays up for the reading time.
    private void KeepUpToBeRead()
    {
        if (!fading || StartScreen is not { activeSelf: true }) return;
        TweenLoadScrollbar?.Kill(false);
        gCanvasGroup.alpha = 1f;
        FadeOut();
    }

    /// <summary>The "LOADING" handler; <paramref name="data"/> is a boxed percent.</summary>
    public void UpdateLoading(string name, object? data)
    {
        pLoad = 1;
        // A new value always restarts from where the bar stands; one during the fade stops the fade.
        TweenLoadScrollbar?.Kill(false);
        TweenLoadScrollbar = null;
        fading = false;
        if (data is not int p) return;
        if (p < 80) TweenLoadScrollbar = bar.TweenFill(p / 100f, 3f);
        else if (p < 90) TweenLoadScrollbar = bar.TweenFill(p / 100f, 1.5f);
        else if (p == 100) TweenLoadScrollbar = bar.TweenFill(1f, 1f).OnComplete(FadeOut);
    }

    /// <summary>How long a start-up screen that has something to say stays up once loading is done, so it can be read.</summary>
    public const float NoticeReadingSeconds = 6f;

    private void FadeOut()
    {
        var reading = noticeText.Length > 0 && StartScreen is { activeSelf: true } ? NoticeReadingSeconds : 0f;
        fading = true;
        TweenLoadScrollbar = gCanvasGroup.TweenAlpha(0f, 1f).SetDelay(reading).OnComplete(Completed);
    }

    private bool fading;
    private bool startScreenGone;

    private void Completed()
    {
        TweenLoadScrollbar = null;
        fading = false;
        gameObject.SetActive(false);
        StartScreen?.SetActive(false);
        Battle_loading?.SetActive(true);
        gCanvasGroup.alpha = 1f;
        // The first completion takes the start-up screen away, whoever set the step (the boot, or a run
        // continued before the screen had gone): what is said from now on is a toast.
        if (!startScreenGone)
        {
            startScreenGone = true;
            StartupNotices.StartScreenGone();
        }
        var step = ESCSelFun;
        if (step == null) return;
        ESCSelFun = null;
        step();
    }

    protected override void OnDisable()
    {
        if (!isShow) return;
        isShow = false;
        if (handler != null) CoreMgr.Unlisten(EventMsg.LOADING, handler);
    }

    protected override void OnDestroy()
    {
        TweenLoadScrollbar?.Kill(false);
        if (_instance == this) _instance = null;
    }
}
